namespace Tarnwick.Engine;

/// <summary>
/// Writes a file under a temporary name in its own folder, flushes it to disk, checks that it
/// holds every byte, and only then moves it over the final name. A write that fails (a full or
/// read-only disk) removes the temporary file and throws an <see cref="IOException"/> that says
/// what went wrong, so a reader never finds a partial file. Safe to call from any thread.
/// </summary>
public static class AtomicFile
{
    public const string TempMarker = ".part-";

    /// <summary>Opens the temporary file; tests hand in streams that fail the way a full disk does.</summary>
    public static Stream OpenDefault(string path) =>
        new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16);

    public static void Write(string path, ReadOnlySpan<byte> bytes, Func<string, Stream>? open = null)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        var temp = Path.Combine(dir, "." + Path.GetFileName(full) + TempMarker + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            Directory.CreateDirectory(dir);
            using (var s = (open ?? OpenDefault)(temp))
            {
                s.Write(bytes);
                if (s is FileStream fs) fs.Flush(flushToDisk: true);
                else s.Flush();
            }
            var written = new FileInfo(temp).Length;
            if (written != bytes.Length) throw new IOException($"only {written} of {bytes.Length} bytes reached the disk");
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            TryDelete(temp);
            throw new IOException($"{full} could not be written: {e.Message}", e);
        }
    }

    /// <summary>True for the name of a temporary file that a write killed midway left behind.</summary>
    public static bool IsLeftover(string fileName) => fileName.StartsWith('.') && fileName.Contains(TempMarker, StringComparison.Ordinal);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
