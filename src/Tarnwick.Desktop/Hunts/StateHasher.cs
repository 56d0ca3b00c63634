using System.Numerics;
using Tarnwick.Content;
using Tarnwick.Game;

namespace Tarnwick.Desktop.Hunts;

/// <summary>
/// The hash of a hunt's state: game time and, for every creature (the player among them) in the
/// order they started, its kind, position, health, state and whether it lives, plus where the
/// player looks. Equal hashes at every second mean the replay went the same way.
/// </summary>
public static class StateHasher
{
    public static ulong Hash(HuntSession session)
    {
        var h = Start;
        h = Mix(h, BitConverter.DoubleToInt64Bits(session.Runtime.Time.NowDouble));
        foreach (var c in session.Creatures)
        {
            h = Mix(h, c.GetType().Name);
            h = Mix(h, c.Transform.Position);
            h = Mix(h, BitConverter.SingleToInt32Bits(c.Health));
            h = Mix(h, c.CurrentStateId);
            h = Mix(h, c.IsAlive() ? 1 : 0);
        }
        if (session.Camera is { } cam)
        {
            h = Mix(h, cam.Position);
            var q = cam.Rotation;
            h = Mix(h, new Vector3(q.X, q.Y, q.Z));
            h = Mix(h, BitConverter.SingleToInt32Bits(q.W));
        }
        return h;
    }

    private const ulong Start = 14695981039346656037UL;

    private static ulong Mix(ulong h, long v)
    {
        for (var i = 0; i < 8; i++)
        {
            h ^= (byte)(v >> (8 * i));
            h *= 1099511628211UL;
        }
        return h;
    }

    private static ulong Mix(ulong h, Vector3 v)
    {
        h = Mix(h, BitConverter.SingleToInt32Bits(v.X));
        h = Mix(h, BitConverter.SingleToInt32Bits(v.Y));
        return Mix(h, BitConverter.SingleToInt32Bits(v.Z));
    }

    private static ulong Mix(ulong h, string s)
    {
        foreach (var ch in s) h = Mix(h, ch);
        return Mix(h, -1);
    }
}
