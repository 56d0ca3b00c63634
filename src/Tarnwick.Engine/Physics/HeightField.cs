using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// A grid of heights over a rectangle on the xz plane: <see cref="Columns"/> × <see cref="Rows"/>
/// samples, sample (i, j) at x = origin.X + i·cell, z = origin.Z + j·cell. Heights between
/// samples are interpolated over two triangles per cell (split along the (i,j)-(i+1,j+1) diagonal),
/// so the collider, the navigation and the renderer agree on one surface.
/// </summary>
public sealed class HeightField
{
    public HeightField(int columns, int rows, float cellSize, Vector3 origin, float[]? heights = null)
    {
        if (columns < 2 || rows < 2) throw new ArgumentOutOfRangeException(nameof(columns), "A height field needs at least 2×2 samples.");
        if (!(cellSize > 0)) throw new ArgumentOutOfRangeException(nameof(cellSize), "The cell size must be positive.");
        Columns = columns;
        Rows = rows;
        CellSize = cellSize;
        Origin = origin;
        Heights = heights ?? new float[columns * rows];
        if (Heights.Length != columns * rows) throw new ArgumentException("One height per sample.", nameof(heights));
        RecalculateRange();
    }

    public int Columns { get; }
    public int Rows { get; }
    public float CellSize { get; }
    /// <summary>World position of sample (0, 0); heights are added to its y.</summary>
    public Vector3 Origin { get; }
    /// <summary>Row-major: index j·Columns + i.</summary>
    public float[] Heights { get; }
    public float MinHeight { get; private set; }
    public float MaxHeight { get; private set; }
    /// <summary>Bumped by <see cref="RecalculateRange"/> after heights change.</summary>
    public int Version { get; private set; }

    public float Width => (Columns - 1) * CellSize;
    public float Depth => (Rows - 1) * CellSize;

    public Bounds Bounds => Bounds.FromMinMax(
        new Vector3(Origin.X, Origin.Y + MinHeight, Origin.Z),
        new Vector3(Origin.X + Width, Origin.Y + MaxHeight, Origin.Z + Depth));

    public float this[int i, int j]
    {
        get => Heights[j * Columns + i];
        set => Heights[j * Columns + i] = value;
    }

    /// <summary>Call after changing heights.</summary>
    public void RecalculateRange()
    {
        float min = float.MaxValue, max = float.MinValue;
        foreach (var h in Heights) { if (h < min) min = h; if (h > max) max = h; }
        MinHeight = min;
        MaxHeight = max;
        Version++;
    }

    public bool Contains(float x, float z) =>
        x >= Origin.X && z >= Origin.Z && x <= Origin.X + Width && z <= Origin.Z + Depth;

    /// <summary>World height of the surface at (x, z); outside the grid the edge is clamped.</summary>
    public float HeightAt(float x, float z)
    {
        Locate(x, z, out var i, out var j, out var fx, out var fz);
        float h00 = this[i, j], h10 = this[i + 1, j], h01 = this[i, j + 1], h11 = this[i + 1, j + 1];
        float h = fx >= fz
            ? h00 + (h10 - h00) * fx + (h11 - h10) * fz
            : h00 + (h11 - h01) * fx + (h01 - h00) * fz;
        return Origin.Y + h;
    }

    /// <summary>Unit surface normal at (x, z), of the triangle under the point.</summary>
    public Vector3 NormalAt(float x, float z)
    {
        Locate(x, z, out var i, out var j, out var fx, out var fz);
        float h00 = this[i, j], h10 = this[i + 1, j], h01 = this[i, j + 1], h11 = this[i + 1, j + 1];
        float dx, dz;
        if (fx >= fz) { dx = h10 - h00; dz = h11 - h10; }
        else { dx = h11 - h01; dz = h01 - h00; }
        return Vector3.Normalize(new Vector3(-dx, CellSize, -dz));
    }

    /// <summary>Slope angle in degrees at (x, z).</summary>
    public float SlopeAt(float x, float z) => MathF.Acos(Math.Clamp(NormalAt(x, z).Y, -1f, 1f)) * Mathx.Rad2Deg;

    private void Locate(float x, float z, out int i, out int j, out float fx, out float fz)
    {
        var gx = Math.Clamp((x - Origin.X) / CellSize, 0f, Columns - 1);
        var gz = Math.Clamp((z - Origin.Z) / CellSize, 0f, Rows - 1);
        i = Math.Min((int)gx, Columns - 2);
        j = Math.Min((int)gz, Rows - 2);
        fx = gx - i;
        fz = gz - j;
    }
}
