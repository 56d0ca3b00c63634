using System.Numerics;
using Tarnwick.Content;
using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Bench;

/// <summary>
/// A busy hunt, scripted frame by frame on a <see cref="HuntSession"/>: four trail cameras around
/// the camp, a rifle shot each second (every other one at the monster), the monster put through
/// patrolling, a charge with its attacks and a leaping escape every 20 s, an animal sent fleeing
/// every 10 s and one shot dead once, ammunition picked up every 30 s, and, when asked, a
/// flare every 15 s. The player and the monster are healed now and then, so the hunt goes on.
/// Allocates nothing itself once started, so what a measurement sees is the game's.
/// </summary>
internal sealed class HuntScript
{
    private static readonly string[] RifleButton = ["btnItem1"];
    private static readonly string[] LauncherButton = ["btnItem2"];

    private readonly HuntSession hunt;
    private readonly List<Creature> animals = new();
    private int frame;
    private int flareStep = -1;
    private int nextAnimal;

    public HuntScript(HuntSession hunt)
    {
        this.hunt = hunt;
        // The log is off, as a measured game would have it: nothing keeps the debug lines.
        hunt.Runtime.Log.RemoveSink(hunt.Log);
        Start();
    }

    /// <summary>Flares are fired every 15 s while this is set.</summary>
    public bool Flares { get; set; }

    /// <summary>The frame of the last flare shot, or -1.</summary>
    public int LastFlareFrame { get; private set; } = -1;

    public int Frame => frame;

    /// <summary>The frame at which one animal is shot dead (once per hunt).</summary>
    public int DeathFrame { get; set; } = 5400;

    /// <summary>Loads the hunt again and sets it up as at the start.</summary>
    public void Reload()
    {
        hunt.Reload();
        frame = 0;
        flareStep = -1;
        nextAnimal = 0;
        LastFlareFrame = -1;
        Start();
    }

    private void Start()
    {
        animals.Clear();
        foreach (var c in hunt.Creatures)
            if (c is Deer or WildBoar) animals.Add(c);
        PlaceCameras();
        hunt.PressButton(RifleButton);
        hunt.Step();
    }

    private void PlaceCameras()
    {
        var templates = hunt.Find("Templates");
        var template = templates.GetComponentsInChildren<CamInstance>(includeInactive: true)[0].Object;
        var c = hunt.Clearing;
        for (var k = 0; k < 4; k++)
        {
            var yaw = k * 90f + 20f;
            var dir = Vector3.Transform(Vector3.UnitZ, QuaternionMath.Euler(0, yaw, 0));
            var at = hunt.Ground(c.X + dir.X * 9f, c.Z + dir.Z * 9f);
            var cam = hunt.Runtime.Instantiate(template, at, QuaternionMath.Euler(0, yaw, 0));
            cam.SetActive(true);
        }
    }

    /// <summary>Feeds one frame's input and steps it.</summary>
    public void Step()
    {
        var player = hunt.Player!;
        var monster = hunt.Monster!;
        var kit = hunt.Kit;
        var t = frame;
        kit.Shoot.Feed(false);

        // The monster's round: patrol, charge (its attacks follow when it gets there), leap away.
        switch (t % 1200)
        {
            case 0: monster.ForceState("carefulPatrolling"); break;
            case 300:
                HuntSession.Place(monster, NearPlayer(35f, t));
                monster.ForceState("runToTarget");
                break;
            case 900: if (monster.IsAlive()) monster.ForceState("jumpEscaping"); break;
        }
        if (t % 120 == 0) player.Heal(1f);
        if (t % 300 == 150 && monster.IsAlive()) monster.Heal(1f);

        if (t % 600 == 30 && animals.Count > 0)
        {
            // Brought next to the player: it takes fright and runs.
            var a = animals[nextAnimal++ % animals.Count];
            if (a.Exists() && a.IsAlive()) HuntSession.Place(a, NearPlayer(12f, t));
        }
        if (t == DeathFrame)
        {
            for (var i = 0; i < animals.Count; i++)
            {
                var a = animals[i];
                if (!a.Exists() || !a.IsAlive()) continue;
                a.GetComponentInChildren<CreatureHitBox>()?.TakeDamage(1000f, player.Transform);
                break;
            }
        }
        if (t % 1800 == 900)
            foreach (var item in hunt.Inventory!.items)
                if (item is Weapon w) w.TakeAmmoAll();

        if (Flares && t % 900 == 450 && flareStep < 0) flareStep = 0;
        if (flareStep >= 0) FlareStep(kit);
        else if (t % 60 == 0)
        {
            // Every other shot at the monster's chest, the others into the ground ahead.
            var cam = hunt.Camera!;
            var aim = (t / 60) % 2 == 0 && monster.IsAlive()
                ? monster.Transform.Position + new Vector3(0, 1.2f, 0)
                : cam.Position + player.Transform.Forward * 10f - new Vector3(0, 1.5f, 0);
            if (Vector3.DistanceSquared(aim, cam.Position) > 0.01f) hunt.AimAt(aim);
            kit.Shoot.Feed(true);
        }
        hunt.Step();
        frame++;
    }

    private void FlareStep(ControlsKit kit)
    {
        var launcher = hunt.Inventory!.items[1] as Weapon;
        switch (flareStep)
        {
            case 0:
                hunt.PressButton(LauncherButton);
                flareStep = 1;
                return;
            case < 60:
                if (launcher != null && launcher.Object.ActiveInHierarchy && launcher.CurrentStateId == "Idle")
                {
                    var cam = hunt.Camera!;
                    hunt.AimAt(cam.Position + hunt.Player!.Transform.Forward * 10f + new Vector3(0, 4f, 0));
                    kit.Shoot.Feed(true);
                    LastFlareFrame = frame;
                    flareStep = 60;
                    return;
                }
                flareStep++;
                return;
            case < 90:
                flareStep++;
                return;
            default:
                hunt.PressButton(RifleButton);
                flareStep = -1;
                return;
        }
    }

    private Vector3 NearPlayer(float distance, int t)
    {
        var p = hunt.Player!.Transform.Position;
        var yaw = t * 0.37f % 360f;
        var dir = Vector3.Transform(Vector3.UnitZ, QuaternionMath.Euler(0, yaw, 0));
        return hunt.Ground(p.X + dir.X * distance, p.Z + dir.Z * distance);
    }
}
