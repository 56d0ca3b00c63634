/*
 * Tests the behaviour shared by deer and boar: pausing, walking between travel points, fleeing,
 * freezing in a trap and dying into a carcass. Each test builds its animals on one baked map,
 * steps the manual clock and reads the state machine, the agent and the colliders. The other
 * creatures are mostly bystanders that stay where they are put, so distances are exact. The animal
 * must be stepped once before its state is read or forced, and counters see only what happens
 * after they are attached.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed class AnimalsTests : IDisposable
{
    private readonly TestWorld world = new(seed: 5);
    private readonly TestMap map;

    /// <summary>
    /// The map needs the world, and a field initializer cannot read another instance field, so it
    /// is built here. xUnit creates a new instance for each test, so no creature carries over to
    /// the next one.
    /// </summary>
    public AnimalsTests() => map = new TestMap(world);

    public void Dispose() => world.Dispose();

    private float Now => world.Runtime.Time.Now;

    /// <summary>A deer or a boar with one hit box and one meat node on its flank, both set up the wrong way round by the scene.</summary>
    private Creature Animal(string kind, Vector3 at, float hp = 100f, Transform? preset = null, Action<Creature>? extra = null)
    {
        // AddCreature calls this while the object is still inactive, so the target and the
        // collider arrays are in place before the creature wakes.
        void Setup(Creature c)
        {
            c.target = preset;
            extra?.Invoke(c);
            // The hit box starts disabled and the meat enabled, the reverse of what a living
            // animal needs. A test can then tell that the animal set them itself on starting.
            var hit = Part(c, "hitbox", enabled: false);
            hit.Object.AddComponent<CreatureHitBox>();
            var meat = Part(c, "meat", enabled: true);
            switch (c)
            {
                // The arrays are declared on the two concrete classes and not reached through
                // Creature, so each kind needs its own case.
                case Deer d: (d.hitBoxes, d.meatNodes) = ([hit], [meat]); break;
                case WildBoar b: (b.hitBoxes, b.meatNodes) = ([hit], [meat]); break;
            }
        }
        return kind == "deer"
            ? map.AddCreature<Deer>("deer", at, hp, Setup)
            : map.AddCreature<WildBoar>("boar", at, hp, Setup);
    }

    /// <summary>
    /// Adds a box 1 m above the creature's origin. Hit box and meat node share the same place and
    /// size, so a ray from above meets whichever of them is enabled.
    /// </summary>
    private BoxCollider Part(Creature c, string name, bool enabled)
    {
        var o = world.Create(name, c.Object);
        o.Transform.LocalPosition = new Vector3(0, 1, 0);
        var box = o.AddComponent<BoxCollider>();
        box.size = new Vector3(0.6f, 0.6f, 1.4f);
        box.Enabled = enabled;
        return box;
    }

    private static (Collider?[] hit, Collider?[] meat) Parts(Creature c) => c switch
    {
        Deer d => (d.hitBoxes, d.meatNodes),
        WildBoar b => (b.hitBoxes, b.meatNodes),
        _ => throw new ArgumentException("not an animal"),
    };

    /// <summary>A creature that never moves or steps its machine, standing exactly where it is put.</summary>
    private Creature Bystander(string name, Vector3 at)
    {
        // It gets no navigation agent, and its position is used as given, without being put on the
        // ground, so a test can also place it at a height.
        var o = world.CreateInactive(name);
        o.Transform.Position = at;
        o.AddComponent<Heals>().hp = 100f;
        var c = o.AddComponent<RecordingCreature>();
        o.SetActive(true);
        return c;
    }

    /// <summary>
    /// An empty state id means that no state is active, as after death. It is shown as "null" so
    /// that a failed assertion is readable.
    /// </summary>
    private static string StateOf(Creature c) => c.CurrentStateId is "" ? "null" : c.CurrentStateId;

    /// <summary>
    /// Subscribes to the state's enter event and returns a reader for the running count. Entries
    /// made before the call are not counted, so the moment of attaching matters: an animal already
    /// fleeing starts at 0.
    /// </summary>
    private static Func<int> CountEnters(Creature c, string state)
    {
        var n = 0;
        c.FindState(state)!.OnEnter += () => n++;
        return () => n;
    }

    private static void Switch(Creature c, string state) => c.ForceState(state);

    /// <summary>
    /// The limit is strict and measured in three dimensions. East 12 and up 16 give sqrt(144 + 256)
    /// = 20, which is not closer than 20, while 12 and 15.9 give about 19.92 and start a flight.
    /// </summary>
    [Theory]
    [InlineData("deer", "idlePatrolling", 19.9f, 0f, true)]
    [InlineData("deer", "idlePatrolling", 20f, 0f, false)]
    [InlineData("boar", "walkPatrolling", 19.9f, 0f, true)]
    [InlineData("boar", "walkPatrolling", 20f, 0f, false)]
    [InlineData("deer", "walkPatrolling", 12f, 16f, false)] // 20 m counting the height
    [InlineData("boar", "idlePatrolling", 12f, 15.9f, true)]
    public void AnotherCreatureCloserThanTwentyMetresIsFledFrom(string kind, string state, float east, float up, bool flees)
    {
        var animal = Animal(kind, Vector3.Zero);
        // Fifty metres is well out of sight, so the first step leaves the animal in its starting
        // pause.
        var other = Bystander("other", new Vector3(0, 0, -50));
        world.Step();
        Assert.Equal("idlePatrolling", StateOf(animal));
        if (state != "idlePatrolling") Switch(animal, state);

        // Movement comes after the frame's updates, so the animal is tested where it stands now.
        other.Transform.Position = animal.Transform.Position + new Vector3(east, up, 0);
        world.Step();

        Assert.Equal(flees ? "runAwayFromTarget" : state, StateOf(animal));
        // Without a flight the target stays null, so merely looking around must not set it.
        Assert.Equal(flees ? other.Transform : null, animal.target);
    }

    [Fact]
    public void PauseLastsFiveSecondsAndItsEndWinsOverANoticedCreature()
    {
        // An eighth of a second is exact in binary, so the summed clock can be compared for
        // equality and the pause ends on a known step.
        const double dt = 0.125;
        var deer = Animal("deer", Vector3.Zero);
        var other = Bystander("other", new Vector3(0, 0, -50));
        world.Step(dt);
        // 4.875 s is one step short of the 5 s pause. The loop stops there, with the animal still
        // idle and its agent off.
        var begin = deer.idlePatrollBegin;
        while (Now < begin + 4.875f) world.Step(dt);
        Assert.Equal(begin + 4.875f, Now);
        Assert.Equal("idlePatrolling", StateOf(deer));
        Assert.False(deer.Agent!.Enabled);

        // The bystander comes within 10 m just before the step that completes the 5 s, so both
        // ways out of the pause are open in the same update. The timer wins, and the flight
        // follows one step later from the walking state.
        other.Transform.Position = new Vector3(0, 0, -10);
        world.Step(dt);
        Assert.Equal("walkPatrolling", StateOf(deer));
        Assert.Contains(deer.walkingPos, TestMap.DefaultTravelPoints.Select(p => map.Ground(p.X, p.Z)));
        Assert.Equal(1.25f, deer.Agent.speed);
        Assert.Equal(deer.walkingPos, deer.Agent.Destination);

        world.Step(dt);
        Assert.Equal("runAwayFromTarget", StateOf(deer));
        Assert.Same(other.Transform, deer.target);
    }

    [Fact]
    public void WalkEndsInAPauseNearItsTravelPoint()
    {
        var deer = Animal("deer", Vector3.Zero);
        world.Step();
        // Entering the state draws the travel point. The nearest one is about 35 m from the
        // origin, so the next step cannot already count as an arrival.
        Switch(deer, "walkPatrolling");
        world.Step();
        Assert.Equal("walkPatrolling", StateOf(deer));

        // Warping to 2.9 m from the point tests that the walk ends near it, without having to
        // reach it exactly.
        deer.Agent!.Warp(deer.walkingPos + new Vector3(2.9f, 0, 0));
        world.Step();
        Assert.Equal("idlePatrolling", StateOf(deer));
        Assert.False(deer.Agent.Enabled);
    }

    [Fact]
    public void TwoAnimalsFleeEachOtherUntilMoreThanAHundredMetresApart()
    {
        // They stand 10 m apart on both axes, about 14.1 m, so each notices the other on the first
        // step.
        var deer = Animal("deer", new Vector3(-50, 0, -50));
        var boar = Animal("boar", new Vector3(-40, 0, -40));
        world.Step();
        // Attached after the first flight has begun, so the count of 0 below means that the
        // running flight was not restarted.
        var deerFlights = CountEnters(deer, "runAwayFromTarget");
        Assert.Equal("runAwayFromTarget", StateOf(deer));
        Assert.Equal("runAwayFromTarget", StateOf(boar));
        Assert.Same(boar.Transform, deer.target);
        Assert.Same(deer.Transform, boar.target);
        Assert.Equal(16f, deer.Agent!.speed);
        Assert.Equal(10f, boar.Agent!.speed);

        world.RunFor(0.5);
        Assert.Equal("runAwayFromTarget", StateOf(deer));
        Assert.Equal(0, deerFlights());

        // Reaching its run-away point with the boar still near, the deer picks a new one.
        deer.Agent.Warp(deer.runAwayPoint + new Vector3(9.5f, 0, 0));
        // The deer is 9.5 m from its point, inside the 10 m arrival radius, and the state is
        // entered again from itself. The count rises although the state's name stays the same.
        world.Step();
        Assert.Equal(1, deerFlights());
        Assert.Equal("runAwayFromTarget", StateOf(deer));

        // Opposite corners are about 148 m apart, beyond the 100 m flight range, so both go back
        // to walking within one step.
        boar.Agent.Warp(map.Ground(55, 55));
        deer.Agent.Warp(map.Ground(-50, -50));
        world.Step();
        Assert.Equal("walkPatrolling", StateOf(deer));
        Assert.Equal("walkPatrolling", StateOf(boar));
        Assert.Equal(1.25f, deer.Agent.speed);
        Assert.Equal(1.15f, boar.Agent.speed);
    }

    [Fact]
    public void HitSendsItFleeingFromThePresetTargetAndAHitWhileFleeingKeepsTheFlight()
    {
        // The player is 65 m from the deer, far outside the 20 m look range, so only the hit can
        // start the flight.
        var player = Bystander("player", new Vector3(0, 0, -45));
        var deer = Animal("deer", new Vector3(0, 0, 20), preset: player.Transform);
        world.Step();
        var flights = CountEnters(deer, "runAwayFromTarget");
        Assert.Equal("idlePatrolling", StateOf(deer));

        // No attacker is passed, so the animal flees from the target it already had. The change
        // happens inside the call, before any step.
        deer.TakeDamage(10f, null);
        Assert.Equal("runAwayFromTarget", StateOf(deer));
        Assert.Same(player.Transform, deer.target);
        var point = deer.runAwayPoint;
        Assert.Equal(point, deer.Agent!.Destination);

        world.RunFor(0.25);
        // A second hit still costs health, leaving 80 of 100, but does not enter the state again.
        // Otherwise a new run-away point could be drawn at every shot.
        deer.TakeDamage(10f, player.Transform);
        Assert.Equal(1, flights());
        Assert.Equal(point, deer.runAwayPoint);
        Assert.Equal(80f, deer.Heals!.hp);
    }

    [Fact]
    public void TrappedAnimalStaysFrozenUntilTheNextHit()
    {
        var player = Bystander("player", new Vector3(0, 0, -45));
        var boar = Animal("boar", Vector3.Zero, preset: player.Transform);
        // The collider and the kinematic body let the boar set off the trap's trigger volume
        // without physics pushing it about.
        boar.Object.AddComponent<CapsuleCollider>();
        boar.Object.AddComponent<Rigidbody>().isKinematic = true;
        var trapObject = world.CreateInactive("trap");
        trapObject.Transform.Position = map.Ground(10, 0);
        var trigger = trapObject.AddComponent<BoxCollider>();
        trigger.size = Vector3.One;
        trigger.IsTrigger = true;
        trapObject.AddComponent<TrapInstance>();
        trapObject.SetActive(true);
        world.Step();
        var flights = CountEnters(boar, "runAwayFromTarget");

        // The agent is switched off first so that it does not compete with the position written by
        // hand.
        boar.Agent!.Enabled = false;
        boar.Transform.Position = trapObject.Transform.Position;
        world.Step(0.02);
        // The trap takes 20 health. That hurt works like any hit and starts a flight, and the
        // freeze then replaces it, so the count is 1 although the final state is "frozen".
        Assert.Equal(80f, boar.Heals!.hp);
        Assert.Equal(1, flights()); // the hurt sent it fleeing before the freeze held it
        Assert.Equal("frozen", StateOf(boar));

        // Ten seconds is twice the length of an idle pause, so neither time nor the player as
        // target leads out of "frozen".
        world.RunFor(10);
        Assert.Equal("frozen", StateOf(boar));
        Assert.False(boar.Agent.Enabled);

        // The hit has to bring back the agent as well as the state, since a fleeing animal with
        // its agent off would stand still.
        boar.TakeDamage(5f, null);
        Assert.Equal("runAwayFromTarget", StateOf(boar));
        Assert.True(boar.Agent.Enabled);
    }

    [Fact]
    public void FlaresAndSoundsDoNotScareIt()
    {
        var deer = Animal("deer", Vector3.Zero);
        world.Step();
        var flare = world.CreateInactive("flare");
        flare.Transform.Position = deer.Transform.Position + new Vector3(1, 0.2f, 0);
        flare.AddComponent<Rocket>().Activate = true;
        flare.SetActive(true);
        deer.ScareBySound();
        // One second is shorter than the 5 s pause, so the animal would still be idle if nothing
        // disturbed it. The flare is checked to exist, which shows that it was there all along.
        world.RunFor(1);
        Assert.True(flare.Exists());
        Assert.Equal("idlePatrolling", StateOf(deer));
        Assert.Null(deer.target);
    }

    [Theory]
    [InlineData("deer")]
    [InlineData("boar")]
    public void ShotDeadItNeverFleesAndItsCarcassOffersMeatAndScaresOthers(string kind)
    {
        // A preset target gives the animal something to flee from, so a count of 0 flights shows
        // that death came first and not that a target was missing.
        var player = Bystander("player", new Vector3(0, 0, -45));
        var animal = Animal(kind, Vector3.Zero, hp: 30f, preset: player.Transform);
        world.Step();
        var flights = CountEnters(animal, "runAwayFromTarget");
        var (hit, meat) = Parts(animal);
        // Starting has reversed the scene's setup: the hit box is on and the meat off while the
        // animal lives.
        Assert.True(hit[0]!.Enabled);
        Assert.False(meat[0]!.Enabled);

        var from = animal.Transform.Position + new Vector3(0, 10, 0);
        Assert.True(Physics.Raycast(from, -Vector3.UnitY, out var before, 20f));
        Assert.Same(hit[0], before.Collider);

        // The damage goes in through the hit box, which passes it on to the creature. It equals
        // the 30 health exactly, so reaching zero is enough to kill.
        hit[0]!.GetComponent<CreatureHitBox>()!.TakeDamage(30f, player.Transform);
        Assert.False(hit[0]!.Enabled);
        Assert.True(meat[0]!.Enabled);
        Assert.Equal(0, flights());
        Assert.Equal("null", StateOf(animal));
        Assert.True(animal.anim!.IsTriggerSet("Death"));
        Assert.False(animal.Agent!.Enabled);

        world.Step();
        Assert.True(Physics.Raycast(from, -Vector3.UnitY, out var after, 20f));
        Assert.Same(meat[0], after.Collider);

        // The carcass is still a creature that others keep away from.
        Assert.Contains(animal, Creature.allCreatures);
        // The newcomer stands 15 m away, inside the look range, and the dead animal is the nearest
        // creature to it.
        var other = Animal("deer", new Vector3(15, 0, 0));
        world.Step();
        Assert.Equal("runAwayFromTarget", StateOf(other));
        Assert.Same(animal.Transform, other.target);

        // Once the emptied carcass is removed there is nothing left to flee from.
        world.Runtime.Destroy(animal.Object);
        world.Run(2);
        Assert.DoesNotContain(animal, Creature.allCreatures);
        Assert.Equal("walkPatrolling", StateOf(other));
    }

    [Fact]
    public void NearestCreatureIsStrictlyInsideTheRangeAndTheEarlierOfEquals()
    {
        var deer = (Deer)Animal("deer", Vector3.Zero);
        world.Step();
        deer.Freeze(100f); // holds it still: "frozen" has no links for the animals
        var pos = deer.Transform.Position;
        // South and east are both exactly 8 m away, and south was created first, so it must win
        // the tie.
        var south = Bystander("south", pos + new Vector3(0, 0, -8));
        Bystander("east", pos + new Vector3(8, 0, 0));
        world.Step();

        Assert.Same(south.Object, deer.GetNearestCreatureInRange(20f));
        // The range is exclusive: at 8 m a search of 8 finds nothing, just as 6 m is found with
        // 6.01 but not with 6.
        Assert.Null(deer.GetNearestCreatureInRange(8f));

        var near = Bystander("near", pos + new Vector3(-6, 0, 0));
        world.Step();
        Assert.Same(near.Object, deer.GetNearestCreatureInRange(20f));
        Assert.Same(near.Object, deer.GetNearestCreatureInRange(6.01f));
        Assert.Null(deer.GetNearestCreatureInRange(6f));

        near.TakeDamage(100f, null); // dead creatures still count
        Assert.Same(near.Object, deer.GetNearestCreatureInRange(20f));
        world.Runtime.Destroy(near.Object);
        world.Step();
        Assert.Same(south.Object, deer.GetNearestCreatureInRange(20f));
        // The searches are plain queries: they neither change the state nor set a target.
        Assert.Equal("frozen", StateOf(deer));
        Assert.Null(deer.target);
    }

    /// <summary>
    /// Compares the grid search with a plain walk of the creature list, which serves as the
    /// reference. Nothing steps the world inside the loop, so the grid has to follow positions
    /// written directly to the transforms. The fixed random seed makes a failure repeatable.
    /// </summary>
    [Fact]
    public void TheGridSearchFindsWhatAWalkOfTheListFindsWhileCreaturesMoveAndJump()
    {
        var deer = (Deer)Animal("deer", Vector3.Zero);
        world.Step();
        deer.Freeze(1000f);
        var rng = new Random(11);
        var others = new List<Creature>();
        // Each axis gets 10 to 60 m with a random sign, so these creatures start at least 14.1 m
        // away and cannot come before the pair at 7 m.
        float Far() => rng.Next(10, 61) * (rng.Next(2) == 0 ? -1 : 1);
        for (var i = 0; i < 60; i++) others.Add(Bystander("b" + i, new Vector3(Far(), 0, Far())));
        // Two at exactly the same distance, in different cells: the earlier started wins.
        var tieA = Bystander("tieA", new Vector3(0, 0, 7));
        Bystander("tieB", new Vector3(-7, 0, 0));
        world.Step();
        Assert.Same(tieA.Object, deer.GetNearestCreatureInRange(7.5f));
        for (var round = 0; round < 40; round++)
        {
            foreach (var range in new[] { 5f, 7f, 12.5f, 20f, 45f })
                Assert.Same(AnimalFlight.NearestByList(deer, range), deer.GetNearestCreatureInRange(range));
            // Small steps across cell borders, and jumps right next to the deer or far away.
            for (var k = 0; k < 10; k++)
            {
                var c = others[rng.Next(others.Count - 2)];
                // Every third round jumps to a half-metre lattice within 12.5 m of the origin on
                // each axis, which makes equal distances likely. The other rounds drift by up to 3
                // m on each axis.
                c.Transform.Position = round % 3 == 0
                    ? new Vector3(rng.Next(-25, 26) * 0.5f, 0, rng.Next(-25, 26) * 0.5f)
                    : c.Transform.Position + new Vector3((float)rng.NextDouble() * 6 - 3, 0, (float)rng.NextDouble() * 6 - 3);
            }
        }
    }

    [Theory]
    [InlineData("deer", 16f, 1.25f)]
    [InlineData("boar", 10f, 1.15f)]
    public void SpeedsAreTheOnlyDifference(string kind, float run, float walk)
    {
        // Nowhere on this small map is 120 m away, so the flight falls back to the origin, 70 m off.
        var player = Bystander("player", new Vector3(-50, 0, -25));
        var animal = Animal(kind, new Vector3(-50, 0, -50), preset: player.Transform, extra: c => c.Object.AddComponent<AgentAnimDriver>());
        world.Step();
        Assert.Equal((5f, run, walk, 100f, 20f, 10f),
            (animal.idlePatrollMax, animal.runSpeed, animal.walkSpeed, animal.runAwayRange, animal.lookRange, animal.runAwayPointRadius));
        Assert.False(animal.stateMachine.isLoggingEnabled);

        var driver = animal.GetComponent<AgentAnimDriver>()!;
        // The creature copies its own speeds into the driver on starting, so the animation blend
        // matches each kind.
        Assert.Equal((walk, run), (driver.walk.realSpd, driver.run.realSpd));

        animal.TakeDamage(1f, null);
        var start = animal.Transform.Position;
        world.RunFor(0.5);
        Assert.Equal(run, animal.Agent!.speed);
        // Half a second at full speed is 8 m for the deer, accepted from 7.2 to 8.4, and 5 m for
        // the boar, accepted from 4.5 to 5.25. A slow build-up of speed would fall below the lower
        // bound.
        Assert.InRange(Vector3.Distance(start, animal.Transform.Position), run * 0.5f * 0.9f, run * 0.5f * 1.05f);

        Switch(animal, "walkPatrolling");
        Assert.Equal(walk, animal.Agent.speed);
    }
}
