namespace Tarnwick.Engine;

/// <summary>
/// One runtime's log: fixed texts go to every sink in order. Lines may come from other
/// threads too (the preferences writer, downloads), so writing is serialised.
/// </summary>
public sealed class Logger
{
    private readonly List<ILogSink> sinks = new();
    private readonly object gate = new();

    public IReadOnlyList<ILogSink> Sinks
    {
        get { lock (gate) return sinks.ToArray(); }
    }

    public void AddSink(ILogSink sink)
    {
        lock (gate) sinks.Add(sink);
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (gate) sinks.Remove(sink);
    }

    /// <summary>Whether some sink keeps lines of <paramref name="level"/>.</summary>
    public bool IsEnabled(LogLevel level)
    {
        lock (gate)
        {
            for (var i = 0; i < sinks.Count; i++)
                if (sinks[i].Accepts(level)) return true;
            return false;
        }
    }

    public void Write(LogLevel level, string text)
    {
        lock (gate)
        {
            for (var i = 0; i < sinks.Count; i++) sinks[i].Write(level, text);
        }
    }

    public void Debug(string text) => Write(LogLevel.Debug, text);

    /// <summary>Whether a debug line would be kept anywhere: texts built only for the log can wait for it.</summary>
    public bool DebugEnabled => IsEnabled(LogLevel.Debug);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);
}
