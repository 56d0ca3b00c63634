using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>A named sound that started: what it was, where, and the source that plays it.</summary>
public readonly record struct AudioCue(string Name, Vector3 Position, AudioSource Source);
