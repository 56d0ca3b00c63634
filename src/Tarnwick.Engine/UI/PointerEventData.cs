using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>One pointer event: positions in screen pixels (top-left origin).</summary>
public sealed class PointerEventData
{
    public PointerEventData(Vector2 position, Vector2 delta, PointerButton button, Vector2 pressPosition, SceneObject? pressed)
    {
        Position = position;
        Delta = delta;
        Button = button;
        PressPosition = pressPosition;
        PressedObject = pressed;
    }

    public Vector2 Position { get; }
    /// <summary>Movement since the previous pointer position.</summary>
    public Vector2 Delta { get; }
    public PointerButton Button { get; }
    /// <summary>Where the button went down.</summary>
    public Vector2 PressPosition { get; }
    /// <summary>The object whose graphic the press landed on.</summary>
    public SceneObject? PressedObject { get; }
}
