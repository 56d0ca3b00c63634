/*
 * Springs traps on creatures and points cameras at them inside a small simulated world. Each test
 * builds its objects inactive, wires their components, activates them and then steps the world,
 * because trap overlaps are only seen after a physics step. Creatures are moved by hand through
 * Move, so each test decides the frame in which a trap is entered. The camera tests also lean on
 * CamInstance.allCams, a static list that outlives a single world and so must start empty in the
 * next one.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed class PlacedDevicesTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly TestMap map;

    public PlacedDevicesTests() => map = new TestMap(world);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Only X and Z of the argument count; the height comes from the map's ground. The object is
    /// activated last, so the trap wakes with its trigger box, controller and anim reference
    /// already in place and with "Open" true.
    /// </summary>
    private TrapInstance Trap(Vector3 at)
    {
        var o = world.CreateInactive("trap");
        o.Transform.Position = map.Ground(at.X, at.Z);
        var box = o.AddComponent<BoxCollider>();
        box.size = new Vector3(1, 1, 1);
        box.IsTrigger = true;
        var anim = o.AddComponent<Animator>();
        var ctl = new AnimatorController("trap");
        ctl.AddBool("Open", true);
        ctl.AddState("Set");
        anim.controller = ctl;
        var trap = o.AddComponent<TrapInstance>();
        trap.anim = anim;
        o.SetActive(true);
        return trap;
    }

    /// <summary>
    /// The body is kinematic, so the creature takes part in physics overlaps while its position
    /// stays where the test puts it.
    /// </summary>
    private RecordingCreature Walker(string name, Vector3 at, float hp = 100f) =>
        map.AddCreature<RecordingCreature>(name, at, hp, c =>
        {
            c.Object.AddComponent<CapsuleCollider>();
            var rb = c.Object.AddComponent<Rigidbody>();
            rb.isKinematic = true;
        });

    /// <summary>
    /// The agent is switched off first and stays off, so navigation does not compete with the
    /// position set here.
    /// </summary>
    private static void Move(Creature c, Vector3 to)
    {
        c.Agent!.Enabled = false;
        c.Transform.Position = to;
    }

    [Fact]
    public void TrapCatchesOneCreatureHurtsAndFreezesItAndStaysShut()
    {
        var trap = Trap(new Vector3(10, 0, 0));
        var a = Walker("boar", new Vector3(0, 0, 0));
        var b = Walker("deer", new Vector3(0, 0, 3));
        world.Step();
        a.Switch("walkPatrolling");

        // Both creatures enter within the same step, and either may be the one caught. The
        // assertions therefore look for the creature that lost health instead of naming it.
        Move(a, trap.Transform.Position);
        Move(b, trap.Transform.Position);
        world.Step(0.02);

        var caught = new[] { a, b }.Where(c => c.Heals!.hp < 100f).ToList();
        Assert.Single(caught);
        Assert.Equal(80f, caught[0].Heals!.hp);
        Assert.Equal("frozen", caught[0].State);
        Assert.Equal(2f, caught[0].freezeMax);
        Assert.False(trap.IsOpened);
        Assert.False(trap.anim!.GetBool("Open"));
        Assert.Contains("by trap", caught[0].strikes[0]);

        // Leaving and stepping in again catches nothing.
        Move(caught[0], map.Ground(0, 0));
        // These steps away from the trap let the first overlap end, so that coming back counts as
        // a new entry.
        world.Run(3, 0.02);
        Move(caught[0], trap.Transform.Position);
        world.Run(3, 0.02);
        Assert.Equal(80f, caught[0].Heals!.hp);
    }

    [Fact]
    public void CreatureKilledByTheTrapIsNotFrozen()
    {
        var trap = Trap(new Vector3(10, 0, 0));
        // The trap takes 20 from a creature with 100 health, so 15 is lethal. Death must win over
        // freezing, yet the trap still shuts.
        var c = Walker("deer", new Vector3(0, 0, 0), hp: 15f);
        world.Step();
        c.Switch("walkPatrolling");
        Move(c, trap.Transform.Position);
        world.Step(0.02);
        Assert.False(c.IsAlive());
        Assert.Equal("null", c.State);
        Assert.False(trap.IsOpened);
    }

    [Fact]
    public void SomethingThatIsNotACreatureLeavesTheTrapOpen()
    {
        var trap = Trap(new Vector3(10, 0, 0));
        var flare = world.CreateInactive("flare");
        flare.Transform.Position = map.Ground(0, 0);
        // A collider and a kinematic body make the flare overlap the trap just as a creature
        // would, so the missing creature component is the difference being tested.
        flare.AddComponent<SphereCollider>().radius = 0.2f;
        flare.AddComponent<Rigidbody>().isKinematic = true;
        flare.SetActive(true);
        world.Step(0.02);
        flare.Transform.Position = trap.Transform.Position;
        world.Step(0.02);
        Assert.True(trap.IsOpened);
    }

    [Fact]
    public void CamerasAreNumberedByStartOrderAndRenumberedWhenOneIsTakenBack()
    {
        CamInstance Cam(string name, bool withEyes = true)
        {
            var o = world.CreateInactive(name);
            if (withEyes) o.AddComponent<CreatureEyes>();
            var cam = o.AddComponent<CamInstance>();
            o.SetActive(true);
            return cam;
        }
        var c1 = Cam("cam1");
        var c2 = Cam("cam2");
        var c3 = Cam("cam3", withEyes: false);
        // Numbering is checked after this first step, with the cameras listed in the order they
        // were created.
        world.Step();
        Assert.Equal([c1, c2, c3], CamInstance.allCams);
        Assert.Equal(1, world.LogSink.Count("camera have no Eyes!"));
        Assert.False(c3.IsCamLookSomebody());

        // No step follows the destroy, so the list has to close the gap at once: c3 moves from
        // index 2 to index 1.
        Component.Destroy(c2.Object);
        Assert.Equal([c1, c3], CamInstance.allCams);
        Assert.Equal(1, CamInstance.allCams.IndexOf(c3));

        // c1 and c3 are still alive in the first world here, so an empty list shows that a new
        // world clears the static one.
        using var next = new TestWorld();
        Assert.Empty(CamInstance.allCams);
    }

    [Fact]
    public void CameraLooksWithAFreshTestOnEveryCall()
    {
        var o = world.CreateInactive("cam");
        o.Transform.Position = map.Ground(0, 0) + new Vector3(0, 1, 0);
        var eyes = o.AddComponent<CreatureEyes>();
        eyes.layers = LayerMask.GetMask("Shootable");
        var cam = o.AddComponent<CamInstance>();
        o.SetActive(true);

        var deer = world.CreateInactive("deer");
        deer.Layer = LayerMask.NameToLayer("Shootable");
        // The unrotated camera faces +Z, so the deer stands 6 m straight ahead, at the camera's
        // height and on the layer its eyes search.
        deer.Transform.Position = o.Transform.Position + new Vector3(0, 0, 6);
        deer.AddComponent<SphereCollider>().radius = 0.5f;
        var vis = deer.AddComponent<CreatureVisible>();
        deer.SetActive(true);
        world.Step();

        Assert.True(cam.IsCamLookSomebody());
        // Nothing is stepped between the two calls, so an answer remembered from the last frame
        // would still be true.
        vis.Enabled = false;
        Assert.False(cam.IsCamLookSomebody());
    }
}
