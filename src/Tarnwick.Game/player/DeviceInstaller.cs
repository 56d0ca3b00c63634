using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// A kind of device in the hands (traps, trail cameras or meat baits): a placement ghost
/// follows the view, snapped onto the terrain, and the put button places a real device where
/// the ghost stands when the ghost allows it and a device is left.
/// </summary>
public class DeviceInstaller : Item
{
    /// <summary>How far below the snap ray's start the terrain is still found.</summary>
    private const float CorrectRayLength = 40f;

    public ControlsKit? playerInput;
    /// <summary>The placement ghost, moved every frame while the device is in the hands.</summary>
    public Transform? itemMulage;
    public InstanceTarget? itemTarget;
    /// <summary>The ghost stands ahead of this transform and takes its rotation.</summary>
    public Transform? rotationObject;
    /// <summary>The real device, copied at the ghost's pose.</summary>
    public SceneObject? itemPfb;
    public SceneObject? shootBtn;
    public SceneObject? putBtn;
    /// <summary>The look ray, off while a device is in the hands.</summary>
    public PickUpRay? disablePickUpRay;
    /// <summary>The refusal message; its object also carries the text.</summary>
    public Animator? txtCantPut;
    public TextCounter? counter;
    protected float distToTrap = 4f;
    protected Ray correctRay;
    protected RaycastHit correctHit;
    protected float correctRange = 6f;
    protected int correctMask;

    protected override void Start()
    {
        correctMask = LayerMask.GetMask("Terrain");
        UpdateCounter();
    }

    /// <summary>Runs only while the item's object is active, that is while it is in the hands.</summary>
    protected override void Update()
    {
        if (!itemMulage.Exists() || !rotationObject.Exists()) return;
        itemMulage.Position = GetPositionForTrap();
        itemMulage.Rotation = rotationObject.Rotation;
    }

    public override void UpdateCounter()
    {
        if (counter.Exists()) counter.SetValue(ammount, ammountMax);
    }

    /// <summary>One more device when there is room.</summary>
    public bool TakeOne()
    {
        if (ammount >= ammountMax) return false;
        ammount += 1;
        UpdateCounter();
        return true;
    }

    /// <summary>Takes the one put button over, so that it always places the kind in the hands.</summary>
    public override void Equip()
    {
        if (disablePickUpRay.Exists()) disablePickUpRay.Enabled = false;
        Object.SetActive(true);
        if (putBtn.Exists())
        {
            putBtn.SetActive(true);
            var button = putBtn.GetComponent<Button>();
            if (button.Exists())
            {
                button.onClick.RemoveAllListeners();
                button.onClick.AddListener(InstallItem);
            }
            else
            {
                Log.Warning("put button has no button");
            }
        }
        if (shootBtn.Exists()) shootBtn.SetActive(false);
        base.Equip();
    }

    public override void UnEquip()
    {
        if (disablePickUpRay.Exists()) disablePickUpRay.Enabled = true;
        Object.SetActive(false);
        if (putBtn.Exists()) putBtn.SetActive(false);
        if (shootBtn.Exists()) shootBtn.SetActive(true);
        base.UnEquip();
    }

    /// <summary>
    /// Drops <paramref name="pos"/> onto the terrain from a little above it; other colliders do
    /// not lift it. Without terrain below, the point stays as it is.
    /// </summary>
    public bool CorrectByRay(Vector3 pos, out Vector3 corrected)
    {
        correctRay = new Ray(pos + new Vector3(0f, correctRange * 0.5f, 0f), new Vector3(0f, -1f, 0f));
        if (Runtime.Physics.Raycast(correctRay, out correctHit, CorrectRayLength, correctMask))
        {
            corrected = correctHit.Point;
            return true;
        }
        corrected = pos;
        return false;
    }

    public Vector3 GetPositionForTrap()
    {
        if (!rotationObject.Exists())
        {
            Log.Warning("device has no view to place from");
            return itemMulage.Exists() ? itemMulage.Position : Vector3.Zero;
        }
        var p = rotationObject.Position + rotationObject.Forward * distToTrap;
        CorrectByRay(p, out var corrected);
        return corrected;
    }

    /// <summary>The put button's action. The place is judged before the count.</summary>
    public void InstallItem()
    {
        if (!itemTarget.Exists())
        {
            Log.Warning("device has no placement ghost");
            return;
        }
        if (!itemTarget.IsCanBeInstalled())
        {
            ShowCantPut("You can not put it here");
            return;
        }
        if (ammount <= 0)
        {
            ShowCantPut("You have no items.");
            return;
        }
        if (!itemPfb.Exists() || !itemMulage.Exists())
        {
            // Nothing can be placed, so nothing is counted off.
            Log.Warning("device has no template to place");
            return;
        }
        var placed = Instantiate(itemPfb, itemMulage.Position, itemMulage.Rotation);
        placed.SetActive(true);
        ammount -= 1;
        UpdateCounter();
    }

    private void ShowCantPut(string text)
    {
        if (!txtCantPut.Exists())
        {
            Log.Warning("no refusal message");
            return;
        }
        txtCantPut.SetTrigger("Show");
        var widget = txtCantPut.GetComponent<Text>();
        if (widget.Exists()) widget.text = text;
    }
}
