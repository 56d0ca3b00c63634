using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Content;

/// <summary>
/// A line under the camera viewer's "NO SIGNAL" that says what to do about it: with no camera
/// placed, how to place one; else that this button has none. The viewer's own line stays as it is.
/// </summary>
public sealed class ViewerHint : Component
{
    /// <summary>The viewer's line for a button without a camera.</summary>
    public const string NoSignal = "NO SIGNAL";

    public Text? cover;
    public Text? hint;
    /// <summary>Key names; the program sets the player's own.</summary>
    public string cameraKey = "4", putKey = "E";

    protected override void LateUpdate()
    {
        if (!hint.Exists()) return;
        hint.text = !cover.Exists() || cover.text != NoSignal ? "" : Line(CamInstance.AllIn(Runtime).Count);
    }

    public string Line(int placed) => placed == 0
        ? $"Place a trail camera first: press {cameraKey}, then {putKey}"
        : $"No camera on this button yet: {placed} placed. Press {cameraKey}, then {putKey} to place another.";
}
