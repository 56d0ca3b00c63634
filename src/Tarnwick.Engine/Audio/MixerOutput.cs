using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// The engine's voices played through our own <see cref="AudioMixer"/>. The main thread's calls
/// are queued; whoever renders (the mixer thread on the desktop, a test headless) takes the queue
/// at the start of each block, so a block never sees half a frame's changes. The queue's two
/// buffers are swapped under a short lock and reused: nothing is allocated once they have grown
/// to a frame's worth of changes.
/// </summary>
public sealed class MixerOutput : IAudioOutput
{
    private enum Kind : byte { Listener, Start, Update, Stop, StopAll, Pause, Resume }

    private struct Command
    {
        public Kind kind;
        public AudioVoice voice;
        public int id;
        public Vector3 position;
        public Quaternion rotation;
    }

    private readonly object gate = new();
    private Command[] pending = new Command[256];
    private int pendingCount;
    private Command[] taken = new Command[256];

    public AudioMixer Mixer { get; } = new();

    public void SetListener(Vector3 position, Quaternion rotation) =>
        Add(new Command { kind = Kind.Listener, position = position, rotation = rotation });

    public void StartVoice(in AudioVoice voice) => Add(new Command { kind = Kind.Start, voice = voice });

    public void UpdateVoice(in AudioVoice voice) => Add(new Command { kind = Kind.Update, voice = voice });

    public void StopVoice(int voiceId) => Add(new Command { kind = Kind.Stop, id = voiceId });

    public void StopAll() => Add(new Command { kind = Kind.StopAll });

    public void SetPaused(bool paused) => Add(new Command { kind = paused ? Kind.Pause : Kind.Resume });

    private void Add(in Command c)
    {
        lock (gate)
        {
            if (pendingCount == pending.Length) Array.Resize(ref pending, pending.Length * 2);
            pending[pendingCount++] = c;
        }
    }

    /// <summary>Applies what the main thread asked for, then renders interleaved stereo frames.</summary>
    public void Render(Span<float> output)
    {
        int count;
        lock (gate)
        {
            (taken, pending) = (pending, taken);
            count = pendingCount;
            pendingCount = 0;
            // The buffer handed back must hold as much as the one taken, or the next swap would overflow it.
            if (pending.Length < taken.Length) pending = new Command[taken.Length];
        }
        var m = Mixer;
        for (var i = 0; i < count; i++)
        {
            ref var c = ref taken[i];
            switch (c.kind)
            {
                case Kind.Listener: m.SetListener(c.position, c.rotation); break;
                case Kind.Start: m.Start(c.voice); break;
                case Kind.Update: m.Update(c.voice); break;
                case Kind.Stop: m.Stop(c.id); break;
                case Kind.StopAll: m.StopAll(); break;
                case Kind.Pause: m.SetPaused(true); break;
                case Kind.Resume: m.SetPaused(false); break;
            }
            c.voice = default;
        }
        m.Render(output);
    }
}
