/*
 * Samples the terrain once per pixel to pick a ground colour, then stamps trees and rocks over it.
 * World turns a pixel into a world point and Normalised goes the other way; both must use the same
 * origin and span, or the dots and the player's marker drift off the ground. Row 0 is the north
 * edge, so World and Dot each flip the vertical axis.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>
/// The hunter's map, drawn from the forest's own data: hills shaded by height, paths, the stream,
/// the camp, trees and rocks; north is up.
/// </summary>
internal static class MapPicture
{
    public const int Size = 512;

    public static Texture2D Draw(ForestMap map)
    {
        var tex = new Texture2D(Size, Size, "map");
        var hf = map.Terrain;
        var span = MathF.Max(hf.Width, hf.Depth);
        var low = hf.MinHeight;
        // At least 1, so flat terrain doesn't divide by zero; a 0.5 height difference then shades
        // only up to h = 0.5.
        var range = MathF.Max(1f, hf.MaxHeight - hf.MinHeight);
        var halfPath = map.Settings.pathWidth / 2f;
        for (var py = 0; py < Size; py++)
        {
            for (var px = 0; px < Size; px++)
            {
                var (x, z) = World(hf, span, px, py);
                var h = (hf.HeightAt(x, z) - low) / range;
                var c = new Color(0.18f + 0.14f * h, 0.22f + 0.16f * h, 0.14f + 0.08f * h);
                // The first match wins: stream over path, path over camp.
                if (map.StreamWidth > 0f && map.DistanceToStream(x, z) < map.StreamWidth / 2f) c = new Color(0.2f, 0.32f, 0.45f);
                else if (map.DistanceToPath(x, z) < halfPath) c = new Color(0.5f, 0.44f, 0.32f);
                else if (map.DistanceToCamp(x, z) < map.ClearingRadius * 0.35f) c = new Color(0.45f, 0.36f, 0.25f);
                tex.SetPixel(px, py, c);
            }
        }
        foreach (var t in map.Trees) Dot(tex, hf, span, t.Position, 1, new Color(0.06f, 0.12f, 0.07f));
        foreach (var r in map.Rocks) Dot(tex, hf, span, r.Position, 1, new Color(0.45f, 0.45f, 0.45f));
        return tex;
    }

    /// <summary>Where a world point falls on the map, 0..1 from the bottom-left corner (the widgets' way up).</summary>
    public static Vector2 Normalised(HeightField hf, Vector3 p)
    {
        var span = MathF.Max(hf.Width, hf.Depth);
        return new Vector2((p.X - hf.Origin.X) / span, (p.Z - hf.Origin.Z) / span);
    }

    private static (float x, float z) World(HeightField hf, float span, int px, int py) =>
        (hf.Origin.X + (px + 0.5f) / Size * span, hf.Origin.Z + (1f - (py + 0.5f) / Size) * span);

    private static void Dot(Texture2D tex, HeightField hf, float span, Vector3 p, int radius, Color c)
    {
        var n = Normalised(hf, p);
        var cx = (int)(n.X * Size);
        var cy = (int)((1f - n.Y) * Size);
        // Radius 1 stamps 3x3 pixels. A point on the south edge gives cy = 512, outside the
        // texture, so only its row 511 is drawn.
        for (var y = cy - radius; y <= cy + radius; y++)
            for (var x = cx - radius; x <= cx + radius; x++)
                if (x >= 0 && y >= 0 && x < Size && y < Size) tex.SetPixel(x, y, c);
    }
}
