using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// Lets a placed trail camera keep evidence: every <see cref="checkDelay"/> seconds it looks
/// through the camera's eyes (the same cone, range and sight rays as the camera's own check) and
/// takes a photo of each creature it sees, at most one per creature every <see cref="repeatDelay"/>
/// seconds of game time. Its own test leaves the eyes' last result (what the viewer and the
/// indicators read) untouched. A camera taken back is destroyed and takes no more photos.
/// </summary>
public class CamPhotographer : Component
{
    public float checkDelay = 1f;
    public float repeatDelay = 30f;
    private float lastCheck = float.NegativeInfinity;
    private readonly Dictionary<CreatureVisible, float> lastPhoto = new();
    private readonly List<CreatureVisible> seen = new();
    private CamInstance? instance;
    private const int ForgetPast = 16;

    protected override void Start() => instance = GetComponent<CamInstance>();

    protected override void Update()
    {
        var now = Time.Now;
        if (now < lastCheck + checkDelay) return;
        lastCheck = now;
        Check(now);
    }

    private void Check(float now)
    {
        var eyes = instance.Exists() ? instance.eyes : null;
        if (!eyes.Exists()) return;
        var number = CamInstance.allCams.IndexOf(instance!) + 1;
        if (number == 0) return;
        seen.Clear();
        // Room for every creature, and for those gone that are forgotten only past 16: the lists grow only when the crowd does.
        var all = CreatureVisible.all;
        var room = all.Count + ForgetPast + 1;
        seen.EnsureCapacity(room);
        lastPhoto.EnsureCapacity(room);
        foreach (var v in all)
            if (v.IsCreatureVisibleFor(eyes)) seen.Add(v);
        foreach (var v in seen)
        {
            if (lastPhoto.TryGetValue(v, out var at) && now - at < repeatDelay) continue;
            var creature = v.Object.GetComponent<Creature>() ?? v.GetComponentInParent<Creature>();
            if (!creature.Exists()) continue;
            lastPhoto[v] = now;
            Runtime.GetSystem<TrailPhotos>().Raise(Photo(eyes, number, creature, v));
        }
        // Forget creatures that died or left the scene.
        if (lastPhoto.Count > ForgetPast)
        {
            seen.Clear();
            foreach (var (k, _) in lastPhoto)
                if (!k.Exists()) seen.Add(k);
            foreach (var gone in seen) lastPhoto.Remove(gone);
            seen.Clear();
        }
    }

    private TrailPhoto Photo(CreatureEyes eyes, int number, Creature creature, CreatureVisible v)
    {
        var eye = eyes.GetEyesTransfrom();
        var delta = v.Transform.Position - eye.Position;
        var distance = delta.Length();
        var d = distance > 1e-5f ? Vector3.Dot(eye.Forward, delta / distance) : 1f;
        var offAxis = MathF.Acos(Math.Clamp(d, -1f, 1f)) * Mathx.Rad2Deg;
        var photos = Runtime.GetSystem<TrailPhotos>();
        return new TrailPhoto
        {
            CameraNumber = number,
            CreatureKind = TrailPhotos.KindOf(creature),
            IsMonster = creature is Monster,
            HuntTime = photos.HuntTime,
            Position = v.Transform.Position,
            Level = Difficult.In(Runtime).GetSelectedLevel()?.name ?? "",
            Distance = distance,
            OffAxis = offAxis,
            // Nearness against the camera's range plus centring against its half cone: 0 is best.
            Score = distance / MathF.Max(eyes.distance, 0.01f) + offAxis / MathF.Max(eyes.horAngle * 0.5f, 0.01f),
            TakenUtc = DateTime.UtcNow,
            Camera = instance!.cam,
        };
    }
}
