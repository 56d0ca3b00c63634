/*
 * Stores the key and mouse codes bound to each action in two parallel arrays indexed by the
 * action's enum value. Defaults fills a new set through Set, which writes both slots as given,
 * while Rebind also resolves conflicts with other actions. Input code reads the slots through
 * Primary and Secondary, where None marks an empty one. The object is mutable, so Clone provides
 * an independent copy to edit.
 */
using Raylib_cs;

namespace Tarnwick.Desktop.Input;

/// <summary>Up to two codes (<see cref="InputCodes"/>) per action: a primary and an alternative.</summary>
public sealed class KeyBindings
{
    private readonly int[] primary = new int[ActionCount];
    private readonly int[] secondary = new int[ActionCount];

    /// <summary>
    /// Sizing by the number of actions works as an index range only while the enum's values run
    /// from 0 without gaps or duplicates.
    /// </summary>
    public static readonly int ActionCount = Enum.GetValues<InputAction>().Length;

    public static KeyBindings Defaults()
    {
        var b = new KeyBindings();
        b.Set(InputAction.MoveForward, InputCodes.Key(KeyboardKey.W), InputCodes.Key(KeyboardKey.Up));
        b.Set(InputAction.MoveBack, InputCodes.Key(KeyboardKey.S), InputCodes.Key(KeyboardKey.Down));
        b.Set(InputAction.MoveLeft, InputCodes.Key(KeyboardKey.A), InputCodes.Key(KeyboardKey.Left));
        b.Set(InputAction.MoveRight, InputCodes.Key(KeyboardKey.D), InputCodes.Key(KeyboardKey.Right));
        b.Set(InputAction.Run, InputCodes.Key(KeyboardKey.LeftShift), InputCodes.Key(KeyboardKey.RightShift));
        b.Set(InputAction.Shoot, InputCodes.Mouse(MouseButton.Left));
        b.Set(InputAction.Reload, InputCodes.Key(KeyboardKey.R));
        b.Set(InputAction.Item1, InputCodes.Key(KeyboardKey.One));
        b.Set(InputAction.Item2, InputCodes.Key(KeyboardKey.Two));
        b.Set(InputAction.Item3, InputCodes.Key(KeyboardKey.Three));
        b.Set(InputAction.Item4, InputCodes.Key(KeyboardKey.Four));
        b.Set(InputAction.Item5, InputCodes.Key(KeyboardKey.Five));
        b.Set(InputAction.Item6, InputCodes.Key(KeyboardKey.Six));
        b.Set(InputAction.Flashlight, InputCodes.Key(KeyboardKey.F));
        b.Set(InputAction.Map, InputCodes.Key(KeyboardKey.M));
        b.Set(InputAction.CameraViewer, InputCodes.Key(KeyboardKey.C));
        b.Set(InputAction.TakePut, InputCodes.Key(KeyboardKey.E));
        b.Set(InputAction.Medkit, InputCodes.Key(KeyboardKey.H));
        b.Set(InputAction.Pause, InputCodes.Key(KeyboardKey.Escape), InputCodes.Key(KeyboardKey.P));
        b.Set(InputAction.FreeCursor, InputCodes.Key(KeyboardKey.LeftAlt), InputCodes.Key(KeyboardKey.RightAlt));
        return b;
    }

    public int Primary(InputAction a) => primary[(int)a];

    public int Secondary(InputAction a) => secondary[(int)a];

    /// <summary>
    /// Leaving out the second code clears the alternative rather than keeping the old one, and
    /// other actions holding the same code are not touched.
    /// </summary>
    public void Set(InputAction a, int first, int second = InputCodes.None)
    {
        primary[(int)a] = first;
        secondary[(int)a] = second;
    }

    /// <summary>Binds <paramref name="code"/> as the action's primary and takes it away from any other action, so one key never does two things.</summary>
    public void Rebind(InputAction a, int code)
    {
        for (var i = 0; i < ActionCount; i++)
        {
            if (i == (int)a) continue;
            // The alternative moves up when the primary is taken: giving W to another action
            // leaves MoveForward with Up alone. An action with no alternative, such as Reload on
            // R, ends up unbound.
            if (primary[i] == code) { primary[i] = secondary[i]; secondary[i] = InputCodes.None; }
            if (secondary[i] == code) secondary[i] = InputCodes.None;
        }
        // Choosing the action's own alternative must not leave it in both slots: Pause on Escape
        // and P, rebound to P, keeps only P, and Escape is dropped.
        if (secondary[(int)a] == code) secondary[(int)a] = InputCodes.None;
        primary[(int)a] = code;
    }

    /// <summary>
    /// Empty slots hold None, so without the first test None would count as bound to every action
    /// lacking an alternative.
    /// </summary>
    public bool IsBound(InputAction a, int code) => code != InputCodes.None && (primary[(int)a] == code || secondary[(int)a] == code);

    public KeyBindings Clone()
    {
        var c = new KeyBindings();
        // Copying the elements, not the array references, keeps a later Rebind on one object from
        // changing the other.
        Array.Copy(primary, c.primary, ActionCount);
        Array.Copy(secondary, c.secondary, ActionCount);
        return c;
    }
}
