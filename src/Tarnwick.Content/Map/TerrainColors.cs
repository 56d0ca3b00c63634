/*
 * Computes one colour for each height sample, in the same row order as the height field. Build
 * supplies position and normal, and At lays the ground types over each other by slope and by
 * distance to camp, path and stream. Later layers cover earlier ones, so mud wins over dirt where
 * a path crosses the stream.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>
/// A colour per height-field sample, by what the ground is there: forest floor, trodden grass
/// of the clearing, dirt of the paths, mud of the stream bed, bare rock on steep slopes.
/// </summary>
public static class TerrainColors
{
    private static readonly Color Floor = ContentMaterials.Rgb(92, 100, 62);
    private static readonly Color Needles = ContentMaterials.Rgb(112, 90, 62);
    private static readonly Color Dirt = ContentMaterials.Rgb(150, 124, 92);
    private static readonly Color Mud = ContentMaterials.Rgb(78, 70, 62);
    private static readonly Color Rock = ContentMaterials.Rgb(140, 138, 132);
    private static readonly Color Grass = ContentMaterials.Rgb(108, 128, 70);

    public static Color[] Build(ForestMap map)
    {
        var t = map.Terrain;
        // The same seed mix as in TerrainMeshBuilder, so both show the same noise pattern for a
        // map.
        var noise = new Noise(map.Seed ^ 0x5eed);
        var colors = new Color[t.Columns * t.Rows];
        for (var j = 0; j < t.Rows; j++)
            for (var i = 0; i < t.Columns; i++)
            {
                var x = t.Origin.X + i * t.CellSize;
                var z = t.Origin.Z + j * t.CellSize;
                colors[j * t.Columns + i] = At(map, noise, x, z, t.NormalAt(x, z));
            }
        return colors;
    }

    private static Color At(ForestMap map, Noise noise, float x, float z, Vector3 normal)
    {
        var n = noise.Fbm(x / 14f, z / 14f, 3);
        var c = Color.Lerp(Floor, Needles, 0.5f + n);
        var camp = map.DistanceToCamp(x, z);
        c = Color.Lerp(c, Grass, Mathx.Clamp01(1 - (camp - map.ClearingRadius) / 12f) * 0.7f);
        // Rock starts where the normal's Y falls below 0.88, about 28 degrees, and is full near 44
        // degrees.
        c = Color.Lerp(c, Rock, Mathx.Clamp01((1 - normal.Y - 0.12f) * 6f));
        var path = map.DistanceToPath(x, z);
        c = Color.Lerp(c, Dirt, Mathx.Clamp01(1 - (path - map.Settings.pathWidth * 0.35f) / 1.6f) * (0.75f + 0.25f * noise.Sample(x, z)));
        var stream = map.DistanceToStream(x, z);
        c = Color.Lerp(c, Mud, Mathx.Clamp01(1 - (stream - 2f) / 3f));
        // Fine brightness variation, roughly 0.7 to 1.1.
        var k = 0.9f + 0.2f * noise.Sample(x / 3f + 7, z / 3f);
        return new Color(c.r * k, c.g * k, c.b * k, 1f);
    }
}
