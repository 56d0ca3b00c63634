using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// How a voice sounds from the listener: a gain and a left-right pan. Full volume within
/// <see cref="AudioVoice.MinDistance"/>, then falling off as min / distance until
/// <see cref="AudioVoice.MaxDistance"/>, where it stays; the spatial blend mixes this with flat playback.
/// </summary>
public static class AudioSpatial
{
    /// <summary>Volume 0..1 and pan from -1 (left) to 1 (right).</summary>
    public static (float volume, float pan) Evaluate(in AudioVoice voice, Vector3 listenerPosition, Quaternion listenerRotation)
    {
        var blend = Math.Clamp(voice.SpatialBlend, 0f, 1f);
        if (blend <= 0f) return (voice.Volume, 0f);
        var offset = voice.Position - listenerPosition;
        var distance = offset.Length();
        var min = Math.Max(1e-3f, voice.MinDistance);
        var max = Math.Max(min, voice.MaxDistance);
        var gain = min / Math.Clamp(distance, min, max);
        var pan = 0f;
        if (distance > 1e-4f)
        {
            var right = Vector3.Transform(Vector3.UnitX, listenerRotation);
            pan = Math.Clamp(Vector3.Dot(offset / distance, right), -1f, 1f);
        }
        return (voice.Volume * (1f - blend + blend * gain), pan * blend);
    }
}
