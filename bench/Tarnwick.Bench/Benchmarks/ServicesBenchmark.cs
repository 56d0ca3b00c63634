/*
 * Measures one Runtime that carries animators, looping sources and a widget canvas together. Run
 * builds the scene once, then calls its local function Frame, which sets animator parameters,
 * feeds the pointer and ticks 1/60 s. The first 600 frames go unmeasured; the next 3000 are timed
 * and their allocations counted. BuildController makes the single controller that the animators
 * share, and its bone paths have to match the hierarchy Run builds.
 */
using System.Diagnostics;
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Bench;

/// <summary>
/// A frame of the engine services under a game-like load: 40 creature animators blending by
/// speed over five bones, 30 sounding sources, a HUD of 60 widgets under a moving pointer.
/// Reports the time per frame and the bytes allocated per frame once warmed up.
/// </summary>
public sealed class ServicesBenchmark : IBenchmark
{
    public string Name => "services";

    public string Description => "animators, audio sources and pointer routing per frame";

    public void Run(TextWriter output)
    {
        using var rt = new Runtime(new ManualClock(), seed: 7);
        var controller = BuildController();
        var animators = new List<Animator>();
        for (var i = 0; i < 40; i++)
        {
            var root = new SceneObject(rt, "creature" + i, null);
            var t = root.Transform;
            // Hip, Spine and Neck each hang from the bone before, but both arms are parented to
            // Spine by lookup. Chained like the rest, Arm_L would land under Neck and the clip
            // path "Hip/Spine/Arm_L" would match no bone.
            foreach (var bone in new[] { "Hip", "Spine", "Neck", "Arm_L", "Arm_R" })
                t = new SceneObject(rt, bone, bone.StartsWith("Arm", StringComparison.Ordinal) ? root.Transform.Find("Hip")!.Find("Spine") : t).Transform;
            var a = root.AddComponent<Animator>();
            a.controller = controller;
            animators.Add(a);
        }
        var camera = new SceneObject(rt, "camera", null);
        camera.AddComponent<Camera>();
        camera.AddComponent<AudioListener>();
        var clip = new AudioClip("loop", new float[22050], 22050);
        for (var i = 0; i < 30; i++)
        {
            var s = new SceneObject(rt, "source" + i, null).AddComponent<AudioSource>();
            s.clip = clip;
            // The clip lasts at most a second, while the run simulates 3600 / 60 = 60 s. Without
            // looping, the sources would end during the warm-up and the measured frames would have
            // none sounding.
            s.loop = true;
            s.spatialBlend = 1f;
            s.Play();
        }
        var canvas = new SceneObject(rt, "hud", null);
        canvas.AddComponent<Canvas>();
        for (var i = 0; i < 60; i++)
        {
            var w = new SceneObject(rt, "w" + i, canvas.Transform);
            var r = w.AddComponent<UIRect>();
            // Integer arithmetic lays out ten columns and six rows: widget 23 is column 3, row 2,
            // at (-200, -90). The 100 by 90 pitch leaves gaps between the 80 by 60 widgets, so the
            // pointer also crosses empty space.
            r.anchoredPosition = new Vector2(i % 10 * 100 - 500, i / 10 * 90 - 270);
            r.sizeDelta = new Vector2(80, 60);
            w.AddComponent<Image>();
            if (i % 3 == 0) w.AddComponent<Button>();
        }
        var ui = rt.GetSystem<UISystem>();

        void Frame(int f)
        {
            // Speeds run from 0 to 1.19, and adding i keeps the animators at different points of
            // the blend: at frame 600 animator 10 gets 0.1 and animator 30 gets 0.3.
            for (var i = 0; i < animators.Count; i++) animators[i].SetFloat("AgentSpd", (f + i) % 120 / 100f);
            // One animator attacks every 50 frames, in turn: frame 600 picks 12, and frame 2000
            // wraps round to 0.
            if (f % 50 == 0 && animators.Count > 0) animators[f / 50 % animators.Count].SetTrigger("Attack");
            ui.Feed(new Vector2(f * 7 % 1280, f * 3 % 720), primaryDown: f % 40 < 5);
            rt.Tick(1 / 60.0);
        }

        for (var f = 0; f < 600; f++) Frame(f);
        const int frames = 3000;
        // This counter covers the current thread only, so allocations made on other threads would
        // not show.
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        // Numbering continues from 600, so the input patterns run on from the warm-up without a
        // jump.
        for (var f = 600; f < 600 + frames; f++) Frame(f);
        sw.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        var ms = sw.Elapsed.TotalMilliseconds / frames;
        output.WriteLine($"{frames} frames, {ms:0.000} ms per frame, {bytes / (double)frames:0} bytes allocated per frame");
        output.WriteLine($"services: ms_per_frame={ms:0.000} bytes_per_frame={bytes / (double)frames:0}");
    }

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("creature");
        c.AddFloat("AgentSpd");
        c.AddTrigger("Attack");
        AnimationClip Gait(string name, float swing, float length)
        {
            var clip = new AnimationClip(name, length, loop: true);
            clip.SetEulerKeys("Hip", (0f, Vector3.Zero), (0.5f, new Vector3(swing, 0, 0)), (1f, Vector3.Zero));
            clip.SetEulerKeys("Hip/Spine", (0f, new Vector3(0, swing, 0)), (1f, new Vector3(0, -swing, 0)));
            clip.SetEulerKeys("Hip/Spine/Neck", (0f, Vector3.Zero), (1f, new Vector3(swing * 0.5f, 0, 0)));
            clip.SetEulerKeys("Hip/Spine/Arm_L", (0f, new Vector3(-swing, 0, 0)), (1f, new Vector3(swing, 0, 0)));
            clip.SetEulerKeys("Hip/Spine/Arm_R", (0f, new Vector3(swing, 0, 0)), (1f, new Vector3(-swing, 0, 0)));
            clip.SetPositionKeys("Hip", (0f, new Vector3(0, 1, 0)), (0.5f, new Vector3(0, 1.05f, 0)), (1f, new Vector3(0, 1, 0)));
            return clip.AddEvent(0.5f, "Step");
        }
        // The thresholds are AgentSpd values: 0.25 lies midway between stand and walk.
        var move = c.AddState("Move", new BlendTree("locomotion", "AgentSpd")
            .AddChild(Gait("stand", 2f, 2f), 0f)
            .AddChild(Gait("walk", 20f, 1f), 0.5f)
            .AddChild(Gait("run", 40f, 0.6f), 1f));
        var attack = c.AddState("Attack", Gait("attack", 60f, 0.8f));
        attack.motion = new AnimationClip("attack", 0.8f).SetEulerKeys("Hip/Spine/Arm_R", (0f, Vector3.Zero), (1f, new Vector3(-120, 0, 0)))
            .AddEvent(0.2f, "OnAnimAttackStart").AddEvent(0.8f, "OnAnimAttackEnd");
        move.AddTransition(attack).AddCondition(AnimatorConditionMode.If, "Attack").WithDuration(0.1f);
        attack.AddTransition(move).WithExitTime(1f).WithDuration(0.2f);
        return c;
    }
}
