using System.Diagnostics;

namespace Tarnwick.Engine;

/// <summary>Source of real elapsed time in seconds.</summary>
public interface IClock
{
    double Seconds { get; }
}
