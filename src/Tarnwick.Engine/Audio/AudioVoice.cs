using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// One sound the output should be playing: a source's clip or one of its one-shots.
/// <see cref="Volume"/> already includes the master volume and muting; <see cref="Offset"/> is
/// where in the clip (seconds) a started voice begins.
/// </summary>
public readonly record struct AudioVoice(
    int Id,
    AudioClip Clip,
    float Volume,
    float Pitch,
    bool Loop,
    Vector3 Position,
    float SpatialBlend,
    float MinDistance,
    float MaxDistance,
    float Offset);
