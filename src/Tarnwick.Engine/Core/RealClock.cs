using System.Diagnostics;

namespace Tarnwick.Engine;

/// <summary>The wall clock, for the program.</summary>
public sealed class RealClock : IClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();

    public double Seconds => watch.Elapsed.TotalSeconds;
}
