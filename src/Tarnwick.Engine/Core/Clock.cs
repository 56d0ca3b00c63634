using System.Diagnostics;

namespace Tarnwick.Engine;

/// <summary>Source of real elapsed time in seconds.</summary>
public interface IClock
{
    double Seconds { get; }
}

/// <summary>The wall clock, for the program.</summary>
public sealed class RealClock : IClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();

    public double Seconds => watch.Elapsed.TotalSeconds;
}

/// <summary>A clock moved by hand, for tests and recorded runs.</summary>
public sealed class ManualClock : IClock
{
    public double Seconds { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        Seconds += seconds;
    }
}
