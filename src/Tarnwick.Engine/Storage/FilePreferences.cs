using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tarnwick.Engine;

/// <summary>
/// Preferences kept in one small JSON file ("prefs.json": an object of integers and strings).
/// Reads come from memory. A real change is handed to a background writer, which writes a
/// temporary file in the same folder, flushes it to disk and renames it over the old one, so
/// a crash leaves either the old or the new file. Changes made while a write runs are
/// coalesced into the next one. <see cref="Flush"/> waits for the writes asked for so far.
/// A file that cannot be read or understood is moved aside and the game starts empty; one
/// whose only fault is some unreadable values is moved aside too, but its other keys are kept
/// and written back. A disk that refuses writes leaves the values in memory. Safe to call from any thread.
/// </summary>
public sealed class FilePreferences : IPreferences
{
    public const string FileName = "prefs.json";

    // Larger files are not ours: preferences are a handful of keys.
    private const long MaxFileBytes = 1 << 20;
    private const string TempSuffix = ".tmp";
    private const string DamagedInfix = ".damaged-";

    private readonly object gate = new();
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly Logger log;
    private long version;           // bumped by every real change
    private long attemptedVersion;  // the newest version the writer has finished with
    private bool writerRunning;
    private bool writeFailureReported;
    private bool writable;
    private long writeCount;

    /// <summary>
    /// Loads the preferences of <paramref name="folder"/>, or of the user's config folder
    /// (<see cref="DefaultFolder"/>) when none is given. Lines go to <paramref name="log"/>,
    /// else to the current runtime's log.
    /// </summary>
    public FilePreferences(string? folder = null, Logger? log = null)
    {
        this.log = log ?? Runtime.Current?.Log ?? Log.Fallback;
        folder ??= DefaultFolder();
        if (string.IsNullOrEmpty(folder))
        {
            Folder = "";
            FilePath = "";
            this.log.Write(LogLevel.Warning, "No config folder is known (HOME is not set); preferences stay in memory for this run.");
            return;
        }
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        writable = true;
        RemoveLeftoverTemporaryFiles();
        Load();
    }

    /// <summary>The folder holding the file ("" when preferences stay in memory).</summary>
    public string Folder { get; }

    /// <summary>The preferences file ("" when preferences stay in memory).</summary>
    public string FilePath { get; }

    /// <summary>Completed writes of the file since this instance was created.</summary>
    public long WriteCount
    {
        get { lock (gate) return writeCount; }
    }

    /// <summary>Longest time <see cref="Flush"/> waits for a stuck disk before giving up with a warning.</summary>
    public TimeSpan FlushTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Called between writing the temporary file and renaming it; tests stop the world here.</summary>
    internal Action<string, string>? BeforeRename { get; set; }

    /// <summary>$XDG_CONFIG_HOME/tarnwick, else ~/.config/tarnwick; null when neither is known.</summary>
    public static string? DefaultFolder()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return DefaultFolder(Environment.GetEnvironmentVariable("XDG_CONFIG_HOME"), home);
    }

    internal static string? DefaultFolder(string? xdgConfigHome, string? home)
    {
        // Relative values are to be ignored, as the base-directory convention says.
        if (!string.IsNullOrEmpty(xdgConfigHome) && Path.IsPathRooted(xdgConfigHome)) return Path.Combine(xdgConfigHome, "tarnwick");
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".config", "tarnwick");
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return ints.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return strings.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return ints.ContainsKey(key) || strings.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (ints.TryGetValue(key, out var old) && old == value) return;
            strings.Remove(key);
            ints[key] = value;
            ChangedLocked();
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
        {
            if (strings.TryGetValue(key, out var old) && old == value) return;
            ints.Remove(key);
            strings[key] = value;
            ChangedLocked();
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            var removed = ints.Remove(key) | strings.Remove(key);
            if (removed) ChangedLocked();
        }
    }

    /// <summary>Blocks until every change made so far has been written (or the write has failed).</summary>
    public void Flush()
    {
        var deadline = DateTime.UtcNow + FlushTimeout;
        lock (gate)
        {
            var target = version;
            while (attemptedVersion < target)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero)
                {
                    log.Write(LogLevel.Warning, $"Preferences were not written to {FilePath} in time; the last changes may be lost.");
                    return;
                }
                Monitor.Wait(gate, left);
            }
        }
    }

    private void ChangedLocked()
    {
        version++;
        if (!writable)
        {
            attemptedVersion = version;
            return;
        }
        if (writerRunning) return;
        writerRunning = true;
        ThreadPool.UnsafeQueueUserWorkItem(static self => self.WriterLoop(), this, preferLocal: false);
    }

    private void WriterLoop()
    {
        while (true)
        {
            Dictionary<string, int> intsCopy;
            Dictionary<string, string> stringsCopy;
            long target;
            lock (gate)
            {
                if (attemptedVersion >= version)
                {
                    writerRunning = false;
                    Monitor.PulseAll(gate);
                    return;
                }
                target = version;
                intsCopy = new Dictionary<string, int>(ints, StringComparer.Ordinal);
                stringsCopy = new Dictionary<string, string>(strings, StringComparer.Ordinal);
            }

            string? error = null;
            try
            {
                WriteFile(Serialize(intsCopy, stringsCopy));
            }
            catch (Exception e)
            {
                error = e.Message;
            }

            var report = false;
            lock (gate)
            {
                attemptedVersion = target;
                if (error == null) writeCount++;
                else if (!writeFailureReported) writeFailureReported = report = true;
                Monitor.PulseAll(gate);
            }
            if (report)
                log.Write(LogLevel.Warning, $"Preferences cannot be saved to {FilePath} ({error}); the game keeps them in memory for this run.");
        }
    }

    private void WriteFile(byte[] bytes)
    {
        Directory.CreateDirectory(Folder);
        var temp = Path.Combine(Folder, $"{FileName}.{Guid.NewGuid():N}{TempSuffix}");
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke(temp, FilePath);
            // rename(2): the file is replaced in one step, never half written.
            File.Move(temp, FilePath, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static byte[] Serialize(Dictionary<string, int> intValues, Dictionary<string, string> stringValues)
    {
        var keys = new List<string>(intValues.Count + stringValues.Count);
        keys.AddRange(intValues.Keys);
        keys.AddRange(stringValues.Keys);
        keys.Sort(StringComparer.Ordinal);
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var k in keys)
            {
                if (intValues.TryGetValue(k, out var i)) w.WriteNumber(k, i);
                else w.WriteString(k, stringValues[k]);
            }
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(FilePath);
            if (!info.Exists)
            {
                if (Directory.Exists(FilePath)) throw new IOException("it is a folder");
                return;
            }
            if (info.Length > MaxFileBytes) { MoveAside($"larger than {MaxFileBytes} bytes", null); return; }
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside($"unreadable: {e.Message}", null);
            return;
        }

        var dropped = new List<string>();
        var problem = Parse(bytes, ints, strings, dropped);
        if (problem != null)
        {
            ints.Clear();
            strings.Clear();
            MoveAside(problem, null);
        }
        else if (dropped.Count > 0 && MoveAside("keys whose value is neither a 32-bit integer nor valid text", dropped))
        {
            // The keys that read well go back on disk at once, so a crash before the next change loses nothing.
            lock (gate) ChangedLocked();
        }
    }

    /// <summary>
    /// Fills the dictionaries from the file's bytes; returns what makes the whole file unusable,
    /// or null. Keys whose value cannot be read are left out and named in <paramref name="dropped"/>.
    /// </summary>
    private static string? Parse(byte[] bytes, Dictionary<string, int> intValues, Dictionary<string, string> stringValues, List<string> dropped)
    {
        // Editors on some systems put a byte-order mark in front; it is no part of the JSON.
        var data = bytes.AsMemory();
        if (data.Span.StartsWith(Utf8Bom)) data = data[Utf8Bom.Length..];
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(data);
        }
        catch (JsonException e)
        {
            return data.Length == 0 ? "empty" : $"not valid JSON: {e.Message}";
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "not a JSON object";
            var index = 0;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                index++;
                // Names and texts are decoded only on reading: invalid UTF-8 or a lone surrogate throws here.
                string name;
                try
                {
                    name = p.Name;
                }
                catch (InvalidOperationException)
                {
                    dropped.Add($"key number {index} (its name is not valid UTF-8)");
                    continue;
                }
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.Number when p.Value.TryGetInt32(out var i):
                        stringValues.Remove(name);
                        intValues[name] = i;
                        continue;
                    case JsonValueKind.String:
                        string text;
                        try
                        {
                            text = p.Value.GetString()!;
                        }
                        catch (InvalidOperationException)
                        {
                            break;
                        }
                        intValues.Remove(name);
                        stringValues[name] = text;
                        continue;
                }
                dropped.Add(Quote(name));
            }
        }
        return null;
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    // Key names come from a file anyone may have edited: keep them to one printable line in the log.
    private static string Quote(string key)
    {
        var sb = new StringBuilder(key.Length + 2).Append('"');
        foreach (var c in key.Length > 80 ? key[..80] + "..." : key)
        {
            if (char.IsControl(c) || c == '"' || c == '\\') sb.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            else sb.Append(c);
        }
        return sb.Append('"').ToString();
    }

    /// <summary>
    /// Renames a bad file to a name that says so; never overwrites anything. With
    /// <paramref name="dropped"/> only those keys were lost and the rest are kept. False when
    /// the file could not be moved: it then stays untouched and nothing is written over it.
    /// </summary>
    private bool MoveAside(string reason, List<string>? dropped)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var baseName = FilePath + DamagedInfix + stamp;
        var what = dropped == null
            ? $"Preferences file {FilePath} is damaged ({reason})"
            : $"Preferences file {FilePath} holds {reason}; dropped {Names(dropped)}";
        var outcome = dropped == null ? "starting with empty preferences" : "the other keys are kept";
        Exception? last = null;
        for (var n = 0; n < 100; n++)
        {
            var aside = n == 0 ? baseName : $"{baseName}-{n}";
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                if (Directory.Exists(FilePath)) Directory.Move(FilePath, aside);
                else File.Move(FilePath, aside, overwrite: false);
                log.Write(LogLevel.Warning, $"{what}; kept as {aside}; {outcome}.");
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                last = e;
                if (e is UnauthorizedAccessException) break;
            }
        }
        // The bad file stays where it is, so nothing may be written over it.
        writable = false;
        log.Write(LogLevel.Warning, $"{what} and cannot be moved aside ({last?.Message}); {outcome} in memory for this run.");
        return false;
    }

    private static string Names(List<string> dropped)
    {
        const int MaxNamed = 20;
        var named = string.Join(", ", dropped.Take(MaxNamed));
        return dropped.Count <= MaxNamed ? named : $"{named} and {dropped.Count - MaxNamed} more";
    }

    private void RemoveLeftoverTemporaryFiles()
    {
        // What a crash before the rename left behind; the real file is still the old one.
        try
        {
            if (!Directory.Exists(Folder)) return;
            foreach (var f in Directory.EnumerateFiles(Folder, FileName + ".*" + TempSuffix)) TryDelete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Harmless: stale temporary files take no part in reading.
        }
    }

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
