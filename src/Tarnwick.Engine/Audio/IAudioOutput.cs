using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// Where sounds are heard. The program implements it on the sound device; headless runs use
/// <see cref="SilentAudioOutput"/>. Called on the main thread: voices start and stop as the game
/// plays them, and once per frame (before drawing) the listener and every live voice are updated.
/// An exception thrown here switches the runtime to silence with one warning line.
/// </summary>
public interface IAudioOutput
{
    void SetListener(Vector3 position, Quaternion rotation);

    void StartVoice(in AudioVoice voice);

    /// <summary>Volume, pitch and position of a started voice, once per frame.</summary>
    void UpdateVoice(in AudioVoice voice);

    void StopVoice(int voiceId);

    /// <summary>Stops everything (scene teardown, switching outputs).</summary>
    void StopAll();

    /// <summary>The game clock stood still (time scale 0) or runs again: hold or resume every voice.</summary>
    void SetPaused(bool paused) { }
}
