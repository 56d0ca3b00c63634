using System.IO.Compression;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tarnwick.Engine;

/// <summary>
/// A downloaded bundle of data assets and pictures: a zip file read whole into memory, never
/// unpacked to disk, so entry names are only keys. A data asset is the entry "NAME.asset", a
/// JSON object {"type": "TypeName", "data": {...}} whose sprite fields name picture entries
/// (PNG or JPEG, see <see cref="ArchiveImage"/>). Loading fills a known type; the archive never chooses one.
/// </summary>
public sealed class AssetArchive
{
    public const string AssetSuffix = ".asset";
    public const int MaxEntries = 256;

    private readonly Dictionary<string, byte[]> entries;
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private readonly object gate = new();

    private AssetArchive(Dictionary<string, byte[]> entries) => this.entries = entries;

    public IReadOnlyCollection<string> EntryNames => entries.Keys;

    /// <summary>Reads an archive; throws <see cref="InvalidDataException"/> with a clear message for anything broken or too large.</summary>
    public static AssetArchive Parse(byte[] bytes, long maxUnpackedBytes = 64L << 20)
    {
        var entries = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        try
        {
            using var zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            if (zip.Entries.Count > MaxEntries) throw new Refused($"The archive holds {zip.Entries.Count} entries; at most {MaxEntries} are allowed.");
            long total = 0;
            foreach (var e in zip.Entries)
            {
                if (e.FullName.EndsWith('/')) continue;
                total += e.Length;
                if (total > maxUnpackedBytes) throw new Refused($"The archive unpacks to more than {maxUnpackedBytes} bytes.");
                var data = ReadEntry(e);
                // Archives from before PNG and JPEG: dropped whole, so a cached copy is fetched again.
                if (ArchiveImage.IsOldFormat(data)) throw new Refused($"The archive holds '{e.FullName}' in the old raw picture format.");
                if (!entries.TryAdd(e.FullName, data)) throw new Refused($"The archive holds '{e.FullName}' twice.");
            }
        }
        catch (Refused ex)
        {
            throw new InvalidDataException(ex.Message);
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or ArgumentException or NotSupportedException)
        {
            throw new InvalidDataException($"Not an asset archive: {ex.Message}", ex);
        }
        return new AssetArchive(entries);
    }

    // Our own refusals pass through as they are; the zip library's errors get a prefix.
    private sealed class Refused(string message) : Exception(message);

    private static byte[] ReadEntry(ZipArchiveEntry e)
    {
        // The declared length is what the limits counted; a stream that inflates past it is lying.
        var data = new byte[e.Length];
        using var s = e.Open();
        var read = 0;
        while (read < data.Length)
        {
            var n = s.Read(data, read, data.Length - read);
            if (n == 0) throw new Refused($"The archive entry '{e.FullName}' is shorter than it says.");
            read += n;
        }
        if (s.ReadByte() != -1) throw new Refused($"The archive entry '{e.FullName}' is longer than it says.");
        return data;
    }

    public bool Contains(string entryName) => entries.ContainsKey(entryName);

    /// <summary>
    /// The data asset <paramref name="name"/> as a <typeparamref name="T"/> (public fields filled by
    /// name), or null when the archive has no such asset of that type. A broken asset logs a warning.
    /// </summary>
    public T? LoadAsset<T>(string name) where T : class
    {
        if (!entries.TryGetValue(name + AssetSuffix, out var bytes)) return null;
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object ||
                !root.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String ||
                !root.TryGetProperty("data", out var data))
                throw new JsonException("it needs a \"type\" text and a \"data\" object");
            if (type.GetString() != typeof(T).Name) return null;
            return data.Deserialize<T>(Options());
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException or NotSupportedException or InvalidOperationException)
        {
            Log.Warning($"Asset '{name}' of the archive is broken: {ex.Message}");
            return null;
        }
    }

    /// <summary>The picture entry as a sprite, decoded once; throws <see cref="InvalidDataException"/> when missing or broken.</summary>
    public Sprite LoadSprite(string entryName)
    {
        lock (gate)
        {
            if (sprites.TryGetValue(entryName, out var s)) return s;
            if (!entries.TryGetValue(entryName, out var bytes)) throw new InvalidDataException($"The picture '{entryName}' is not in the archive.");
            s = Sprite.Create(ArchiveImage.Decode(bytes, entryName), entryName);
            sprites[entryName] = s;
            return s;
        }
    }

    private JsonSerializerOptions Options()
    {
        var o = new JsonSerializerOptions { IncludeFields = true, MaxDepth = 16 };
        o.Converters.Add(new JsonStringEnumConverter());
        o.Converters.Add(new SpriteReader(this));
        return o;
    }

    private sealed class SpriteReader(AssetArchive archive) : JsonConverter<Sprite>
    {
        public override Sprite? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return null;
            if (reader.TokenType != JsonTokenType.String) throw new JsonException("a sprite is named by its picture entry");
            return archive.LoadSprite(reader.GetString()!);
        }

        public override void Write(Utf8JsonWriter writer, Sprite value, JsonSerializerOptions options) =>
            throw new NotSupportedException("Archives are written by AssetArchiveWriter.");
    }
}
