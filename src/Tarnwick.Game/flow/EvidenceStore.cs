using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// The trail cameras' photos kept across runs: PNG files in one folder with one small catalogue
/// beside them ("catalogue.json", replaced atomically). At most <see cref="MaxPhotos"/> photos and
/// <see cref="MaxBytes"/> bytes are kept; the oldest go first. File names are made here from the
/// photo's own data (date, camera number, creature, level, a counter) and carry that data, so a
/// damaged catalogue is rebuilt from the pictures that read well. A disk that refuses writes
/// logs one line until it works again; the hunt and the menu go on. Main thread only, except
/// the catalogue's writes, which run in the background.
/// </summary>
public sealed partial class EvidenceStore
{
    public const string CatalogueName = "catalogue.json";
    public const int MaxPhotos = 500;
    public const long MaxBytes = 200L << 20;
    private const long MaxCatalogueBytes = 4L << 20;

    private readonly List<EvidenceEntry> entries = new();   // oldest first
    private readonly Logger log;
    private readonly object saveGate = new();
    private Task saving = Task.CompletedTask;
    private string? pendingCatalogue;
    private int failureReported;
    private int counter;

    public EvidenceStore(string folder, Logger log, int photoCap = MaxPhotos, long byteCap = MaxBytes)
    {
        Folder = Path.GetFullPath(folder);
        this.log = log;
        PhotoCap = photoCap;
        ByteCap = byteCap;
        Load();
    }

    public string Folder { get; }

    public int PhotoCap { get; }

    public long ByteCap { get; }

    public string CataloguePath => Path.Combine(Folder, CatalogueName);

    /// <summary>The kept photos, newest first.</summary>
    public IReadOnlyList<EvidenceEntry> Newest()
    {
        var list = new List<EvidenceEntry>(entries);
        list.Reverse();
        return list;
    }

    public int Count => entries.Count;

    public long TotalBytes => entries.Sum(e => e.Bytes);

    /// <summary>A new file name for <paramref name="photo"/>: only digits, lowercase letters and dashes.</summary>
    public string NewFileName(TrailPhoto photo)
    {
        var at = photo.TakenUtc.ToUniversalTime();
        string name;
        do
        {
            counter++;
            name = string.Create(CultureInfo.InvariantCulture,
                $"{at:yyyyMMdd-HHmmss}-cam{Math.Clamp(photo.CameraNumber, 0, 999)}-{Slug(photo.CreatureKind)}-{Slug(photo.Level)}-{counter:0000}.png");
        } while (entries.Any(e => e.File == name) || File.Exists(Path.Combine(Folder, name)));
        return name;
    }

    public string PathOf(EvidenceEntry e) => Path.Combine(Folder, e.File);

    public string PathOf(string fileName) => Path.Combine(Folder, fileName);

    /// <summary>Lists a photo whose file <paramref name="fileName"/> has been written; drops the oldest beyond the caps.</summary>
    public EvidenceEntry Add(TrailPhoto photo, string fileName, long bytes)
    {
        var e = new EvidenceEntry
        {
            File = fileName,
            Camera = photo.CameraNumber,
            Creature = photo.CreatureKind,
            Monster = photo.IsMonster,
            Level = photo.Level,
            HuntTime = photo.HuntTime,
            TakenUtc = photo.TakenUtc.ToUniversalTime(),
            X = photo.Position.X,
            Y = photo.Position.Y,
            Z = photo.Position.Z,
            Score = photo.Score,
            Bytes = bytes,
        };
        entries.Add(e);
        var total = TotalBytes;
        while (entries.Count > 1 && (entries.Count > PhotoCap || total > ByteCap))
        {
            var old = entries[0];
            entries.RemoveAt(0);
            total -= old.Bytes;
            TryDeleteFile(old.File);
        }
        SaveCatalogue();
        return e;
    }

    /// <summary>A picture or the catalogue could not be written: one line until the catalogue is written again.</summary>
    public void WriteFailed(string error)
    {
        if (Interlocked.Exchange(ref failureReported, 1) == 1) return;
        log.Write(LogLevel.Warning, $"Evidence photos cannot be kept for now ({error}); the hunt goes on.");
    }

    public void Delete(EvidenceEntry e)
    {
        if (!entries.Remove(e)) return;
        TryDeleteFile(e.File);
        SaveCatalogue();
    }

    /// <summary>
    /// The picture of <paramref name="e"/>, or null when it is missing or damaged: then it is logged,
    /// dropped from the catalogue and its file removed. Safe to call from a worker thread when
    /// <paramref name="dropOnFailure"/> is false (the caller drops it later on the main thread).
    /// </summary>
    public Texture2D? LoadPicture(EvidenceEntry e, bool dropOnFailure = true)
    {
        var problem = TryLoad(PathOf(e), out var texture);
        if (problem == null) return texture;
        log.Write(LogLevel.Warning, $"Evidence photo {e.File} is skipped: {problem}.");
        if (dropOnFailure) Drop(e);
        return null;
    }

    /// <summary>The picture of the listed photo kept as <paramref name="fileName"/>; null when it is not listed or does not read.</summary>
    public Texture2D? LoadPicture(string fileName)
    {
        var e = entries.Find(x => x.File == fileName);
        return e == null ? null : LoadPicture(e);
    }

    /// <summary>Forgets a photo whose picture did not read (its file goes too).</summary>
    public void Drop(EvidenceEntry e)
    {
        if (!entries.Remove(e)) return;
        TryDeleteFile(e.File);
        SaveCatalogue();
    }

    /// <summary>Waits for the catalogue writes asked for so far.</summary>
    public void Flush()
    {
        Task t;
        lock (saveGate) t = saving;
        t.Wait(TimeSpan.FromSeconds(10));
    }

    private static string? TryLoad(string path, out Texture2D? texture)
    {
        texture = null;
        try
        {
            if (!File.Exists(path)) return "the file is missing";
            var bytes = File.ReadAllBytes(path);
            texture = ArchiveImage.Decode(bytes, Path.GetFileName(path));
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return ex.Message;
        }
    }

    private void Load()
    {
        try
        {
            if (!Directory.Exists(Folder)) return;
            foreach (var f in Directory.EnumerateFiles(Folder))
                if (AtomicFile.IsLeftover(Path.GetFileName(f))) TryDeleteFile(Path.GetFileName(f));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"The evidence folder {Folder} cannot be read ({ex.Message}); no photos are shown.");
            return;
        }
        var damage = ReadCatalogue();
        if (damage != null)
        {
            log.Write(LogLevel.Warning, $"The evidence catalogue is damaged ({damage}); it is rebuilt from the pictures.");
            entries.Clear();
            Rebuild();
            SaveCatalogue();
            return;
        }
        var dropped = entries.RemoveAll(e => !LooksWhole(PathOf(e)));
        if (dropped > 0)
        {
            log.Write(LogLevel.Warning, $"{dropped} evidence photo(s) are missing or damaged and were skipped.");
            SaveCatalogue();
        }
    }

    /// <summary>Null when the catalogue read well (or there is none yet), else what is wrong with it.</summary>
    private string? ReadCatalogue()
    {
        var path = CataloguePath;
        if (!File.Exists(path))
        {
            // Pictures without a catalogue: a run killed before its first save, or a deleted catalogue.
            return Directory.EnumerateFiles(Folder, "*.png").Any(f => NamePattern().IsMatch(Path.GetFileName(f))) ? "it is missing" : null;
        }
        try
        {
            if (new FileInfo(path).Length > MaxCatalogueBytes) return $"larger than {MaxCatalogueBytes} bytes";
            var doc = JsonSerializer.Deserialize<Catalogue>(File.ReadAllBytes(path), JsonOptions);
            if (doc?.photos == null) return "it lists no photos";
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var e in doc.photos)
            {
                // A name the game did not make could point anywhere: the whole catalogue is suspect.
                if (e == null || !NamePattern().IsMatch(e.File ?? "")) return "it names a file the game does not make";
                if (seen.Add(e.File!)) entries.Add(e);
            }
            entries.Sort((a, b) => a.TakenUtc.CompareTo(b.TakenUtc));
            SetCounter();
            return null;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            entries.Clear();
            return ex.Message;
        }
    }

    /// <summary>Lists the game's pictures that read well, their data taken from their names.</summary>
    private void Rebuild()
    {
        foreach (var f in Directory.EnumerateFiles(Folder, "*.png"))
        {
            var name = Path.GetFileName(f);
            var m = NamePattern().Match(name);
            if (!m.Success) continue;
            if (TryLoad(f, out _) is { } problem)
            {
                log.Write(LogLevel.Warning, $"Evidence photo {name} is skipped: {problem}.");
                continue;
            }
            var creature = Unslug(m.Groups["kind"].Value);
            entries.Add(new EvidenceEntry
            {
                File = name,
                Camera = int.Parse(m.Groups["cam"].Value, CultureInfo.InvariantCulture),
                Creature = creature,
                Monster = creature is "Rake" or "Bigfoot",
                Level = m.Groups["level"].Value.ToUpperInvariant(),
                TakenUtc = DateTime.ParseExact(m.Groups["date"].Value, "yyyyMMdd-HHmmss", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal),
                Bytes = new FileInfo(f).Length,
                Score = float.MaxValue,
            });
        }
        entries.Sort((a, b) => a.TakenUtc != b.TakenUtc ? a.TakenUtc.CompareTo(b.TakenUtc) : string.CompareOrdinal(a.File, b.File));
        while (entries.Count > PhotoCap) entries.RemoveAt(0);
        SetCounter();
    }

    private void SetCounter()
    {
        foreach (var e in entries)
        {
            var m = NamePattern().Match(e.File);
            if (m.Success && int.TryParse(m.Groups["n"].Value, CultureInfo.InvariantCulture, out var n)) counter = Math.Max(counter, n);
        }
    }

    // Only the header and the end are read: a full decode of 500 pictures waits until one is shown.
    private static bool LooksWhole(string path)
    {
        try
        {
            using var s = File.OpenRead(path);
            if (s.Length < 60) return false;
            Span<byte> head = stackalloc byte[8];
            Span<byte> tail = stackalloc byte[12];
            s.ReadExactly(head);
            s.Seek(-12, SeekOrigin.End);
            s.ReadExactly(tail);
            return head.SequenceEqual((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]) && tail[4..8].SequenceEqual("IEND"u8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private void SaveCatalogue()
    {
        var json = JsonSerializer.Serialize(new Catalogue { photos = entries.ToList() }, JsonOptions);
        lock (saveGate)
        {
            var idle = pendingCatalogue == null && saving.IsCompleted;
            pendingCatalogue = json;
            if (idle) saving = Task.Run(WriteCatalogues);
        }
    }

    // Coalesces: a write that finds a newer catalogue waiting writes that one next.
    private void WriteCatalogues()
    {
        while (true)
        {
            string json;
            lock (saveGate)
            {
                if (pendingCatalogue == null) return;
                json = pendingCatalogue;
                pendingCatalogue = null;
            }
            try
            {
                AtomicFile.Write(CataloguePath, Encoding.UTF8.GetBytes(json));
                Volatile.Write(ref failureReported, 0);
            }
            catch (IOException ex)
            {
                WriteFailed(ex.Message);
            }
        }
    }

    private void TryDeleteFile(string fileName)
    {
        try
        {
            File.Delete(Path.Combine(Folder, fileName));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"Evidence photo {fileName} could not be removed: {ex.Message}");
        }
    }

    private static string Slug(string text)
    {
        var sb = new StringBuilder();
        foreach (var c in text.ToLowerInvariant())
            if (c is >= 'a' and <= 'z' or >= '0' and <= '9') sb.Append(c);
        if (sb.Length > 24) sb.Length = 24;
        return sb.Length == 0 ? "none" : sb.ToString();
    }

    private static string Unslug(string slug) => slug switch
    {
        "rake" => "Rake",
        "bigfoot" => "Bigfoot",
        "deer" => "Deer",
        "wildboar" => "Wild boar",
        _ => slug.Length > 0 ? char.ToUpperInvariant(slug[0]) + slug[1..] : slug,
    };

    [GeneratedRegex(@"^(?<date>\d{8}-\d{6})-cam(?<cam>\d{1,3})-(?<kind>[a-z0-9]{1,24})-(?<level>[a-z0-9]{1,24})-(?<n>\d{4,9})\.png$")]
    private static partial Regex NamePattern();

    private static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true, MaxDepth = 8 };

    private sealed class Catalogue
    {
        public int version = 1;
        public List<EvidenceEntry>? photos;
    }
}
