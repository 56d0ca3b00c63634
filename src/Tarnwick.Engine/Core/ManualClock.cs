using System.Diagnostics;

namespace Tarnwick.Engine;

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
