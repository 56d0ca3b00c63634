/*
 * Plays the hunt scene headless and checks it from the player's side: HUD, weapons, traps,
 * cameras, the monster, death and victory. Each test makes its own world, puts creatures and
 * player where it needs them, presses HUD buttons by path and steps time until the result shows.
 * StepUntil takes a limit in seconds and reports whether the condition came true, so most waits
 * are assertions too. Creature.allCreatures, CamInstance.allCams and EnvirometSettings.sets are
 * static, so they reflect the running world and each world is disposed at the end of its test.
 */
using System.Numerics;
using Tarnwick.Content;
using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Content.Tests.Scenes;

public sealed class GamePlaySceneTests
{
    [Fact]
    public void TheSceneHoldsWhatTheGameLooksUpAndStandsThePlayerOnTheGround()
    {
        using var w = new GamePlayWorld();
        w.StepSeconds(3);
        Assert.DoesNotContain(w.Log.Lines, l => l.Level is LogLevel.Warning or LogLevel.Error);

        // The objects below are found by name or path, so a renamed or moved node shows up here
        // rather than as a null in the middle of a hunt.
        var help = w.Find("Forest/NavigationHelp").Transform;
        Assert.True(help.Find("TravelPoints")!.ChildCount >= 4);
        Assert.NotNull(help.Find("Boxes"));
        var sample = Unical.Get("t4sample");
        Assert.NotNull(sample);
        foreach (var j in new[] { "J1", "J2", "J3" }) Assert.NotNull(sample.Transform.Find(j));
        foreach (var path in new[] { "buttons", "buttons/btnRessurection", "buttons/btnMainMenu", "WatchVideo" })
            Assert.NotNull(w.Player.gameOverUI!.Transform.Find(path));
        Assert.NotNull(w.Player.victoryUI!.Transform.Find("txtWinningText")!.Object.GetComponent<Text>());

        // The player, three animals' worth of prey and the monster are all registered and alive.
        Assert.Contains(w.Player, Creature.allCreatures);
        Assert.Contains(w.Monster, Creature.allCreatures);
        Assert.Equal(2, Creature.allCreatures.OfType<Deer>().Count());
        Assert.Single(Creature.allCreatures.OfType<WildBoar>());
        Assert.All(Creature.allCreatures, c => Assert.True(c.IsAlive()));
        // One collider on each body anchor: a twin in the same place would be followed and tested for nothing.
        var anchors = Creature.allCreatures.Where(c => c != w.Player).SelectMany(c => c.GetComponentsInChildren<ModelAnchor>(true)).ToList();
        Assert.True(anchors.Count > 20);
        Assert.All(anchors, a => Assert.Single(a.Object.GetComponents<Collider>()));

        // Standing on the ground, eyes at head height, not inside the hill.
        var cam = w.Camera.Position;
        // The height is measured from the ground under the camera, not from zero, so the check
        // holds wherever on the hills the player starts.
        Assert.InRange(cam.Y - w.Ground(cam.X, cam.Z).Y, 1.5f, 1.9f);
        Assert.Equal(45f, w.Runtime.RenderSettings.fogEndDistance);
        Assert.Equal("8/40", w.Player.inGameUI!.Transform.Find("RifleCounter")!.Object.GetComponent<Text>()!.text);
        Assert.True(w.Inventory.items[0]!.IsEquiped());
        Assert.Equal("Idle", ((Weapon)w.Inventory.items[0]!).CurrentStateId);
    }

    [Fact]
    public void TheHuntStartsWithTheRifleInItsIdleStateAndNoMissedStateInTheLog()
    {
        // The state is read before any step, so the rifle has to be in Idle as soon as the world
        // is ready. The log is searched as well, because a failed state change leaves only a
        // message there.
        using var w = new GamePlayWorld();
        var rifle = (Rifle)w.Inventory.items[0]!;
        Assert.Equal("Idle", rifle.CurrentStateId);
        Assert.True(rifle.IsEquiped());
        Assert.DoesNotContain(w.Log.Lines, l => l.Text.Contains("cant find state"));
        // A switch back to the rifle later goes through the machine as before.
        w.Inventory.SwitchItemTo(1);
        // A frame passes after each switch so that the item change and its state machine can run
        // before the next request.
        w.Step();
        w.Inventory.SwitchItemTo(0);
        w.Step();
        Assert.Equal("Idle", rifle.CurrentStateId);
        Assert.DoesNotContain(w.Log.Lines, l => l.Text.Contains("cant find state"));
    }

    /// <summary>
    /// The timings are chosen so that a message which merely continued would fail. The first one is
    /// 1.5 s old when the second arrives, and 1.5 s later the line must still be bright, although
    /// the first would have ended at about 2.5 s. After another 1.2 s the second is 2.7 s old and
    /// must be gone.
    /// </summary>
    [Fact]
    public void AMessageShowsForAboutTwoAndAHalfSecondsAndANewOneReplacesIt()
    {
        using var w = new GamePlayWorld();
        var text = w.Find("HUD/InGameUI/MessageLine/Message").GetComponent<Text>()!;
        var line = text.Object.GetComponent<MessageLine>()!;
        Assert.Equal(0f, line.Visibility);

        w.Inventory.ShowMessage("You can't take more.");
        w.StepSeconds(0.5);
        Assert.Equal("You can't take more.", text.text);
        Assert.True(text.color.a > 0.95f);
        w.StepSeconds(1.0);
        // A refused place lands on the same line: it replaces the old message and starts over.
        var traps = (TrapInHands)w.Inventory.items[2]!;
        // Inventory and trap item must share one message line, otherwise two texts could overlap
        // on the screen.
        Assert.Same(w.Inventory.messageAnim, traps.txtCantPut);
        // With no traps left the put is bound to be refused. Which of the two refusals appears
        // depends on the check that comes first, so the assertion below takes either.
        traps.ammount = 0;
        w.Click("HUD/InGameUI/btnItem3");
        w.Step(2);
        w.Click("HUD/InGameUI/btnPut");
        w.StepSeconds(1.5);
        Assert.True(text.text is "You have no items." or "You can not put it here");
        Assert.True(line.Visibility > 0.95f, "the new message went with the old one");
        w.StepSeconds(1.2);
        Assert.Equal(0f, line.Visibility);
        Assert.Equal(0f, text.color.a);
        // It stays gone for the rest of the hunt.
        w.StepSeconds(5);
        Assert.Equal(0f, text.color.a);
    }

    [Fact]
    public void TheHowToPlayCardOpensBeforeTheFirstHuntOnlyAndNamesTheToolsAndKeys()
    {
        var options = new HuntSessionOptions { Seed = 3, Settings = GamePlaySettings.Small(), FrameSeconds = GamePlayWorld.Dt };
        // Zero marks the card as not yet seen. It has to be set before the session is made,
        // because the card decides whether to open as the scene starts.
        options.Preferences[HowToPlayCard.SeenPref] = 0;
        using var w = new HuntSession(options);
        var card = w.Runtime.FindObjectOfType<HowToPlayCard>()!;
        var screen = w.Find("HUD/HowToPlay");
        Assert.True(card.IsOpen);
        // The label is looked up on each call, not kept, because Reload replaces the objects and
        // the same function is used again afterwards.
        string Caption() => w.Find("HUD/HowToPlay/Panel/btnClose/Text").GetComponent<Text>()!.text;
        Assert.Equal(HowToPlayCard.StartCaption, Caption());
        var texts = new List<Text>();
        screen.GetComponentsInChildren(texts, includeInactive: true);
        var all = string.Join("\n", texts.Select(t => t.text));
        foreach (var word in new[] { "Baits", "Traps", "Flares", "Trail cameras", "head shot counts double", "3 seconds", "Esc pause", "E put / take" })
            Assert.Contains(word, all);
        // It fits the reference screen: the panel and everything on it lie inside 1280 x 720.
        var panel = screen.Transform.Find("Panel")!.Object.GetComponent<UIRect>()!.ScreenRect;
        Assert.InRange(panel.x, 0, 1280);
        Assert.InRange(panel.XMax, 0, 1280);
        Assert.InRange(panel.y, 0, 720);
        Assert.InRange(panel.YMax, 0, 720);

        w.PressButtonAt("HUD/HowToPlay/Panel/btnClose");
        Assert.False(card.IsOpen);
        Assert.Equal(1, w.Runtime.Preferences.GetInt(HowToPlayCard.SeenPref));

        // Reloading builds a new scene but keeps the preferences, so the new card must stay closed
        // on the strength of the stored 1 alone.
        w.Reload();
        var next = w.Runtime.FindObjectOfType<HowToPlayCard>()!;
        Assert.NotSame(card, next);
        Assert.False(next.IsOpen);
        // The HUD's "How to play" (which the pause screen's item presses) opens it again.
        w.PressButtonAt("HUD/InGameUI/btnHowToPlay");
        Assert.True(next.IsOpen);
        // Opened mid-hunt, its button leads back to the hunt rather than starting one.
        Assert.Equal(HowToPlayCard.BackCaption, Caption());
    }

    [Fact]
    public void TheMedkitKeyAtFullHealthSaysWhyNothingHappensAndUsesNothing()
    {
        using var w = new GamePlayWorld();
        var text = w.Find("HUD/InGameUI/MessageLine/Message").GetComponent<Text>()!;
        var medkit = w.Inventory.GetItem<MedKitUsing>()!;
        var heals = w.Player.GetComponent<Heals>()!;
        // The test rests on full health at the start; a hurt player would begin healing and the
        // refusal would not appear.
        Assert.Equal(heals.hpMax, heals.hp);
        w.Click("HUD/InGameUI/btnMedkit");
        w.StepSeconds(0.5);
        Assert.Equal("Your health is full: a medkit would do nothing now.", text.text);
        Assert.False(medkit.IsNowUsing);
        Assert.Equal(1, medkit.count);

        // Hurt, the same key starts the use and says nothing.
        w.StepSeconds(3);
        text.text = "";
        heals.TakeDamage(30);
        w.Click("HUD/InGameUI/btnMedkit");
        w.StepSeconds(0.5);
        Assert.True(medkit.IsNowUsing);
        Assert.Equal("", text.text);
    }

    /// <summary>
    /// The bar in the viewer must follow health while the normal HUD is off. A blow of 40 out of
    /// 100 leaves 60, so the filled part must be 0.6 of the full width, one frame after the damage.
    /// </summary>
    [Fact]
    public void TheCameraViewerShowsThePlayersHealthWhileTheHudIsHidden()
    {
        using var w = new GamePlayWorld();
        w.Click("HUD/InGameUI/btnCamView");
        w.StepSeconds(1);
        Assert.False(w.Find("HUD/InGameUI").ActiveSelf);
        var full = w.Find("HUD/CamViewer/HealthBar").GetComponent<UIRect>()!;
        var filled = w.Find("HUD/CamViewer/HealthBar/Filled").GetComponent<UIRect>()!;
        Assert.True(full.Object.ActiveInHierarchy);
        Assert.Equal(full.Width, filled.Width, 2);
        w.Player.GetComponent<Heals>()!.TakeDamage(40);
        w.Step();
        Assert.Equal(full.Width * 0.6f, filled.Width, 2);
    }

    [Fact]
    public void TheMedkitOffersTwoButtonsOfOneSizeSideBySideInTheMiddle()
    {
        using var w = new GamePlayWorld();
        // The dialog is switched on directly, without playing up to it, and gets one frame for its
        // layout before the rectangles are read.
        w.Find("HUD/RewardForMedKit").SetActive(true);
        w.Step();
        var watch = w.Find("HUD/RewardForMedKit/btnWatch").GetComponent<UIRect>()!.ScreenRect;
        var no = w.Find("HUD/RewardForMedKit/btnNo").GetComponent<UIRect>()!.ScreenRect;
        var panel = w.Find("HUD/RewardForMedKit").GetComponent<UIRect>()!.ScreenRect;
        Assert.Equal((watch.width, watch.height), (no.width, no.height));
        Assert.Equal(watch.y, no.y, 3);
        Assert.True(watch.XMax < no.x, "the buttons touch or overlap");
        // Half the sum of the left button's left edge and the right button's right edge is the
        // middle of the pair, which must fall on the panel's centre.
        Assert.Equal(panel.Center.X, (watch.x + no.XMax) / 2, 3);
        Assert.InRange(watch.x, panel.x, panel.XMax);
        Assert.InRange(no.XMax, panel.x, panel.XMax);
    }

    [Fact]
    public void TheButtonOfTheItemInTheHandsIsMarkedAndTheMarkFollowsASwitch()
    {
        using var w = new GamePlayWorld();
        // Buttons count from 1 and inventory slots from 0, so btnItem2 belongs to items[1].
        // Comparing all five marks also proves that the old one goes out.
        bool[] Marks() => Enumerable.Range(1, 5).Select(i => w.Find($"HUD/InGameUI/btnItem{i}/Equipped").ActiveSelf).ToArray();
        Assert.Equal([true, false, false, false, false], Marks());

        w.Click("HUD/InGameUI/btnItem2");
        // The new item comes to hand after a delay, so the mark is read only once the item reports
        // itself equipped and one more frame has passed.
        Assert.True(w.StepUntil(() => w.Inventory.items[1]!.IsEquiped(), 3), "the flare launcher never came to hand");
        w.Step();
        Assert.Equal([false, true, false, false, false], Marks());
    }

    [Fact]
    public void ThePlayerRunningAtTheMapsEdgeStopsOnTheGround()
    {
        using var w = new GamePlayWorld();
        var field = w.Find("Forest/Terrain").GetComponent<TerrainRenderer>()!.heightField!;
        var min = field.Origin;
        var max = field.Origin + new Vector3(field.Width, 0, field.Depth);
        var mid = (min + max) / 2;
        var walker = w.Player.Object.GetComponent<CharacterController>()!;
        // Each side straight on, and a corner at a slant; 6 m/s for four seconds would carry 24 m.
        var runs = new (Vector3 start, float yaw)[]
        {
            (new(max.X - 6, 0, mid.Z), 90f), (new(min.X + 6, 0, mid.Z), -90f),
            (new(mid.X, 0, max.Z - 6), 0f), (new(mid.X, 0, min.Z + 6), 180f),
            (new(max.X - 6, 0, max.Z - 6), 45f),
        };
        foreach (var (start, yaw) in runs)
        {
            // Yaw 90 faces +X and yaw 0 faces +Z, so each run heads for the edge it starts 6 m
            // from. The player is set down 5 cm above the ground so as not to start inside it.
            w.PlacePlayer(w.Ground(start.X, start.Z) + new Vector3(0, 0.05f, 0), yaw);
            var heals = w.Player.Object.GetComponent<Heals>()!;
            // All runs share one world, so health is refilled to keep harm from an earlier run
            // from ending a later one.
            heals.hp = heals.hpMax;
            w.Kit.Run.Press();
            w.Kit.MoveJoystick.Feed(new Vector2(0, 1));
            w.StepSeconds(4);
            w.Kit.MoveJoystick.Feed(Vector2.Zero);
            w.Kit.Run.Lift();

            var at = w.Player.Transform.Position;
            Assert.True(w.Player.IsAlive());
            // The lower limit matters as much as the edge: a player who never moved would pass the
            // checks below without testing anything.
            Assert.True(Vector3.Distance(at with { Y = 0 }, start with { Y = 0 }) > 3f, $"the run at {yaw} went nowhere");
            Assert.True(field.Contains(at.X, at.Z), $"ran off the map at yaw {yaw}: {at}");
            // Feet may be slightly below or above the height field, since a capsule on a slope
            // does not touch exactly under its centre, but a fall off the map would be far outside
            // this range.
            Assert.InRange(at.Y - field.HeightAt(at.X, at.Z), -0.2f, 0.5f);
            Assert.True(walker.IsGrounded);
        }
    }

    /// <summary>
    /// The expected damage combines the box and the level. On level 1 the body costs 15 and the
    /// head twice that, 30; level 2 takes three quarters (15 x 0.75 = 11.25) and level 3 half (30 x
    /// 0.5 = 15).
    /// </summary>
    [Theory]
    [InlineData(1, "HitBody", 15f)]
    [InlineData(1, "HitHead", 30f)]
    [InlineData(2, "HitBody", 11.25f)]
    [InlineData(3, "HitHead", 15f)]
    public void ARifleShotHurtsTheRakeThroughTheHitBoxItLandsOnAndMakesItCharge(int level, string box, float damage)
    {
        using var w = new GamePlayWorld(level);
        var rake = w.Rake!;
        w.PlacePlayer(w.Clearing);
        var ahead = w.Clearing + new Vector3(0, 0, 8);
        // Facing the player the head comes first; turned away, the back of the chest.
        var yaw = box == "HitHead" ? 180f : 0f;
        GamePlayWorld.Place(rake, w.Ground(ahead.X, ahead.Z));
        // A known calm state and a cleared first-charge flag are the starting point, so the charge
        // and the stored 1 checked at the end can only come from this shot.
        w.Session.ForceState(rake, "idlePatrolling");
        w.Runtime.Preferences.SetInt(Monster.WatchBFKey, 0);
        rake.Transform.Rotation = QuaternionMath.Euler(0, yaw, 0);
        w.Step();
        // The rotation is set again because the Rake's own behaviour may have turned it during the
        // frame just stepped, which would move the hit boxes.
        rake.Transform.Rotation = QuaternionMath.Euler(0, yaw, 0);
        var target = rake.Transform.FindDeep(box)!;
        w.AimAt(target.Position);
        // Casting the same line first proves that the wanted box is the nearest thing in the way.
        // Without this, a wrong damage figure could simply mean that the shot met another part.
        Assert.True(Physics.Raycast(new Ray(w.Camera.Position, w.Camera.Forward), out var first, 100f, LayerMask.GetMask("Shootable", "Terrain")));
        Assert.Equal(box, first.Collider!.Object.Name);
        var hpBefore = rake.Health;

        w.Shoot();

        Assert.Equal(hpBefore - damage, rake.Health, 3);
        // The hit shows at the crosshair, the head's own mark for a head shot, and fades within a third of a second.
        var marker = w.Find("HUD/InGameUI/Crosshair").GetComponent<HitMarker>()!;
        Assert.True(marker.Alpha > 0.8f);
        Assert.Equal(box == "HitHead", marker.HeadHit);
        Assert.True(w.Find("HUD/InGameUI/Crosshair/" + box).ActiveSelf);
        var rifle = (Rifle)w.Inventory.items[0]!;
        Assert.Equal("7/40", rifle.counter!.text!.text);
        Assert.Equal("Fire", rifle.CurrentStateId);
        // A fresh flash at the muzzle, gone a moment later; the template stays. The fire clip's end brings the rifle back.
        var muzzle = rifle.shootParticle!.Transform.Parent!;
        // One child is the template and the other the flash copied from it, so the count falls
        // back to one when the copy goes.
        Assert.Equal(2, muzzle.ChildCount);
        Assert.True(w.StepUntil(() => muzzle.ChildCount == 1, 0.5));
        // Shot, marker and clip run on separate timers, so each is awaited with its own limit. The
        // rifle must be back in Idle before the second shot further down.
        Assert.True(w.StepUntil(() => marker.Alpha == 0f, HitMarker.Seconds));
        Assert.False(w.Find("HUD/InGameUI/Crosshair/HitHead").ActiveSelf || w.Find("HUD/InGameUI/Crosshair/HitBody").ActiveSelf);
        Assert.True(w.StepUntil(() => rifle.CurrentStateId == "Idle", 1));

        // Hurt while patrolling: the Rake charges (a hard enough hit sends it off over the trees
        // straight after), and the first charge is remembered.
        Assert.Contains(w.Log.Lines, l => l.Text.Contains("-- 'runToTarget'"));
        Assert.Equal(1, w.Runtime.Preferences.GetInt(Monster.WatchBFKey));

        // A shot into the sky marks nothing.
        w.AimAt(w.Camera.Position + new Vector3(0, 60, 5));
        w.Shoot();
        Assert.Equal(0f, marker.Alpha);
    }

    [Fact]
    public void TheFirstTimeTheMonsterComesForThePlayerInAHuntTheMessageLineWarnsOnce()
    {
        using var w = new GamePlayWorld();
        var text = w.Find("HUD/InGameUI/MessageLine/Message").GetComponent<Text>()!;
        var line = text.Object.GetComponent<MessageLine>()!;
        w.StepSeconds(1);
        // The warning must not be there before the monster comes, or the check after the switch
        // would prove nothing.
        Assert.NotEqual(ChargeWarning.Message, text.text);

        // The first play's timed attack sends the Rake this way: the same switch, made here.
        w.Session.ForceState(w.Rake!, "fastFindTarget");
        w.Step(2);
        Assert.Equal(ChargeWarning.Message, text.text);
        w.StepSeconds(0.5);
        Assert.True(line.Visibility > 0.95f);

        // Its charges after that say nothing more: the line keeps what came later.
        w.Inventory.ShowMessage("You can't take more.");
        w.Session.ForceState(w.Rake!, "runToTarget");
        w.StepSeconds(0.5);
        Assert.Equal("You can't take more.", text.text);
    }

    [Fact]
    public void TheFirstPlaysTimedAttackBringsTheWarningAtItsOwnTime()
    {
        using var w = new GamePlayWorld();
        var text = w.Find("HUD/InGameUI/MessageLine/Message").GetComponent<Text>()!;
        // Zero makes this count as the first play, which the timed attack depends on.
        w.Runtime.Preferences.SetInt(Monster.WatchBFKey, 0);
        // Far off and out of sight, the Rake only comes when the timed attack sends it.
        w.PlacePlayer(w.Clearing);
        // The wait is over a minute and a half long, so the player gets far more health than
        // normal to be sure of living through it.
        w.Player.Object.GetComponent<Heals>()!.hp = 1e6f;
        Assert.True(w.StepUntil(() => text.text == ChargeWarning.Message, 95));
        // Both limits are needed: the message must come within 95 s but not before 90 s, since an
        // earlier one would mean the Rake had found the player by itself.
        Assert.True(w.Now >= 90f, $"warned at {w.Now} s, before the timed attack");
        Assert.Contains(w.Log.Lines, l => l.Text.Contains("First play -- force attack!"));
    }

    [Fact]
    public void TheViewerWithNoCameraPlacedSaysHowToPlaceOneUnderItsNoSignal()
    {
        using var w = new GamePlayWorld();
        // The hint depends on how many cameras are placed, so the test first makes sure that there
        // are none. The text for two is then asked for directly through Line, without placing any.
        Assert.Empty(CamInstance.AllIn(w.Runtime));
        w.Click("HUD/InGameUI/btnCamView");
        w.Step(2);
        Assert.Equal(ViewerHint.NoSignal, w.Find("HUD/CamViewer/BlackScreen/Text").GetComponent<Text>()!.text);
        Assert.Equal("Place a trail camera first: press 4, then E", w.Find("HUD/CamViewer/BlackScreen/Hint").GetComponent<Text>()!.text);
        var hint = w.Find("HUD/CamViewer/BlackScreen").GetComponent<ViewerHint>()!;
        Assert.Contains("2 placed", hint.Line(2));
    }

    [Fact]
    public void ALegTrapCatchesTheDeerThatStepsInAndStaysShut()
    {
        using var w = new GamePlayWorld();
        var deer = Creature.allCreatures.OfType<Deer>().First();
        var template = w.Find("Templates/Trap");
        // The trap is set 20 m away from the deer and opened there, so it cannot close before the
        // deer's health has been noted.
        var trap = w.Runtime.Instantiate(template, deer.Transform.Position + new Vector3(0, 0, 20), Quaternion.Identity);
        var instance = trap.GetComponent<TrapInstance>()!;
        instance.SetOpened(true);
        w.Step(2);
        var hp = deer.Health;

        GamePlayWorld.Place(deer, trap.Transform.Position);
        w.Step(3);

        Assert.Equal(hp - 20f, deer.Health, 3);
        // Being caught shows in three places: 20 health lost, the deer held in its frozen state,
        // and the trap's animator no longer open.
        Assert.Equal("frozen", deer.CurrentStateId);
        Assert.False(instance.anim!.GetBool("Open"));

        // Shut for good: the next visit costs nothing.
        GamePlayWorld.Place(deer, trap.Transform.Position + new Vector3(5, 0, 0));
        w.Step(3);
        GamePlayWorld.Place(deer, trap.Transform.Position);
        w.Step(3);
        Assert.Equal(hp - 20f, deer.Health, 3);
    }

    /// <summary>
    /// Follows one trap through its whole round: ghost shown, trap put, second put refused, trap
    /// taken back. The counter tells the story, going from 3 to 2, staying at 2 on the refusal and
    /// returning to 3.
    /// </summary>
    [Fact]
    public void ATrapIsPutWhereTheGhostStandsNotTwiceOnOneSpotAndTakenBackByLookingAtIt()
    {
        using var w = new GamePlayWorld();
        w.PlacePlayer(w.Clearing);
        var traps = (TrapInHands)w.Inventory.items[2]!;
        var put = w.Find("HUD/InGameUI/btnPut");
        Assert.False(put.ActiveSelf);
        w.Click("HUD/InGameUI/btnItem3");
        w.Step(3);
        Assert.True(put.ActiveSelf);
        Assert.Equal("3/5", traps.counter!.text!.text);
        var ghost = traps.itemMulage!;
        // Height is left out of the distance, so the ghost is held 4 m away on the map even on a
        // slope. Its height is checked separately against the ground.
        Assert.InRange(Vector3.Distance(ghost.Position with { Y = 0 }, w.Player.Transform.Position with { Y = 0 }), 3.9f, 4.1f);
        Assert.Equal(w.Ground(ghost.Position.X, ghost.Position.Z).Y, ghost.Position.Y, 2);

        w.Click("HUD/InGameUI/btnPut");
        w.Step(3);
        var placed = w.Runtime.FindObjectsOfType<TrapInstance>().Single();
        Assert.Equal(ghost.Position, placed.Transform.Position);
        Assert.Equal("2/5", traps.counter.text.text);
        Assert.True(placed.anim!.GetBool("Open"));

        // The ghost now overlaps the trap just put: refused, nothing counted off.
        w.Click("HUD/InGameUI/btnPut");
        w.Step();
        Assert.Single(w.Runtime.FindObjectsOfType<TrapInstance>());
        Assert.Equal("2/5", traps.counter.text.text);
        Assert.Equal("You can not put it here", w.Find("HUD/InGameUI/MessageLine/Message").GetComponent<Text>()!.text);

        // Rifle back in hand, two steps closer, looking down at the trap: the dialog offers it.
        w.Click("HUD/InGameUI/btnItem1");
        w.Step(2);
        Assert.False(put.ActiveSelf);
        // The direction is flattened before it is normalised, so the 2 m step stays level. It
        // brings the player from about 4 m to about 2 m from the trap.
        var toTrap = Vector3.Normalize((placed.Transform.Position - w.Player.Transform.Position) with { Y = 0 });
        w.PlacePlayer(w.Player.Transform.Position + toTrap * 2f, w.Player.Transform.EulerAngles.Y);
        w.AimAt(placed.Transform.Position + new Vector3(0, 0.1f, 0));
        var dialog = w.Find("HUD/InGameUI/PickUpDialog");
        // The offer depends on where the camera looks, so it needs a moment after the aim changes
        // before the dialog opens.
        Assert.True(w.StepUntil(() => dialog.ActiveSelf, 0.2));
        Assert.Equal("Take the trap", dialog.Transform.Find("Name")!.Object.GetComponent<Text>()!.text);
        w.Click("HUD/InGameUI/PickUpDialog/btnTake");
        w.Step(2);
        Assert.Empty(w.Runtime.FindObjectsOfType<TrapInstance>());
        Assert.Equal("3/5", traps.counter.text.text);
        Assert.False(dialog.ActiveSelf);
    }

    /// <summary>
    /// Ammunition refills the rifle alone, while consumables refill the medkit as well. Both are
    /// run down first, so the medkit left at 0 in the first case shows that nothing extra was
    /// given.
    /// </summary>
    [Theory]
    [InlineData("idRifleAmmo")]
    [InlineData("idConsumables")]
    public void TheCampsSuppliesRefillWhatTheyOffer(string id)
    {
        using var w = new GamePlayWorld();
        var rifle = (Rifle)w.Inventory.items[0]!;
        var medkit = w.Inventory.GetItem<MedKitUsing>()!;
        rifle.ammo = 3;
        medkit.count = 0;
        var supply = w.Runtime.FindObjectsOfType<PickUpItem>().Single(p => p.id == id);
        var ray = w.Runtime.FindObjectOfType<PickUpRay>()!;
        w.PlacePlayer(supply.Transform.Position + new Vector3(0, 0, -2.5f));
        w.AimAt(supply.Transform.Position + new Vector3(0, 0.2f, 0));
        // Standing 2.5 m off and looking at the supply is what brings up the dialog. If another
        // object were in the way, the button press would take the wrong thing, so the offer is
        // awaited first.
        Assert.True(w.StepUntil(() => w.Find("HUD/InGameUI/PickUpDialog").ActiveSelf, 0.2), "no offer of " + id);
        w.Click("HUD/InGameUI/PickUpDialog/btnTake");
        w.Step();
        Assert.Equal(rifle.ammoMax, rifle.ammo);
        Assert.Equal(id == "idConsumables" ? medkit.countMax : 0, medkit.count);
        // Supplies stay where they are, for the next time.
        Assert.True(supply.Exists());
        // Supplies remain in place after use, so the ray that finds them has to go on working for
        // the next pick-up.
        Assert.True(ray.Enabled);
    }

    [Fact]
    public void APlacedCameraThatSeesADeerLightsTheAlarmAndTheViewerShowsItsPicture()
    {
        using var w = new GamePlayWorld();
        var deer = Creature.allCreatures.OfType<Deer>().First();
        var alarm = w.Find("HUD/InGameUI/CamAlarm/Lit");
        // The alarm gets more than a second to show that it stays dark while no camera is placed,
        // though deer are about.
        w.StepSeconds(1.1);
        Assert.False(alarm.ActiveSelf);

        // A camera put 6 m from the deer, looking at it.
        var at = deer.Transform.Position + new Vector3(6, 0, 0);
        // The camera stands 6 m along +X from the deer and faces -X, straight at it. The deer is
        // frozen next, so it cannot wander out of the picture during the wait.
        var copy = w.Runtime.Instantiate(w.Find("Templates/TrailCamera"), w.Ground(at.X, at.Z), QuaternionMath.LookRotation(new Vector3(-1, 0, 0)));
        w.Session.ForceState(deer, "frozen");
        var cam = copy.GetComponent<CamInstance>()!;
        Assert.True(w.StepUntil(() => alarm.ActiveSelf, 1.2), "the alarm stayed dark");
        Assert.Contains(cam, CamInstance.allCams);

        w.Click("HUD/InGameUI/btnCamView");
        var viewer = w.Find("HUD/CamViewer");
        Assert.True(viewer.ActiveSelf);
        Assert.False(w.Player.inGameUI!.ActiveSelf);
        // The view changes hands: the player's camera goes off and the trail camera comes on, and
        // closing the viewer must undo both. One placed camera means one selection button, so
        // btnCam2 stays hidden.
        Assert.False(w.Camera.Object.GetComponent<Camera>()!.Enabled);
        Assert.True(w.StepUntil(() => cam.cam!.Enabled, 0.6));
        Assert.False(w.Find("HUD/CamViewer/BlackScreen").ActiveSelf);
        Assert.True(w.Find("HUD/CamViewer/btnCam1").ActiveSelf);
        Assert.False(w.Find("HUD/CamViewer/btnCam2").ActiveSelf);

        w.Click("HUD/CamViewer/btnCamView");
        Assert.True(w.StepUntil(() => !viewer.ActiveSelf, 0.6));
        Assert.True(w.Player.inGameUI.ActiveSelf);
        Assert.True(w.Camera.Object.GetComponent<Camera>()!.Enabled);
        Assert.False(cam.cam!.Enabled);
    }

    [Fact]
    public void TheMapCoversTheHuntStopsWalkingAndShowsWhereThePlayerStands()
    {
        using var w = new GamePlayWorld();
        w.PlacePlayer(w.Clearing);
        w.Click("HUD/InGameUI/btnMap");
        w.Step();
        Assert.True(w.Find("HUD/MapUI").ActiveSelf);
        Assert.False(w.Player.inGameUI!.ActiveSelf);
        var arrow = w.Find("HUD/MapUI/Picture/PlayerArrow").GetComponent<UIRect>()!;
        var terrain = w.Find("Forest/Terrain").GetComponent<TerrainRenderer>()!.heightField!;
        // The longer side of the terrain sets the scale for both axes, so the map is not
        // distorted. Subtracting 0.5 measures from the picture's centre: on a square map, a player
        // a quarter of the way along X stands at (0.25 - 0.5) x 600 = -150.
        var span = MathF.Max(terrain.Width, terrain.Depth);
        var expected = new Vector2(w.Player.Transform.Position.X - terrain.Origin.X, w.Player.Transform.Position.Z - terrain.Origin.Z) / span - new Vector2(0.5f);
        Assert.Equal(expected.X * 600f, arrow.anchoredPosition.X, 1);
        Assert.Equal(expected.Y * 600f, arrow.anchoredPosition.Y, 1);

        var at = w.Player.Transform.Position;
        // The stick is held forward from here until the end and is not fed again after the map
        // closes. Walking must therefore stop and resume by the map alone, with the same input.
        w.Kit.MoveJoystick.Feed(new Vector2(0, 1));
        w.Step(30);
        Assert.True(Vector3.Distance(at with { Y = 0 }, w.Player.Transform.Position with { Y = 0 }) < 0.01f, "walked behind the map");

        w.Click("HUD/MapUI/btnMap");
        w.Step(30);
        Assert.True(w.Player.inGameUI.ActiveSelf);
        Assert.True(Vector3.Distance(at with { Y = 0 }, w.Player.Transform.Position with { Y = 0 }) > 1f, "the map's close left the player standing");
        w.Kit.MoveJoystick.Release();
    }

    [Fact]
    public void AChargingRakeReachesThePlayerAndItsPawLandsABlowThroughThePlayersHitBox()
    {
        using var w = new GamePlayWorld();
        var rake = w.Rake!;
        w.PlacePlayer(w.Clearing);
        var near = w.Clearing + new Vector3(0, 0, 6);
        GamePlayWorld.Place(rake, w.Ground(near.X, near.Z));
        w.Session.ForceState(rake, "runToTarget");
        // StepUntil stops on the first frame with health below 100, so exactly one blow is
        // measured below. On failure the message names the Rake's state, which tells whether it
        // ever got near.
        Assert.True(w.StepUntil(() => w.Player.Health < 100f, 8), "no blow landed; the Rake is " + RakeState(w));
        // One blow: the Rake's strike, scaled by the level, and the damage arrow points at it.
        Assert.Equal(100f - rake.damagePerAnim, w.Player.Health, 3);
        Assert.True(w.Player.damageArrow!.image!.color.a > 0f);
    }

    [Fact]
    public void TheNextFlareAfterOneHasBurntOutFliesBurnsAndSmokesLikeTheFirst()
    {
        using var w = new GamePlayWorld();
        w.PlacePlayer(w.Clearing);
        w.Click("HUD/InGameUI/btnItem2");
        var launcher = (SignalLauncher)w.Inventory.items[1]!;
        var env = EnvirometSettings.sets!;

        (Rocket flare, float flown, Transform smoke) Fire()
        {
            // After an earlier shot the launcher may still be reloading, so up to 6 s are allowed
            // before it is ready again.
            Assert.True(w.StepUntil(() => launcher.CurrentStateId == "Idle" && launcher.Object.ActiveInHierarchy, 6));
            w.AimAt(w.Camera.Position + new Vector3(0, 0.3f, 1));
            w.Shoot();
            w.Step(2);
            // Templates and flares at rest are inactive, so filtering on the active ones leaves
            // the single flare in the air.
            var flare = w.Runtime.FindObjectsOfType<Rocket>().Single(r => r.Object.ActiveInHierarchy);
            var start = flare.Transform.Position;
            Assert.Equal(1, env.rockets);
            w.StepSeconds(2);
            var smoke = flare.Smoke!;
            // The smoke is a child of the flare while it burns and must be let go when the flare
            // ends. If it stayed attached it would vanish with the flare instead of fading.
            Assert.Same(flare.Transform, smoke.Parent);
            var flown = Vector3.Distance(start, flare.Transform.Position);
            Assert.True(w.StepUntil(() => !flare.Exists(), 9));
            Assert.Equal(0, env.rockets);
            Assert.Null(smoke.Parent);
            w.Step();
            Assert.True(smoke.Object.GetComponent<RocketSmoke>()!.IsFading);
            // Fading starts from the smoke's full colour, not from where an earlier smoke ended.
            Assert.True(smoke.Object.GetComponent<MeshRenderer>()!.materials[0]!.color.a > 0.5f);
            return (flare, flown, smoke);
        }

        var first = Fire();
        // The first smoke lingers its 7 s and goes; the next flare is then as fresh as the first was.
        Assert.True(w.StepUntil(() => !first.smoke.Object.Exists(), 8));
        var second = Fire();
        // The launcher's copies come back from a pool: this is the first flare's copy again.
        Assert.Same(first.flare, second.flare);
        // Being the same object again, the flare could keep speed or timers from its first flight.
        // A second distance within a quarter of the first shows that its state was renewed.
        Assert.InRange(second.flown, first.flown * 0.8f, first.flown * 1.25f);
    }

    [Fact]
    public void AFlareFromTheLauncherBurnsTenSecondsScaresTheRakeAndHoldsTheFogBack()
    {
        using var w = new GamePlayWorld();
        w.PlacePlayer(w.Clearing);
        w.Click("HUD/InGameUI/btnItem2");
        var launcher = (SignalLauncher)w.Inventory.items[1]!;
        Assert.True(w.StepUntil(() => launcher.CurrentStateId == "Idle" && launcher.Object.ActiveInHierarchy, 1));
        w.AimAt(w.Camera.Position + new Vector3(0, 0.3f, 1));
        w.Shoot();
        w.Step(2);

        var flare = w.Runtime.FindObjectsOfType<Rocket>().Single(r => r.Object.ActiveInHierarchy);
        var env = EnvirometSettings.sets!;
        Assert.Equal(1, env.rockets);
        // These are the distances the fog is heading for, not where it is now. The rendered value
        // moves there gradually and only has to have passed 60 two seconds later, from a start of
        // 45.
        Assert.Equal((70f, 80f), (env.fogDestStart, env.fogDestEnd));
        var start = flare.Transform.Position;
        w.StepSeconds(2);
        Assert.True(Vector3.Distance(start, flare.Transform.Position) > 5f, "the flare did not fly");
        Assert.True(w.Runtime.RenderSettings.fogEndDistance > 60f);

        // Near the burning flare the patrolling Rake takes fright and leaps away over the trees.
        Assert.Equal("carefulPatrolling", RakeState(w));
        // The lines logged so far are counted and skipped, so a leap from earlier in the hunt
        // cannot satisfy the wait.
        var seen = w.Log.Lines.Count;
        GamePlayWorld.Place(w.Rake!, flare.Transform.Position + new Vector3(3, 0, 0));
        Assert.True(w.StepUntil(() => w.Log.Lines.Skip(seen).Any(l => l.Text.Contains("-- 'jumpEscaping'")), 0.5));

        // Burnt out: gone, and the fog closes in again.
        Assert.True(w.StepUntil(() => !flare.Exists(), 9));
        Assert.Equal(0, env.rockets);
        Assert.True(w.StepUntil(() => w.Runtime.RenderSettings.fogEndDistance == 45f, 6));
        Assert.Equal("1/3", launcher.counter!.text!.text);
    }

    [Fact]
    public void ThePlayerDiesComesBackOnceThroughAWatchedVideoAndTheSecondDeathOffersNoReturn()
    {
        using var w = new GamePlayWorld();
        var gameOver = w.Player.gameOverUI!;
        var box = w.Player.GetComponent<CreatureHitBox>()!;
        // 150 is more than the player's full 100, so one blow through the hit box is enough to
        // kill.
        box.TakeDamage(150f, w.Monster.Transform);
        var died = w.Now;
        Assert.False(w.Player.inGameUI!.ActiveSelf);
        w.StepSeconds(0.3);
        // The player's object is switched off at death, so the camera has to be under another
        // parent by then or it would go dark too. Coming back returns it to headObj.
        Assert.False(w.Player.Object.ActiveSelf);
        Assert.Same(w.Player.headBox!.Transform, w.Camera.Parent);
        Assert.False(gameOver.ActiveSelf);

        Assert.True(w.StepUntil(() => gameOver.ActiveSelf, 5.1));
        // The lower limit catches a screen that comes too early, the upper one a screen that comes
        // late; both measure game time from the blow.
        Assert.InRange(w.Now - died, 4.95f, 5.1f);
        Assert.True(gameOver.Transform.Find("buttons/btnRessurection")!.Object.ActiveSelf);
        Assert.True(gameOver.Transform.Find("WatchVideo")!.Object.ActiveSelf);
        Assert.False(gameOver.Transform.Find("buttons/btnMainMenu")!.Object.ActiveSelf);
        // Each button is deaf for its first 0.8 s on screen: a click or key meant for the hunt presses nothing.
        var comeBack = gameOver.Transform.Find("buttons/btnRessurection")!.Object.GetComponent<Button>()!;
        var menuButton = gameOver.Transform.Find("buttons/btnMainMenu")!.Object.GetComponent<Button>()!;
        Assert.False(comeBack.IsInteractable);
        // PressButton reports false when the press had no effect. The two waits then bracket the
        // 0.8 s: still deaf after 0.7 s, ready after 0.85 s.
        Assert.False(w.Session.PressButton("btnRessurection"));
        w.StepSeconds(0.7);
        Assert.False(comeBack.IsInteractable);
        w.StepSeconds(0.15);
        Assert.True(comeBack.IsInteractable);
        Assert.True(w.StepUntil(() => menuButton.Object.ActiveSelf, 3.1));
        // The main-menu button appears later and has its own deaf time, counted from when it is
        // shown and not from the opening of the screen.
        Assert.False(menuButton.IsInteractable);
        Assert.True(w.StepUntil(() => menuButton.IsInteractable, 0.85));

        w.Click("HUD/GameOverUI/buttons/btnRessurection");
        Assert.True(w.StepUntil(() => w.Player.Object.ActiveSelf, 8), "no resurrection after the video");
        Assert.Equal(80f, w.Player.Health, 3);
        Assert.False(gameOver.ActiveSelf);
        Assert.True(w.Player.inGameUI.ActiveSelf);
        Assert.Same(w.Player.headObj!.Transform, w.Camera.Parent);
        // This count is what limits the player to one return, so the second death below must offer
        // neither the button nor the video.
        Assert.Equal(1, Player.numberOfRessurections);
        // The arrow of the killing blow does not come back with the screen.
        w.Step(2);
        Assert.Equal(0f, w.Player.damageArrow!.image!.color.a);

        box.TakeDamage(150f, w.Monster.Transform);
        Assert.True(w.StepUntil(() => gameOver.ActiveSelf, 5.1));
        Assert.False(gameOver.Transform.Find("buttons/btnRessurection")!.Object.ActiveSelf);
        Assert.False(gameOver.Transform.Find("WatchVideo")!.Object.ActiveSelf);
        var menu = gameOver.Transform.Find("buttons/btnMainMenu")!.Object;
        Assert.True(w.StepUntil(() => menu.ActiveSelf, 3.1));
        // One frame lets the layout settle after the button appears, before its position is read.
        w.Step();
        // Alone on the screen, the main-menu button stands in the middle.
        Assert.Equal(0f, menu.GetComponent<UIRect>()!.anchoredPosition.X, 3);
    }

    [Theory]
    [InlineData(2, "MonsterBigFoot")]
    [InlineData(3, "MonsterRake")]
    public void TheLevelsMonsterDiesAndTheLevelIsWonFiveSecondsLaterAndTheMenuButtonLeads(int level, string monsterClass)
    {
        // Passing null for the monster leaves the choice to the level, whereas the other tests ask
        // for the Rake whatever the level.
        using var w = new GamePlayWorld(level, monster: null);
        Assert.Equal(monsterClass, w.Monster.GetType().Name);
        // The stored progress is set one below this level, so finding the level itself afterwards
        // proves that the victory raised it.
        w.Runtime.Preferences.SetInt(Difficult.MaxLevelKey, level - 1);
        var hitBox = w.Monster.Transform.FindDeep("HitBody")!.Object.GetComponent<CreatureHitBox>()!;
        hitBox.TakeDamage(1000f, w.Player.Transform);
        var died = w.Now;
        Assert.False(w.Monster.IsAlive());
        w.Step(2);
        // The death clip is checked two frames after the blow, long before the victory screen, so
        // the monster is seen to fall while the hunt is still on view.
        Assert.Equal("Death", w.Monster.anim!.CurrentStateName);
        var victory = w.Player.victoryUI!;

        Assert.True(w.StepUntil(() => victory.ActiveSelf, 5.1));
        Assert.InRange(w.Now - died, 4.95f, 5.1f);
        Assert.False(w.Player.inGameUI!.ActiveSelf);
        Assert.Equal(Difficult.Instance.getLevelByNum(level)!.winnigText, victory.Transform.Find("txtWinningText")!.Object.GetComponent<Text>()!.text);
        Assert.Equal(level, w.Runtime.Preferences.GetInt(Difficult.MaxLevelKey));

        // Pressed between frames, the menu replaces the hunt at once.
        w.Click("HUD/VictoryUI/btnMainMenu");
        // No step follows the click, so the scene change must already be complete when the press
        // returns.
        Assert.Equal(SceneNames.MainMenu, w.Runtime.ActiveScene.Name);
    }

    /// <summary>
    /// Only for worlds that hold a Rake, since the value is dereferenced without a check.
    /// </summary>
    private static string RakeState(GamePlayWorld w) => w.Rake!.CurrentStateId;
}
