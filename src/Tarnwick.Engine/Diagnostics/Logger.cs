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

    public void Write(LogLevel level, string text)
    {
        lock (gate)
        {
            for (var i = 0; i < sinks.Count; i++) sinks[i].Write(level, text);
        }
    }

    public void Debug(string text) => Write(LogLevel.Debug, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);
}
