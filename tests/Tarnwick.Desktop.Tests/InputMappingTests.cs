/*
 * Tests the way from input devices to the game's controls. InputMapper.Map reads a device and the
 * key bindings into a PlayerInput, ControlsFeeder.Apply writes that into a runtime's ControlsKit,
 * and HotkeyButtons turns pressed actions into clicks on named scene buttons. FakeDevice plays
 * keyboard, mouse and gamepad, with state that a test sets directly. Some checks stop at the
 * PlayerInput, others go on to the kit, where edges such as a release also depend on the runtime's
 * ticks.
 */
using System.Numerics;
using Raylib_cs;
using Tarnwick.Desktop.Input;
using Tarnwick.Engine;

namespace Tarnwick.Desktop.Tests;

public sealed class InputMappingTests
{
    /// <summary>
    /// Keys and mouse buttons share one space of integer codes, the mouse ones coming from
    /// InputCodes.Mouse. Down and Pressed are independent and nothing clears them between frames: a
    /// key that was just struck belongs in both sets, and a release means removing it from Down.
    /// </summary>
    private sealed class FakeDevice : IInputDevice
    {
        public readonly HashSet<int> Down = new();
        public readonly HashSet<int> Pressed = new();
        public readonly Dictionary<GamepadAxis, float> Axes = new();
        public readonly HashSet<GamepadButton> PadDown = new();
        public readonly HashSet<GamepadButton> PadPressed = new();
        /// <summary>
        /// Changes GamepadAvailable and nothing else. Axes and buttons keep their values when it
        /// goes false, so ignoring them is the mapper's job.
        /// </summary>
        public bool Pad;
        public Vector2 Delta;

        public bool IsDown(int code) => Down.Contains(code);
        public bool WasPressed(int code) => Pressed.Contains(code);
        public Vector2 MouseDelta => Delta;
        public Vector2 MousePosition => Vector2.Zero;
        public bool GamepadAvailable => Pad;
        /// <summary>
        /// An axis that was not set rests at 0, but a trigger rests at -1, since its range runs
        /// from -1 (released) to 1. A 0 there would read as half pulled.
        /// </summary>
        public float GamepadAxis(GamepadAxis axis) => Axes.TryGetValue(axis, out var v) ? v : axis is Raylib_cs.GamepadAxis.LeftTrigger or Raylib_cs.GamepadAxis.RightTrigger ? -1f : 0f;
        public bool GamepadDown(GamepadButton button) => PadDown.Contains(button);
        public bool GamepadPressed(GamepadButton button) => PadPressed.Contains(button);

        public void Hold(KeyboardKey k) => Down.Add((int)k);
        public void Hold(MouseButton b) => Down.Add(InputCodes.Mouse(b));
    }

    /// <summary>
    /// The test must dispose the runtime; the kit is one of its systems.
    /// </summary>
    private static (Runtime rt, ControlsKit kit) Kit()
    {
        var rt = new Runtime(new ManualClock(), seed: 1);
        return (rt, rt.GetSystem<ControlsKit>());
    }

    /// <summary>
    /// Opposite keys cancel, and a diagonal is scaled to length 1: (1, 1) becomes (0.7071, 0.7071),
    /// so walking diagonally is no faster. Letters and arrows can be mixed.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyboardKey.W }, 0f, 1f)]
    [InlineData(new[] { KeyboardKey.Down }, 0f, -1f)]
    [InlineData(new[] { KeyboardKey.W, KeyboardKey.D }, 0.7071f, 0.7071f)]
    [InlineData(new[] { KeyboardKey.A, KeyboardKey.D }, 0f, 0f)]
    [InlineData(new[] { KeyboardKey.Left, KeyboardKey.S }, -0.7071f, -0.7071f)]
    public void MoveKeysFillTheStick(KeyboardKey[] keys, float x, float y)
    {
        var (rt, kit) = Kit();
        var d = new FakeDevice();
        foreach (var k in keys) d.Hold(k);
        ControlsFeeder.Apply(InputMapper.Map(d, KeyBindings.Defaults(), 1f, false, true, 1 / 60f), kit);
        Assert.Equal(x, kit.MoveInput.X, 3);
        Assert.Equal(y, kit.MoveInput.Y, 3);
        rt.Dispose();
    }

    [Fact]
    public void MouseLooksAndShootsOnlyWhileCaptured()
    {
        var (rt, kit) = Kit();
        var d = new FakeDevice { Delta = new Vector2(10f, 4f) };
        d.Hold(MouseButton.Left);
        d.Hold(KeyboardKey.LeftShift);
        // With the cursor free, the mouse's movement and button are dropped while the keyboard
        // still works, so run stays held.
        var free = InputMapper.Map(d, KeyBindings.Defaults(), 2f, false, cursorCaptured: false, 1 / 60f);
        Assert.Equal(Vector2.Zero, free.Look);
        Assert.False(free.ShootHeld);
        Assert.True(free.RunHeld);

        // A mouse delta of (10, 4) at sensitivity 2 gives (20, 8), and the vertical part then
        // changes sign to -8.
        ControlsFeeder.Apply(InputMapper.Map(d, KeyBindings.Defaults(), 2f, false, cursorCaptured: true, 1 / 60f), kit);
        // Screen y grows downwards; the look pad's y is up.
        Assert.Equal(new Vector2(20f, -8f), kit.LookInput);
        Assert.True(kit.ShootHeld);
        Assert.True(kit.RunHeld);
        // Inverting leaves out that change of sign, so the same movement gives +8.
        var inverted = InputMapper.Map(d, KeyBindings.Defaults(), 2f, invertY: true, cursorCaptured: true, 1 / 60f);
        Assert.Equal(new Vector2(20f, 8f), inverted.Look);
        rt.Dispose();
    }

    [Fact]
    public void ReloadReportsItsReleaseInTheFrameTheKeyComesUp()
    {
        var (rt, kit) = Kit();
        var d = new FakeDevice();
        d.Hold(KeyboardKey.R);
        ControlsFeeder.Apply(InputMapper.Map(d, KeyBindings.Defaults(), 1f, false, true, 1 / 60f), kit);
        rt.Tick(1 / 60.0);
        Assert.False(kit.ReloadReleasedThisFrame);
        // The release is found by comparing this Apply with the state left by the one before. It
        // is therefore visible at once, before the next tick.
        d.Down.Clear();
        ControlsFeeder.Apply(InputMapper.Map(d, KeyBindings.Defaults(), 1f, false, true, 1 / 60f), kit);
        Assert.True(kit.ReloadReleasedThisFrame);
        // The tick ends the frame and with it the release; code that reads it must do so between
        // Apply and Tick.
        rt.Tick(1 / 60.0);
        Assert.False(kit.ReloadReleasedThisFrame);
        rt.Dispose();
    }

    [Fact]
    public void GamepadSticksTriggersAndButtonsFillTheKit()
    {
        var (rt, kit) = Kit();
        var d = new FakeDevice { Pad = true };
        d.Axes[GamepadAxis.LeftY] = -1f;          // pushed forward
        d.Axes[GamepadAxis.RightX] = 0.1f;        // inside the dead zone
        d.Axes[GamepadAxis.RightTrigger] = 1f;
        // A held button goes into PadDown and is seen as Reload held; a freshly struck one goes
        // into PadPressed and is seen as the TakePut press.
        d.PadDown.Add(GamepadButton.RightFaceLeft);
        d.PadPressed.Add(GamepadButton.RightFaceDown);
        var input = InputMapper.Map(d, KeyBindings.Defaults(), 1f, false, true, 1 / 60f);
        ControlsFeeder.Apply(input, kit);
        // The stick's -1 comes out as +1, because its y axis grows downwards while forward is
        // positive in the kit.
        Assert.Equal(new Vector2(0f, 1f), kit.MoveInput);
        Assert.Equal(Vector2.Zero, kit.LookInput);
        Assert.True(kit.ShootHeld);
        Assert.False(kit.RunHeld);
        Assert.True(kit.Reload.IsHeld);
        Assert.True(input.WasPressed(InputAction.TakePut));

        // Stick and trigger keep their values in the fake, so a zero result proves that the mapper
        // checks whether a pad is present.
        d.Pad = false;
        var none = InputMapper.Map(d, KeyBindings.Defaults(), 1f, false, true, 1 / 60f);
        Assert.Equal(Vector2.Zero, none.Move);
        Assert.False(none.ShootHeld);
        rt.Dispose();
    }

    [Fact]
    public void RebindingMovesTheKeyAwayFromItsOldAction()
    {
        var keys = KeyBindings.Defaults();
        // F is the flashlight's default key. Rebinding takes it from there and leaves None, since
        // otherwise one press would trigger both actions.
        keys.Rebind(InputAction.Reload, InputCodes.Key(KeyboardKey.F));
        var d = new FakeDevice();
        // Both sets are filled: Down is what ReloadHeld reads, and Pressed is what the flashlight
        // would still answer to if it had kept the key.
        d.Pressed.Add((int)KeyboardKey.F);
        d.Hold(KeyboardKey.F);
        var input = InputMapper.Map(d, keys, 1f, false, true, 1 / 60f);
        Assert.True(input.ReloadHeld);
        Assert.False(input.WasPressed(InputAction.Flashlight));
        Assert.Equal(InputCodes.None, keys.Primary(InputAction.Flashlight));
    }

    [Fact]
    public void AnActionKeyPressesTheTopmostNamedOnScreenButton()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var canvasObj = new SceneObject(rt, "HUD", null);
        canvasObj.AddComponent<Canvas>();
        var clicks = new List<string>();
        // The buttons may share a name, so each click records its own tag to tell them apart.
        Button Add(string name, string tag)
        {
            var o = new SceneObject(rt, name, canvasObj.Transform);
            o.AddComponent<UIRect>();
            o.AddComponent<Tarnwick.Engine.Image>();
            var b = o.AddComponent<Button>();
            b.onClick.AddListener(() => clicks.Add(tag));
            return b;
        }
        var open = Add("btnMap", "open");
        var close = Add("btnMap", "close");   // drawn later, so over the first
        var input = new PlayerInput();
        input.SetPressed(InputAction.Map);
        var hotkeys = new HotkeyButtons();
        // Apply returns how many buttons it clicked. Two match the name, but just the upper one
        // may react.
        Assert.Equal(1, hotkeys.Apply(input, rt));
        close.Object.SetActive(false);
        // With the upper button inactive, the same press reaches the one beneath it.
        Assert.Equal(1, hotkeys.Apply(input, rt));
        // A button that is not interactable gets no click, so the count is 0 and the list stays at
        // two entries.
        open.interactable = false;
        Assert.Equal(0, hotkeys.Apply(input, rt));
        Assert.Equal(["close", "open"], clicks);
    }
}
