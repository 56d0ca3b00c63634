using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// The player's look ray: every physics step it finds the pick-up item in view within reach
/// and keeps the matching dialog open while the item stays in view.
/// </summary>
public class PickUpRay : Component
{
    /// <summary>What a pick-up id is shown with and taken by.</summary>
    public class ItemCongruence
    {
        public string? name;
        public string defItemName = "Take item";
        public PickUpUi? pickUpUi;
        public ItemController? itemController;
    }

    public ItemCongruence?[] items = [];
    /// <summary>The view: the ray leaves from here along its forward.</summary>
    public Transform? lookCamera;
    public float pickUpRange = 5f;
    protected PickUpItem? lastItem;
    protected PickUpItem? currItem;
    private bool maskIsInited;
    private Ray pickRay;
    private RaycastHit pickHit;
    private PickUpUi? lastUi;
    private bool objOnPrevFrame;

    protected override void OnEnable()
    {
        objOnPrevFrame = false;
        lastItem = null;
        currItem = null;
    }

    protected override void OnDisable()
    {
        if (lastItem.Exists()) HideItemDialog(lastItem);
    }

    protected override void FixedUpdate()
    {
        var item = CheckItemByRay();
        var both = item.Exists() && lastItem.Exists();
        var prev = objOnPrevFrame;
        objOnPrevFrame = both;
        if (item.Exists() && item != lastItem)
        {
            if (lastItem.Exists()) HideItemDialog(lastItem);
            ShowItemDialog(item);
        }
        else if (!item.Exists() && lastItem.Exists())
        {
            HideItemDialog(lastItem);
        }
        else if (!both && prev)
        {
            // The item looked at last was destroyed by something other than its dialog's button.
            if (lastUi.Exists()) lastUi.Hide();
        }
        lastItem = item;
    }

    public PickUpItem? CheckItemByRay()
    {
        if (!lookCamera.Exists()) return null;
        maskIsInited = true;
        pickRay = new Ray(lookCamera.Position, lookCamera.Forward);
        // Placed devices are their own trigger volumes (a trap catches through its own), so the
        // ray sees triggers; the ghost belongs on a layer the ray ignores.
        if (!Runtime.Physics.Raycast(pickRay, out pickHit, pickUpRange, Physics.DefaultRaycastLayers, QueryTriggers.Collide)) return null;
        var item = pickHit.Collider!.Object.GetComponent<PickUpItem>();
        return item != null && item.IsActiveAndEnabled ? item : null;
    }

    public ItemCongruence? GetItemCongruence(PickUpItem item)
    {
        for (var i = 0; i < items.Length; i++)
        {
            var e = items[i];
            if (e != null && e.name == item.id) return e;
        }
        return null;
    }

    public void ShowItemDialog(PickUpItem item)
    {
        var entry = GetItemCongruence(item);
        var ui = entry?.pickUpUi;
        if (entry == null || !ui.Exists()) return;
        lastUi = ui;
        ui.Show();
        if (string.IsNullOrEmpty(item.itemName)) item.itemName = entry.defItemName;
        if (!item.itemCon.Exists()) item.itemCon = entry.itemController;
        ui.SetPickUpInfo(item);
    }

    public void HideItemDialog(PickUpItem item)
    {
        var ui = GetItemCongruence(item)?.pickUpUi;
        if (ui.Exists()) ui.Hide();
    }

    /// <summary>Whether the ray has been cast at least once.</summary>
    internal bool MaskIsInited => maskIsInited;
}
