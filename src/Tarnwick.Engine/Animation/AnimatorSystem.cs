using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// Steps every active, enabled animator in the animator stage of the frame, in the order they were
/// enabled. With a <see cref="LodViewer"/> set, animators far from it and from the other
/// <see cref="Viewers"/> pose their bones at a lower rate; their states, times, keys and
/// transitions still advance every frame, and animators near one of the other viewers pose
/// every frame: what those check stands as at the full rate. Only how often far bones (and the
/// colliders on them) are moved changes.
/// </summary>
public sealed class AnimatorSystem : RuntimeSystem
{
    public override int Order => ServiceOrder.Animation;

    private readonly List<Animator> animators = new();
    private readonly List<Animator> stepping = new();

    /// <summary>Where the viewer is (the player's eyes); none: every animator poses every frame.</summary>
    public Transform? LodViewer { get; set; }

    /// <summary>Beyond this distance an animator poses every second frame, beyond twice it every fourth, beyond four times every eighth.</summary>
    public float LodDistance { get; set; } = 40f;

    /// <summary>
    /// Within this distance every animator poses every frame, whatever <see cref="LodDistance"/>
    /// says. The default lies beyond a rifle shot's 100 m, as the physics' does: a shot meets
    /// bones posed in its own frame, not a few frames back.
    /// </summary>
    public float FullRateDistance { get; set; } = 110f;

    /// <summary>Other viewers; near any of them animators pose every frame.</summary>
    public LodViewers Viewers { get; } = new();

    private int PoseEvery(Animator a, Vector3 viewer)
    {
        var p = a.Transform.Position;
        var d2 = Vector3.DistanceSquared(p, viewer);
        var r = LodDistance;
        if (d2 < r * r || d2 < FullRateDistance * FullRateDistance || Viewers.Near(p)) return 1;
        if (d2 < 4f * r * r) return 2;
        return d2 < 16f * r * r ? 4 : 8;
    }

    public IReadOnlyList<Animator> Animators => animators;

    private int registered;

    internal void Register(Animator a)
    {
        if (!a.staggered)
        {
            a.staggered = true;
            a.poseCountdown = registered++ & 7;
        }
        if (!animators.Contains(a)) animators.Add(a);
    }

    internal void Unregister(Animator a) => animators.Remove(a);

    protected internal override void AnimatorStage(float dt)
    {
        stepping.Clear();
        stepping.AddRange(animators);
        var viewer = LodViewer;
        var lod = viewer != null && !viewer.IsDestroyed;
        var at = lod ? viewer!.Position : Vector3.Zero;
        if (lod) Viewers.Capture();
        for (var i = 0; i < stepping.Count; i++)
        {
            var a = stepping[i];
            if (!a.IsActiveAndEnabled) continue;
            a.poseEvery = lod ? PoseEvery(a, at) : 1;
            a.Step(a.unscaledTime ? Runtime.Time.UnscaledDeltaTime : dt);
        }
        stepping.Clear();
    }

    protected internal override void SceneUnloading(Scene scene) => animators.RemoveAll(a => a.IsBeingDestroyed);
}
