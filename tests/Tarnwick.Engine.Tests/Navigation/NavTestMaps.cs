using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Engine.Tests.Navigation;

/// <summary>Small maps for the navigation tests, 100 m × 100 m at 1 m samples.</summary>
internal static class NavTestMaps
{
    /// <summary>Gentle rolling ground (under 15 degrees everywhere), so heights are never trivially 0.</summary>
    public static HeightField Hills()
    {
        var hf = new HeightField(101, 101, 1f, Vector3.Zero);
        for (var j = 0; j < 101; j++)
            for (var i = 0; i < 101; i++)
                hf[i, j] = 2f * MathF.Sin(i / 10f) * MathF.Cos(j / 13f);
        hf.RecalculateRange();
        return hf;
    }

    /// <summary>Flat up to x = 70, a 60 degree ramp from x = 70 to 80, a plateau beyond.</summary>
    public static HeightField Ramp()
    {
        var hf = new HeightField(101, 101, 1f, Vector3.Zero);
        var rise = MathF.Tan(60f * Mathx.Deg2Rad);
        for (var j = 0; j < 101; j++)
            for (var i = 0; i < 101; i++)
                hf[i, j] = Math.Clamp(i - 70, 0, 10) * rise;
        hf.RecalculateRange();
        return hf;
    }

    /// <summary>
    /// A wall along x = 50 from z = 10 to z = 70 (open above), a closed 10 m pen around (20, 80),
    /// and a 10 m block around (80, 20).
    /// </summary>
    public static List<NavObstacle> WallPenAndBlock() =>
    [
        NavObstacle.Box(50, 40, 0.5f, 30f),
        NavObstacle.Box(20, 75, 5.5f, 0.5f),
        NavObstacle.Box(20, 85, 5.5f, 0.5f),
        NavObstacle.Box(15, 80, 0.5f, 5.5f),
        NavObstacle.Box(25, 80, 0.5f, 5.5f),
        NavObstacle.Box(80, 20, 5f, 5f),
    ];

    public static NavBakeSettings Settings() => new() { agentRadius = 0.5f, cellSize = 0.5f, maxSlope = 40f };
}
