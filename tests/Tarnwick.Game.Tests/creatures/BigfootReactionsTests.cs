/*
 * Checks how the Bigfoot reacts to blows, flares, baits, traps, timed first-play events and its
 * own death. A test builds a rig with the player at a chosen distance, forces a state with Switch
 * or sets a counter, advances the world with Step or RunFor, then reads the state, sounds, log
 * lines or health. Without a baked mesh the agents stand still, so distances change when a test
 * places a body, and tests just inside and just outside a limit pin it down. Settings such as the
 * level go into Prefs before the rig is built, because the Bigfoot scales itself when it starts.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed class BigfootReactionsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets its own world
    /// and clock, and Dispose releases it afterwards.
    /// </summary>
    private readonly TestWorld world = new(seed: 13);

    public void Dispose() => world.Dispose();

    private static readonly Vector3 BigfootAt = new(20, 0, -30);

    /// <summary>
    /// The player stands straight along +Z, so playerDistance is the exact gap. The default of 60 m
    /// lies beyond the 45 m look range, which leaves a patrol undisturbed, and watchBF 1 keeps the
    /// first-play events off.
    /// </summary>
    private BigfootRig Rig(float playerDistance = 60f, int watchBF = 1, Action<MonsterBigFoot>? setup = null) =>
        new(world, BigfootAt, BigfootAt + new Vector3(0, 0, playerDistance), watchBF: watchBF, setup: setup);

    /// <summary>
    /// Matches by prefix because the first-play lines end with a time that differs from run to run.
    /// </summary>
    private static int Lines(TestWorld w, string prefix) => w.LogSink.Lines.Count(l => l.Text.StartsWith(prefix));

    // ---- Blows ----

    [Fact]
    public void ArmedPawLandsOneBlowAndTheBigfootRunsAwayOnTheNextFrame()
    {
        // Level 2 scales the basic blow of 15 by 1.5, which gives the 22.5 expected below.
        Prefs.SetInt(Difficult.SelectedLevelKey, 2);
        var rig = Rig(playerDistance: 4f);
        var b = rig.Bigfoot;
        rig.Switch("runToTarget");
        // At 4 m the charge goes on, since the attack link needs less than 1.5 m, but the swing
        // already starts because it needs less than 5 m.
        rig.Step();
        Assert.Equal("runToTarget", rig.State);
        Assert.Equal("attackingNow", rig.AttackState);
        Assert.True(b.anim!.GetBool("ToAttack"));

        // The swing's keys arrive through the animator's keyed callbacks.
        var keys = b.anim.Object.GetComponent<SimpleDelegation>()!;
        keys.CallDelegate("OnAnimAttackStart");
        Assert.Equal(22.5f, rig.Paw.Power);
        Assert.True(world.LogSink.Contains(LogLevel.Debug, "OnAnimAttackStart"));

        // The paw reaches into the player's body: one blow, then the paw is spent.
        rig.Paw.Transform.Position = rig.Player.Transform.Position + new Vector3(0, 1, 0);
        // The blow lands during this short step, yet the link that reads strikesMaked fires on the
        // next one. The test therefore checks the blow here and the state after another step.
        rig.Step(0.02);
        Assert.Equal(100f - 22.5f, rig.Player.GetComponent<Heals>()!.hp, 3);
        Assert.Equal(1f, b.strikesMaked);
        Assert.Equal(0f, rig.Paw.Power);
        rig.Step(0.02);
        Assert.Equal("runAwayFromTarget", rig.State);
        // The paw still overlaps the player, so an unchanged count shows that the spent paw, with
        // its power at zero, does not strike again.
        Assert.Equal(1f, b.strikesMaked);
        rig.Step();
        Assert.Equal("waitForAttack", rig.AttackState);
        Assert.False(b.anim.GetBool("ToAttack"));

        // The closing key arrives after the retreat has begun and must not cost the player any
        // more health.
        keys.CallDelegate("OnAnimAttackEnd");
        Assert.True(world.LogSink.Contains(LogLevel.Debug, "OnAnimAttackEnd"));
        Assert.Equal(100f - 22.5f, rig.Player.GetComponent<Heals>()!.hp, 3);

        // Leaving the run-away forgets the blow: a new charge is not cut short.
        rig.Switch("walkPatrolling");
        // If the count survived, the charge below would turn into a run-away on its first step,
        // because one landed blow is enough for that link.
        Assert.Equal(0f, b.strikesMaked);
        rig.Switch("runToTarget");
        rig.Step();
        Assert.Equal("runToTarget", rig.State);
    }

    [Fact]
    public void OnTheMeshTheChargeSwingsAndTheFirstBlowThatLandsSendsItAway()
    {
        // The setup callback runs last in the rig, so this swing controller replaces the one the
        // rig prepared. At 30 m the player is inside both the 45 m look range and the 40 m charge
        // range, so the patrol passes through watching into a charge within half a second.
        var rig = new BigfootRig(world, BigfootAt, BigfootAt + new Vector3(0, 0, 30), bake: true,
            setup: b => b.anim!.controller = TestMap.SwingController("paw"));
        var b = rig.Bigfoot;
        var playerHp = rig.Player.GetComponent<Heals>()!;
        Assert.True(rig.RunUntilState("runToTarget", 0.5));

        // The animator's own keys arm the paw; one blow lands and the retreat follows.
        Assert.True(rig.RunUntilState("runAwayFromTarget", 8.0));
        Assert.True(world.LogSink.Contains(LogLevel.Debug, "OnAnimAttackStart"));
        // No level is set here, so one unscaled blow of 15 leaves 85 of 100. A second blow would
        // leave 70.
        Assert.Equal(85f, playerHp.hp, 3);
        rig.Step();
        Assert.Equal("waitForAttack", rig.AttackState);
        Assert.False(b.anim!.GetBool("ToAttack"));

        // Two more seconds with the same health show that no late swing lands while the Bigfoot
        // retreats.
        world.RunFor(2.0);
        Assert.Equal(85f, playerHp.hp, 3);
        Assert.Equal("runAwayFromTarget", rig.State);
        Assert.True(Vector3.Distance(b.Transform.Position, rig.Player.Transform.Position) > 5f, "it runs off");
    }

    // The swing plays only while charging or attacking, alive, not running away, and within 5 m.
    [Theory]
    [InlineData("runToTarget", 4.9f, true)]
    [InlineData("runToTarget", 5f, false)]
    [InlineData("attackTarget", 1f, true)]
    [InlineData("watchTarget", 4.9f, false)]
    [InlineData("eatDecoy", 4.9f, false)]
    public void AttackAnimationPlaysOnlyInAFightWithinFiveMetres(string state, float distance, bool attacking)
    {
        var rig = Rig(playerDistance: 60f);
        rig.Switch(state);
        rig.PlacePlayer(BigfootAt + new Vector3(0, 0, distance));
        // Updates the attack machine alone. A full step would also run the main graph, which at
        // 4.9 m would turn watchTarget into a charge and eatDecoy into an attack before the swing
        // was judged.
        rig.Bigfoot.attackMachine.Update();
        Assert.Equal(attacking, rig.Bigfoot.anim!.GetBool("ToAttack"));
        Assert.Equal(attacking ? "attackingNow" : "waitForAttack", rig.AttackState);
    }

    // ---- Flares ----

    [Theory]
    [InlineData("frozen")]
    [InlineData("changePosByTarget")]
    public void FlareInAStateWithoutAScareLinkWaitsForTheNextStateThatHasOne(string calm)
    {
        var rig = Rig(playerDistance: 60f);
        rig.Switch(calm);
        var b = rig.Bigfoot;
        // With no position selected, changePosByTarget would go over to the stalk on the next step
        // and the flare could not be seen waiting.
        Assert.False(b.changePosNoPosSelected);
        b.ScareByRocket();
        rig.Step();
        Assert.Equal(calm, rig.State);
        // The flag stays up because nothing has consumed it; entering the run-away is what clears
        // it.
        Assert.True(b.watchNearFire);

        rig.Switch("walkPatrolling");
        rig.Step();
        Assert.Equal("runAwayFromTarget", rig.State);
        Assert.False(b.watchNearFire);
        // A second patrol shows that one flare scares once: a flag left standing would send the
        // Bigfoot off again here.
        rig.Switch("walkPatrolling");
        rig.Step();
        Assert.Equal("walkPatrolling", rig.State);
    }

    // ---- Baits ----

    [Theory]
    [InlineData(new[] { 45f }, -1)]           // exactly at the look range is out
    [InlineData(new[] { 44.9f }, 0)]
    [InlineData(new[] { 30f, 12f, 40f }, 1)]
    [InlineData(new[] { 20f, 20f }, 0)]       // of equally near baits the earlier wins
    [InlineData(new float[0], -1)]
    public void PatrolGoesForTheNearestBaitStrictlyWithinTheLookRange(float[] distances, int expected)
    {
        var rig = Rig(playerDistance: 60f);
        // The baits lie along -X, away from the player, in the order of the array, so the index in
        // expected names both the bait and its place in the creation order. With 30, 12 and 40 m
        // the winner is index 1.
        var baits = distances.Select(d => rig.AddMeat(rig.Bigfoot.Transform.Position + new Vector3(-d, 0, 0))).ToArray();
        // The rig starts in walkPatrolling, so one step is enough for the patrol to look for a
        // bait.
        rig.Step();
        if (expected < 0)
        {
            Assert.Equal("walkPatrolling", rig.State);
            Assert.Null(rig.Bigfoot.currDecoy);
            return;
        }
        Assert.Equal("gotoDecoy", rig.State);
        Assert.Same(baits[expected].Transform, rig.Bigfoot.currDecoy);
        Assert.Equal(baits[expected].Transform.Position, rig.Bigfoot.Agent!.Destination);
        Assert.Equal(2.5f, rig.Bigfoot.Agent.speed);
    }

    [Fact]
    public void StalkAlsoTurnsToABaitInSight()
    {
        var rig = Rig(playerDistance: 60f);
        rig.Switch("huntTarget");
        // 44 m is just inside the 45 m look range, while the player at 60 m is too far away to be
        // noticed first.
        var meat = rig.AddMeat(rig.Bigfoot.Transform.Position + new Vector3(-44f, 0, 0));
        rig.Step();
        Assert.Equal("gotoDecoy", rig.State);
        Assert.Same(meat.Transform, rig.Bigfoot.currDecoy);
    }

    [Fact]
    public void BaitIsEatenWhenReachedAndDestroyedWhenEatingEnds()
    {
        var rig = Rig(playerDistance: 60f);
        var meat = rig.AddMeat(rig.Bigfoot.Transform.Position + new Vector3(-0.5f, 0, 0));
        rig.Step();
        Assert.Equal("gotoDecoy", rig.State);
        // Half a metre is not close enough to count as reached, and without a mesh the agent
        // cannot close the gap, so the test moves the body to 0.09 m.
        rig.Step();
        Assert.Equal("gotoDecoy", rig.State);

        rig.PlaceBigfoot(meat.Transform.Position + new Vector3(0.09f, 0, 0));
        rig.Step();
        Assert.Equal("eatDecoy", rig.State);
        Assert.False(rig.Bigfoot.Agent!.Enabled);
        Assert.True(rig.Bigfoot.anim!.IsTriggerSet("Eat"));

        // Moving the start back stands in for waiting. The meal lasts ten seconds: 9.9 s is too
        // early to end it, and 10.1 s is past it.
        rig.Bigfoot.eatDecoyStart = rig.Now - 9.9f;
        rig.Step();
        Assert.Equal("eatDecoy", rig.State);
        rig.Bigfoot.eatDecoyStart = rig.Now - 10.1f;
        rig.Step();
        Assert.Equal("walkPatrolling", rig.State);
        Assert.False(meat.Exists());
        Assert.Null(rig.Bigfoot.currDecoy);
    }

    [Fact]
    public void BaitThatVanishesLeavesTheBigfootAtTheSpotUntilThePlayerComesNear()
    {
        var rig = Rig(playerDistance: 60f);
        var meat = rig.AddMeat(rig.Bigfoot.Transform.Position + new Vector3(-10, 0, 0));
        rig.Step();
        Assert.Equal("gotoDecoy", rig.State);
        // The position is read before the bait is destroyed, because the test needs the spot
        // afterwards.
        var spot = meat.Transform.Position;
        Component.Destroy(meat.Object);
        rig.Step();
        rig.PlaceBigfoot(spot);
        world.RunFor(1.0);
        // Standing on the spot does not start a meal once the bait is gone, and the state does not
        // fall back to a patrol either.
        Assert.Equal("gotoDecoy", rig.State);

        // A player nearer than 22.5 m ends the wait, so 22.4 m is just enough.
        rig.PlacePlayer(spot + new Vector3(0, 0, 22.4f));
        rig.Step();
        Assert.Equal("attackTarget", rig.State);
    }

    // ---- Traps ----

    [Theory]
    [InlineData(1.9f, 22.4f, false, "trollScream")]
    [InlineData(2f, 22.5f, true, "painScream")]
    public void TrapSpoilsTheBaitWithinTwoMetresAndTheScreamDependsOnThePlayer(float baitDistance, float playerDistance,
        bool baitLeft, string scream)
    {
        var rig = Rig(playerDistance: playerDistance);
        var b = rig.Bigfoot;
        var meat = rig.AddMeat(b.Transform.Position + new Vector3(baitDistance, 0, 0));
        rig.Step();
        // The bait is handed over by hand: with the player inside the look range the patrol turns
        // to watching, and that link comes before the bait.
        b.currDecoy = meat.Transform;
        b.Freeze(2f);
        rig.Step();
        Assert.Equal("frozen", rig.State);
        Assert.Equal(baitLeft, meat.Exists());
        Assert.Equal(1, rig.Plays(scream));
        // The sum shows that one scream played and that the other kind stayed silent. Both limits
        // are strict: 1.9 m spoils the bait and 2 m spares it, while 22.4 m gives the troll scream
        // and 22.5 m the pain scream.
        Assert.Equal(1, rig.Plays("trollScream") + rig.Plays("painScream"));
    }

    [Fact]
    public void LegTrapHurtsCountsTheDamageAndFreezes()
    {
        // The added capsule gives the Bigfoot a body for the trap to touch. The player at 80 m is
        // out of the look range, so the trap is what changes the state, and far enough away for
        // the pain scream.
        var rig = Rig(playerDistance: 80f, setup: b => b.Object.AddComponent<CapsuleCollider>().center = new Vector3(0, 1, 0));
        MonsterRigParts.AddLegTrap(world, rig.Bigfoot.Transform.Position);
        rig.Step(0.02);
        rig.Step(0.02);

        Assert.Equal("frozen", rig.State);
        Assert.Equal(2f, rig.Bigfoot.freezeMax);
        Assert.Equal(80f, rig.Bigfoot.Heals!.hp);
        // The full 20 is counted because no level scales it. In a patrol that sum is enough for a
        // run-away, yet the state here is frozen.
        Assert.Equal(20f, rig.Bigfoot.takenDamage);
        Assert.Equal(1, rig.Plays("painScream"));
    }

    // ---- Sounds ----

    [Theory]
    [InlineData(1, 300, 80, 120)]  // one chance in three
    [InlineData(0, 20, 20, 20)]  // on the first play every watch screams
    public void WatchingScreamsByChanceOrAlwaysOnTheFirstPlay(int watchBF, int watches, int min, int max)
    {
        var rig = Rig(playerDistance: 80f, watchBF: watchBF);
        for (var i = 0; i < watches; i++)
        {
            // A leftover hit is planted before each watch to show that entering the state clears
            // it. Otherwise old damage would provoke a charge at once.
            rig.Bigfoot.takenDamage = 3f;
            rig.Switch("watchTarget");
            Assert.Equal(0f, rig.Bigfoot.takenDamage);
            rig.Switch("idlePatrolling");
        }
        // With one chance in three, 300 watches give about 100 screams with a spread of roughly 8,
        // so 80 to 120 leaves room for chance. The loop takes no steps, so the timed first-play
        // scream cannot add to the count.
        Assert.InRange(rig.Plays("farScream"), min, max);
    }

    [Fact]
    public void GrowlLoopsWhileThePlayerIsNearAndIsNotRestarted()
    {
        var rig = Rig(playerDistance: 16f);
        var voice = rig.Bigfoot.voiceSource!;
        // 16 m is outside the growl range. The limit is strict: 14.9 m starts the growl below, and
        // exactly 15 m stops it.
        world.RunFor(0.5, 0.05);
        Assert.False(voice.IsPlaying);

        rig.PlacePlayer(BigfootAt + new Vector3(0, 0, 14.9f));
        world.RunFor(0.5, 0.05);
        Assert.True(voice.IsPlaying);
        Assert.True(voice.loop);
        Assert.Same(rig.Bigfoot.nearGnarling, voice.clip);
        world.RunFor(1.0, 0.05);
        // One start over a second and a half shows that later frames leave the running loop alone.
        Assert.Single(rig.Voices.TimesOf("nearGnarling"));

        var stopped = rig.Voices.Stopped;
        rig.PlacePlayer(BigfootAt + new Vector3(0, 0, 15f));
        world.RunFor(0.2, 0.05);
        Assert.False(voice.IsPlaying);
        Assert.True(rig.Voices.Stopped > stopped);

        rig.PlacePlayer(BigfootAt + new Vector3(0, 0, 10f));
        world.RunFor(0.2, 0.05);
        // Coming near again starts the clip a second time, so stopping does not silence the growl
        // for good.
        Assert.Equal(2, rig.Voices.TimesOf("nearGnarling").Length);
    }

    // ---- First play ----

    [Fact]
    public void FirstPlayScreamsAfter15sAndForcesAChargeAfter120sFromAnyState()
    {
        var rig = Rig(playerDistance: 80f, watchBF: 0);
        var start = rig.Now;
        // Stops just short of 15 s; the next 0.4 s carries the clock across the limit to 15.2 s.
        world.RunFor(14.8, 0.05);
        Assert.Equal(0, rig.Plays("farScream"));
        world.RunFor(0.4, 0.05);
        var screams = rig.Voices.TimesOf("farScream");
        Assert.Single(screams);
        Assert.InRange(screams[0] - start, 15f, 15.2f);
        AssertStampedDebugLine("First play -- scream!", 15f);

        // A freeze of 1000 s cannot run out during the test, so the forced charge is what ends it.
        rig.Bigfoot.Freeze(1000f);
        // Brings the total to 14.8 + 0.4 + 104.5 = 119.7 s, and the next run takes it to 120.3 s.
        world.RunFor(104.5, 0.05);
        Assert.Equal("frozen", rig.State);
        Assert.Equal(0, Prefs.GetInt(Monster.WatchBFKey));
        world.RunFor(0.6, 0.05);
        Assert.Equal("runToTarget", rig.State);
        Assert.Equal(1, Prefs.GetInt(Monster.WatchBFKey));
        AssertStampedDebugLine("First play -- force attack!", 120f);
        Assert.Single(rig.Voices.TimesOf("farScream"));
    }

    // One debug line: the text directly followed by the time it happened.
    private void AssertStampedDebugLine(string text, float after)
    {
        var line = Assert.Single(world.LogSink.Lines, l => l.Text.StartsWith(text));
        Assert.Equal(LogLevel.Debug, line.Level);
        var stamp = line.Text[text.Length..];
        // Allows digits with an optional point, so a space, a sign or a decimal comma between text
        // and time fails before the parse.
        Assert.Matches(@"^\d+(\.\d+)?$", stamp);
        Assert.InRange(float.Parse(stamp, System.Globalization.CultureInfo.InvariantCulture), after, after + 0.2f);
    }

    [Fact]
    public void AnEarlyChargeCancelsTheFirstPlayEventsForThisAndLaterGames()
    {
        var rig = Rig(playerDistance: 80f, watchBF: 0);
        // Entering the charge stores the first-play key as done, and going back to a patrol must
        // not bring the events back. The 125 s that follow cover both the 15 s and the 120 s
        // event.
        rig.Switch("runToTarget");
        rig.Switch("walkPatrolling");
        world.RunFor(125, 0.1);
        Assert.Equal(0, rig.Plays("farScream"));
        Assert.Equal(0, Lines(world, "First play"));

        // A Bigfoot of a later game reads the stored key and leaves the player alone as well.
        var later = rig.Map.AddCreature<MonsterBigFoot>("LaterBigfoot", BigfootAt, setup: b =>
        {
            b.target = rig.Player.Transform;
            b.monsterFarSounds = rig.Bigfoot.monsterFarSounds;
        });
        world.RunFor(125, 0.1);
        Assert.Equal("walkPatrolling", later.CurrentStateId);
        Assert.Equal(0, rig.Plays("farScream"));
        Assert.Equal(0, Lines(world, "First play"));
    }

    // ---- Death ----

    [Fact]
    public void DeathSchedulesTheWinFirstStopsTheGraphAndNothingForcesTheBodyToMove()
    {
        var rig = Rig(playerDistance: 4f, watchBF: 0);
        var b = rig.Bigfoot;
        rig.Switch("attackTarget");
        rig.Step();
        Assert.Equal("attackingNow", rig.AttackState);
        // A charge stores 1 under this key. Putting 0 back restores the stored value of a first
        // play, so the long run at the end can show that a dead Bigfoot is not forced to charge.
        Prefs.SetInt(Monster.WatchBFKey, 0);
        // The graph stops inside the base death: by then the win must already be on its way.
        bool? winDueWhenGraphStopped = null;
        // The handler runs when the state is left, which is the moment the graph stops. The value
        // stays null if it never runs, and Assert.True fails on null as well as on false.
        b.CurrentState!.OnExit += () => winDueWhenGraphStopped = rig.Player.IsInvoking("PlayerWin");

        // No level is set, so the 100 points arrive unscaled and use up the whole health at once.
        b.TakeDamage(100f, rig.Player.Transform);
        Assert.True(winDueWhenGraphStopped);
        var died = rig.Now;
        Assert.Null(b.CurrentState);
        Assert.False(b.IsAlive());
        Assert.False(b.IsAttackState);
        Assert.False(b.Agent!.Enabled);
        Assert.True(b.anim!.IsTriggerSet("Death"));
        // The attack machine is separate from the main graph and drops its swing on the next step,
        // not inside the death itself.
        rig.Step();
        Assert.Equal("waitForAttack", rig.AttackState);
        Assert.False(b.anim.GetBool("ToAttack"));

        // The win is due 5 s after the death: 4.9 s is too early, and 5.1 s is past it.
        world.RunFor(4.9, 0.05);
        Assert.False(rig.Victory.ActiveSelf);
        world.RunFor(0.2, 0.05);
        Assert.True(rig.Victory.ActiveSelf);
        Assert.True(rig.Now - died >= 5f);

        // Runs beyond the 120 s of the forced charge to show that the body stays without a state
        // and the agent stays off.
        world.RunFor(125, 0.1);
        Assert.Null(b.CurrentState);
        Assert.False(b.Agent.Enabled);
        Assert.Equal(0, Lines(world, "First play"));
    }
}
