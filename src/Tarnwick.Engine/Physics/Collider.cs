namespace Tarnwick.Engine;

/// <summary>
/// Base of every collider. Its layer is its object's layer. Triggers report enter and exit to
/// the components of both objects in the physics step; queries skip triggers unless asked.
/// </summary>
public abstract class Collider : Component
{
    [Serialized] private bool isTrigger;

    public bool IsTrigger
    {
        get => isTrigger;
        set => isTrigger = value;
    }
}
