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

    private readonly List<Button> found = new();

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
            var b = Find(ui, objectNames);
            if (b == null) continue;
            b.Press();
            pressed++;
        }
        return pressed;
    }

    private Button? Find(UISystem ui, string[] objectNames)
    {
        var canvases = ui.CanvasesInDrawOrder();
        // The topmost button first, as a click would find it: later canvases and, inside one,
        // later objects in the hierarchy are drawn over earlier ones.
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            found.Clear();
            canvases[i].Object.GetComponentsInChildren(found);
            for (var j = found.Count - 1; j >= 0; j--)
            {
                var b = found[j];
                if (b.IsInteractable && Array.IndexOf(objectNames, b.Object.Name) >= 0) { found.Clear(); return b; }
            }
        }
        found.Clear();
        return null;
    }
}
