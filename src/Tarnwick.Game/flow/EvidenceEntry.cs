using System.Globalization;
using System.Text.Json.Serialization;

namespace Tarnwick.Game;

/// <summary>One kept photo as the evidence catalogue lists it.</summary>
public sealed class EvidenceEntry
{
    public string File { get; set; } = "";
    public int Camera { get; set; }
    public string Creature { get; set; } = "";
    public bool Monster { get; set; }
    public string Level { get; set; } = "";
    /// <summary>Seconds into the hunt (0 when rebuilt from the file name).</summary>
    public double HuntTime { get; set; }
    public DateTime TakenUtc { get; set; }
    public float X { get; set; }
    public float Y { get; set; }
    public float Z { get; set; }
    public float Score { get; set; }
    public long Bytes { get; set; }

    /// <summary>Which camera, which creature, which level, the date (local time).</summary>
    [JsonIgnore]
    public string Caption
    {
        get
        {
            var date = DateTime.SpecifyKind(TakenUtc, DateTimeKind.Utc).ToLocalTime().ToString("d MMM yyyy, HH:mm", CultureInfo.InvariantCulture);
            var level = Level.Length > 0 ? $", {Level}" : "";
            return $"Camera {Camera}, {Creature}{level}, {date}";
        }
    }
}
