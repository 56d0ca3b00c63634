using System.IO.Compression;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tarnwick.Engine;

/// <summary>Packs data assets and their pictures into the format <see cref="AssetArchive"/> reads.</summary>
public sealed class AssetArchiveWriter
{
    public const string ImageSuffix = ".png";

    private readonly Dictionary<string, byte[]> entries = new(StringComparer.Ordinal);

    public void Add(string entryName, byte[] bytes) => entries[entryName] = bytes;

    /// <summary>Adds <paramref name="asset"/> under <paramref name="name"/>; each sprite it holds becomes a PNG entry "SPRITE.png".</summary>
    public void AddAsset(string name, object asset)
    {
        var o = new JsonSerializerOptions { IncludeFields = true };
        o.Converters.Add(new JsonStringEnumConverter());
        o.Converters.Add(new SpriteWriter(this));
        var data = JsonSerializer.SerializeToNode(asset, asset.GetType(), o);
        var doc = new System.Text.Json.Nodes.JsonObject { ["type"] = asset.GetType().Name, ["data"] = data };
        entries[name + AssetArchive.AssetSuffix] = JsonSerializer.SerializeToUtf8Bytes(doc);
    }

    private static readonly DateTimeOffset FixedEntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public byte[] ToBytes()
    {
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries)
            {
                var entry = zip.CreateEntry(name, CompressionLevel.Fastest);
                // A fixed time keeps the bytes a function of the content (the zip's stamp ticks every 2 s).
                entry.LastWriteTime = FixedEntryTime;
                using var s = entry.Open();
                s.Write(bytes);
            }
        }
        return ms.ToArray();
    }

    private sealed class SpriteWriter(AssetArchiveWriter owner) : JsonConverter<Sprite>
    {
        public override Sprite Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            throw new NotSupportedException();

        public override void Write(Utf8JsonWriter writer, Sprite value, JsonSerializerOptions options)
        {
            var entry = value.Name + ImageSuffix;
            owner.entries[entry] = ArchiveImage.Encode(value.Texture);
            writer.WriteStringValue(entry);
        }
    }
}
