namespace Tarnwick.Engine;

/// <summary>
/// Writes lines to a file it holds exclusively: the file is emptied only once this sink holds
/// it, so a second program that finds it in use never cuts the first one's log short. A file
/// that cannot be written disables the sink quietly.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private StreamWriter? writer;

    private FileLogSink(StreamWriter? writer, string path)
    {
        this.writer = writer;
        Path = path;
    }

    /// <summary>A new log at <paramref name="path"/>; when the file cannot be had, a sink that writes nothing (with a warning on stderr).</summary>
    public FileLogSink(string path) : this(null, path)
    {
        try
        {
            writer = Open(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"warning: log file {path} cannot be written: {e.Message}");
        }
    }

    /// <summary>The file written to.</summary>
    public string Path { get; }

    public bool IsWriting => writer != null;

    /// <summary>
    /// The first of "name.log", "name-2.log" ... "name-9.log" in <paramref name="folder"/> that no
    /// other running program holds; null when none can be had.
    /// </summary>
    public static FileLogSink? OpenFirstFree(string folder, string name)
    {
        Directory.CreateDirectory(folder);
        for (var i = 1; i <= 9; i++)
        {
            var path = System.IO.Path.Combine(folder, i == 1 ? name + ".log" : $"{name}-{i}.log");
            try
            {
                return new FileLogSink(Open(path), path);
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
        stream.SetLength(0);
        return new StreamWriter(stream) { AutoFlush = true };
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
