using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>
/// Clips and controllers of the hand-held weapons and the trap. Weapons: triggers "Idle",
/// "Fire", "Reload"; the fire and the reload clips fire "ConfirmCurrAnimIsEnded" at their very
/// end and then fall back to "Idle". The trap: bool "Open" opens the jaws, clearing it snaps them shut.
/// </summary>
public static class ItemAnimations
{
    public const string EndKey = "ConfirmCurrAnimIsEnded";
    public const float RifleFireLength = 0.4f, RifleReloadLength = 2.0f;
    public const float LauncherFireLength = 0.55f, LauncherReloadLength = 1.6f;

    private static readonly Lazy<AnimatorController> Rifle = new(() => Weapon("Rifle", RifleFireLength, RifleReloadLength, 9f, true));
    private static readonly Lazy<AnimatorController> Launcher = new(() => Weapon("FlareLauncher", LauncherFireLength, LauncherReloadLength, 16f, false));
    private static readonly Lazy<AnimatorController> Trap = new(BuildTrap);

    public static AnimatorController RifleController() => Rifle.Value;
    public static AnimatorController LauncherController() => Launcher.Value;
    public static AnimatorController TrapController() => Trap.Value;

    /// <summary>Rest pose of the gun in the hands' space (the weapon bone).</summary>
    public static readonly Vector3 GunRest = new(0.22f, -0.24f, 0.45f);

    private static AnimatorController Weapon(string name, float fireLength, float reloadLength, float kick, bool bolt)
    {
        var c = new AnimatorController(name);
        c.AddTrigger("Idle");
        c.AddTrigger("Fire");
        c.AddTrigger("Reload");

        // Idle: a slow breathing sway.
        var idle = new AnimationClip(name + "_idle", 3f, loop: true);
        idle.SetPositionKeys("Gun", (0f, GunRest), (0.25f, GunRest + new Vector3(0.003f, 0.006f, 0)), (0.5f, GunRest), (0.75f, GunRest + new Vector3(-0.003f, 0.004f, 0)), (1f, GunRest));
        idle.SetEulerKeys("Gun", (0f, Vector3.Zero), (0.5f, new Vector3(0.6f, 0.3f, 0)), (1f, Vector3.Zero));
        if (bolt) idle.SetEulerKeys("Gun/Bolt", (0f, Vector3.Zero));
        idle.SetPositionKeys("Gun/Magazine", (0f, Magazine(0)));

        // Fire: a sharp kick up and back, recovering by the end.
        var fire = new AnimationClip(name + "_fire", fireLength, loop: false);
        fire.SetPositionKeys("Gun", (0f, GunRest), (0.1f, GunRest + new Vector3(0, 0.02f, -0.07f)), (0.45f, GunRest + new Vector3(0, 0.008f, -0.02f)), (1f, GunRest));
        fire.SetEulerKeys("Gun", (0f, Vector3.Zero), (0.1f, new Vector3(-kick, 1.5f, 0)), (0.5f, new Vector3(-kick * 0.3f, 0.5f, 0)), (1f, Vector3.Zero));
        if (bolt) fire.SetEulerKeys("Gun/Bolt", (0f, Vector3.Zero), (0.55f, Vector3.Zero), (0.7f, new Vector3(0, 0, 70f)), (0.85f, new Vector3(0, 0, 70f)), (1f, Vector3.Zero));
        fire.SetPositionKeys("Gun/Magazine", (0f, Magazine(0)));
        fire.AddEvent(1f, EndKey);

        // Reload: tilt the gun, drop the magazine (or break the barrel), bring it back up.
        var reload = new AnimationClip(name + "_reload", reloadLength, loop: false);
        reload.SetPositionKeys("Gun", (0f, GunRest), (0.15f, GunRest + new Vector3(-0.05f, -0.08f, -0.05f)), (0.85f, GunRest + new Vector3(-0.05f, -0.08f, -0.05f)), (1f, GunRest));
        reload.SetEulerKeys("Gun", (0f, Vector3.Zero), (0.15f, new Vector3(12f, -25f, 35f)), (0.85f, new Vector3(12f, -25f, 35f)), (1f, Vector3.Zero));
        reload.SetPositionKeys("Gun/Magazine", (0f, Magazine(0)), (0.25f, Magazine(0)), (0.35f, Magazine(0.25f)), (0.55f, Magazine(0.25f)), (0.7f, Magazine(0)), (1f, Magazine(0)));
        if (bolt) reload.SetEulerKeys("Gun/Bolt", (0f, Vector3.Zero), (0.75f, Vector3.Zero), (0.8f, new Vector3(0, 0, 70f)), (0.9f, new Vector3(0, 0, 70f)), (0.95f, Vector3.Zero));
        reload.AddEvent(1f, EndKey);

        var sIdle = c.AddState("Idle", idle);
        var sFire = c.AddState("Fire", fire);
        var sReload = c.AddState("Reload", reload);
        // "Idle" is tested first and may restart Idle: the weapon sets it on entering its own idle
        // state, often while the animator is already there, and a trigger left pending would
        // later cut a fire or reload clip short before its end key.
        var toIdle = c.AddAnyStateTransition(sIdle).AddCondition(AnimatorConditionMode.If, "Idle").WithDuration(0.1f);
        toIdle.canTransitionToSelf = true;
        var toFire = c.AddAnyStateTransition(sFire).AddCondition(AnimatorConditionMode.If, "Fire");
        toFire.canTransitionToSelf = true;
        c.AddAnyStateTransition(sReload).AddCondition(AnimatorConditionMode.If, "Reload");
        sFire.AddTransition(sIdle).WithExitTime(1f).WithDuration(0.05f);
        sReload.AddTransition(sIdle).WithExitTime(1f).WithDuration(0.05f);
        c.DefaultState = sIdle;
        return c;
    }

    private static Vector3 Magazine(float drop) => new(0, -0.06f - drop, 0.03f);

    /// <summary>Hinge angle of a jaw: flat on the ground when open, upright when shut.</summary>
    public const float JawOpenAngle = 88f;

    private static AnimatorController BuildTrap()
    {
        var c = new AnimatorController("Trap");
        c.AddBool("Open");
        var shut = new AnimationClip("trap_shut", 0.08f, loop: false);
        shut.SetEulerKeys("Jaw_A", (0f, new Vector3(-JawOpenAngle, 0, 0)), (1f, Vector3.Zero));
        shut.SetEulerKeys("Jaw_B", (0f, new Vector3(JawOpenAngle, 0, 0)), (1f, Vector3.Zero));
        shut.SetPositionKeys("Plate", (0f, new Vector3(0, 0.03f, 0)), (1f, new Vector3(0, 0.015f, 0)));
        var open = new AnimationClip("trap_open", 0.6f, loop: false);
        open.SetEulerKeys("Jaw_A", (0f, Vector3.Zero), (1f, new Vector3(-JawOpenAngle, 0, 0)));
        open.SetEulerKeys("Jaw_B", (0f, Vector3.Zero), (1f, new Vector3(JawOpenAngle, 0, 0)));
        open.SetPositionKeys("Plate", (0f, new Vector3(0, 0.015f, 0)), (1f, new Vector3(0, 0.03f, 0)));
        var sShut = c.AddState("Shut", shut);
        var sOpen = c.AddState("Open", open);
        sShut.AddTransition(sOpen).AddCondition(AnimatorConditionMode.If, "Open");
        sOpen.AddTransition(sShut).AddCondition(AnimatorConditionMode.IfNot, "Open");
        c.DefaultState = sShut;
        return c;
    }
}
