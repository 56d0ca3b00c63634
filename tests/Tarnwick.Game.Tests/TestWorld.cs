using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

/// <summary>A headless runtime on a manual clock with its log captured.</summary>
public sealed class TestWorld : IDisposable
{
    public TestWorld(int seed = 1)
    {
        Clock = new ManualClock();
        Runtime = new Runtime(Clock, seed);
        Runtime.Log.AddSink(LogSink);
    }

    public ManualClock Clock { get; }

    public Runtime Runtime { get; }

    public CaptureLogSink LogSink { get; } = new();

    public SceneObject Create(string name, SceneObject? parent = null) =>
        new(Runtime, name, parent?.Transform);

    /// <summary>An inactive object, so designer fields can be set before its components wake.</summary>
    public SceneObject CreateInactive(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(Runtime, name, parent?.Transform);
        o.SetActive(false);
        return o;
    }

    public void Step(double dt = 1.0 / 60.0) => Runtime.Tick(dt);

    public void RunFor(double seconds, double dt = 1.0 / 60.0) => Runtime.RunFor(seconds, dt);

    public void Run(int frames, double dt = 1.0 / 60.0) => Runtime.Run(frames, dt);

    public void Dispose() => Runtime.Dispose();
}
