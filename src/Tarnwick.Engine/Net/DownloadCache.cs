using System.Security.Cryptography;
using System.Text;

namespace Tarnwick.Engine;

/// <summary>
/// Keeps downloaded archives by address and version. On disk each one is a file named by a
/// hash of the pair, so nothing a server sends can choose a path. Without a folder the cache
/// lives in memory for the run. A disk that refuses writes only costs a download next run.
/// The folder is kept within <see cref="MaxBytes"/>: after each new file the entries used
/// longest ago go first, never one used in this run. Safe to call from any thread.
/// </summary>
public sealed class DownloadCache
{
    private const string Suffix = ".archive";
    private readonly Dictionary<string, byte[]> memory = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private readonly Logger? log;
    private readonly HashSet<string> usedThisRun = new(StringComparer.Ordinal);

    /// <param name="folder">Where the files go; null keeps them in memory.</param>
    public DownloadCache(string? folder = null, Logger? log = null)
    {
        this.log = log;
        if (string.IsNullOrEmpty(folder)) return;
        Folder = Path.GetFullPath(folder);
    }

    public string? Folder { get; }

    /// <summary>Bytes the folder may hold; a run's own entries are kept even beyond it (a list names at most 50 archives of at most 16 MB).</summary>
    public long MaxBytes { get; set; } = 1L << 30;

    /// <summary>$XDG_CACHE_HOME/tarnwick/archives, else ~/.cache/tarnwick/archives; null when no home is known.</summary>
    public static string? DefaultFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "tarnwick", "archives");
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".cache", "tarnwick", "archives");
    }

    /// <summary>The file name of an entry: the SHA-256 of the version and the address.</summary>
    public static string KeyName(string address, int version)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(version.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n" + address));
        return Convert.ToHexStringLower(hash) + Suffix;
    }

    /// <summary>The file of an entry kept on disk, or null (none kept, or the cache lives in memory).</summary>
    public string? FileOf(string address, int version)
    {
        if (Folder == null) return null;
        var key = KeyName(address, version);
        var path = Path.Combine(Folder, key);
        if (!File.Exists(path)) return null;
        lock (gate) usedThisRun.Add(key);
        try
        {
            // The time of last use, for trimming.
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
        return path;
    }

    public byte[]? TryRead(string address, int version)
    {
        var key = KeyName(address, version);
        lock (gate)
        {
            if (memory.TryGetValue(key, out var m)) return m;
        }
        if (Folder == null) return null;
        try
        {
            var path = Path.Combine(Folder, key);
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Write(LogLevel.Warning, $"Download cache entry could not be read ({ex.Message}); fetching it again.");
            return null;
        }
    }

    /// <summary>Keeps an entry; returns its file when it went to disk, null when it is kept in memory or could not be kept.</summary>
    public string? Store(string address, int version, byte[] bytes)
    {
        var key = KeyName(address, version);
        if (Folder == null)
        {
            lock (gate) memory[key] = bytes;
            return null;
        }
        var path = Path.Combine(Folder, key);
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
            lock (gate) usedThisRun.Add(key);
            Trim();
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            Write(LogLevel.Warning, $"Download cache could not keep an archive ({ex.Message}); it will be fetched again next run.");
            return null;
        }
    }

    private void Trim()
    {
        FileInfo[] files;
        try
        {
            files = new DirectoryInfo(Folder!).GetFiles("*" + Suffix);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return;
        }
        var total = files.Sum(f => f.Length);
        if (total <= MaxBytes) return;
        var removed = 0;
        foreach (var f in files.OrderBy(f => f.LastWriteTimeUtc))
        {
            if (total <= MaxBytes) break;
            lock (gate)
                if (usedThisRun.Contains(f.Name)) continue;
            TryDelete(f.FullName);
            total -= f.Length;
            removed++;
        }
        if (removed > 0) Write(LogLevel.Debug, $"Download cache: {removed} archives used longest ago removed to stay within {MaxBytes} bytes.");
    }

    /// <summary>Forgets an entry, e.g. one that no longer reads as an archive.</summary>
    public void Remove(string address, int version)
    {
        var key = KeyName(address, version);
        lock (gate) memory.Remove(key);
        if (Folder != null) TryDelete(Path.Combine(Folder, key));
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    private void Write(LogLevel level, string text) => (log ?? Runtime.Current?.Log ?? Log.Fallback).Write(level, text);
}
