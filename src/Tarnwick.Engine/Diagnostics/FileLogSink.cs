namespace Tarnwick.Engine;

/// <summary>
/// Writes lines to a file it holds exclusively: the file is emptied only once this sink holds
/// it, so a second program that finds it in use never cuts the first one's log short. A file
/// that cannot be opened or written (a full disk) stops the sink, which says so once on the
/// error stream; the game and the other sinks go on.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly TextWriter errors;
    private StreamWriter? writer;

    private FileLogSink(StreamWriter? writer, string path, TextWriter? errors)
    {
        this.writer = writer;
        Path = path;
        this.errors = errors ?? Console.Error;
    }

    /// <summary>A new log at <paramref name="path"/>.</summary>
    /// <param name="errors">Where the one complaint goes; the standard error stream when null.</param>
    public FileLogSink(string path, TextWriter? errors = null) : this(null, path, errors)
    {
        try
        {
            writer = Open(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Stop(e);
        }
    }

    /// <summary>The file written to.</summary>
    public string Path { get; }

    /// <summary>False once the file could not be written; nothing more goes to it.</summary>
    public bool Writing => writer != null;

    /// <summary>
    /// The first of "name.log", "name-2.log" ... "name-9.log" in <paramref name="folder"/> that no
    /// other running program holds; null when none can be had.
    /// </summary>
    public static FileLogSink? OpenFirstFree(string folder, string name, TextWriter? errors = null)
    {
        Directory.CreateDirectory(folder);
        for (var i = 1; i <= 9; i++)
        {
            var path = System.IO.Path.Combine(folder, i == 1 ? name + ".log" : $"{name}-{i}.log");
            try
            {
                return new FileLogSink(Open(path), path, errors);
            }
            catch (IOException) when (File.Exists(path))
            {
                // Held by another copy: try the next name.
            }
        }
        return null;
    }

    private static StreamWriter Open(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        // FileShare.None holds the file exclusively (other log writers fail to open it; plain
        // readers are not stopped), and OpenOrCreate with SetLength empties it only once held.
        var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.None);
        try
        {
            if (stream.CanSeek) stream.SetLength(0);
            return new StreamWriter(stream) { AutoFlush = true };
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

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
            errors.WriteLine($"warning: log file {Path} cannot be written ({e.Message}); the game goes on without it.");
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
