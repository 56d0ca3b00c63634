using System.Numerics;

namespace Tarnwick.Desktop.Hunts;

/// <summary>
/// What reached the game in one frame, exactly as it was handed over: the frame's duration and
/// time scale, the controls kit, the hotkeys pressed and the UI pointer. Replaying these in order
/// on a fresh hunt with the same seed gives the same hunt.
/// </summary>
public struct FrameInput
{
    /// <summary>Seconds the manual clock advanced before this frame's step.</summary>
    public double Duration;
    /// <summary>The runtime's time scale for this step (0 while paused or while a video plays).</summary>
    public float TimeScale;
    public Vector2 Move;
    public Vector2 Look;
    public FrameButtons Buttons;
    /// <summary>One bit per hotkey action pressed in this frame (<see cref="Input.PlayerInput.Pressed"/>).</summary>
    public ulong Hotkeys;
    /// <summary>The pointer's position in screen pixels, used when <see cref="FrameButtons.PointerFree"/> is set.</summary>
    public Vector2 Pointer;
    public ushort ScreenWidth;
    public ushort ScreenHeight;
    /// <summary>Things done to the rewarded video before this step (closing it early, clicking it).</summary>
    public FrameActions Actions;
    /// <summary>An on-screen button pressed by its object name, as the scripted hunters press them; null: none.</summary>
    public string? Press;

    public readonly bool Has(FrameButtons b) => (Buttons & b) != 0;

    public readonly bool Has(FrameActions a) => (Actions & a) != 0;
}

[Flags]
public enum FrameButtons : byte
{
    None = 0,
    Shoot = 1,
    Run = 2,
    Reload = 4,
    /// <summary>Something covered the game (pause screen, video): the kit read untouched and no hotkey or click went through.</summary>
    Covered = 8,
    /// <summary>The cursor was free, so the pointer below was fed with its buttons.</summary>
    PointerFree = 16,
    PointerPrimary = 32,
    PointerSecondary = 64,
    /// <summary>The primary button was pressed and released between two frames: a whole click in this one.</summary>
    PointerQuickClick = 128,
}

[Flags]
public enum FrameActions : byte
{
    None = 0,
    CloseVideo = 1,
    ClickVideo = 2,
}
