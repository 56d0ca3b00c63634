using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// The inventory: the items the player can hold, one of them in the hands, their counters and
/// the message line. The item buttons of the in-game screen call <see cref="SwitchItemTo"/>.
/// </summary>
public class ItemController : Component
{
    /// <summary>One item of each kind; a slot may be empty.</summary>
    public Item?[] items = [];
    public TextCounter? counter;
    /// <summary>The message line; its object also carries the text that shows the message.</summary>
    public Animator? messageAnim;
    protected int itemByDeffault;

    protected override void Start()
    {
        UpdateAllCounters();
        EquipItemByNum(itemByDeffault);
    }

    public void SwitchItemTo(int indx) => EquipItemByNum(indx);

    /// <summary>Puts away whatever is in the hands, then takes slot <paramref name="num"/>, even if it was the one held.</summary>
    public void EquipItemByNum(int num)
    {
        for (var i = 0; i < items.Length; i++)
        {
            var it = items[i];
            if (it.Exists() && it.IsEquiped()) it.UnEquip();
        }
        var next = (uint)num < (uint)items.Length ? items[num] : null;
        if (!next.Exists())
        {
            Log.Warning("no item in slot " + num);
            return;
        }
        next.Equip();
    }

    /// <summary>The first item in slot order that is a <typeparamref name="T"/> or derives from it.</summary>
    public T? GetItem<T>() where T : Item
    {
        for (var i = 0; i < items.Length; i++)
            if (items[i] is T t && t.Exists()) return t;
        return null;
    }

    public void ShowMessage(string mess)
    {
        if (!messageAnim.Exists())
        {
            Log.Warning("no message line");
            return;
        }
        messageAnim.SetTrigger("Show");
        var text = messageAnim.GetComponent<Text>();
        if (text.Exists()) text.text = mess;
    }

    public void UpdateAllCounters()
    {
        for (var i = 0; i < items.Length; i++)
        {
            var it = items[i];
            if (it.Exists()) it.UpdateCounter();
        }
    }

    /// <summary>
    /// Turns a world pick-up into inventory. True when the object was taken and its dialog may
    /// close; ammunition boxes and supply crates stay in the world and answer false or true
    /// without going.
    /// </summary>
    public bool PickUpItem(PickUpItem item)
    {
        Log.Debug("PickUpItem " + item.id);
        switch (item.id)
        {
            case "idTrap": return TakeDevice<TrapInHands>(item);
            case "idCamera": return TakeDevice<CameraInHands>(item);
            case "idMeat": return TakeDevice<MeatInHands>(item);
            case "idSignalRocket": return RefillAmmo<SignalLauncher>();
            case "idRifleAmmo": return RefillAmmo<Rifle>();
            case "idMedKit":
            {
                var med = Need<MedKitUsing>();
                if (med == null) return false;
                if (!med.TakeOne())
                {
                    ShowMessage(NoRoom);
                    return false;
                }
                Destroy(item.Object);
                return true;
            }
            case "idConsumables":
            {
                var rifle = Need<Rifle>();
                var med = Need<MedKitUsing>();
                rifle?.TakeAmmoAll();
                med?.TakeAll();
                return true;
            }
            case "idDeerBody":
            {
                var meat = Need<MeatInHands>();
                if (meat == null) return false;
                if (!meat.TakeOne())
                {
                    ShowMessage(NoRoom);
                    return false;
                }
                item.ammount -= 1;
                if (item.ammount <= 0 && item.target.Exists()) Destroy(item.target);
                return false;
            }
            default: return false;
        }
    }

    private const string NoRoom = "You can't take more.";

    private bool TakeDevice<T>(PickUpItem item) where T : DeviceInstaller
    {
        var device = Need<T>();
        if (device == null) return false;
        if (!device.TakeOne())
        {
            ShowMessage(NoRoom);
            return false;
        }
        // The ghost hears of the destruction only at the next physics step; its look turns now.
        if (device.IsEquiped() && item.coll.Exists() && device.itemTarget.Exists())
            device.itemTarget.RemoveCollisionManualy(item.coll);
        Destroy(item.Object);
        return true;
    }

    /// <summary>Nothing added means the weapon was full: the box stays either way.</summary>
    private bool RefillAmmo<T>() where T : Weapon
    {
        var weapon = Need<T>();
        if (weapon != null && weapon.TakeAmmoAll() == 0) ShowMessage(NoRoom);
        return false;
    }

    private T? Need<T>() where T : Item
    {
        var it = GetItem<T>();
        if (it == null) Log.Warning("inventory has no " + typeof(T).Name);
        return it;
    }
}
