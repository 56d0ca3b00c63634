/*
 * Turns ground cover layers into one transform list per layer for the current view. Build finds
 * each drawable layer's Buckets, making them through Bucket the first time, and Collect copies the
 * wanted part of each cell into a Batch. Batches are reused from call to call, so their contents
 * hold only until the next Build or Reset. Buckets stay cached by layer and do not follow later
 * changes to its points; Reset drops them so the next Build makes them anew.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Picks the ground cover to draw this frame: the cells of each layer near the view and in the
/// view cone, each thinned to a prefix of its points that shrinks with distance. The points are
/// bucketed into cells and their transforms built once per layer. Pure data, testable headless.
/// </summary>
public sealed class GroundCoverDraw
{
    public const float CellSize = 8f;

    private sealed class Buckets
    {
        public int Columns, Rows;
        /// <summary>
        /// Smallest X and Z of the layer's points; the vector's Y holds world Z.
        /// </summary>
        public Vector2 Origin;
        /// <summary>
        /// Cell c owns Models from Start[c] up to, not including, Start[c] + Count[c]. Cells are
        /// numbered row by row: j * Columns + i.
        /// </summary>
        public int[] Start = [];
        public int[] Count = [];
        public float[] Height = [];
        /// <summary>Transforms in Raylib layout, grouped by cell, each cell's in the layer's own (shuffled) order.</summary>
        public Matrix4x4[] Models = [];
    }

    private readonly Dictionary<GroundCoverLayer, Buckets> buckets = new();

    /// <summary>What to draw of one layer this frame.</summary>
    internal sealed class Batch
    {
        public GroundCoverLayer Layer = null!;
        /// <summary>
        /// Only the first Count entries belong to this view; the array is not cleared, so older
        /// transforms may lie beyond them.
        /// </summary>
        public Matrix4x4[] Transforms = new Matrix4x4[256];
        public int Count;
    }

    private readonly List<Batch> batches = new();

    internal List<Batch> Batches => batches;

    public int InstanceCount
    {
        get
        {
            var n = 0;
            foreach (var b in batches) n += b.Count;
            return n;
        }
    }

    public void Reset()
    {
        buckets.Clear();
        batches.Clear();
    }

    /// <summary>
    /// Fills the batches for a view: full <paramref name="density"/> out to 40 % of
    /// <paramref name="distance"/>, then fewer and fewer, none beyond it.
    /// </summary>
    public void Build(List<GroundCover> covers, in ViewCone cone, float distance, float density)
    {
        var used = 0;
        if (distance <= 0f || density <= 0f) { Trim(0); return; }
        for (var c = 0; c < covers.Count; c++)
            foreach (var layer in covers[c].layers)
            {
                if (layer.mesh == null || layer.material == null || layer.points.Length == 0) continue;
                if (!buckets.TryGetValue(layer, out var bk)) buckets[layer] = bk = Bucket(layer);
                if (used == batches.Count) batches.Add(new Batch());
                var batch = batches[used++];
                batch.Layer = layer;
                batch.Count = 0;
                Collect(bk, batch, cone, distance, density);
            }
        Trim(used);
    }

    private void Trim(int used)
    {
        for (var i = used; i < batches.Count; i++) batches[i].Count = 0;
        if (batches.Count > used) batches.RemoveRange(used, batches.Count - used);
    }

    private static void Collect(Buckets bk, Batch batch, in ViewCone cone, float distance, float density)
    {
        var eye = cone.Eye;
        // At a distance of 60 this is ceil(7.5) + 1 = 9 cells each way. The eye may stand outside
        // the grid, so the loops clamp to it.
        var reach = (int)MathF.Ceiling(distance / CellSize) + 1;
        var ci = (int)MathF.Floor((eye.X - bk.Origin.X) / CellSize);
        var cj = (int)MathF.Floor((eye.Z - bk.Origin.Y) / CellSize);
        // Half a cell's diagonal is about 5.66, so a radius of 6 covers its square on the ground.
        var radius = CellSize * 0.75f;
        for (var j = Math.Max(0, cj - reach); j <= Math.Min(bk.Rows - 1, cj + reach); j++)
            for (var i = Math.Max(0, ci - reach); i <= Math.Min(bk.Columns - 1, ci + reach); i++)
            {
                var cell = j * bk.Columns + i;
                var count = bk.Count[cell];
                if (count == 0) continue;
                var centre = new Vector3(bk.Origin.X + (i + 0.5f) * CellSize, bk.Height[cell], bk.Origin.Y + (j + 0.5f) * CellSize);
                var d = Vector2.Distance(new Vector2(centre.X, centre.Z), new Vector2(eye.X, eye.Z));
                if (!cone.SphereVisible(centre, radius, distance + radius)) continue;
                // At a distance of 60 the divisor is 36: a cell 24 away gets 36 / 36 = 1, one 42
                // away gets 0.5, and from 60 on it is 0. The n copied are the cell's first, so the
                // points that remain are the same ones as it thins.
                var keep = density * Math.Clamp((distance - d) / (distance * 0.6f), 0f, 1f);
                var n = (int)MathF.Round(count * keep);
                if (n <= 0) continue;
                if (batch.Count + n > batch.Transforms.Length) Array.Resize(ref batch.Transforms, Math.Max(batch.Transforms.Length * 2, batch.Count + n));
                Array.Copy(bk.Models, bk.Start[cell], batch.Transforms, batch.Count, n);
                batch.Count += n;
            }
    }

    private static Buckets Bucket(GroundCoverLayer layer)
    {
        var pts = layer.points;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var p in pts)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
        }
        // The + 1 leaves at least one cell when all points coincide; a width of 20 gives (int)2.5
        // + 1 = 3 columns.
        var bk = new Buckets
        {
            Origin = new Vector2(minX, minZ),
            Columns = (int)((maxX - minX) / CellSize) + 1,
            Rows = (int)((maxZ - minZ) / CellSize) + 1,
        };
        var cells = bk.Columns * bk.Rows;
        bk.Start = new int[cells];
        bk.Count = new int[cells];
        bk.Height = new float[cells];
        var cellOf = new int[pts.Length];
        for (var k = 0; k < pts.Length; k++)
        {
            var c = Math.Min(bk.Rows - 1, (int)((pts[k].Z - minZ) / CellSize)) * bk.Columns + Math.Min(bk.Columns - 1, (int)((pts[k].X - minX) / CellSize));
            cellOf[k] = c;
            bk.Count[c]++;
            bk.Height[c] += pts[k].Y;
        }
        // Running sum: counts 3, 0, 2 give starts 0, 3, 3. Height turns from a sum into a mean;
        // empty cells stay at 0 and Collect skips them.
        for (int c = 0, run = 0; c < cells; c++)
        {
            bk.Start[c] = run;
            run += bk.Count[c];
            if (bk.Count[c] > 0) bk.Height[c] /= bk.Count[c];
        }
        bk.Models = new Matrix4x4[pts.Length];
        // Write cursors, one per cell, advanced as points are placed. They are a copy because
        // Collect needs Start unchanged.
        var fill = (int[])bk.Start.Clone();
        for (var k = 0; k < pts.Length; k++)
        {
            var p = pts[k];
            var s = k < layer.scales.Length ? layer.scales[k] : 1f;
            var world = Matrix4x4.CreateScale(s) * Matrix4x4.CreateRotationY(p.W) * Matrix4x4.CreateTranslation(p.X, p.Y, p.Z);
            bk.Models[fill[cellOf[k]]++] = RaylibSpace.Model(world);
        }
        return bk;
    }
}
