using Tarnwick.Engine;

namespace Tarnwick.Desktop.Input;

/// <summary>
/// Keys for on-screen buttons: an action pressed this frame presses the first shown,
/// interactable button whose object carries one of the action's names, exactly as a click would.
/// </summary>
public sealed class HotkeyButtons
{
    private readonly Dictionary<InputAction, string[]> names = new()
    {
        [InputAction.Item1] = ["item1", "btnItem1"],
        [InputAction.Item2] = ["item2", "btnItem2"],
        [InputAction.Item3] = ["item3", "btnItem3"],
        [InputAction.Item4] = ["item4", "btnItem4"],
        [InputAction.Item5] = ["item5", "btnItem5"],
        [InputAction.Item6] = ["item6", "btnItem6"],
        [InputAction.Flashlight] = ["flashlight", "btnFlashlight"],
        [InputAction.Map] = ["map", "btnMap"],
        [InputAction.CameraViewer] = ["camViewer", "btnCamView"],
        [InputAction.TakePut] = ["putBtn", "takeBtn", "btnTake"],
        [InputAction.Medkit] = ["medkit", "btnMedkit"],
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
        // Topmost canvas first, as a click would.
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            found.Clear();
            canvases[i].Object.GetComponentsInChildren(found);
            foreach (var b in found)
                if (b.IsInteractable && Array.IndexOf(objectNames, b.Object.Name) >= 0) { found.Clear(); return b; }
        }
        found.Clear();
        return null;
    }
}
