using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>Anything the player holds in the hands; the inventory equips one at a time.</summary>
public class Item : Component
{
    /// <summary>Number carried; the device items count with it.</summary>
    public int ammount;
    public int ammountMax;
    protected bool isEquiped;

    protected override void Start()
    {
    }

    public virtual void Equip() => isEquiped = true;

    public virtual void UnEquip() => isEquiped = false;

    public virtual void UpdateCounter()
    {
    }

    public bool IsEquiped() => isEquiped;
}
