using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>The small dialog that offers a looked-at item, with a button to take it.</summary>
public class PickUpUi : Component
{
    public Text? txtItemName;
    private PickUpItem? item;
    private SceneObject? thisObject;

    protected override void Start() => thisObject = Object;

    // A dialog that starts hidden has never run its start, so the cache may still be empty.
    private SceneObject Own => thisObject ?? Object;

    public void Show() => Own.SetActive(true);

    public void Hide() => Own.SetActive(false);

    public void SetPickUpInfo(PickUpItem item_)
    {
        item = item_;
        if (txtItemName.Exists()) txtItemName.text = item_.itemName;
    }

    /// <summary>The dialog button's action; a refused item leaves the dialog open.</summary>
    public void OnClick()
    {
        if (item == null || !item.itemCon.Exists())
        {
            Log.Error("Item don't know his item controller!");
            return;
        }
        // The look ray closes the dialog of a destroyed item only once it had seen the item for
        // two steps; a dialog left open for one must not hand out what is no longer there.
        if (!item.Exists())
        {
            Hide();
            return;
        }
        if (item.itemCon.PickUpItem(item)) Hide();
    }
}
