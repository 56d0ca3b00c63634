using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// One sound the output should be playing: a source's clip or one of its one-shots.
/// <see cref="Volume"/> already includes the master volume and muting; <see cref="Offset"/> is
/// where in the clip (seconds) a started voice begins. <see cref="Occlusion"/> is 0 in the open
/// and 1 when the terrain stands between the voice and the listener.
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
    float Offset,
    AudioGroup Group = AudioGroup.Effects,
    float Occlusion = 0f);
