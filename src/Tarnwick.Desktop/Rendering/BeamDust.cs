using System.Numerics;
using Raylib_cs;
using Tarnwick.Engine;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Motes of dust drifting in the torch's beam while there is fog: small glints on a lattice of
/// cells round the torch, each lit by the beam's profile where it floats, drawn additively.
/// Render-only and cheap: a hundred-odd quads in one batch.
/// </summary>
internal static class BeamDust
{
    private const float Cell = 0.9f;
    private const int Reach = 7;
    private const float MaxDistance = 9f;

    /// <summary>Draws the motes; call inside the 3D pass of the player's view.</summary>
    public static void Draw(Light torch, Vector3 eye, Vector3 right, Vector3 up, float time, float strength)
    {
        if (strength <= 0f) return;
        var t = torch.Transform;
        var from = t.Position;
        var dir = t.Forward;
        var cosOuter = MathF.Cos(Math.Clamp(torch.spotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f);
        var colour = new Vector3(torch.color.r, torch.color.g, torch.color.b) * torch.intensity;
        // The lattice follows the beam's middle, so the same motes stay put as the light sweeps over them.
        var centre = from + dir * (MaxDistance * 0.5f);
        int ci = (int)MathF.Floor(centre.X / Cell), cj = (int)MathF.Floor(centre.Y / Cell), ck = (int)MathF.Floor(centre.Z / Cell);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginBlendMode(BlendMode.Additive);
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Quads);
        for (var i = ci - Reach; i <= ci + Reach; i++)
            for (var j = cj - 3; j <= cj + 3; j++)
                for (var k = ck - Reach; k <= ck + Reach; k++)
                {
                    var h = Hash(i, j, k);
                    if (h > 0.22f) continue;
                    var p = new Vector3((i + Frac(h * 13.7f)) * Cell, (j + Frac(h * 71.3f)) * Cell, (k + Frac(h * 37.1f)) * Cell);
                    // A slow drift, each mote on its own phase.
                    p += new Vector3(MathF.Sin(time * 0.31f + h * 40f), MathF.Sin(time * 0.23f + h * 90f) * 0.6f, MathF.Cos(time * 0.27f + h * 60f)) * 0.25f;
                    var to = p - from;
                    var d = to.Length();
                    if (d < 0.6f || d > MaxDistance) continue;
                    var c = Vector3.Dot(to / d, dir);
                    if (c <= cosOuter) continue;
                    var k01 = (c - cosOuter) / (1f - cosOuter);
                    var glow = strength * MathF.Min(1f, k01 * 2.5f) * (1f - d / MaxDistance) / (1f + d * 0.15f);
                    var rgb = colour * glow;
                    if (rgb.X < 0.004f) continue;
                    var size = 0.012f + 0.01f * Frac(h * 5.3f);
                    Quad(RaylibSpace.Point(p), RaylibSpace.Direction(right) * size, RaylibSpace.Direction(up) * size, rgb);
                }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndBlendMode();
    }

    private static void Quad(Vector3 p, Vector3 r, Vector3 u, Vector3 rgb)
    {
        Rlgl.Color4ub(Byte(rgb.X), Byte(rgb.Y), Byte(rgb.Z), 255);
        Vertex(p - r - u);
        Vertex(p + r - u);
        Vertex(p + r + u);
        Vertex(p - r + u);
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f), 0, 255);

    private static float Frac(float v) => v - MathF.Floor(v);

    /// <summary>A steady value in [0, 1) per lattice cell.</summary>
    private static float Hash(int i, int j, int k)
    {
        unchecked
        {
            var h = (uint)(i * 73856093 ^ j * 19349663 ^ k * 83492791);
            h ^= h >> 13;
            h *= 0x5bd1e995;
            h ^= h >> 15;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }
}
