namespace Tarnwick.Engine;

/// <summary>
/// Appends lines to a file. A file that cannot be opened or written (a full disk) stops the
/// sink, which says so once on the error stream; the game and the other sinks go on.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly string path;
    private readonly TextWriter errors;
    private StreamWriter? writer;

    /// <param name="errors">Where the one complaint goes; the standard error stream when null.</param>
    public FileLogSink(string path, TextWriter? errors = null)
    {
        this.path = path;
        this.errors = errors ?? Console.Error;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            writer = new StreamWriter(path, append: false) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Stop(e);
        }
    }

    /// <summary>False once the file could not be written; nothing more goes to it.</summary>
    public bool Writing => writer != null;

    public void Write(LogLevel level, string text)
    {
        if (writer == null) return;
        try
        {
            writer.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {level.ToString().ToLowerInvariant()}: {text}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Stop(e);
        }
    }

    private void Stop(Exception e)
    {
        var w = writer;
        writer = null;
        // Closing flushes what is buffered, which fails the same way.
        try { w?.Dispose(); } catch (IOException) { }
        try
        {
            errors.WriteLine($"warning: log file {path} cannot be written ({e.Message}); the game goes on without it.");
        }
        catch (IOException)
        {
        }
    }

    public void Dispose()
    {
        var w = writer;
        writer = null;
        try { w?.Dispose(); } catch (IOException) { }
    }
}
