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
}
