using System.Numerics;

namespace Tarnwick.Engine.Tests.Animation;

/// <summary>
/// Far from the main viewer bones are posed and their colliders follow at a lower rate; near
/// another viewer (a trail camera's eyes) what a sight ray meets is what it meets at the full rate.
/// </summary>
public sealed class LodViewerTests
{
    /// <summary>One frame as the eyes see it: where the paw stands, and where their ray at it stops.</summary>
    private readonly record struct Seen(Vector3 paw, bool hit, Vector3 point);

    /// <summary>
    /// A walking rig 300 m from the main viewer swings a paw with a sphere collider on it; eyes 20 m
    /// from it cast a ray each frame at where the paw stands in the same frame at the full rate.
    /// </summary>
    private sealed class Scene : IDisposable
    {
        private readonly Runtime rt = new(new ManualClock(), seed: 3);
        private readonly Transform root, paw, eyes;
        private readonly PhysicsWorld physics;
        private readonly float reach;

        /// <param name="rigAt">how far out the rig starts; with <paramref name="shotFromViewer"/> the ray is the main viewer's own, a rifle shot's 100 m long</param>
        public Scene(bool lod, bool eyesAreAViewer, float rigAt = 300f, bool shotFromViewer = false)
        {
            var c = new AnimatorController("swing");
            c.AddState("Swing", new AnimationClip("swing", 0.7f, loop: true)
                .SetEulerKeys("Arm", (0f, Vector3.Zero), (0.5f, new Vector3(-80f, 0, 0)), (1f, Vector3.Zero)));
            var viewer = new SceneObject(rt, "viewer");
            var rig = new SceneObject(rt, "rig");
            rig.Transform.Position = new Vector3(0, 0, rigAt);
            var arm = new SceneObject(rt, "Arm", rig.Transform);
            arm.Transform.LocalPosition = new Vector3(0, 1, 0);
            var p = new SceneObject(rt, "Paw", arm.Transform);
            p.Transform.LocalPosition = new Vector3(0, 0, 0.8f);
            p.AddComponent<SphereCollider>().radius = 0.15f;
            rig.AddComponent<Animator>().controller = c;
            root = rig.Transform;
            paw = p.Transform;
            eyes = new SceneObject(rt, "eyes").Transform;
            eyes.Position = shotFromViewer ? new Vector3(0, 1, 0) : new Vector3(3, 1, rigAt - 20);
            reach = shotFromViewer ? 100f : 40f;
            physics = rt.GetSystem<PhysicsWorld>();
            var animation = rt.GetSystem<AnimatorSystem>();
            if (lod)
            {
                physics.LodViewer = viewer.Transform;
                animation.LodViewer = viewer.Transform;
            }
            if (eyesAreAViewer)
            {
                physics.Viewers.Add(eyes, 40f);
                animation.Viewers.Add(eyes, 40f);
            }
            rt.Time.MaximumDeltaTime = 1f;
        }

        /// <summary>Walks the rig a frame on, and where the paw stands now.</summary>
        public Vector3 Frame()
        {
            root.Position += new Vector3(0.02f, 0, 0.03f);
            rt.Tick(1.0 / 60.0);
            return paw.Position;
        }

        public Seen Look(Vector3 at)
        {
            var hit = physics.Raycast(eyes.Position, at - eyes.Position, out var h, reach);
            return new Seen(paw.Position, hit, hit ? h.Point : default);
        }

        public void Dispose() => rt.Dispose();
    }

    private static (int frames, int same) Compare(bool eyesAreAViewer, float rigAt = 300f, bool shotFromViewer = false)
    {
        using var full = new Scene(lod: false, eyesAreAViewer: false, rigAt, shotFromViewer);
        using var far = new Scene(lod: true, eyesAreAViewer, rigAt, shotFromViewer);
        var same = 0;
        const int frames = 150;
        for (var i = 0; i < frames; i++)
        {
            var at = full.Frame();
            far.Frame();
            // The aim of a check made any time in the frame: the pose of the full-rate run.
            if (full.Look(at) == far.Look(at)) same++;
        }
        return (frames, same);
    }

    [Fact]
    public void NearOtherEyesAFarRigsBoneColliderIsWhereTheFullRateRunHasIt()
    {
        var (frames, same) = Compare(eyesAreAViewer: true);
        Assert.Equal(frames, same);
    }

    [Fact]
    public void AShotAtARigAtTheRiflesReachMeetsItsBonesPosedThisFrame()
    {
        // The rig walks from 93 m to about 97.5 m off: still within a shot, so no lower rate may touch it.
        var (frames, same) = Compare(eyesAreAViewer: false, rigAt: 93f, shotFromViewer: true);
        Assert.Equal(frames, same);
    }

    [Fact]
    public void WithoutThoseEyesTheFarRigLagsSoTheComparisonSeesIt()
    {
        // The lower rate is really at work out there: bones and collider lag in most frames.
        var (frames, same) = Compare(eyesAreAViewer: false);
        Assert.InRange(same, 0, frames / 2);
    }
}
