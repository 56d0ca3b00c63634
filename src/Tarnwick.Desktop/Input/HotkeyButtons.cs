using Tarnwick.Engine;

namespace Tarnwick.Desktop.Input;

/// <summary>
/// Keys for on-screen buttons: an action pressed this frame presses the topmost shown,
/// interactable button whose object carries one of the action's names, exactly as a click would
/// (so not one that another screen covers).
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
            if (b == null || IsCovered(ui, b)) continue;
            b.Press();
            pressed++;
        }
        return pressed;
    }

    /// <summary>
    /// Something a click could not get past lies over the button's middle: a screen opened over
    /// the HUD (the death screen over an open camera viewer, the how-to-play card). A key then
    /// presses nothing, as a click there would. A button with no place on screen is never covered.
    /// </summary>
    public static bool IsCovered(UISystem ui, Button b)
    {
        var r = b.Object.GetComponent<UIRect>();
        if (r == null) return false;
        var rect = r.ScreenRect;
        if (rect.width <= 0 || rect.height <= 0) return false;
        var hit = ui.Raycast(rect.Center);
        if (hit == null) return false;
        for (var t = hit.Transform; t != null; t = t.Parent)
            if (t.Object == b.Object) return false;
        return true;
    }
}
