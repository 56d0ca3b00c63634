using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>A world object the player can take by looking at it; <see cref="id"/> says what it gives.</summary>
public class PickUpItem : Component
{
    public string? id;
    /// <summary>Shown in the dialog; when empty the look ray fills in the default name of the id.</summary>
    public string itemName = "";
    /// <summary>Pieces left; only a deer body counts them.</summary>
    public int ammount = 1;
    /// <summary>Removed when the last piece of a deer body is taken.</summary>
    public SceneObject? target;
    public UIEvent callEvent = new();
    public Collider? coll;
    /// <summary>The inventory that takes the item; the look ray fills it in.</summary>
    public ItemController? itemCon;

    protected override void Start() => coll = GetComponent<Collider>();
}
