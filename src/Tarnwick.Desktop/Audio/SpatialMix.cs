using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Desktop.Audio;

/// <summary>Volume and left/right balance of a voice heard by the listener.</summary>
public static class SpatialMix
{
    /// <summary>
    /// Gain 0..1 (inverse distance beyond the minimum distance, fading to nothing at the maximum)
    /// and balance −1 (left) .. +1 (right), both blended with the flat 2D mix by the spatial blend.
    /// </summary>
    public static (float gain, float balance) Compute(in AudioVoice v, Vector3 listenerPos, Quaternion listenerRot)
    {
        var blend = Math.Clamp(v.SpatialBlend, 0f, 1f);
        if (blend <= 0f) return (1f, 0f);
        var local = Vector3.Transform(v.Position - listenerPos, Quaternion.Inverse(listenerRot));
        var d = local.Length();
        var min = MathF.Max(0.01f, v.MinDistance);
        var max = MathF.Max(min + 0.01f, v.MaxDistance);
        float g;
        if (d <= min) g = 1f;
        else if (d >= max) g = 0f;
        else
        {
            g = min / d;
            // Fade the last fifth so the sound does not stop with a click at the maximum distance.
            var fadeStart = max - (max - min) * 0.2f;
            if (d > fadeStart) g *= (max - d) / (max - fadeStart);
        }
        var balance = d > 0.001f ? Math.Clamp(local.X / d, -1f, 1f) * 0.8f : 0f;
        return (1f + (g - 1f) * blend, balance * blend);
    }
}
