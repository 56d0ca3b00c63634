using Tarnwick.Content;
using Tarnwick.Desktop.Input;

namespace Tarnwick.Desktop;

/// <summary>The keys line of the how-to-play card, from the player's own bindings.</summary>
public static class HowToPlayKeys
{
    public static string Line(KeyBindings k)
    {
        string N(InputAction a) => InputCodes.Name(k.Primary(a));
        var items = N(InputAction.Item1) + "-" + N(InputAction.Item5);
        return $"{N(InputAction.MoveForward)} {N(InputAction.MoveLeft)} {N(InputAction.MoveBack)} {N(InputAction.MoveRight)} move   "
            + $"{N(InputAction.Run)} run   mouse look   {N(InputAction.Shoot)} shoot   {N(InputAction.Reload)} reload   {items} items\n"
            + $"{N(InputAction.TakePut)} put / take   {N(InputAction.Flashlight)} flashlight   {N(InputAction.Map)} map   "
            + $"{N(InputAction.CameraViewer)} cameras   {N(InputAction.Medkit)} medkit   {N(InputAction.Pause)} pause";
    }

    /// <summary>The camera viewer's hint names the keys that pick a camera and put it down.</summary>
    public static void Name(ViewerHint hint, KeyBindings k)
    {
        hint.cameraKey = InputCodes.Name(k.Primary(InputAction.Item4));
        hint.putKey = InputCodes.Name(k.Primary(InputAction.TakePut));
    }
}
