using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Content;

/// <summary>Lights the mark on an item's button while that item is in the player's hands.</summary>
public sealed class EquippedItemMark : Component
{
    public Item? item;
    public SceneObject? mark;

    protected override void LateUpdate()
    {
        if (!mark.Exists()) return;
        var on = item.Exists() && item.IsEquiped();
        if (mark.ActiveSelf != on) mark.SetActive(on);
    }
}
