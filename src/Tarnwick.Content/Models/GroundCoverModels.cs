using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>
/// The forest floor's grass clumps, ferns and fallen leaves: small meshes and where they stand.
/// Never on a path, in the stream bed, on the camp's trodden ground or on steep slopes.
/// </summary>
public static class GroundCoverModels
{
    public const string ObjectName = "GroundCover";

    /// <summary>Clumps per square metre of open forest floor, before the graphics quality thins them.</summary>
    public const float GrassDensity = 0.16f;
    public const float FernDensity = 0.035f;
    public const float LeavesDensity = 0.08f;

    private static readonly Color Grass = ContentMaterials.Rgb(70, 92, 48);
    private static readonly Color DryGrass = ContentMaterials.Rgb(104, 100, 60);
    private static readonly Color Fern = ContentMaterials.Rgb(46, 82, 40);
    private static readonly Color Leaf = ContentMaterials.Rgb(112, 72, 38);
    private static readonly Color DarkLeaf = ContentMaterials.Rgb(76, 50, 30);

    private static readonly Lazy<Material> Look = new(() => ContentMaterials.VertexLit("groundCover"));

    /// <summary>May cover grow at (x, z)? Paths stay bare, and so do the stream, the camp and steep ground.</summary>
    public static bool Allowed(ForestMap map, float x, float z)
    {
        if (map.DistanceToPath(x, z) < map.Settings.pathWidth * 0.5f + 0.6f) return false;
        if (map.DistanceToStream(x, z) < map.StreamWidth * 0.5f + 0.5f) return false;
        if (map.DistanceToCamp(x, z) < map.ClearingRadius * 0.55f) return false;
        return map.Terrain.SlopeAt(x, z) < 32f;
    }

    public static SceneObject Build(Runtime runtime, ForestMap map, Transform? parent)
    {
        var o = new SceneObject(runtime, ObjectName, parent);
        var cover = o.AddComponent<GroundCover>();
        var area = map.Settings.size * map.Settings.size;
        cover.layers.Add(Layer(map, "grass", GrassMesh(), 0.18f, (int)(area * GrassDensity), 0.7f, 1.3f));
        cover.layers.Add(Layer(map, "fern", FernMesh(), 0.08f, (int)(area * FernDensity), 0.8f, 1.5f));
        cover.layers.Add(Layer(map, "leaves", LeavesMesh(), 0f, (int)(area * LeavesDensity), 0.8f, 1.4f));
        return o;
    }

    private static GroundCoverLayer Layer(ForestMap map, string part, Mesh mesh, float sway, int tries, float minScale, float maxScale)
    {
        var rng = SeededRandom.For(map.Seed, "cover." + part);
        var half = map.Settings.size * 0.5f - 2f;
        var points = new List<Vector4>(tries / 2);
        var scales = new List<float>(tries / 2);
        for (var i = 0; i < tries; i++)
        {
            var x = rng.Range(-half, half);
            var z = rng.Range(-half, half);
            var turn = rng.Range(0f, MathF.Tau);
            var scale = rng.Range(minScale, maxScale);
            if (!Allowed(map, x, z)) continue;
            points.Add(new Vector4(x, map.Terrain.HeightAt(x, z), z, turn));
            scales.Add(scale);
        }
        // Random placement already comes in no order at all: any prefix thins evenly.
        return new GroundCoverLayer { mesh = mesh, material = Look.Value, sway = sway, points = points.ToArray(), scales = scales.ToArray() };
    }

    /// <summary>Five thin blades leaning out from one root, seen from both sides.</summary>
    public static Mesh GrassMesh() => MeshCache.Get("cover.grass", b =>
    {
        var rng = new SeededRandom(3);
        for (var k = 0; k < 5; k++)
        {
            var a = k * MathF.Tau / 5f + rng.Range(-0.3f, 0.3f);
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var side = new Vector3(-dir.Z, 0f, dir.X) * 0.025f;
            var h = rng.Range(0.22f, 0.4f);
            var tip = dir * rng.Range(0.08f, 0.16f) + new Vector3(0f, h, 0f);
            b.Color = ContentMaterials.Shade(k % 2 == 0 ? Grass : DryGrass, rng.Range(0.8f, 1.1f));
            var root = dir * 0.03f;
            b.AddFlatTriangle(root - side, root + side, tip);
            b.AddFlatTriangle(root + side, root - side, tip);
        }
    });

    /// <summary>Six fronds arching out from the centre, each two bent quads, seen from both sides.</summary>
    public static Mesh FernMesh() => MeshCache.Get("cover.fern", b =>
    {
        var rng = new SeededRandom(5);
        for (var k = 0; k < 6; k++)
        {
            var a = k * MathF.Tau / 6f + rng.Range(-0.2f, 0.2f);
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var side = new Vector3(-dir.Z, 0f, dir.X);
            var len = rng.Range(0.45f, 0.6f);
            var mid = dir * len * 0.5f + new Vector3(0f, 0.32f, 0f);
            var tip = dir * len + new Vector3(0f, 0.12f, 0f);
            b.Color = ContentMaterials.Shade(Fern, rng.Range(0.8f, 1.1f));
            b.AddDoubleQuad(Vector3.Zero - side * 0.02f, mid - side * 0.11f, mid + side * 0.11f, Vector3.Zero + side * 0.02f);
            b.AddDoubleQuad(mid - side * 0.11f, tip - side * 0.02f, tip + side * 0.02f, mid + side * 0.11f);
        }
    });

    /// <summary>A few leaves lying flat just above the ground.</summary>
    public static Mesh LeavesMesh() => MeshCache.Get("cover.leaves", b =>
    {
        var rng = new SeededRandom(7);
        for (var k = 0; k < 7; k++)
        {
            var c = new Vector3(rng.Range(-0.35f, 0.35f), 0.02f + k * 0.002f, rng.Range(-0.35f, 0.35f));
            var a = rng.Range(0f, MathF.Tau);
            var u = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 0.06f;
            var v = new Vector3(-u.Z, 0f, u.X) * 0.6f;
            b.Color = ContentMaterials.Shade(k % 3 == 0 ? DarkLeaf : Leaf, rng.Range(0.75f, 1.1f));
            b.AddQuad(c - u, c + v, c + u, c - v);
        }
    });
}
