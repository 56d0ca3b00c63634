/*
 * Drives the input kit by hand: a test feeds raw states to its controls, ticks the runtime and
 * checks what game code would see. `Reader` samples the kit in each `Update`, which shows what
 * lasts for one frame and what persists, while the joystick test reads the kit directly without
 * ticking. The last two tests put a `FirstPersonController` on top and check the movement that
 * results. A feed has to come before the tick that should see it, and a control released by code
 * ignores input until it has been fed its neutral state.
 */
using System.Numerics;

namespace Tarnwick.Engine.Tests.Controls;

public sealed class ControlsTests
{
    /// <summary>Records what the kit reports each frame, as the game's weapon would read it in Update.</summary>
    private sealed class Reader : Component
    {
        /// <summary>
        /// One entry per tick, so an index is the number of the frame since the reader was added.
        /// </summary>
        public readonly List<(bool held, bool released, Vector2 move, Vector2 look)> frames = new();

        protected internal override void Update()
        {
            var kit = Runtime.GetSystem<ControlsKit>();
            frames.Add((kit.ShootHeld, kit.ReloadReleasedThisFrame, kit.MoveInput, kit.LookInput));
        }
    }

    [Fact]
    public void ReloadReportsItsReleaseInExactlyOneFrame()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var kit = rt.GetSystem<ControlsKit>();
        var reader = new SceneObject(rt, "weapon", null).AddComponent<Reader>();
        rt.Tick(1 / 60.0);

        // The tick above saw an untouched button. The feeds then give pressed, still pressed, let
        // go and still up, and the final tick gets no feed; the release shows in the fourth entry
        // alone, since a repeated `false` is no new release.
        kit.Reload.Feed(true);
        rt.Tick(1 / 60.0);
        kit.Reload.Feed(true);
        rt.Tick(1 / 60.0);
        kit.Reload.Feed(false);
        rt.Tick(1 / 60.0);
        kit.Reload.Feed(false);
        rt.Tick(1 / 60.0);
        rt.Tick(1 / 60.0);

        Assert.Equal([false, false, false, true, false, false], reader.frames.Select(f => f.released));

        // Released by code while held: back to untouched, no release reported, held key ignored until let go.
        kit.Reload.Feed(true);
        rt.Tick(1 / 60.0);
        kit.Reload.Release();
        rt.Tick(1 / 60.0);
        kit.Reload.Feed(true);
        rt.Tick(1 / 60.0);
        Assert.False(kit.Reload.IsHeld);
        kit.Reload.Feed(false);
        rt.Tick(1 / 60.0);
        // Skips the six frames checked above. The other four cover the press, the release by code,
        // the ignored press and the real letting go.
        Assert.All(reader.frames.Skip(6), f => Assert.False(f.released));
    }

    [Fact]
    public void ReleasingTheJoystickZeroesTheMoveInputUntilItIsLetGo()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var kit = rt.GetSystem<ControlsKit>();
        // A length of 5 is scaled down to 1, giving (3/5, 4/5). The shorter vector fed below
        // passes unchanged, so partial deflection is kept.
        kit.MoveJoystick.Feed(new Vector2(3, 4));
        Assert.Equal(1f, kit.MoveInput.Length(), 4);
        Assert.Equal(new Vector2(0.6f, 0.8f), kit.MoveInput);
        kit.MoveJoystick.Feed(new Vector2(0.5f, 0));
        Assert.Equal(new Vector2(0.5f, 0), kit.MoveInput);

        kit.ReleaseAll();
        Assert.Equal(Vector2.Zero, kit.MoveInput);
        kit.MoveJoystick.Feed(new Vector2(0, 1));     // the key is still down: ignored
        Assert.Equal(Vector2.Zero, kit.MoveInput);
        // The zero feed is what arms the joystick again; without it the next one would still be
        // ignored.
        kit.MoveJoystick.Feed(Vector2.Zero);
        kit.MoveJoystick.Feed(new Vector2(0, 1));
        Assert.Equal(new Vector2(0, 1), kit.MoveInput);
    }

    [Fact]
    public void LookDeltaAddsUpWithinAFrameAndClearsAfterIt()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var kit = rt.GetSystem<ControlsKit>();
        var reader = new SceneObject(rt, "viewer", null).AddComponent<Reader>();
        // Both feeds arrive before one tick and sum to (2 + 3, 1 - 1) = (5, 0). The next frame
        // reads zero, whereas the button fed once stays held.
        kit.LookPad.Feed(new Vector2(2, 1));
        kit.LookPad.Feed(new Vector2(3, -1));
        kit.Shoot.Feed(true);
        rt.Tick(1 / 60.0);
        rt.Tick(1 / 60.0);
        Assert.Equal(new Vector2(5, 0), reader.frames[0].look);
        Assert.Equal(Vector2.Zero, reader.frames[1].look);
        Assert.True(reader.frames[1].held);    // a hold lasts across frames
    }

    [Fact]
    public void FirstPersonControllerWalksRunsAndTurnsWithinThePitchLimit()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var kit = rt.GetSystem<ControlsKit>();
        var player = new SceneObject(rt, "player", null);
        var head = new SceneObject(rt, "head", player.Transform);
        var fps = player.AddComponent<FirstPersonController>();
        fps.head = head.Transform;
        fps.walkSpeed = 2f;
        fps.runSpeed = 6f;
        // With a sensitivity of 1, a look input of 90 turns the body by 90 degrees.
        fps.sensitivity = 1f;
        rt.Tick(0.02);

        // Walk north for one second.
        for (var i = 0; i < 50; i++)
        {
            // 50 steps of 0.02 s at 2 m/s make the 2 m expected below.
            kit.MoveJoystick.Feed(new Vector2(0, 1));
            rt.Tick(0.02);
        }
        Assert.Equal(2f, player.Transform.Position.Z, 2);

        // Turn right by 90 degrees: forward is now east; running doubles the distance and more.
        kit.LookPad.Feed(new Vector2(90, 0));
        rt.Tick(0.02);
        // Taken after the turning tick, because the joystick is still held and that tick moves the
        // player too.
        var start = player.Transform.Position;
        // The forward input from the first walk is still held, so one second at 6 m/s now leads 6
        // m along X.
        kit.Run.Feed(true);
        for (var i = 0; i < 50; i++) rt.Tick(0.02);
        var moved = player.Transform.Position - start;
        Assert.Equal(6f, moved.X, 1);
        Assert.Equal(0f, moved.Z, 2);

        // Looking up far past the limit stops at 85 degrees; the body stays upright.
        kit.MoveJoystick.Release();
        kit.LookPad.Feed(new Vector2(0, 500));
        rt.Tick(0.02);
        // Looking up is negative pitch. The sine of 85 degrees is about 0.996, hence the 0.99
        // bound on the head's forward Y; the body takes the yaw and not the pitch.
        Assert.Equal(-85f, fps.Pitch, 3);
        var headForward = head.Transform.Forward;
        Assert.True(headForward.Y > 0.99f);
        Assert.Equal(0f, player.Transform.Forward.Y, 4);

        // Hidden in-game screen: no input reaches the body.
        var screen = new SceneObject(rt, "inGameUI", null);
        fps.inputScreen = screen;
        screen.SetActive(false);
        var before = player.Transform.Position;
        // Arms the joystick again after the `Release` above. Without this the sideways feed would
        // be ignored anyway, and the check would pass without testing the hidden screen.
        kit.MoveJoystick.Feed(Vector2.Zero);
        kit.MoveJoystick.Feed(new Vector2(1, 0));
        rt.Tick(0.02);
        Assert.Equal(before, player.Transform.Position);
    }

    [Fact]
    public void WithACharacterControllerThePlayerFallsToTheGroundAndWalksOnIt()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var kit = rt.GetSystem<ControlsKit>();
        var floor = new SceneObject(rt, "floor", null);
        var box = floor.AddComponent<BoxCollider>();
        box.size = new Vector3(100, 1, 100);
        floor.Transform.Position = new Vector3(0, -0.5f, 0);   // top at y = 0
        var player = new SceneObject(rt, "player", null);
        player.Transform.Position = new Vector3(0, 3, 0);
        var cc = player.AddComponent<CharacterController>();
        // A 2 m high shape centred 1 m up has its foot at the object's origin, so standing on the
        // floor means Y = 0.
        cc.center = new Vector3(0, 1, 0);
        cc.height = 2f;
        cc.radius = 0.4f;
        var fps = player.AddComponent<FirstPersonController>();
        fps.walkSpeed = 2f;

        // Gives the player time to fall the 3 m and settle before the walk is measured.
        rt.RunFor(2.0, 0.02);
        Assert.True(cc.IsGrounded);
        Assert.Equal(0f, player.Transform.Position.Y, 1);

        for (var i = 0; i < 50; i++)
        {
            kit.MoveJoystick.Feed(new Vector2(0, 1));
            rt.Tick(0.02);
        }
        Assert.Equal(2f, player.Transform.Position.Z, 1);
        // The height is checked again after walking, to show that movement keeps the player on the
        // floor.
        Assert.Equal(0f, player.Transform.Position.Y, 1);
    }
}
