using Tarnwick.Engine;

namespace Tarnwick.Desktop.Input;

/// <summary>
/// Keys for on-screen buttons: an action pressed this frame presses the topmost shown,
/// interactable button whose object carries one of the action's names, exactly as a click would.
/// </summary>
public sealed class HotkeyButtons
{
    // The gameplay HUD's button names. The map and the camera viewer name their close buttons
    // like their open buttons, so one key opens and closes each.
    private readonly Dictionary<InputAction, string[]> names = new()
    {
        [InputAction.Item1] = ["btnItem1"],
        [InputAction.Item2] = ["btnItem2"],
        [InputAction.Item3] = ["btnItem3"],
        [InputAction.Item4] = ["btnItem4"],
        [InputAction.Item5] = ["btnItem5"],
        [InputAction.Item6] = ["btnItem6"],
        [InputAction.Flashlight] = ["btnFlashlight"],
        [InputAction.Map] = ["btnMap"],
        [InputAction.CameraViewer] = ["btnCamView"],
        [InputAction.TakePut] = ["btnPut", "btnTake"],
        [InputAction.Medkit] = ["btnMedkit"],
    };

    public IReadOnlyDictionary<InputAction, string[]> Names => names;

    public void SetNames(InputAction action, params string[] objectNames) => names[action] = objectNames;

    /// <summary>Presses the buttons for the actions pressed in <paramref name="input"/>; returns how many were pressed.</summary>
    public int Apply(in PlayerInput input, Runtime runtime)
    {
        if (input.Pressed == 0) return 0;
        var ui = runtime.FindSystem<UISystem>();
        if (ui == null) return 0;
        var pressed = 0;
        foreach (var (action, objectNames) in names)
        {
            if (!input.WasPressed(action)) continue;
            var b = ui.TopmostButton(objectNames);
            if (b == null) continue;
            b.Press();
            pressed++;
        }
        return pressed;
    }
}
