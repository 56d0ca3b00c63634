/*
 * Follows the player through hits, death, resurrection, victory and the menu buttons, mostly by
 * checking what happens at which moment. A test builds a PlayerRig, notes the time, triggers an
 * event and runs to just before and then exactly to a deadline, reading recorded sounds and active
 * screens. The frame length of 0.0625 s puts such deadlines on whole frames. Difficulty levels and
 * the menu page travel through Prefs, and the resurrection count is static, so tests depend on a
 * new TestWorld starting without leftovers from the last.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed class PlayerTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The lengths are compared first, so a missing or extra sound fails with both lists printed.
    /// Times then have to agree to three decimals, which absorbs float rounding.
    /// </summary>
    private static void AssertTimes(float[] expected, float[] got)
    {
        Assert.True(expected.Length == got.Length, $"expected [{string.Join(", ", expected)}], got [{string.Join(", ", got)}]");
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], got[i], 3);
    }

    [Fact]
    public void StartRegistersTheCreatureKeepsTheScreenAwakeAndNeverStepsTheMachine()
    {
        var rig = new PlayerRig(world);
        Assert.Contains(rig.Player, Creature.allCreatures);
        Assert.Equal(ScreenSettings.NeverSleep, world.Runtime.Screen.sleepTimeout);
        // The machine does have a frozen state, so the null CurrentState below shows that the
        // player never enters it, not that it is missing.
        Assert.NotNull(rig.Player.FindState("frozen"));
        world.Run(10, PlayerRig.Dt);
        Assert.Null(rig.Player.CurrentState);

        rig.Player.Freeze(3f); // traps never hold the player
        Assert.Null(rig.Player.CurrentState);
        Assert.Equal(5f, rig.Player.freezeMax);
    }

    // Offsets (from the hit) of the hurt sound and the pain breaths, over 35 s without healing.
    [Theory]
    [InlineData(50f, new float[0])]              // exactly half: no breath
    [InlineData(51f, new[] { 2f })]              // 49 %: one breath
    [InlineData(75f, new[] { 2f })]              // exactly a quarter: no repeat
    [InlineData(76f, new[] { 2f, 12f, 22f, 32f })] // 24 %: every 10 s
    public void HitPlaysTheHurtSoundAndPainBreathsByHealthLeft(float damage, float[] breaths)
    {
        var rig = new PlayerRig(world);
        var t0 = rig.Now;
        rig.Player.TakeDamage(damage, null);
        // The run stops at 35 s, after the breath at 32 s and before one due at 42 s, so the
        // expected list is complete for a series that repeats.
        rig.RunUntil(t0, 35f);
        AssertTimes([t0 + 0.25f], rig.Voices.TimesOf("takeHit"));
        AssertTimes(breaths.Select(b => t0 + b).ToArray(), rig.Voices.TimesOf("injuredBreaze"));
        Assert.True(world.LogSink.Contains(LogLevel.Debug, "OnNotLethalStrike"));
    }

    [Fact]
    public void TwoQuickHitsUnderAQuarterGiveTwoHurtSoundsAndOneBreathSeriesUntilHealed()
    {
        // The first hit leaves 25 health, exactly a quarter, and the second leaves 20. The breath
        // already pending for 2 s then finds health under a quarter and goes on repeating, while
        // the second hit adds no breath of its own at 2.5 s.
        var rig = new PlayerRig(world, hp: 30f);
        var t0 = rig.Now;
        rig.Player.TakeDamage(5f, null);
        rig.RunUntil(t0, 0.5f);
        rig.Player.TakeDamage(5f, null);
        // Stopping at 23 s puts the healing between the breath at 22 s and the one already pending
        // for 32 s.
        rig.RunUntil(t0, 23f);
        AssertTimes([t0 + 0.25f, t0 + 0.75f], rig.Voices.TimesOf("takeHit"));
        AssertTimes([t0 + 2f, t0 + 12f, t0 + 22f], rig.Voices.TimesOf("injuredBreaze"));

        // Healed to a quarter: the pending breath still comes (under half) but does not repeat.
        rig.Player.Heal(0.25f);
        // A series that still repeated would add breaths at 42 s and 52 s before this run ends.
        rig.RunUntil(t0, 60f);
        AssertTimes([t0 + 2f, t0 + 12f, t0 + 22f, t0 + 32f], rig.Voices.TimesOf("injuredBreaze"));
    }

    [Fact]
    public void HitTurnsTheDamageArrowAndInvincibilityIgnoresEverything()
    {
        var rig = new PlayerRig(world, setup: p => p.invincible = true);
        var arrow = rig.Player.damageArrow!;
        // The paw lies along world -Z, at bearing 180, whatever way the body faces. The arrow
        // angle is 30 - 180 = -150, which reads back as 210.
        var paw = rig.Damager("paw", rig.Player.Transform.Position + new Vector3(0, 0, -5));
        rig.Player.TakeDamage(200f, paw);
        // Three seconds cover both the hurt sound at 0.25 s and the breath at 2 s, so silence
        // means that neither was scheduled.
        rig.RunUntil(rig.Now, 3f);
        Assert.Equal(100f, rig.Hp);
        Assert.Equal(0f, arrow.ArrowTimer);
        Assert.Empty(rig.Voices.Started);

        rig.Player.invincible = false;
        rig.Player.TakeDamage(10f, paw);
        Assert.Equal(90f, rig.Hp);
        Assert.Equal(5f, arrow.ArrowTimer);
        // Heading 30 minus bearing 180 of the source behind.
        Assert.Equal(210f, arrow.rotateTrans!.EulerAngles.Z, 2);
    }

    [Fact]
    public void DeathFollowsItsTimelineAndOneResurrectionIsOffered()
    {
        var rig = new PlayerRig(world);
        // The pose is taken before death, to prove that the main camera does not jump when it is
        // handed to the head box.
        var camPose = (rig.MainCam.Transform.Position, rig.MainCam.Transform.Rotation);
        rig.Kit.MoveJoystick.Feed(new Vector2(0, 1));
        rig.Kit.Shoot.Press();
        rig.Kit.Run.Press();

        var t0 = rig.Now;
        rig.Player.TakeDamage(30f, null);           // its hurt sound would come at 0.25 s
        // Health goes 100 - 30 - 80 = -10. It is not clamped at zero, as the check after the later
        // hit shows.
        rig.Player.TakeDamage(80f, null);
        Assert.False(rig.Player.IsAlive());
        AssertTimes([t0], rig.Voices.TimesOf("die"));
        Assert.Equal(Vector2.Zero, rig.Kit.MoveInput);
        Assert.False(rig.Kit.ShootHeld);
        Assert.True(rig.Kit.RunHeld);                // only the four listed controls are released
        Assert.False(rig.InGame.ActiveSelf);
        Assert.True(rig.HeadBox.ActiveSelf);
        // Both cameras leave the head before the body is switched off, or they would go inactive
        // with it. The main camera keeps its world pose, while the interface camera is set to the
        // box's origin.
        Assert.Same(rig.HeadBox.Transform, rig.MainCam.Transform.Parent);
        Assert.Same(rig.HeadBox.Transform, rig.UiCam.Transform.Parent);
        Assert.True(Vector3.Distance(camPose.Position, rig.MainCam.Transform.Position) < 1e-4f);
        Assert.True(QuaternionMath.Angle(camPose.Rotation, rig.MainCam.Transform.Rotation) < 0.01f);
        Assert.Equal(Vector3.Zero, rig.UiCam.Transform.LocalPosition);

        rig.RunUntil(t0, 0.125f);
        Assert.True(rig.Player.Object.ActiveSelf);
        rig.RunUntil(t0, 0.25f);
        Assert.False(rig.Player.Object.ActiveSelf);  // the delayed calls go on with the body off
        Assert.Empty(rig.Voices.TimesOf("takeHit"));

        // This is one frame before the 5 s deadline, so the two checks pin the screen to a single
        // frame.
        rig.RunUntil(t0, 4.9375f);
        Assert.False(rig.GameOver.ActiveSelf);
        rig.RunUntil(t0, 5f);
        Assert.True(rig.GameOver.ActiveSelf);
        Assert.True(rig.BtnRessurection.ActiveSelf);
        Assert.True(rig.WatchVideo.ActiveSelf);
        Assert.False(rig.BtnMainMenu.ActiveSelf);
        rig.RunUntil(t0, 8f);
        Assert.True(rig.BtnMainMenu.ActiveSelf);

        // Further damage is ignored, though the arrow still turns.
        var paw = rig.Damager("paw", rig.Player.Transform.Position + new Vector3(0, 0, 5));
        rig.Player.TakeDamage(10f, paw);
        Assert.Equal(-10f, rig.Hp);
        Assert.Equal(5f, rig.Player.damageArrow!.ArrowTimer);

        rig.Player.Ressurection();
        // The counter is static, so the expected 1 holds only if it was zero when this test began.
        Assert.Equal(1, Player.numberOfRessurections);
        Assert.True(rig.Player.Object.ActiveSelf);
        Assert.Equal(80f, rig.Hp);
        Assert.Same(rig.Head.Transform, rig.MainCam.Transform.Parent);
        Assert.Same(rig.Head.Transform, rig.UiCam.Transform.Parent);
        Assert.Equal(Vector3.Zero, rig.MainCam.Transform.LocalPosition);
        Assert.False(rig.HeadBox.ActiveSelf);
        Assert.False(rig.GameOver.ActiveSelf);
        Assert.True(rig.InGame.ActiveSelf);

        // Damage works again; the second death offers no resurrection.
        var t1 = rig.Now;
        // Resurrection gave 80 health, so this hit kills. The used-up offer hides the resurrection
        // and video buttons, and at 5 s the menu button is not yet due, just as after the first
        // death.
        rig.Player.TakeDamage(100f, null);
        rig.RunUntil(t1, 5f);
        Assert.True(rig.GameOver.ActiveSelf);
        Assert.False(rig.BtnRessurection.ActiveSelf);
        Assert.False(rig.WatchVideo.ActiveSelf);
        Assert.False(rig.BtnMainMenu.ActiveSelf);
    }

    /// <summary>
    /// The stored maximum becomes the larger of the level played and the old maximum, with a
    /// selected 0 counted as 1. Playing level 2 with 3 stored keeps 3, but the text is the one for
    /// level 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, "Congratulations! The monster fell.")]  // first win on NORMAL (0 stored selects level 1)
    [InlineData(2, 1, 2, "You're a damn good hunter!")]
    [InlineData(2, 3, 3, "You're a damn good hunter!")]  // a win below the highest keeps it, and shows the level played
    [InlineData(3, 3, 3, "You are the best hunter of these places!")]
    public void WinComesFiveSecondsAfterTheMonsterAndRaisesTheHighestLevel(int selected, int storedMax, int expectedMax, string textStart)
    {
        var rig = new PlayerRig(world);
        // The levels are written after the player has started, so the win has to read them when it
        // happens.
        Prefs.SetInt(Difficult.SelectedLevelKey, selected);
        Prefs.SetInt(Difficult.MaxLevelKey, storedMax);
        rig.Kit.Shoot.Press();
        // The clip lasts 20 s, so at 5 s it can only be silent because the win stopped it.
        rig.Player.voiceSounds!.source!.clip = new AudioClip("idle", new float[44100 * 20], 44100);
        rig.Player.voiceSounds.source.Play();

        var t0 = rig.Now;
        rig.Player.OnMonsterDie();
        rig.RunUntil(t0, 4.875f);
        // The hit leaves 20 health, so the player lives. Its hurt sound is due at 5.125 s and its
        // breath at 6.875 s, both after the win at 5 s, which has to cancel them.
        rig.Player.TakeDamage(80f, null);       // a hurt sound and a pain breath left pending
        rig.RunUntil(t0, 4.9375f);
        Assert.False(rig.Victory.ActiveSelf);
        var stopsBefore = rig.Voices.Stopped;
        rig.RunUntil(t0, 5f);
        Assert.True(rig.Victory.ActiveSelf);
        Assert.False(rig.InGame.ActiveSelf);
        Assert.False(rig.Kit.ShootHeld);
        Assert.False(rig.Player.voiceSounds.source.IsPlaying);
        Assert.True(rig.Voices.Stopped > stopsBefore);
        Assert.Equal(expectedMax, Prefs.GetInt(Difficult.MaxLevelKey));
        Assert.StartsWith(textStart, rig.WinningText.text);

        rig.RunUntil(t0, 30f);
        Assert.Empty(rig.Voices.TimesOf("takeHit"));       // the pending sounds were cancelled
        Assert.Empty(rig.Voices.TimesOf("injuredBreaze"));
        // A win leaves the body active, unlike a death.
        Assert.True(rig.Player.Object.ActiveSelf);
    }

    [Fact]
    public void WinOnAnUnknownLevelStillShowsTheScreenAndKeepsItsText()
    {
        var rig = new PlayerRig(world);
        // Level 7 has no winning text, so the label keeps what it had and a warning is logged. The
        // level is still stored as the highest.
        Prefs.SetInt(Difficult.SelectedLevelKey, 7);
        rig.WinningText.text = "as built";
        // Calling PlayerWin directly skips the 5 s wait that OnMonsterDie brings.
        rig.Player.PlayerWin();
        Assert.True(rig.Victory.ActiveSelf);
        Assert.Equal("as built", rig.WinningText.text);
        Assert.Equal(7, Prefs.GetInt(Difficult.MaxLevelKey));
        Assert.True(world.LogSink.Contains(LogLevel.Warning, "no selected level"));
        Assert.DoesNotContain(world.LogSink.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void DeathAfterTheMonsterFellCancelsTheWin()
    {
        var rig = new PlayerRig(world);
        var t0 = rig.Now;
        rig.Player.OnMonsterDie();
        rig.RunUntil(t0, 3f);
        // Death comes at 3 s, before the win due at 5 s; its own screen is due at 8 s. Running to
        // 15 s passes both deadlines.
        rig.Player.TakeDamage(150f, null);
        rig.RunUntil(t0, 15f);
        Assert.False(rig.Victory.ActiveSelf);
        Assert.True(rig.GameOver.ActiveSelf);
        Assert.Equal(0, Prefs.GetInt(Difficult.MaxLevelKey));
    }

    [Fact]
    public void MenuButtonsLoadTheMainMenuAndTheSettingsButtonAsksForItsPage()
    {
        var loads = new List<string>();
        world.Runtime.RegisterScene("Menu2", s => loads.Add(s.Name));
        var rig = new PlayerRig(world, setup: p => p.mainMenuScene = "Menu2");
        rig.Player.GotoMenu();
        // The requested scene is looked for only after a step has given the runtime a frame to
        // load it.
        world.Step();
        Assert.Equal(["Menu2"], loads);
        Assert.Equal("", Prefs.GetString("GotoMenuItem"));

        // The second player shares the world and the loads list with the first, so the list grows
        // to two entries.
        var rig2 = new PlayerRig(world, setup: p => p.mainMenuScene = "Menu2");
        rig2.Player.GotoMenu_Settings();
        world.Step();
        Assert.Equal(["Menu2", "Menu2"], loads);
        Assert.Equal("Settings", Prefs.GetString("GotoMenuItem"));
    }
}
