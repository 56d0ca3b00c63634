using System.Globalization;
using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// The hunt's trail-camera photos: every photo a <see cref="CamPhotographer"/> takes is raised as
/// <see cref="Taken"/> (the program renders and keeps the picture; a headless run only has the
/// event) and listed in <see cref="Hunt"/> until the scene is left. <see cref="BestMonster"/> is
/// the nearest, most centred photo of a monster that has a kept picture.
/// </summary>
public sealed class TrailPhotos : RuntimeSystem
{
    private readonly List<TrailPhoto> hunt = new();
    private readonly Dictionary<TrailPhoto, string> files = new();
    private double huntStart;

    public event Action<TrailPhoto>? Taken;

    public IReadOnlyList<TrailPhoto> Hunt => hunt;

    /// <summary>Seconds since the hunt's scene was loaded.</summary>
    public double HuntTime => Runtime.Time.NowDouble - huntStart;

    public void Raise(TrailPhoto photo)
    {
        hunt.Add(photo);
        Taken?.Invoke(photo);
    }

    /// <summary>The picture of <paramref name="photo"/> is kept under <paramref name="fileName"/>.</summary>
    public void Kept(TrailPhoto photo, string fileName)
    {
        if (hunt.Contains(photo)) files[photo] = fileName;
    }

    /// <summary>The best kept monster photo of this hunt and its file, or null.</summary>
    public (TrailPhoto photo, string file)? BestMonster
    {
        get
        {
            (TrailPhoto photo, string file)? best = null;
            foreach (var (p, f) in files)
                if (p.IsMonster && (best == null || p.Score < best.Value.photo.Score)) best = (p, f);
            return best;
        }
    }

    public static string KindOf(Creature c) => c switch
    {
        MonsterRake => "Rake",
        MonsterBigFoot => "Bigfoot",
        Deer => "Deer",
        WildBoar => "Wild boar",
        _ => c.GetType().Name,
    };

    public static string StampText(int camera, double huntTime, string level)
    {
        var t = TimeSpan.FromSeconds(Math.Max(0, Math.Floor(huntTime)));
        var clock = string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalHours:00}:{t.Minutes:00}:{t.Seconds:00}");
        return level.Length == 0 ? $"CAM {camera}  {clock}" : $"CAM {camera}  {clock}  {level}";
    }

    /// <summary>
    /// Photos the hunt has room for from the start (four cameras by a busy camp take about 50 in
    /// ten minutes): a photo is kept data, so a longer hunt's list grows past this, and none is dropped.
    /// </summary>
    public const int RoomAhead = 512;

    protected override void OnAttached()
    {
        huntStart = Runtime.Time.NowDouble;
        hunt.EnsureCapacity(RoomAhead);
        files.EnsureCapacity(RoomAhead);
    }

    protected override void SceneUnloading(Scene scene)
    {
        hunt.Clear();
        files.Clear();
        huntStart = Runtime.Time.NowDouble;
    }
}
