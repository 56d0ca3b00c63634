/*
 * Stores log lines in a list that Write appends to and the queries search, each under one lock so
 * threads can share it.
 */
namespace Tarnwick.Engine;

/// <summary>Keeps every line in memory; tests read them back.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<LogLine> lines = new();
    private readonly object gate = new();

    public IReadOnlyList<LogLine> Lines
    {
        // The copy keeps a caller's list unchanged when later lines arrive.
        get { lock (gate) return lines.ToArray(); }
    }

    public void Write(LogLevel level, string text)
    {
        lock (gate) lines.Add(new LogLine(level, text));
    }

    public bool Contains(string text)
    {
        // Matches the whole text, case included, not a part of it.
        lock (gate) return lines.Exists(l => l.Text == text);
    }

    public bool Contains(LogLevel level, string text)
    {
        lock (gate) return lines.Exists(l => l.Level == level && l.Text == text);
    }

    public int Count(string text)
    {
        lock (gate) return lines.Count(l => l.Text == text);
    }

    public void Clear()
    {
        lock (gate) lines.Clear();
    }
}
