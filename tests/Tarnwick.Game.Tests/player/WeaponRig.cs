using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

/// <summary>
/// The player's view with a rifle and a flare launcher in the hands, as a scene would wire them:
/// each weapon on its own (inactive) object with an animator whose fire and reload clips report
/// their end, a shot sound, a muzzle-flash or flare template, and a HUD counter; both held by an
/// inventory (rifle in slot 0) and driven by the runtime's controls kit.
/// </summary>
public sealed class WeaponRig
{
    /// <summary>Frame length: exact in binary, so the clips end on known frames.</summary>
    public const double Dt = 0.0625;
    public const float FireLength = 0.25f, ReloadLength = 0.5f;

    public WeaponRig(TestWorld world, Action<Rifle>? rifle = null, Action<SignalLauncher>? launcher = null)
    {
        World = world;
        Kit = world.Runtime.GetSystem<ControlsKit>();
        View = world.Create("view");
        View.Transform.Position = new Vector3(0, 1.7f, 0);

        Rifle = Build<Rifle>("rifle", out RifleCounter, out RifleSound);
        var muzzle = World.Create("muzzle", Rifle.Object);
        FlashTemplate = World.CreateInactive("flash", muzzle);
        Rifle.shootParticle = FlashTemplate;
        rifle?.Invoke(Rifle);

        Launcher = Build<SignalLauncher>("launcher", out LauncherCounter, out LauncherSound);
        FlareTemplate = World.CreateInactive("flare", Launcher.Object);
        FlareTemplate.Transform.LocalPosition = new Vector3(0.2f, -0.1f, 0.6f);
        FlareTemplate.Transform.LocalEulerAngles = new Vector3(-30f, 0, 0);
        FlareTemplate.AddComponent<Rocket>().Activate = true;
        Launcher.rocketTemplate = FlareTemplate;
        launcher?.Invoke(Launcher);

        var inv = World.CreateInactive("inventory");
        Inventory = inv.AddComponent<ItemController>();
        Inventory.items = [Rifle, Launcher];
        inv.SetActive(true);
        // The inventory's start takes the rifle in hand; the rifle starts and takes its first step in the next frame.
        world.Step(Dt);
        world.Step(Dt);
    }

    public TestWorld World { get; }
    public ControlsKit Kit { get; }
    public SceneObject View { get; }
    public Rifle Rifle { get; }
    public SignalLauncher Launcher { get; }
    public ItemController Inventory { get; }
    public SceneObject FlashTemplate { get; }
    public SceneObject FlareTemplate { get; }
    public readonly Text RifleCounter, LauncherCounter;
    public readonly AudioSource RifleSound, LauncherSound;

    /// <summary>Muzzle flashes made so far (the template itself not counted).</summary>
    public int Flashes => FlashTemplate.Transform.Parent!.ChildCount - 1;

    public void Step() => World.Step(Dt);

    /// <summary>Steps until <paramref name="done"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public void StepUntil(Func<bool> done, int maxFrames = 200)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done()) return;
            Step();
        }
        Assert.Fail("condition not reached in " + maxFrames + " frames");
    }

    /// <summary>Clicks reload: the release is seen in the next frame.</summary>
    public void ClickReload()
    {
        Kit.Reload.Press();
        Step();
        Kit.Reload.Lift();
    }

    private T Build<T>(string name, out Text counter, out AudioSource sound) where T : Weapon, new()
    {
        var o = World.CreateInactive(name, View);
        var hands = World.Create(name + "Hands", o);
        var anim = hands.AddComponent<Animator>();
        anim.controller = Controller();
        sound = o.AddComponent<AudioSource>();
        counter = World.Create(name + "Counter").AddComponent<Text>();
        var w = o.AddComponent<T>();
        w.playerInput = Kit;
        w.anim = anim;
        w.cam = View.Transform;
        w.audioSource = sound;
        w.sndFire = new AudioClip(name + "Shot", new float[44100], 44100);
        w.counter = counter.Object.AddComponent<TextCounter>();
        w.counter.text = counter;
        return w;
    }

    /// <summary>Fire and reload clips that fire the end key at their very end, then fall back to idle.</summary>
    private static AnimatorController Controller()
    {
        var c = new AnimatorController("weapon");
        c.AddTrigger("Idle");
        c.AddTrigger("Fire");
        c.AddTrigger("Reload");
        var idle = c.AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        var fire = c.AddState("Fire", new AnimationClip("fire", FireLength).AddEvent(1f, "ConfirmCurrAnimIsEnded"));
        var reload = c.AddState("Reload", new AnimationClip("reload", ReloadLength).AddEvent(1f, "ConfirmCurrAnimIsEnded"));
        // "Idle" is tested first and may restart itself: a weapon entering "Idle" and leaving it
        // in one frame sets two triggers, and a pending "Idle" must not cut the next clip short.
        c.AddAnyStateTransition(idle).AddCondition(AnimatorConditionMode.If, "Idle").canTransitionToSelf = true;
        c.AddAnyStateTransition(fire).AddCondition(AnimatorConditionMode.If, "Fire").canTransitionToSelf = true;
        c.AddAnyStateTransition(reload).AddCondition(AnimatorConditionMode.If, "Reload").canTransitionToSelf = true;
        fire.AddTransition(idle).WithExitTime(1f);
        reload.AddTransition(idle).WithExitTime(1f);
        c.DefaultState = idle;
        return c;
    }
}
