namespace Tarnwick.Engine;

/// <summary>A key fired at a normalised time (0..1) of a clip, once per pass.</summary>
public readonly record struct AnimationEvent(float NormalizedTime, string Key);
