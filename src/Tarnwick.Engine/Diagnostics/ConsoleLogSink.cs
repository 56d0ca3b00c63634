/*
 * Prints lines at or above MinimumLevel, debug to standard output and the rest to standard error
 * with a prefix.
 */
namespace Tarnwick.Engine;

public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    public bool Accepts(LogLevel level) => level >= MinimumLevel;

    public void Write(LogLevel level, string text)
    {
        // Logger.Write does not ask Accepts, so the level is tested here too.
        if (level < MinimumLevel) return;
        var w = level == LogLevel.Debug ? Console.Out : Console.Error;
        w.WriteLine(level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" } + text);
    }
}
