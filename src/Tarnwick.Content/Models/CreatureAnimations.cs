/*
 * Builds the animation graphs of four creatures in code, from formulas and hand-placed keys. Each
 * public method returns a controller that is built on first use and then shared by its callers.
 * Biped or Quadruped makes the clips and hands them to Controller, which wires the states and
 * transitions. Gaits and eating sample cosine curves through Wave and Keys, attacks, deaths and
 * jumps list their keys by hand, and Hold pins a bone to one angle. Bones are addressed by
 * slash-separated paths that start from the rig constants, so a renamed limb must also be renamed
 * here.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>
/// Clips and controllers of the creatures. Every creature controller has the float "AgentSpd"
/// (0 stand, <see cref="WalkBlend"/> walk, <see cref="RunBlend"/> run), the triggers "Eat",
/// "OnGround" and "Death"; the monsters add the bool "ToAttack" (a looping swing that fires
/// "OnAnimAttackStart" and "OnAnimAttackEnd"), the trigger "Jump" and the float "JumpTime"
/// (0..1 through a leap, which poses the jump). Death falls and stays. Clips key every bone
/// they move, so switching clips never leaves a limb in another clip's pose.
/// </summary>
public static class CreatureAnimations
{
    public const string SpeedParameter = "AgentSpd";
    /// <summary>
    /// The blend thresholds are positions on the "AgentSpd" scale, not speeds over ground. Whoever
    /// sets the parameter must map real speed onto 0..1, so 0.25 lies midway between standing and
    /// walking.
    /// </summary>
    public const float WalkBlend = 0.5f;
    public const float RunBlend = 1f;
    public const string AttackStartKey = "OnAnimAttackStart";
    public const string AttackEndKey = "OnAnimAttackEnd";
    /// <summary>Normalised times of the swing's keys within the attack clip.</summary>
    public const float AttackStartTime = 0.3f, AttackEndTime = 0.7f;

    /// <summary>
    /// Intervals per sampled curve. The fastest curve, the jaw in BipedEat, makes four cycles per
    /// clip and so gets just two intervals per cycle; a smaller value would flatten or distort it.
    /// </summary>
    private const int Samples = 8;

    /// <summary>How a biped moves: the Rake skitters hunched and fast, the Bigfoot strides heavily.</summary>
    private sealed record BipedStyle(Vector3 HipsRest, float WalkLength, float RunLength, float Stride, float Hunch, float RunHunch, float ArmSwing, float Bob, float EatDrop, float Crouch, float LegLength)
    {
        /// <summary>How far the hips sink when the knees bend by <see cref="Crouch"/>.</summary>
        public float CrouchDrop => LegLength * (1 - MathF.Cos(Crouch * MathF.PI / 180f)) * 0.8f;
    }

    /// <summary>
    /// The arguments are positional and nearly all floats, so swapping two still compiles. Here the
    /// walk clip lasts 1.0 and the run 0.55, the stride is 28 degrees, the hunch 34 (50 running),
    /// the knee crouch 24 degrees and the leg length 0.9, which makes CrouchDrop 0.9 * (1 - cos
    /// 24°) * 0.8, about 0.062.
    /// </summary>
    private static readonly BipedStyle RakeStyle = new(RakeModel.HipsRest, 1.0f, 0.55f, 28f, 34f, 50f, 25f, 0.03f, 0.45f, 24f, 0.9f);
    /// <summary>
    /// Longer cycles, a more upright back and a shallower crouch than the Rake: 12 degrees on a leg
    /// of 1.1 sinks the hips by only about 0.019.
    /// </summary>
    private static readonly BipedStyle BigfootStyle = new(BigfootModel.HipsRest, 1.3f, 0.75f, 24f, 14f, 26f, 30f, 0.05f, 0.5f, 12f, 1.1f);

    /// <summary>
    /// The clips are built once, when Value is first read. Lazy hands out the same controller
    /// afterwards, so a change made to it by one caller reaches each creature that uses it.
    /// </summary>
    private static readonly Lazy<AnimatorController> Rake = new(() => Biped("Rake", RakeStyle));
    private static readonly Lazy<AnimatorController> Bigfoot = new(() => Biped("Bigfoot", BigfootStyle));
    /// <summary>
    /// The last three numbers are the walk length, the run length and the lying height, which
    /// Quadruped scales down before it reaches the death clip.
    /// </summary>
    private static readonly Lazy<AnimatorController> Deer = new(() => Quadruped("Deer", AnimalModels.DeerHipsRest, 1.0f, 0.55f, 0.7f));
    private static readonly Lazy<AnimatorController> Boar = new(() => Quadruped("WildBoar", AnimalModels.BoarHipsRest, 0.8f, 0.45f, 0.45f));

    public static AnimatorController RakeController() => Rake.Value;
    public static AnimatorController BigfootController() => Bigfoot.Value;
    public static AnimatorController DeerController() => Deer.Value;
    public static AnimatorController BoarController() => Boar.Value;

    /// <summary>
    /// A cosine with period 1: it gives 1 at t = 0, 0 at 0.25 and -1 at 0.5. A phase of 0.5 flips
    /// the sign, which puts left and right limbs in opposition. Looping clips multiply t by whole
    /// numbers only, so the values at 0 and 1 match and the loop has no jump.
    /// </summary>
    private static float Wave(float t, float phase = 0f) => MathF.Cos(MathF.Tau * (t + phase));

    /// <summary>Samples a rotation curve (Euler degrees over normalised time) into keys.</summary>
    private static void Euler(AnimationClip clip, string path, Func<float, Vector3> f, int samples = Samples) =>
        clip.SetEulerKeys(path, Keys(f, samples));

    /// <summary>
    /// Hold writes rotations only, so even a bone that stays in place gets its position through
    /// here or SetPositionKeys.
    /// </summary>
    private static void Position(AnimationClip clip, string path, Func<float, Vector3> f, int samples = Samples) =>
        clip.SetPositionKeys(path, Keys(f, samples));

    /// <summary>
    /// Evaluates the curve at once, so the lambdas passed in may capture loop variables freely. The
    /// samples must be at least 1, since 0 would divide zero by zero and give a NaN time.
    /// </summary>
    private static (float, Vector3)[] Keys(Func<float, Vector3> f, int samples)
    {
        // One key more than there are intervals, so that both ends are keyed: 8 samples give 9
        // keys at 0, 0.125, 0.25 and so on up to 1.
        var keys = new (float, Vector3)[samples + 1];
        for (var i = 0; i <= samples; i++) { var t = i / (float)samples; keys[i] = (t, f(t)); }
        return keys;
    }

    /// <summary>
    /// A single key at time 0 gives the bone a fixed angle for the whole clip. It is still worth
    /// writing for a zero angle, because it overrides what another clip left on that bone.
    /// </summary>
    private static void Hold(AnimationClip clip, string path, Vector3 euler) => clip.SetEulerKeys(path, (0f, euler));

    // ---- bipeds ----

    private static AnimatorController Biped(string name, BipedStyle s)
    {
        // With stride and bob at 0 the walking terms vanish, and only the breathing terms and a
        // small arm sway move the body.
        var stand = BipedCycle(name + "_stand", 3f, s, stride: 0, bob: 0, hunch: s.Hunch, armSwing: 4f, breathe: true);
        var walk = BipedCycle(name + "_walk", s.WalkLength, s, s.Stride, s.Bob, s.Hunch + 4f, s.ArmSwing, false);
        // The run reuses the walk formulas with larger swings. For the Rake the stride becomes 28
        // * 1.7 = 47.6 degrees, the bob 0.06 and the arm swing 40 degrees, in a clip of 0.55
        // instead of 1.0.
        var run = BipedCycle(name + "_run", s.RunLength, s, s.Stride * 1.7f, s.Bob * 2f, s.RunHunch, s.ArmSwing * 1.6f, false);
        var attack = BipedAttack(name + "_attack", s);
        var eat = BipedEat(name + "_eat", s);
        var death = BipedDeath(name + "_death", s);
        var jump = BipedJump(name + "_jump", s);
        return Controller(name, stand, walk, run, attack, eat, death, jump);
    }

    /// <summary>
    /// Makes stand, walk and run from one set of formulas, so the three clips key the same bones
    /// and start at the same phase, which keeps the legs in step while the blend tree mixes them.
    /// The breathe flag selects the standing extras.
    /// </summary>
    private static AnimationClip BipedCycle(string name, float length, BipedStyle s, float stride, float bob, float hunch, float armSwing, bool breathe)
    {
        var c = new AnimationClip(name, length, loop: true);
        // The bob term runs from 0 down to -bob and never lifts the hips above their crouched
        // height. It is highest at t = 0 and 0.5 and lowest at 0.25 and 0.75, giving two dips per
        // cycle, one for each step.
        Position(c, BipedRig.Hips, t => s.HipsRest + new Vector3(0, bob * (MathF.Cos(MathF.Tau * 2 * t) - 1) * 0.5f - s.CrouchDrop, 0));
        Euler(c, BipedRig.Hips, t => new Vector3(0, stride * 0.2f * Wave(t), 0));
        // The spine yaws against the hips by three quarters of their angle (0.15 against 0.2 of
        // the stride), so the upper body stays nearly straight while the hips turn.
        Euler(c, BipedRig.Spine, t => new Vector3(hunch * 0.6f + (breathe ? 1.5f * Wave(t) : 0), -stride * 0.15f * Wave(t), 0));
        Euler(c, BipedRig.Chest, t => new Vector3(hunch * 0.4f + (breathe ? 2f * Wave(t) : 0), 0, 0));
        // Spine and chest together lean by the full hunch (0.6 + 0.4); neck and head take back 0.5
        // and 0.4 of it. The face is left only a tenth of the hunch off level: 3.4 degrees for a
        // standing Rake with a hunch of 34.
        Euler(c, BipedRig.Neck, t => new Vector3(-hunch * 0.5f, 0, 0));
        // Standing, the head turns slowly and cocks to one side, as if listening.
        Euler(c, BipedRig.Head, t => new Vector3(-hunch * 0.4f + (breathe ? 3f * Wave(t * 2) : bob * 80f * Wave(t * 2)), breathe ? 20f * MathF.Sin(MathF.Tau * t) : 0, breathe ? 14f * MathF.Max(0, MathF.Sin(MathF.Tau * t)) : 0));
        Hold(c, BipedRig.Jaw, new Vector3(breathe ? 6f : 3f, 0, 0));
        foreach (var (side, phase, sx) in new[] { ("L", 0f, -1f), ("R", 0.5f, 1f) })
        {
            var thigh = $"{BipedRig.Hips}/Thigh_{side}";
            // The crouch offsets of thigh, shin and foot are -1, +1.4 and -0.4 times Crouch and
            // add up to zero, so the sole stays level when standing. Change one and the others
            // must follow, as must CrouchDrop.
            Euler(c, thigh, t => new Vector3(-stride * Wave(t, phase) - s.Crouch, 0, 0));
            // The knee bends while the leg swings through (the first half after the back position).
            Euler(c, $"{thigh}/Shin_{side}", t => new Vector3(stride * 0.9f * MathF.Max(0, MathF.Sin(MathF.Tau * (t + phase))) + s.Crouch * 1.4f, 0, 0));
            Euler(c, $"{thigh}/Shin_{side}/Foot_{side}", t => new Vector3(-stride * 0.3f * Wave(t, phase) - s.Crouch * 0.4f, 0, 0));
            var arm = $"{BipedRig.Chest}/Arm_{side}";
            // Arms swing against the legs and hang forward of the hunched body.
            // Standing, the arms hang away from the body with the claws open: a threat, not a rest.
            var spread = breathe ? 16f : 6f;
            Euler(c, arm, t => new Vector3(armSwing * Wave(t, phase) - hunch * 0.9f, 0, sx * (spread + (breathe ? 3f * Wave(t, phase) : 0))));
            // The factor (1 + Wave) runs from 0 to 2, so the swing only adds to the base bend and
            // the elbow never straightens past it. A walking Rake goes from -12 to -32 degrees.
            Euler(c, $"{arm}/Forearm_{side}", t => new Vector3((breathe ? -28f : -12f) - armSwing * 0.4f * (1 + Wave(t, phase)), 0, 0));
            Euler(c, $"{arm}/Forearm_{side}/Paw_{side}", t => new Vector3(-10f, 0, 0));
        }
        return c;
    }

    /// <summary>
    /// The first and last keys of each bone are equal, so the swing repeats without a jump for as
    /// long as "ToAttack" stays set.
    /// </summary>
    private static AnimationClip BipedAttack(string name, BipedStyle s)
    {
        // Both arms rise above the head, then rake down and forward one after the other.
        var c = new AnimationClip(name, 1.0f, loop: true);
        // The two events enclose the downward strokes: the left arm comes down from 0.3 to 0.62
        // and the right from 0.42 to 0.68. When key times move, these two constants must move with
        // them.
        c.AddEvent(AttackStartTime, AttackStartKey);
        c.AddEvent(AttackEndTime, AttackEndKey);
        c.SetPositionKeys(BipedRig.Hips, (0f, s.HipsRest - new Vector3(0, 0.05f, 0)), (0.5f, s.HipsRest + new Vector3(0, -0.12f, 0.12f)), (1f, s.HipsRest - new Vector3(0, 0.05f, 0)));
        Hold(c, BipedRig.Hips, Vector3.Zero);
        c.SetEulerKeys(BipedRig.Spine, (0f, new Vector3(s.Hunch * 0.3f, 0, 0)), (0.3f, new Vector3(s.Hunch * 0.1f - 8f, 0, 0)), (0.55f, new Vector3(s.Hunch + 20f, 0, 0)), (1f, new Vector3(s.Hunch * 0.3f, 0, 0)));
        Hold(c, BipedRig.Chest, new Vector3(s.Hunch * 0.3f, 0, 0));
        c.SetEulerKeys(BipedRig.Neck, (0f, new Vector3(-s.Hunch * 0.5f, 0, 0)), (0.5f, new Vector3(-s.Hunch * 0.5f - 20f, 0, 0)), (1f, new Vector3(-s.Hunch * 0.5f, 0, 0)));
        Hold(c, BipedRig.Head, new Vector3(-10f, 0, 0));
        c.SetEulerKeys(BipedRig.Jaw, (0f, new Vector3(8f, 0, 0)), (0.4f, new Vector3(35f, 0, 0)), (0.7f, new Vector3(30f, 0, 0)), (1f, new Vector3(8f, 0, 0)));
        // The lag delays the right arm by 0.12 of the clip, so the blows land one after the other.
        foreach (var (side, lag, sx) in new[] { ("L", 0f, -1f), ("R", 0.12f, 1f) })
        {
            var arm = $"{BipedRig.Chest}/Arm_{side}";
            // Some keys take only half the lag, which squeezes the later arm into the same clip.
            // Its times become 0, 0.21, 0.42, 0.62, 0.68 and 1. They stay in rising order only
            // while the lag is below 0.24, where the fourth key would meet the fifth.
            c.SetEulerKeys(arm,
                (0f, new Vector3(-100f, 0, sx * 20f)),
                (0.15f + lag * 0.5f, new Vector3(-165f, 0, sx * 15f)),
                (0.3f + lag, new Vector3(-160f, 0, sx * 10f)),
                (0.5f + lag, new Vector3(-45f, 0, -sx * 10f)),
                (0.62f + lag * 0.5f, new Vector3(5f, 0, -sx * 15f)),
                (1f, new Vector3(-100f, 0, sx * 20f)));
            c.SetEulerKeys($"{arm}/Forearm_{side}",
                (0f, new Vector3(-40f, 0, 0)),
                (0.3f + lag, new Vector3(-70f, 0, 0)),
                (0.5f + lag, new Vector3(-5f, 0, 0)),
                (1f, new Vector3(-40f, 0, 0)));
            c.SetEulerKeys($"{arm}/Forearm_{side}/Paw_{side}", (0f, new Vector3(-20f, 0, 0)), (0.3f + lag, new Vector3(-40f, 0, 0)), (0.55f + lag, new Vector3(10f, 0, 0)), (1f, new Vector3(-20f, 0, 0)));
            var thigh = $"{BipedRig.Hips}/Thigh_{side}";
            // Sets the legs apart in a fixed stance: the left thigh gets 18 - 12 = 6 degrees and
            // the right -18 - 12 = -30.
            var lead = side == "L" ? -1f : 1f;
            Hold(c, thigh, new Vector3(-18f * lead - 12f, 0, 0));
            Hold(c, $"{thigh}/Shin_{side}", new Vector3(20f, 0, 0));
            Hold(c, $"{thigh}/Shin_{side}/Foot_{side}", new Vector3(-5f, 0, 0));
        }
        return c;
    }

    private static AnimationClip BipedEat(string name, BipedStyle s)
    {
        // Crouched over the bait, tearing at it with the claws and the jaw.
        var c = new AnimationClip(name, 1.6f, loop: true);
        // The whole vector is subtracted, so the -0.05 moves the hips by +0.05 along Z, while Y
        // sinks by EatDrop give or take 0.02.
        Position(c, BipedRig.Hips, t => s.HipsRest - new Vector3(0, s.EatDrop + 0.02f * Wave(t * 2), -0.05f));
        Hold(c, BipedRig.Hips, Vector3.Zero);
        Euler(c, BipedRig.Spine, t => new Vector3(45f + 4f * Wave(t * 2), 0, 0));
        Hold(c, BipedRig.Chest, new Vector3(15f, 0, 0));
        Euler(c, BipedRig.Neck, t => new Vector3(10f + 8f * Wave(t * 2), 0, 0));
        Euler(c, BipedRig.Head, t => new Vector3(15f + 15f * Wave(t * 2, 0.25f), 12f * MathF.Sin(MathF.Tau * t * 2), 0));
        // Four bites per loop. The samples fall exactly on the peaks and troughs, so the keys
        // alternate between 30 and 0 degrees.
        Euler(c, BipedRig.Jaw, t => new Vector3(15f + 15f * Wave(t * 4), 0, 0));
        foreach (var (side, phase, sx) in new[] { ("L", 0f, -1f), ("R", 0.5f, 1f) })
        {
            var arm = $"{BipedRig.Chest}/Arm_{side}";
            Euler(c, arm, t => new Vector3(-55f + 15f * Wave(t, phase), 0, sx * 8f));
            // The added quarter phase makes the forearm run ahead of the upper arm, so the paw
            // traces a loop instead of moving back and forth on one line.
            Euler(c, $"{arm}/Forearm_{side}", t => new Vector3(-25f - 20f * Wave(t, phase + 0.25f), 0, 0));
            Hold(c, $"{arm}/Forearm_{side}/Paw_{side}", new Vector3(-20f, 0, 0));
            var thigh = $"{BipedRig.Hips}/Thigh_{side}";
            // Thigh, shin and foot add up to 5 degrees (-70 + 95 - 20), which keeps the feet
            // almost flat under the lowered hips. A different EatDrop calls for different angles
            // here.
            Hold(c, thigh, new Vector3(-70f, 0, sx * 12f));
            Hold(c, $"{thigh}/Shin_{side}", new Vector3(95f, 0, 0));
            Hold(c, $"{thigh}/Shin_{side}/Foot_{side}", new Vector3(-20f, 0, 0));
        }
        return c;
    }

    private static AnimationClip BipedDeath(string name, BipedStyle s)
    {
        // Staggers, buckles and topples onto its side, then lies still (the last keys hold).
        var c = new AnimationClip(name, 1.5f, loop: false);
        // An absolute hip position, not an offset from HipsRest: both bipeds end at a height of
        // 0.22, whatever their size.
        var lying = new Vector3(0, 0.22f, -0.1f);
        c.SetPositionKeys(BipedRig.Hips, (0f, s.HipsRest), (0.3f, s.HipsRest - new Vector3(0, 0.25f, 0.05f)), (0.75f, lying + new Vector3(0, 0.05f, 0)), (0.85f, lying + new Vector3(0, 0.06f, 0)), (1f, lying));
        // The roll overshoots to 88 degrees and settles at 85, while the hips rise by 0.01 between
        // 0.75 and 0.85 before sinking to rest. Together they read as the weight of the body
        // hitting the ground.
        c.SetEulerKeys(BipedRig.Hips, (0f, Vector3.Zero), (0.3f, new Vector3(-10f, 10f, 10f)), (0.75f, new Vector3(-10f, 20f, 88f)), (1f, new Vector3(-8f, 20f, 85f)));
        c.SetEulerKeys(BipedRig.Spine, (0f, new Vector3(s.Hunch * 0.6f, 0, 0)), (0.3f, new Vector3(35f, 0, 0)), (1f, new Vector3(10f, 0, -10f)));
        c.SetEulerKeys(BipedRig.Chest, (0f, Vector3.Zero), (0.3f, new Vector3(20f, 0, 0)), (1f, new Vector3(5f, 0, 0)));
        c.SetEulerKeys(BipedRig.Neck, (0f, Vector3.Zero), (0.3f, new Vector3(30f, 0, 0)), (0.8f, new Vector3(-30f, 0, 0)), (1f, new Vector3(-20f, 0, 10f)));
        c.SetEulerKeys(BipedRig.Head, (0f, Vector3.Zero), (0.25f, new Vector3(-40f, 0, 0)), (1f, new Vector3(10f, 30f, 0)));
        c.SetEulerKeys(BipedRig.Jaw, (0f, new Vector3(5f, 0, 0)), (0.25f, new Vector3(40f, 0, 0)), (1f, new Vector3(25f, 0, 0)));
        foreach (var (side, sx) in new[] { ("L", -1f), ("R", 1f) })
        {
            var arm = $"{BipedRig.Chest}/Arm_{side}";
            c.SetEulerKeys(arm, (0f, new Vector3(-10f, 0, 0)), (0.3f, new Vector3(-60f, 0, sx * 40f)), (0.8f, new Vector3(-70f, 0, sx * 70f)), (1f, new Vector3(-80f, 0, sx * 60f)));
            c.SetEulerKeys($"{arm}/Forearm_{side}", (0f, new Vector3(-10f, 0, 0)), (1f, new Vector3(-35f, 0, 0)));
            Hold(c, $"{arm}/Forearm_{side}/Paw_{side}", new Vector3(-30f, 0, 0));
            var thigh = $"{BipedRig.Hips}/Thigh_{side}";
            // The legs end apart, the left thigh at -55 degrees and the right at -5, so they don't
            // lie exactly on top of each other.
            c.SetEulerKeys(thigh, (0f, Vector3.Zero), (0.3f, new Vector3(-40f, 0, 0)), (1f, new Vector3(-30f + 25f * sx, 0, 0)));
            c.SetEulerKeys($"{thigh}/Shin_{side}", (0f, Vector3.Zero), (0.3f, new Vector3(70f, 0, 0)), (1f, new Vector3(40f, 0, 0)));
            Hold(c, $"{thigh}/Shin_{side}/Foot_{side}", new Vector3(20f, 0, 0));
        }
        return c;
    }

    private static AnimationClip BipedJump(string name, BipedStyle s)
    {
        // Posed by "JumpTime": crouch, spring, tuck with claws spread, reach down, land.
        var c = new AnimationClip(name, 1f, loop: false);
        // The clip begins and ends 0.3 below the rest height, matching the deep knee bend of
        // thighs and shins at 0 and 1. Near 0.15 the legs are almost straight for the push-off,
        // and at 0.5 they are tucked tightest.
        c.SetPositionKeys(BipedRig.Hips, (0f, s.HipsRest - new Vector3(0, 0.3f, 0)), (0.15f, s.HipsRest + new Vector3(0, 0.05f, 0)), (0.5f, s.HipsRest), (0.9f, s.HipsRest), (1f, s.HipsRest - new Vector3(0, 0.3f, 0)));
        c.SetEulerKeys(BipedRig.Hips, (0f, new Vector3(10f, 0, 0)), (0.5f, new Vector3(25f, 0, 0)), (1f, new Vector3(5f, 0, 0)));
        c.SetEulerKeys(BipedRig.Spine, (0f, new Vector3(40f, 0, 0)), (0.15f, new Vector3(-10f, 0, 0)), (0.5f, new Vector3(20f, 0, 0)), (1f, new Vector3(40f, 0, 0)));
        Hold(c, BipedRig.Chest, new Vector3(10f, 0, 0));
        c.SetEulerKeys(BipedRig.Neck, (0f, new Vector3(-30f, 0, 0)), (0.5f, new Vector3(-40f, 0, 0)), (1f, new Vector3(-30f, 0, 0)));
        Hold(c, BipedRig.Head, new Vector3(-10f, 0, 0));
        c.SetEulerKeys(BipedRig.Jaw, (0f, new Vector3(5f, 0, 0)), (0.5f, new Vector3(35f, 0, 0)), (1f, new Vector3(10f, 0, 0)));
        foreach (var (side, sx) in new[] { ("L", -1f), ("R", 1f) })
        {
            var arm = $"{BipedRig.Chest}/Arm_{side}";
            c.SetEulerKeys(arm, (0f, new Vector3(20f, 0, sx * 10f)), (0.15f, new Vector3(-150f, 0, sx * 20f)), (0.5f, new Vector3(-110f, 0, sx * 45f)), (0.85f, new Vector3(-60f, 0, sx * 20f)), (1f, new Vector3(-30f, 0, sx * 10f)));
            c.SetEulerKeys($"{arm}/Forearm_{side}", (0f, new Vector3(-20f, 0, 0)), (0.5f, new Vector3(-30f, 0, 0)), (1f, new Vector3(-20f, 0, 0)));
            Hold(c, $"{arm}/Forearm_{side}/Paw_{side}", new Vector3(-30f, 0, 0));
            var thigh = $"{BipedRig.Hips}/Thigh_{side}";
            c.SetEulerKeys(thigh, (0f, new Vector3(-75f, 0, 0)), (0.15f, new Vector3(15f, 0, 0)), (0.5f, new Vector3(-80f, 0, 0)), (0.85f, new Vector3(-30f, 0, 0)), (1f, new Vector3(-75f, 0, 0)));
            c.SetEulerKeys($"{thigh}/Shin_{side}", (0f, new Vector3(100f, 0, 0)), (0.15f, new Vector3(10f, 0, 0)), (0.5f, new Vector3(110f, 0, 0)), (0.85f, new Vector3(30f, 0, 0)), (1f, new Vector3(100f, 0, 0)));
            Hold(c, $"{thigh}/Shin_{side}/Foot_{side}", new Vector3(-20f, 0, 0));
        }
        return c;
    }

    // ---- quadrupeds ----

    private static AnimatorController Quadruped(string name, Vector3 hipsRest, float walkLength, float runLength, float lieHeight)
    {
        var stand = QuadCycle(name + "_stand", 3f, hipsRest, 0f, 0f, breathe: true, gallop: false);
        var walk = QuadCycle(name + "_walk", walkLength, hipsRest, 22f, 0.02f, false, false);
        var run = QuadCycle(name + "_run", runLength, hipsRest, 42f, 0.06f, false, true);
        var eat = QuadEat(name + "_eat", hipsRest);
        // The lying height is 0.35 of the last argument: 0.245 for the deer and 0.1575 for the
        // boar.
        var death = QuadDeath(name + "_death", hipsRest, lieHeight * 0.35f);
        // The two nulls leave out attack and jump, so these controllers have neither those states
        // nor the parameters "ToAttack", "Jump" and "JumpTime".
        return Controller(name, stand, walk, run, null, eat, death, null);
    }

    private static AnimationClip QuadCycle(string name, float length, Vector3 hipsRest, float stride, float bob, bool breathe, bool gallop)
    {
        var c = new AnimationClip(name, length, loop: true);
        Position(c, QuadrupedRig.Hips, t => hipsRest + new Vector3(0, bob * Wave(t * 2), 0));
        Euler(c, QuadrupedRig.Hips, t => new Vector3(gallop ? 6f * Wave(t) : 0, 0, 0));
        // Cancels the hips' pitch with the opposite angle, so in a gallop the rump rocks while the
        // front of the body stays steadier.
        Euler(c, QuadrupedRig.Spine, t => new Vector3(gallop ? -6f * Wave(t) : 0, 0, 0));
        Hold(c, QuadrupedRig.Chest, Vector3.Zero);
        // Standing, the neck sways by 4 degrees around its rest pose; moving, it is tilted by 15
        // degrees and nods by 6, twice per cycle.
        Euler(c, QuadrupedRig.Neck, t => new Vector3((breathe ? 0f : 15f) + (breathe ? 4f * Wave(t) : 6f * Wave(t * 2)), 0, 0));
        Euler(c, QuadrupedRig.Head, t => new Vector3(breathe ? 5f * Wave(t * 2) : -10f, breathe ? 30f * MathF.Sin(MathF.Tau * t) : 0, 0));
        Euler(c, QuadrupedRig.Tail, t => new Vector3(0, 0, (breathe ? 8f : 20f) * MathF.Sin(MathF.Tau * t * 2)));
        // Walk: diagonal pairs; gallop: front pair then back pair.
        var phases = gallop
            ? new[] { ("FL", 0f), ("FR", 0.1f), ("BL", 0.5f), ("BR", 0.6f) }
            : new[] { ("FL", 0f), ("BR", 0f), ("FR", 0.5f), ("BL", 0.5f) };
        // The phase is added to time, so a larger one runs earlier: in the gallop FR is a tenth of
        // a cycle ahead of FL, and BR ahead of BL. Leg names are a front/back letter and then a
        // side letter, and the code below reads them by position.
        foreach (var (leg, phase) in phases)
        {
            var front = leg[0] == 'F';
            // Front legs hang from the chest and back legs from the hips. QuadEat and QuadDeath
            // build the same paths, so the three must change together.
            var upper = front ? $"{QuadrupedRig.Chest}/Leg_{leg}" : $"{QuadrupedRig.Hips}/Leg_{leg}";
            Euler(c, upper, t => new Vector3(-stride * Wave(t, phase), 0, 0));
            var bend = front ? -1f : 1f; // front knees fold backwards, hocks forwards
            // Only the positive half of the sine bends the joint, so each leg is straight for half
            // the cycle. The peak is 1.1 times the stride, about 24 degrees in the walk and 46 in
            // the gallop.
            Euler(c, $"{upper}/Shin_{leg}", t => new Vector3(bend * stride * 1.1f * MathF.Max(0, MathF.Sin(MathF.Tau * (t + phase))), 0, 0));
        }
        return c;
    }

    private static AnimationClip QuadEat(string name, Vector3 hipsRest)
    {
        var c = new AnimationClip(name, 2f, loop: true);
        Position(c, QuadrupedRig.Hips, _ => hipsRest);
        Hold(c, QuadrupedRig.Hips, Vector3.Zero);
        Hold(c, QuadrupedRig.Spine, new Vector3(4f, 0, 0));
        Hold(c, QuadrupedRig.Chest, new Vector3(8f, 0, 0));
        // The neck does nearly all the reaching to the ground, at 74 to 86 degrees, as the hips
        // keep their rest height.
        Euler(c, QuadrupedRig.Neck, t => new Vector3(80f + 6f * Wave(t * 2), 0, 0));
        Euler(c, QuadrupedRig.Head, t => new Vector3(20f + 10f * Wave(t * 3), 8f * MathF.Sin(MathF.Tau * t), 0));
        Euler(c, QuadrupedRig.Tail, t => new Vector3(0, 0, 12f * MathF.Sin(MathF.Tau * t * 2)));
        foreach (var leg in new[] { "FL", "FR", "BL", "BR" })
        {
            var upper = leg[0] == 'F' ? $"{QuadrupedRig.Chest}/Leg_{leg}" : $"{QuadrupedRig.Hips}/Leg_{leg}";
            Hold(c, upper, new Vector3(leg[0] == 'F' ? -8f : 0, 0, 0));
            Hold(c, $"{upper}/Shin_{leg}", Vector3.Zero);
        }
        return c;
    }

    private static AnimationClip QuadDeath(string name, Vector3 hipsRest, float lying)
    {
        var c = new AnimationClip(name, 1.2f, loop: false);
        // Keeps the rest X and Z and replaces only the height, so the animal drops where it
        // stands.
        var down = new Vector3(hipsRest.X, lying, hipsRest.Z);
        c.SetPositionKeys(QuadrupedRig.Hips, (0f, hipsRest), (0.35f, hipsRest - new Vector3(0, hipsRest.Y * 0.3f, 0)), (0.8f, down + new Vector3(0, 0.03f, 0)), (1f, down));
        c.SetEulerKeys(QuadrupedRig.Hips, (0f, Vector3.Zero), (0.35f, new Vector3(10f, 0, 15f)), (0.8f, new Vector3(0, 0, 86f)), (1f, new Vector3(0, 0, 84f)));
        Hold(c, QuadrupedRig.Spine, Vector3.Zero);
        c.SetEulerKeys(QuadrupedRig.Chest, (0f, Vector3.Zero), (1f, new Vector3(0, 0, 5f)));
        c.SetEulerKeys(QuadrupedRig.Neck, (0f, Vector3.Zero), (0.4f, new Vector3(40f, 0, 0)), (1f, new Vector3(60f, 0, -20f)));
        c.SetEulerKeys(QuadrupedRig.Head, (0f, Vector3.Zero), (1f, new Vector3(10f, 0, -10f)));
        Hold(c, QuadrupedRig.Tail, Vector3.Zero);
        foreach (var leg in new[] { "FL", "FR", "BL", "BR" })
        {
            var upper = leg[0] == 'F' ? $"{QuadrupedRig.Chest}/Leg_{leg}" : $"{QuadrupedRig.Hips}/Leg_{leg}";
            // Mirrors the buckling and the final splay between left and right legs.
            var k = leg[1] == 'L' ? 1f : -1f;
            c.SetEulerKeys(upper, (0f, Vector3.Zero), (0.4f, new Vector3(-20f * k, 0, 0)), (1f, new Vector3(leg[0] == 'F' ? -25f : 25f, 0, 5f * k)));
            // The signs follow the joint directions of QuadCycle: front shins fold negative, back
            // shins positive.
            c.SetEulerKeys($"{upper}/Shin_{leg}", (0f, Vector3.Zero), (0.4f, new Vector3(leg[0] == 'F' ? -60f : 60f, 0, 0)), (1f, new Vector3(leg[0] == 'F' ? -20f : 20f, 0, 0)));
        }
        return c;
    }

    // ---- the graph ----

    private static AnimatorController Controller(string name, AnimationClip stand, AnimationClip walk, AnimationClip run, AnimationClip? attack, AnimationClip eat, AnimationClip death, AnimationClip? jump)
    {
        var c = new AnimatorController(name);
        c.AddFloat(SpeedParameter);
        c.AddTrigger("Eat");
        c.AddTrigger("OnGround");
        c.AddTrigger("Death");
        var blend = new BlendTree(name + "_locomotion", SpeedParameter).AddChild(stand, 0f).AddChild(walk, WalkBlend).AddChild(run, RunBlend);
        var locomotion = c.AddState("Locomotion", blend);
        var eating = c.AddState("Eat", eat);
        var dead = c.AddState("Death", death);
        // The states that can still be left for eating or death. The death state stays out of the
        // list and gets no transition of its own, so nothing leads out of it.
        var living = new List<AnimatorState> { locomotion, eating };
        if (attack != null)
        {
            c.AddBool("ToAttack");
            var attacking = c.AddState("Attack", attack);
            // Only locomotion leads into the attack. A creature that is eating or jumping with
            // "ToAttack" set must first return to locomotion through "OnGround".
            locomotion.AddTransition(attacking).AddCondition(AnimatorConditionMode.If, "ToAttack").WithDuration(0.1f);
            attacking.AddTransition(locomotion).AddCondition(AnimatorConditionMode.IfNot, "ToAttack").WithDuration(0.2f);
            living.Add(attacking);
        }
        if (jump != null)
        {
            c.AddTrigger("Jump");
            c.AddFloat("JumpTime");
            var jumping = c.AddState("Jump", jump);
            jumping.timeParameter = "JumpTime";
            // Runs before the jump state joins the list, so a jump can start from standing, eating
            // or attacking but cannot restart itself. Attack has to be added before this point.
            foreach (var s in living) s.AddTransition(jumping).AddCondition(AnimatorConditionMode.If, "Jump").WithDuration(0.1f);
            jumping.AddTransition(locomotion).AddCondition(AnimatorConditionMode.If, "OnGround").WithDuration(0.15f);
            living.Add(jumping);
        }
        foreach (var s in living)
        {
            // Eating is skipped so that a repeated "Eat" doesn't restart the clip.
            if (s != eating) s.AddTransition(eating).AddCondition(AnimatorConditionMode.If, "Eat").WithDuration(0.25f);
            s.AddTransition(dead).AddCondition(AnimatorConditionMode.If, "Death").WithDuration(0.1f);
        }
        // The eating clip loops without end, so "OnGround" serves here as the signal to stop
        // eating, just as it ends a jump.
        eating.AddTransition(locomotion).AddCondition(AnimatorConditionMode.If, "OnGround").WithDuration(0.25f);
        c.DefaultState = locomotion;
        return c;
    }
}
