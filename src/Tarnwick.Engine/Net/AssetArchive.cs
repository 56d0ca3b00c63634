using System.IO.Compression;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tarnwick.Engine;

/// <summary>
/// A downloaded bundle of data assets and pictures: a zip file, never unpacked to disk, so entry
/// names are only keys. A data asset is the entry "NAME.asset", a JSON object
/// {"type": "TypeName", "data": {...}} whose sprite fields name picture entries (PNG or JPEG,
/// see <see cref="ArchiveImage"/>). Loading fills a known type; the archive never chooses one.
/// The archive keeps only its compressed form, or only the path of its file in the download
/// cache; entries are inflated when an asset is loaded, and the pictures it hands out belong to
/// the caller, so memory follows what is shown, not what was downloaded.
/// </summary>
public sealed class AssetArchive
{
    public const string AssetSuffix = ".asset";
    public const int MaxEntries = 256;
    public const long DefaultMaxUnpackedBytes = 64L << 20;

    private readonly Dictionary<string, long> lengths;
    private readonly byte[]? bytes;
    private readonly string? path;

    private AssetArchive(Dictionary<string, long> lengths, byte[]? bytes, string? path)
    {
        this.lengths = lengths;
        this.bytes = bytes;
        this.path = path;
    }

    public IReadOnlyCollection<string> EntryNames => lengths.Keys;

    /// <summary>The archive's file, when it is read from disk rather than kept in memory.</summary>
    public string? FilePath => path;

    /// <summary>Reads an archive kept in memory; throws <see cref="InvalidDataException"/> with a clear message for anything broken or too large.</summary>
    public static AssetArchive Parse(byte[] bytes, long maxUnpackedBytes = DefaultMaxUnpackedBytes) =>
        new(Verify(() => new MemoryStream(bytes, writable: false), maxUnpackedBytes), bytes, null);

    /// <summary>
    /// An archive read from its file whenever an asset is loaded; checked whole now. Throws
    /// <see cref="InvalidDataException"/> like <see cref="Parse"/>, also when the file cannot be read.
    /// </summary>
    public static AssetArchive Open(string path, long maxUnpackedBytes = DefaultMaxUnpackedBytes) =>
        new(Verify(() => File.OpenRead(path), maxUnpackedBytes), null, path);

    /// <summary>The same archive, read from now on from <paramref name="file"/>, which holds the same bytes.</summary>
    internal AssetArchive KeptIn(string file) => new(lengths, null, file);

    // Inflates every entry once, keeping nothing, so a broken archive is refused when it arrives
    // and not when its banner is first shown.
    private static Dictionary<string, long> Verify(Func<Stream> open, long maxUnpackedBytes)
    {
        var lengths = new Dictionary<string, long>(StringComparer.Ordinal);
        Read(open, zip =>
        {
            if (zip.Entries.Count > MaxEntries) throw new Refused($"The archive holds {zip.Entries.Count} entries; at most {MaxEntries} are allowed.");
            long total = 0;
            foreach (var e in zip.Entries)
            {
                if (e.FullName.EndsWith('/')) continue;
                total += e.Length;
                if (total > maxUnpackedBytes) throw new Refused($"The archive unpacks to more than {maxUnpackedBytes} bytes.");
                if (!lengths.TryAdd(e.FullName, e.Length)) throw new Refused($"The archive holds '{e.FullName}' twice.");
            }
            var scratch = new byte[64 * 1024];
            foreach (var e in zip.Entries)
            {
                if (e.FullName.EndsWith('/')) continue;
                ReadEntry(e, scratch, null);
                // Archives from before PNG and JPEG: dropped whole, so a cached copy is fetched again.
                if (IsOldPicture(e)) throw new Refused($"The archive holds '{e.FullName}' in the old raw picture format.");
            }
        });
        return lengths;
    }

    private static bool IsOldPicture(ZipArchiveEntry e)
    {
        Span<byte> head = stackalloc byte[4];
        using var s = e.Open();
        return s.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) == head.Length && ArchiveImage.IsOldFormat(head);
    }

    private static void Read(Func<Stream> open, Action<ZipArchive> body)
    {
        try
        {
            using var zip = new ZipArchive(open(), ZipArchiveMode.Read);
            body(zip);
        }
        catch (Refused ex)
        {
            throw new InvalidDataException(ex.Message);
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InvalidDataException($"Not an asset archive: {ex.Message}", ex);
        }
    }

    // Our own refusals pass through as they are; the zip library's errors get a prefix.
    private sealed class Refused(string message) : Exception(message);

    private sealed class TooLarge(string message) : Exception(message);

    /// <summary>Inflates one entry into <paramref name="target"/>, or through <paramref name="scratch"/> only to check it; the declared length must hold.</summary>
    private static void ReadEntry(ZipArchiveEntry e, byte[] scratch, byte[]? target)
    {
        // The declared length is what the limits counted; a stream that inflates past it is lying.
        using var s = e.Open();
        long read = 0;
        uint crc = 0;
        while (true)
        {
            int n;
            if (target == null) n = s.Read(scratch, 0, scratch.Length);
            else if (read < target.Length) n = s.Read(target, (int)read, target.Length - (int)read);
            else n = s.ReadByte() == -1 ? 0 : 1;
            if (n == 0) break;
            if (read + n <= e.Length) crc = Crc32.Update(crc, target == null ? scratch.AsSpan(0, n) : target.AsSpan((int)read, n));
            read += n;
            if (read > e.Length) throw new Refused($"The archive entry '{e.FullName}' is longer than it says.");
        }
        if (read < e.Length) throw new Refused($"The archive entry '{e.FullName}' is shorter than it says.");
        // Pictures are stored, not deflated, so only the checksum tells a changed byte in them.
        if (crc != e.Crc32) throw new Refused($"The archive entry '{e.FullName}' is damaged: its checksum does not match.");
    }

    private byte[] Entry(string entryName)
    {
        byte[]? data = null;
        Read(bytes != null ? () => new MemoryStream(bytes, writable: false) : () => File.OpenRead(path!), zip =>
        {
            var e = zip.GetEntry(entryName) ?? throw new Refused($"The archive entry '{entryName}' is gone.");
            if (e.Length != lengths[entryName]) throw new Refused($"The archive entry '{entryName}' changed since it was checked.");
            data = new byte[e.Length];
            ReadEntry(e, [], data);
        });
        return data!;
    }

    public bool Contains(string entryName) => lengths.ContainsKey(entryName);

    /// <summary>
    /// The data asset <paramref name="name"/> as a <typeparamref name="T"/> (public fields filled by
    /// name), or null when the archive has no such asset of that type. A broken asset, or one whose
    /// pictures take more than <paramref name="maxPictureBytes"/> unpacked, logs a warning.
    /// </summary>
    public T? LoadAsset<T>(string name, long maxPictureBytes = long.MaxValue) where T : class
    {
        if (!lengths.ContainsKey(name + AssetSuffix)) return null;
        try
        {
            using var doc = JsonDocument.Parse(Entry(name + AssetSuffix));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object ||
                !root.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String ||
                !root.TryGetProperty("data", out var data))
                throw new JsonException("it needs a \"type\" text and a \"data\" object");
            if (type.GetString() != typeof(T).Name) return null;
            return data.Deserialize<T>(Options(new SpriteReader(this, maxPictureBytes)));
        }
        catch (TooLarge ex)
        {
            Log.Warning($"Asset '{name}' of the archive is not loaded: {ex.Message}");
            return null;
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException or NotSupportedException or InvalidOperationException)
        {
            Log.Warning($"Asset '{name}' of the archive is broken: {ex.Message}");
            return null;
        }
    }

    /// <summary>The picture entry as a new sprite; throws <see cref="InvalidDataException"/> when missing or broken.</summary>
    public Sprite LoadSprite(string entryName)
    {
        if (!lengths.ContainsKey(entryName)) throw new InvalidDataException($"The picture '{entryName}' is not in the archive.");
        return Sprite.Create(ArchiveImage.Decode(Entry(entryName), entryName), entryName);
    }

    private static JsonSerializerOptions Options(SpriteReader sprites)
    {
        var o = new JsonSerializerOptions { IncludeFields = true, MaxDepth = 16 };
        o.Converters.Add(new JsonStringEnumConverter());
        o.Converters.Add(sprites);
        return o;
    }

    /// <summary>Decodes the pictures one asset names, within a budget of unpacked bytes for all of them.</summary>
    private sealed class SpriteReader(AssetArchive archive, long budget) : JsonConverter<Sprite>
    {
        private long used;

        public override Sprite? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return null;
            if (reader.TokenType != JsonTokenType.String) throw new JsonException("a sprite is named by its picture entry");
            var entry = reader.GetString()!;
            if (!archive.lengths.ContainsKey(entry)) return archive.LoadSprite(entry);
            // Counted before decoding: the size the picture's header declares, as RGBA in memory.
            var data = archive.Entry(entry);
            used += ArchiveImage.DeclaredBytes(data, entry);
            if (used > budget) throw new TooLarge($"its pictures take more than the {budget} bytes allowed");
            return Sprite.Create(ArchiveImage.Decode(data, entry), entry);
        }

        public override void Write(Utf8JsonWriter writer, Sprite value, JsonSerializerOptions options) =>
            throw new NotSupportedException("Archives are written by AssetArchiveWriter.");
    }
}
