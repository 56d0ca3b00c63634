namespace Tarnwick.Desktop.Input;

/// <summary>
/// Which mouse buttons were clicked within one frame: pressed and released between two frames,
/// so that the window library's state shows neither. Such a click counts as a click: for one
/// frame the button reads as pressed, held and released.
/// </summary>
public sealed class QuickClicks
{
    private readonly bool[] clicked = new bool[3];

    /// <summary>
    /// One frame's decision for one button: the raw events saw a press and a release, and the
    /// frame's state saw nothing of it (no press, no release, not held).
    /// </summary>
    public static bool IsQuickClick(int rawPresses, int rawReleases, bool pressed, bool released, bool down) =>
        rawPresses > 0 && rawReleases > 0 && !pressed && !released && !down;

    public void Set(int button, bool value)
    {
        if ((uint)button < (uint)clicked.Length) clicked[button] = value;
    }

    /// <summary>Button <paramref name="button"/> (raylib's number) was clicked within this frame.</summary>
    public bool Clicked(int button) => (uint)button < (uint)clicked.Length && clicked[button];
}
