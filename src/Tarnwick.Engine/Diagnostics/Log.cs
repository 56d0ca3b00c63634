namespace Tarnwick.Engine;

public enum LogLevel { Debug, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

public interface ILogSink
{
    void Write(LogLevel level, string text);
}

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
}

/// <summary>
/// Static facade used by game code. Lines go to the current runtime's log; with no runtime
/// on this thread they go to the fallback logger (console by default).
/// </summary>
public static class Log
{
    public static Logger Fallback { get; } = CreateFallback();

    private static Logger CreateFallback()
    {
        var l = new Logger();
        l.AddSink(new ConsoleLogSink());
        return l;
    }

    private static Logger Target => Runtime.Current?.Log ?? Fallback;

    public static void Debug(string text) => Target.Write(LogLevel.Debug, text);

    public static void Warning(string text) => Target.Write(LogLevel.Warning, text);

    public static void Error(string text) => Target.Write(LogLevel.Error, text);
}

/// <summary>Keeps every line in memory; tests read them back.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<LogLine> lines = new();
    private readonly object gate = new();

    public IReadOnlyList<LogLine> Lines
    {
        get { lock (gate) return lines.ToArray(); }
    }

    public void Write(LogLevel level, string text)
    {
        lock (gate) lines.Add(new LogLine(level, text));
    }

    public bool Contains(string text)
    {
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

public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    public void Write(LogLevel level, string text)
    {
        if (level < MinimumLevel) return;
        var w = level == LogLevel.Debug ? Console.Out : Console.Error;
        w.WriteLine(level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" } + text);
    }
}

/// <summary>Appends lines to a file; a file that cannot be written disables the sink quietly.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private StreamWriter? writer;

    public FileLogSink(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            writer = new StreamWriter(path, append: false) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writer = null;
            Console.Error.WriteLine($"warning: log file {path} cannot be written: {e.Message}");
        }
    }

    public void Write(LogLevel level, string text)
    {
        if (writer == null) return;
        try
        {
            writer.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {level.ToString().ToLowerInvariant()}: {text}");
        }
        catch (IOException)
        {
            writer = null;
        }
    }

    public void Dispose()
    {
        writer?.Dispose();
        writer = null;
    }
}
