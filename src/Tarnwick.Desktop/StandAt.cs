/*
 * Moves the player to a viewpoint computed from the scene, so nothing here depends on fixed
 * coordinates. Apply picks a standing point and a look target for the place, puts the point on the
 * terrain, then splits the view into a turn of the body and a tilt of the head. It changes the
 * player only after the place has been resolved, so a false result leaves the scene as it was.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Desktop;

/// <summary>
/// --stand-at: moves the hunt's player to a named place once the scene stands, so screenshots of
/// the same places can be compared between builds. Places are found in the scene graph.
/// </summary>
internal static class StandAt
{
    /// <summary>
    /// Each name here needs a case in Apply, which returns false for any other.
    /// </summary>
    public static readonly string[] Places = ["camp", "forest", "ravine", "monster"];

    /// <summary>False when the scene has no player or no such place.</summary>
    public static bool Apply(Runtime runtime, string place)
    {
        var player = runtime.Find("Player");
        var terrain = runtime.FindObjectOfType<TerrainRenderer>()?.heightField;
        if (player == null || terrain == null) return false;
        var start = runtime.Find("PlayerStart")?.Transform.Position ?? player.Transform.Position;
        // Without a campfire this equals start, so start - fire is zero and Flat falls back to +Z.
        var fire = runtime.Find("Campfire")?.Transform.Position ?? start;
        Vector3 at, target;
        switch (place)
        {
            case "camp":
                {
                    var away = Flat(start - fire, Vector3.UnitZ);
                    at = fire + away * 9f;
                    target = fire + new Vector3(0f, 0.6f, 0f);
                    break;
                }
            case "forest":
                {
                    var away = Flat(start - fire, Vector3.UnitZ);
                    at = fire + away * 38f;
                    target = at + away * 20f + new Vector3(0f, 0.5f, 0f);
                    break;
                }
            case "ravine":
                {
                    // On the ravine's floor, looking along it: the way the ground stays lowest.
                    var low = Lowest(terrain, fire);
                    var along = Vector3.UnitX;
                    var lowest = float.MaxValue;
                    // Tries 16 headings 22.5 degrees apart and keeps the one with the smallest sum
                    // of ground heights 20 m and 35 m out; two samples keep a single near dip from
                    // deciding alone.
                    for (var k = 0; k < 16; k++)
                    {
                        var d = new Vector3(MathF.Cos(k * MathF.Tau / 16f), 0f, MathF.Sin(k * MathF.Tau / 16f));
                        var y = terrain.HeightAt(low.X + d.X * 20f, low.Z + d.Z * 20f) + terrain.HeightAt(low.X + d.X * 35f, low.Z + d.Z * 35f);
                        if (y < lowest) { lowest = y; along = d; }
                    }
                    at = low - along * 4f;
                    target = low + along * 30f;
                    target.Y = terrain.HeightAt(target.X, target.Z) + 1.5f;
                    break;
                }
            case "monster":
                {
                    var m = runtime.FindObjectOfType<Game.Monster>();
                    if (m == null) return false;
                    var mp = m.Transform.Position;
                    at = mp + Flat(m.Transform.Forward, Vector3.UnitZ) * 11f;
                    target = mp + new Vector3(0f, 1.3f, 0f);
                    break;
                }
            default:
                return false;
        }
        // Must follow the switch: the cases leave at.Y at the height of their reference object,
        // not of the ground here.
        at.Y = terrain.HeightAt(at.X, at.Z) + 0.05f;
        var eye = at + new Vector3(0f, 1.7f, 0f);
        var look = target - eye;
        player.Transform.SetPositionAndRotation(at, QuaternionMath.LookRotation(Flat(look, Vector3.UnitZ)));
        var head = player.Transform.Find("Head");
        if (head != null)
        {
            // In degrees, positive looking down: a target 1.15 m below the eye and 9 m away gives
            // about 7.3.
            var pitch = -MathF.Atan2(look.Y, new Vector2(look.X, look.Z).Length()) * 57.29578f;
            head.LocalRotation = QuaternionMath.Euler(pitch, 0f, 0f);
        }
        return true;
    }

    private static Vector3 Flat(Vector3 v, Vector3 fallback)
    {
        v.Y = 0f;
        // A vector of 1 cm or less has no usable heading, and normalizing zero would give NaN.
        return v.LengthSquared() > 1e-4f ? Vector3.Normalize(v) : fallback;
    }

    /// <summary>The lowest ground within 150 m of <paramref name="near"/>: the ravine's floor.</summary>
    private static Vector3 Lowest(HeightField f, Vector3 near)
    {
        var best = near;
        var bestY = float.MaxValue;
        // Checks every second row and column; with no sample in range the result is near itself.
        for (var j = 0; j < f.Rows; j += 2)
            for (var i = 0; i < f.Columns; i += 2)
            {
                var x = f.Origin.X + i * f.CellSize;
                var z = f.Origin.Z + j * f.CellSize;
                if (Vector2.Distance(new Vector2(x, z), new Vector2(near.X, near.Z)) > 150f) continue;
                var y = f.Origin.Y + f[i, j];
                if (y < bestY) { bestY = y; best = new Vector3(x, y, z); }
            }
        return best;
    }
}
