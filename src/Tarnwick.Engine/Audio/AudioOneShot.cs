namespace Tarnwick.Engine;

/// <summary>
/// A clip played over a source until it has run out on the game clock. A value kept in the
/// system's list, so footsteps and shots start voices without garbage.
/// </summary>
internal readonly record struct AudioOneShot(int id, AudioSource source, AudioClip clip, float volumeScale, double end);
