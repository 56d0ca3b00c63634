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
}
