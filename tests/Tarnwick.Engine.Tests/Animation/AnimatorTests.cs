/*
 * Tests the Animator by building controllers in code, attaching them to scene objects and ticking
 * a runtime on a manual clock. Results are read from state names, bone transforms, received keys
 * and log lines. NewRuntime gives each test its own runtime and log, and WeaponController is a
 * state graph that several tests share. KeyLog records clip keys, and EnterExitLog records states
 * being entered and left. Parameters are set between ticks, and the next tick acts on them.
 */
using System.Numerics;

namespace Tarnwick.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// Has to sit on the same object as the Animator in these tests, which is where the clip keys
    /// are delivered.
    /// </summary>
    private sealed class KeyLog : Component, IAnimationKeyReceiver
    {
        public readonly List<string> keys = new();
        public void OnAnimationKey(string key) => keys.Add(key);
    }

    /// <summary>
    /// Added to a state as a template, from which CreateInstance makes the copy that an animator
    /// really calls.
    /// </summary>
    private sealed class EnterExitLog : StateNotifier
    {
        public string label = "";
        public List<string> log = new();
        public Animator? seen;

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo)
        {
            seen = animator;
            log.Add("enter " + label + " " + stateInfo.Name);
        }

        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo) => log.Add("exit " + label + " " + stateInfo.Name);

        /// <summary>
        /// Copies the label alone. The copy starts with its own empty log, as a shared list would
        /// mix the events of two animators.
        /// </summary>
        protected internal override StateNotifier CreateInstance() => new EnterExitLog { label = label };
    }

    /// <summary>
    /// The caller has to dispose the runtime. Tests do so through a second variable, _rt, because a
    /// deconstructed tuple cannot be declared with using.
    /// </summary>
    private static (Runtime rt, CaptureLogSink log) NewRuntime()
    {
        var rt = new Runtime(new ManualClock(), seed: 1);
        var log = new CaptureLogSink();
        rt.Log.AddSink(log);
        return (rt, log);
    }

    /// <summary>Idle (looping) -> Fire on the trigger "Fire", Fire (0.5 s) back to Idle at its end, Reload on "Reload" from Idle only.</summary>
    private static AnimatorController WeaponController()
    {
        var c = new AnimatorController("weapon");
        c.AddTrigger("Fire");
        c.AddTrigger("Reload");
        // The first state added is the one the animator starts in.
        var idle = c.AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        // Key times are fractions of the clip, so 1 is the end of the half second, not one second.
        var fire = c.AddState("Fire", new AnimationClip("fire", 0.5f).AddEvent(1f, "ConfirmCurrAnimIsEnded"));
        var reload = c.AddState("Reload", new AnimationClip("reload", 0.5f));
        idle.AddTransition(fire).AddCondition(AnimatorConditionMode.If, "Fire");
        idle.AddTransition(reload).AddCondition(AnimatorConditionMode.If, "Reload");
        // With an exit time and no condition, the state is left by itself when its clip has played
        // through.
        fire.AddTransition(idle).WithExitTime(1f);
        reload.AddTransition(idle).WithExitTime(1f);
        return c;
    }

    [Fact]
    public void TriggerFiresOneTransitionAndIsConsumedButWaitsUntilATransitionUsesIt()
    {
        var (rt, _) = NewRuntime();
        using var _rt = rt;
        var go = new SceneObject(rt, "rifle", null);
        var keys = go.AddComponent<KeyLog>();
        var anim = go.AddComponent<Animator>();
        anim.controller = WeaponController();
        rt.Tick(1 / 60.0);
        Assert.Equal("Idle", anim.CurrentStateName);

        anim.SetTrigger("Fire");
        rt.Tick(1 / 60.0);
        Assert.True(anim.GetCurrentStateInfo().IsName("Fire"));
        // The trigger is used up in the same tick that takes the transition.
        Assert.False(anim.IsTriggerSet("Fire"));

        // Fire plays once, reports its end and goes back; the used trigger does not fire it again.
        rt.RunFor(1.0);
        Assert.Equal("Idle", anim.CurrentStateName);
        // Fire ends after 0.5 s of the second just run. A trigger still set would have played it
        // again and added a second key.
        Assert.Equal(["ConfirmCurrAnimIsEnded"], keys.keys);

        // Set while in Fire, which has no use for it: it waits and fires once Idle is back.
        anim.SetTrigger("Fire");
        rt.Tick(1 / 60.0);
        anim.SetTrigger("Reload");
        rt.Tick(1 / 60.0);
        Assert.Equal("Fire", anim.CurrentStateName);
        Assert.True(anim.IsTriggerSet("Reload"));
        // The rest of Fire takes just under 0.5 s, so 0.6 s ends about 0.1 s into Reload, well
        // before Reload returns to Idle.
        rt.RunFor(0.6);
        Assert.False(anim.IsTriggerSet("Reload"));
        Assert.Equal("Reload", anim.CurrentStateName);
    }

    [Fact]
    public void UnknownOrMistypedParameterWritesOneWarningPerCallAndChangesNothing()
    {
        var (rt, log) = NewRuntime();
        using var _rt = rt;
        var go = new SceneObject(rt, "rifle", null);
        var anim = go.AddComponent<Animator>();
        anim.controller = WeaponController();
        rt.Tick(1 / 60.0);

        anim.SetTrigger("Jump");
        // WeaponController has no parameter of this name, so this is a second unknown one, this
        // time set as a float.
        anim.SetFloat("AgentSpd", 2f);
        anim.SetBool("Fire", true); // a trigger, not a bool
        rt.Tick(1 / 60.0);

        var warnings = log.Lines.Where(l => l.Level == LogLevel.Warning).ToList();
        Assert.Equal(3, warnings.Count);
        Assert.Contains("'Jump'", warnings[0].Text);
        Assert.Equal("Idle", anim.CurrentStateName);
        // The mistyped SetBool must not have set the trigger by its name.
        Assert.False(anim.IsTriggerSet("Fire"));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void ClipKeyFiresOncePerPassAlsoWhenALongFrameStepsOverIt()
    {
        var (rt, _) = NewRuntime();
        using var _rt = rt;
        // Raises the limit on a frame's length, so the one-second tick below is not cut short.
        rt.Time.MaximumDeltaTime = 10f;
        var c = new AnimatorController("walker");
        c.AddState("Walk", new AnimationClip("walk", 0.2f, loop: true).AddEvent(0.5f, "Step").AddEvent(0f, "Start"));
        var go = new SceneObject(rt, "deer", null);
        var keys = go.AddComponent<KeyLog>();
        go.AddComponent<Animator>().controller = c;

        rt.Tick(0.01);           // enters Walk; the key at 0 fires in its first step
        Assert.Equal(["Start"], keys.keys);
        keys.keys.Clear();

        rt.Tick(1.0);            // one frame over five passes (0.05 .. 5.05)
        // 0.01 s of a 0.2 s clip is 0.05 passes, and one second adds 5. Between 0.05 and 5.05 lie
        // the "Step" points 0.5, 1.5, 2.5, 3.5 and 4.5 and the "Start" points 1, 2, 3, 4 and 5.
        Assert.Equal(5, keys.keys.Count(k => k == "Step"));
        Assert.Equal(5, keys.keys.Count(k => k == "Start"));

        keys.keys.Clear();
        rt.RunFor(0.4, 1 / 60.0); // two more passes at a normal frame rate
        // From 5.05 to about 7.05 the step points are 5.5 and 6.5.
        Assert.Equal(2, keys.keys.Count(k => k == "Step"));
    }

    [Fact]
    public void OneShotEndKeyFiresOnceEvenWhenTheFrameRunsFarPastTheEnd()
    {
        var (rt, _) = NewRuntime();
        using var _rt = rt;
        rt.Time.MaximumDeltaTime = 10f;
        var c = new AnimatorController("prompt");
        c.AddState("Hide", new AnimationClip("hide", 0.3f).AddEvent(1f, "OnHide"));
        var go = new SceneObject(rt, "rateUs", null);
        var keys = go.AddComponent<KeyLog>();
        var anim = go.AddComponent<Animator>();
        anim.controller = c;
        rt.Tick(0.01);
        // Steps from 0.01 s far over the end at 0.3 s. The second long tick then starts beyond the
        // key and must not fire it again.
        rt.Tick(2.0);
        rt.Tick(2.0);
        Assert.Equal(["OnHide"], keys.keys);
        // Normalised time runs on past 1 in a clip that does not loop, so code reading it must not
        // expect it to stop there.
        Assert.True(anim.GetCurrentStateInfo().NormalizedTime > 1f);
    }

    [Fact]
    public void NotifiersSeeEnterAndExitWithTheirAnimatorAndEachAnimatorHasItsOwnCopies()
    {
        var (rt, _) = NewRuntime();
        using var _rt = rt;
        var c = WeaponController();
        // Added before the controller is given to the animators, which make their own copies from
        // this template.
        var template = c.FindState("Fire")!.AddNotifier(new EnterExitLog { label = "fire" });

        var a = new SceneObject(rt, "a", null).AddComponent<Animator>();
        var b = new SceneObject(rt, "b", null).AddComponent<Animator>();
        a.controller = c;
        b.controller = c;
        rt.Tick(1 / 60.0);
        a.SetTrigger("Fire");
        rt.Tick(1 / 60.0);
        var na = a.GetNotifier<EnterExitLog>()!;
        var nb = b.GetNotifier<EnterExitLog>()!;
        // Both animators use one controller, so only separate notifiers keep a's events out of b's
        // log.
        Assert.NotSame(na, nb);
        Assert.NotSame(template, na);
        Assert.Same(a, na.seen);
        Assert.Equal(["enter fire Fire"], na.log);
        Assert.Empty(nb.log);

        rt.RunFor(0.6);
        Assert.Equal(["enter fire Fire", "exit fire Fire"], na.log);
        // The template serves for copying only and never receives a call here.
        Assert.Empty(template.log);
    }

    [Fact]
    public void ParametersAreFoundByNameWhateverStringCarriesItAlsoOnceTheControllerGrows()
    {
        var (rt, log) = NewRuntime();
        using var _rt = rt;
        var c = new AnimatorController("many");
        c.AddState("Idle");
        for (var i = 0; i < 12; i++) c.AddFloat("f" + i);
        var anim = new SceneObject(rt, "o").AddComponent<Animator>();
        anim.controller = c;
        // More names than are remembered, each set by one string and read back by another.
        for (var round = 0; round < 3; round++)
            for (var i = 0; i < 12; i++)
            {
                // The value differs for each round and index, such as 205 for round 2 and index 5,
                // so a mixed-up or stale parameter would show.
                anim.SetFloat("f" + i, round * 100 + i);
                // Concat builds a new string object, so the lookup must go by the characters and
                // not by the reference.
                Assert.Equal(round * 100 + i, anim.GetFloat(string.Concat("f", i.ToString())));
            }
        Assert.Empty(log.Lines);

        // A name missing first, then added: found from then on (the parameters start again from their defaults).
        const string late = "late";
        // The missing name costs one warning. If the miss is remembered, that memory has to be
        // dropped once the parameter is added.
        anim.SetFloat(late, 1f);
        Assert.Single(log.Lines);
        c.AddFloat(late, 0.5f);
        // Reads the default of 0.5; the 1 set while the name was unknown was not kept.
        Assert.Equal(0.5f, anim.GetFloat(late));
        anim.SetFloat(late, 2f);
        // Joined at run time, so this is again a different string object from the constant.
        Assert.Equal(2f, anim.GetFloat("la" + "te".ToString()));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void BoneUnderTheAnimatorReallyMoves()
    {
        var (rt, _) = NewRuntime();
        using var _rt = rt;
        var c = new AnimatorController("paw");
        // The shoulder turns from 0 to -90 degrees about X in one second, while its single
        // position key holds it at height 1.
        c.AddState("Swing", new AnimationClip("swing", 1f)
            .SetEulerKeys("Shoulder", (0f, Vector3.Zero), (1f, new Vector3(-90f, 0, 0)))
            .SetPositionKeys("Shoulder", (0f, new Vector3(0, 1, 0))));
        var root = new SceneObject(rt, "rake", null);
        var shoulder = new SceneObject(rt, "Shoulder", root.Transform);
        var paw = new SceneObject(rt, "Paw", shoulder.Transform);
        // One unit in front of the shoulder, so the paw's world position shows the turn directly.
        paw.Transform.LocalPosition = new Vector3(0, 0, 1);
        root.AddComponent<Animator>().controller = c;

        rt.Time.MaximumDeltaTime = 10f;
        rt.Tick(0.5);
        var mid = paw.Transform.Position;
        // After 0.5 s the turn is 45 degrees, whose sine and cosine are both the square root of
        // 0.5, about 0.707. The paw is that far above the shoulder and that far forward.
        var h = MathF.Sqrt(0.5f);
        Assert.Equal(0f, mid.X, 3);
        Assert.Equal(1f + h, mid.Y, 2);
        Assert.Equal(h, mid.Z, 2);

        // The total of 1.1 s is past the end, so the pose holds at the last key.
        rt.Tick(0.6);
        var end = paw.Transform.Position;
        Assert.Equal(2f, end.Y, 3);   // pointing straight up from the shoulder at height 1
        Assert.Equal(0f, end.Z, 3);

        // A copy of the rig plays on its own from the start, posing its own bones.
        var copy = rt.Instantiate(root, new Vector3(10, 0, 0), Quaternion.Identity);
        rt.Tick(0.25);
        var copyPaw = copy.Transform.Find("Shoulder/Paw")!.Position;
        Assert.Equal(10f, copyPaw.X, 3);
        // A quarter second into the copy's own clip is 22.5 degrees, or pi/8, which gives a height
        // of about 1.38.
        Assert.Equal(1f + MathF.Sin(MathF.PI / 8), copyPaw.Y, 2);
        Assert.Equal(2f, paw.Transform.Position.Y, 3);
    }

    [Fact]
    public void BlendTreeMixesBySpeedAndAStateCanFollowAFloat()
    {
        var (rt, _) = NewRuntime();
        using var _rt = rt;
        var c = new AnimatorController("bigfoot");
        c.AddFloat("AgentSpd");
        c.AddFloat("JumpTime");
        c.AddTrigger("Jump");
        // The children stand at speeds 0, 0.5 and 1 and put the body at X = 0, 2 and 6, so X tells
        // how two neighbours are mixed.
        var tree = new BlendTree("locomotion", "AgentSpd")
            .AddChild(new AnimationClip("stand", 1f, true).SetPositionKeys("Body", (0f, Vector3.Zero)), 0f)
            .AddChild(new AnimationClip("walk", 1f, true).SetPositionKeys("Body", (0f, new Vector3(2, 0, 0))), 0.5f)
            .AddChild(new AnimationClip("run", 1f, true).SetPositionKeys("Body", (0f, new Vector3(6, 0, 0))), 1f);
        var move = c.AddState("Move", tree);
        var jump = c.AddState("JumpArc", new AnimationClip("jump", 1f)
            .SetPositionKeys("Body", (0f, Vector3.Zero), (1f, new Vector3(0, 4, 0)))
            .AddEvent(0.5f, "Apex"));
        // The float takes the place of the clock and gives the position within the clip, from 0 to
        // 1.
        jump.timeParameter = "JumpTime";
        c.AddAnyStateTransition(jump).AddCondition(AnimatorConditionMode.If, "Jump");

        var go = new SceneObject(rt, "bigfoot", null);
        var body = new SceneObject(rt, "Body", go.Transform);
        var keys = go.AddComponent<KeyLog>();
        var anim = go.AddComponent<Animator>();
        anim.controller = c;

        // 0.25 is halfway between stand and walk, giving 1; 0.75 is halfway between walk and run,
        // giving 4. A speed of 3 is past the last child and stays at run.
        foreach (var (spd, x) in new[] { (0f, 0f), (0.25f, 1f), (0.75f, 4f), (1f, 6f), (3f, 6f) })
        {
            anim.SetFloat("AgentSpd", spd);
            rt.Tick(1 / 60.0);
            Assert.Equal(x, body.Transform.LocalPosition.X, 3);
        }

        anim.SetTrigger("Jump");
        rt.Tick(1 / 60.0);
        Assert.Equal("JumpArc", anim.CurrentStateName);
        anim.SetFloat("JumpTime", 0.25f);
        rt.Tick(1.0);   // a whole second passes, but the pose follows the float only
        // A quarter of the way to height 4 is 1.
        Assert.Equal(1f, body.Transform.LocalPosition.Y, 3);
        // The key at 0.5 has not fired, since keys follow the float as well and it stands at 0.25.
        Assert.Empty(keys.keys);
        // Moving the float from 0.25 to 0.75 passes the key at 0.5, which fires "Apex" once.
        anim.SetFloat("JumpTime", 0.75f);
        rt.Tick(1 / 60.0);
        Assert.Equal(3f, body.Transform.LocalPosition.Y, 3);
        Assert.Equal(["Apex"], keys.keys);
    }

    [Fact]
    public void ConditionsCompareBoolsFloatsAndIntegers()
    {
        // Each row sets one parameter and says whether the transition must fire. Greater is
        // strict: 0.5 against a threshold of 0.5 does not fire. The bool modes have no use for a
        // threshold, so those rows give 0.
        var cases = new (AnimatorParameterType type, AnimatorConditionMode mode, float threshold, Action<Animator> set, bool fires)[]
        {
            (AnimatorParameterType.Bool, AnimatorConditionMode.If, 0, a => a.SetBool("p", true), true),
            (AnimatorParameterType.Bool, AnimatorConditionMode.If, 0, a => a.SetBool("p", false), false),
            (AnimatorParameterType.Bool, AnimatorConditionMode.IfNot, 0, a => a.SetBool("p", false), true),
            (AnimatorParameterType.Float, AnimatorConditionMode.Greater, 0.5f, a => a.SetFloat("p", 0.5f), false),
            (AnimatorParameterType.Float, AnimatorConditionMode.Greater, 0.5f, a => a.SetFloat("p", 0.6f), true),
            (AnimatorParameterType.Float, AnimatorConditionMode.Less, 0.5f, a => a.SetFloat("p", 0.4f), true),
            (AnimatorParameterType.Int, AnimatorConditionMode.Equals, 2, a => a.SetInteger("p", 2), true),
            (AnimatorParameterType.Int, AnimatorConditionMode.NotEqual, 2, a => a.SetInteger("p", 2), false),
            (AnimatorParameterType.Int, AnimatorConditionMode.Greater, 2, a => a.SetInteger("p", 3), true),
            (AnimatorParameterType.Int, AnimatorConditionMode.Less, 2, a => a.SetInteger("p", 3), false),
        };
        foreach (var (type, mode, threshold, set, fires) in cases)
        {
            // Each row gets a new runtime, disposed at the end of its pass through the loop, so no
            // state carries over.
            var (rt, _) = NewRuntime();
            using var _rt = rt;
            var c = new AnimatorController();
            c.AddParameter("p", type);
            var from = c.AddState("From");
            var to = c.AddState("To");
            from.AddTransition(to).AddCondition(mode, "p", threshold);
            var anim = new SceneObject(rt, "x", null).AddComponent<Animator>();
            anim.controller = c;
            set(anim);
            // One tick is enough both to enter From and to take the transition, because the
            // parameter is set beforehand.
            rt.Tick(1 / 60.0);
            Assert.True(fires == (anim.CurrentStateName == "To"), $"{type} {mode} {threshold}");
        }
    }

    [Fact]
    public void BoolDrivenStatesFollowTheFlagBothWays()
    {
        var (rt, _) = NewRuntime();
        using var _rt = rt;
        var c = new AnimatorController("trap");
        c.AddBool("Open");
        var closed = c.AddState("Closed");
        var open = c.AddState("Opened");
        closed.AddTransition(open).AddCondition(AnimatorConditionMode.If, "Open");
        // Only the way back has a duration, so that closing can be observed while it is still
        // blending.
        open.AddTransition(closed).AddCondition(AnimatorConditionMode.IfNot, "Open").WithDuration(0.2f);
        var anim = new SceneObject(rt, "trap", null).AddComponent<Animator>();
        anim.controller = c;
        anim.SetBool("Open", true);
        rt.Run(3);
        Assert.Equal("Opened", anim.CurrentStateName);
        Assert.True(anim.GetBool("Open"));
        anim.SetBool("Open", false);
        rt.Tick(1 / 60.0);
        // The target already counts as the current state when the blend starts. Code that needs
        // the blend to be over must ask IsInTransition, which stays true for the 0.2 s.
        Assert.Equal("Closed", anim.CurrentStateName);
        Assert.True(anim.IsInTransition);
        rt.RunFor(0.3);
        Assert.False(anim.IsInTransition);
    }

    [Fact]
    public void ABoneTheNextClipLeavesAloneFadesBackToItsRestPose()
    {
        var (rt, _) = NewRuntime();
        using var _rt = rt;
        var c = new AnimatorController("rake");
        c.AddBool("ToAttack");
        // Idle has no track for the arm, so after the attack nothing but the remembered rest pose
        // can bring it back.
        var idle = c.AddState("Idle", new AnimationClip("idle", 1f, true));
        var attack = c.AddState("Attack", new AnimationClip("attack", 1f, true).SetEulerKeys("Arm", (0f, new Vector3(-90, 0, 0))));
        idle.AddTransition(attack).AddCondition(AnimatorConditionMode.If, "ToAttack");
        attack.AddTransition(idle).AddCondition(AnimatorConditionMode.IfNot, "ToAttack").WithDuration(0.5f);
        var root = new SceneObject(rt, "rake", null);
        var arm = new SceneObject(rt, "Arm", root.Transform);
        // Set before the first tick and different from zero, so that a return to the rest pose can
        // be told from a reset to no rotation.
        arm.Transform.LocalEulerAngles = new Vector3(10, 0, 0);
        var anim = root.AddComponent<Animator>();
        anim.controller = c;

        anim.SetBool("ToAttack", true);
        rt.Run(3, 0.05);
        Assert.Equal(-90f, Pitch(arm), 2);
        anim.SetBool("ToAttack", false);
        rt.Tick(0.05);      // the fade starts
        rt.Run(5, 0.05);    // halfway through it
        // About 0.25 s of the 0.5 s fade lies halfway between -90 and 10 degrees, near -40. The
        // range leaves room for a frame more or less.
        Assert.InRange(Pitch(arm), -60f, -20f);
        // Another half second carries the fade past its end.
        rt.Run(10, 0.05);
        Assert.Equal(10f, Pitch(arm), 2);
    }

    [Fact]
    public void TracksFollowTheirBoneWhenItIsReplacedMovedAwayOrItsKeysChange()
    {
        var (rt, _) = NewRuntime();
        using var _rt = rt;
        // One key per bone makes a constant pose, so the height alone tells which track drives a
        // bone: 2 for the arm, 1 for the leg.
        var clip = new AnimationClip("raise", 1f, true)
            .SetPositionKeys("Arm", (0f, new Vector3(0, 2, 0)))
            .SetPositionKeys("Leg", (0f, new Vector3(0, 1, 0)));
        var c = new AnimatorController("rig");
        c.AddState("Raise", clip);
        var root = new SceneObject(rt, "rig", null);
        var arm = new SceneObject(rt, "Arm", root.Transform);
        var leg = new SceneObject(rt, "Leg", root.Transform);
        root.AddComponent<Animator>().controller = c;
        rt.Run(2, 0.05);
        Assert.Equal(2f, arm.Transform.LocalPosition.Y, 4);

        // A bone destroyed and made again under the same name is posed in its place.
        rt.Destroy(arm);
        // Gives the animator a frame between the loss of the old bone and the arrival of the new
        // one.
        rt.Tick(0.05);
        var again = new SceneObject(rt, "Arm", root.Transform);
        rt.Run(2, 0.05);
        Assert.Equal(2f, again.Transform.LocalPosition.Y, 4);

        // Moved out from under the animator it is left alone; another "Arm" under it takes over.
        var outside = new SceneObject(rt, "elsewhere", null);
        again.Transform.SetParent(outside.Transform, worldPositionStays: false);
        // No key gives 5, so any posing that still reached this bone would overwrite it and be
        // seen.
        again.Transform.LocalPosition = new Vector3(0, 5, 0);
        var third = new SceneObject(rt, "Arm", root.Transform);
        rt.Run(2, 0.05);
        Assert.Equal(5f, again.Transform.LocalPosition.Y, 4);
        Assert.Equal(2f, third.Transform.LocalPosition.Y, 4);

        // Keys replaced while the clip plays take effect at once (the replaced curve moves behind the leg's).
        clip.SetPositionKeys("Arm", (0f, new Vector3(0, 3, 0)));
        rt.Run(1, 0.05);
        Assert.Equal(3f, third.Transform.LocalPosition.Y, 4);
        // The leg must still read its own curve after the order has changed; a track tied to an
        // old index would give it the arm's 3.
        Assert.Equal(1f, leg.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void ABoneMovedOutFromUnderItsAnimatorIsLeftAloneAtOnceAndTakenBackWhenItReturns()
    {
        var (rt, _) = NewRuntime();
        using var _rt = rt;
        var c = new AnimatorController("rig");
        c.AddState("Raise", new AnimationClip("raise", 1f, true).SetPositionKeys("Arm", (0f, new Vector3(0, 2, 0))));
        var root = new SceneObject(rt, "rig", null);
        var arm = new SceneObject(rt, "Arm", root.Transform);
        var outside = new SceneObject(rt, "elsewhere", null);
        root.AddComponent<Animator>().controller = c;
        rt.Run(3, 0.05);
        Assert.Equal(2f, arm.Transform.LocalPosition.Y, 4);

        // Nothing else changes in the hierarchy: the move alone must tell the animator.
        arm.Transform.SetParent(outside.Transform, worldPositionStays: false);
        // A height the clip does not contain, which lasts only if the animator has let go of the
        // bone.
        arm.Transform.LocalPosition = new Vector3(0, 5, 0);
        rt.Run(2, 0.05);
        Assert.Equal(5f, arm.Transform.LocalPosition.Y, 4);

        // Coming back under the root is enough: one frame later the clip's 2 replaces the 5, with
        // no call to the animator.
        arm.Transform.SetParent(root.Transform, worldPositionStays: false);
        rt.Run(1, 0.05);
        Assert.Equal(2f, arm.Transform.LocalPosition.Y, 4);
    }

    /// <summary>
    /// Angles above 180 are turned into negative ones so that ranges around zero can be compared:
    /// 270 becomes -90, while 10 stays 10.
    /// </summary>
    private static float Pitch(SceneObject o)
    {
        var x = o.Transform.LocalEulerAngles.X;
        return x > 180f ? x - 360f : x;
    }
}
