namespace Tarnwick.Engine;

/// <summary>
/// The runtime's time. Kept in double underneath so hours of play do not drift; the game
/// reads floats.
/// </summary>
public sealed class Time
{
    internal double now;
    internal double fixedNow;
    internal double realNow;
    internal float deltaTime;
    internal float unscaledDeltaTime;
    internal bool inFixedStep;

    /// <summary>Game time since start in seconds (scaled).</summary>
    public float Now => (float)(inFixedStep ? fixedNow : now);

    public double NowDouble => inFixedStep ? fixedNow : now;

    /// <summary>Duration of this frame in game seconds; the physics step inside FixedUpdate.</summary>
    public float DeltaTime => inFixedStep ? FixedDeltaTime : deltaTime;

    /// <summary>Real duration of this frame, unaffected by the time scale.</summary>
    public float UnscaledDeltaTime => unscaledDeltaTime;

    /// <summary>Real seconds since the runtime started.</summary>
    public float RealTimeSinceStart => (float)realNow;

    public double RealTimeSinceStartDouble => realNow;

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Game time of the physics steps run so far.</summary>
    public float FixedTime => (float)fixedNow;

    public float TimeScale { get; set; } = 1f;

    /// <summary>Longest frame the game is told about: a stall cannot make physics spiral.</summary>
    public float MaximumDeltaTime { get; set; } = 0.16f;

    /// <summary>Cap on physics steps in one frame; leftover time is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    public int FrameCount { get; internal set; }
}
