using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

/// <summary>
/// The player's hands as a scene wires them for placing and picking up: a view over the test
/// clearing, the three device kinds each with a ghost (a trigger box on "Ignore Raycast" with a
/// mesh and its judge) and a template of the real device (a trigger box with the device and its
/// pick-up), a plain item, a rifle, a flare launcher and medkits in one inventory, the put and
/// shoot buttons, the refusal and message lines, and a look ray with one hidden dialog per id.
/// Slot 0 (traps) is in the hands after the first frame.
/// </summary>
public sealed class PlacementRig
{
    /// <summary>One physics step per frame.</summary>
    public const double Dt = 0.02;

    public const int TrapSlot = 0, CameraSlot = 1, MeatSlot = 2, PlainSlot = 3;

    public static readonly string[] Ids =
        ["idTrap", "idCamera", "idMeat", "idSignalRocket", "idMedKit", "idRifleAmmo", "idConsumables", "idDeerBody"];

    public PlacementRig(TestWorld world, int devices = 3, int devicesMax = 3)
    {
        World = world;
        Map = new TestMap(world, bake: false);
        View = world.Create("view");
        View.Transform.Position = new Vector3(0, 1.7f, 0);
        Eye = world.Create("eye");
        Eye.Transform.Position = new Vector3(0, 1f, 0);

        PutBtn = world.CreateInactive("putBtn");
        PutButton = PutBtn.AddComponent<Button>();
        PutBtn.SetActive(true);
        ShootBtn = world.Create("shootBtn");
        CantPut = MessageLine("txtCantPut");
        Message = MessageLine("message");

        var player = world.CreateInactive("player");
        Ray = player.AddComponent<PickUpRay>();
        Ray.lookCamera = Eye.Transform;

        Traps = Device<TrapInHands, TrapTarget, TrapInstance>("trap", devices, devicesMax);
        Cameras = Device<CameraInHands, CamTarget, CamInstance>("camera", devices, devicesMax);
        Meat = Device<MeatInHands, MeatTarget, MeatInstance>("meat", devices, devicesMax);
        Plain = world.CreateInactive("plain").AddComponent<Item>();

        Rifle = world.CreateInactive("rifle").AddComponent<Rifle>();
        Rifle.counter = Counter("rifleCounter");
        Launcher = world.CreateInactive("launcher").AddComponent<SignalLauncher>();
        Launcher.counter = Counter("launcherCounter");
        var med = world.CreateInactive("medkits");
        MedKits = med.AddComponent<MedKitUsing>();
        MedKits.counter = Counter("medCounter");
        med.SetActive(true);

        var inv = world.CreateInactive("inventory");
        Inventory = inv.AddComponent<ItemController>();
        Inventory.items = [Traps, Cameras, Meat, Plain, Rifle, Launcher, MedKits];
        Inventory.messageAnim = Message.GetComponent<Animator>();

        Ray.items = Ids.Select(id =>
        {
            var ui = world.CreateInactive(id + "Ui").AddComponent<PickUpUi>();
            ui.txtItemName = world.Create("name", ui.Object).AddComponent<Text>();
            Dialogs[id] = ui;
            return new PickUpRay.ItemCongruence { name = id, pickUpUi = ui, itemController = Inventory };
        }).ToArray();

        player.SetActive(true);
        inv.SetActive(true);
        world.Step(Dt);
    }

    public TestWorld World { get; }
    public TestMap Map { get; }
    public SceneObject View { get; }
    /// <summary>The look ray's view, aimed apart from the placement view.</summary>
    public SceneObject Eye { get; }
    public SceneObject PutBtn { get; }
    public Button PutButton { get; }
    public SceneObject ShootBtn { get; }
    public SceneObject CantPut { get; }
    public SceneObject Message { get; }
    public PickUpRay Ray { get; }
    public TrapInHands Traps { get; }
    public CameraInHands Cameras { get; }
    public MeatInHands Meat { get; }
    public Item Plain { get; }
    public Rifle Rifle { get; }
    public SignalLauncher Launcher { get; }
    public MedKitUsing MedKits { get; }
    public ItemController Inventory { get; }
    public Dictionary<string, PickUpUi> Dialogs { get; } = new();
    public Material Positive { get; } = new("positive");
    public Material Negative { get; } = new("negative");

    public void Step(int frames = 1) => World.Run(frames, Dt);

    /// <summary>The ghost moves in a frame's update; the overlaps it makes arrive with the next physics step.</summary>
    public void Settle() => Step(2);

    public void Put() => PutButton.onClick.Invoke();

    public static string CounterOf(DeviceInstaller d) => d.counter!.text!.text;

    public static Material? LookOf(DeviceInstaller d) => d.itemTarget!.renderers[0]!.material;

    public string CantPutText => CantPut.GetComponent<Text>()!.text;

    /// <summary>Whether the refusal was shown since the last ask.</summary>
    public bool TakeCantPutShow() => TakeShow(CantPut);

    public bool TakeMessageShow() => TakeShow(Message);

    private static bool TakeShow(SceneObject line)
    {
        var anim = line.GetComponent<Animator>()!;
        var shown = anim.IsTriggerSet("Show");
        anim.ResetTrigger("Show");
        return shown;
    }

    public string MessageText => Message.GetComponent<Text>()!.text;

    /// <summary>Turns the placement view to face <paramref name="yaw"/> degrees from north, at the given spot.</summary>
    public void Face(Vector3 viewPos, float yaw = 0f)
    {
        View.Transform.Position = viewPos;
        View.Transform.EulerAngles = new Vector3(0, yaw, 0);
    }

    /// <summary>Aims the look ray from its eye at a point.</summary>
    public void Look(Vector3 at) => Eye.Transform.Rotation = QuaternionMath.LookRotation(at - Eye.Transform.Position);

    /// <summary>A copy of a device template standing at a ground spot, as the put button would leave it.</summary>
    public SceneObject PlaceCopy(DeviceInstaller d, float x, float z)
    {
        var o = World.Runtime.Instantiate(d.itemPfb!, Map.Ground(x, z), Quaternion.Identity, null);
        o.SetActive(true);
        return o;
    }

    /// <summary>A world pick-up: a solid box with the given id, its near face <paramref name="dist"/> m north of the eye.</summary>
    public PickUpItem Supply(string id, float dist, string name = "", float x = 0f)
    {
        var o = World.CreateInactive(id);
        o.Transform.Position = Eye.Transform.Position + new Vector3(x, 0, dist + 0.25f);
        o.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        var p = o.AddComponent<PickUpItem>();
        p.id = id;
        p.itemName = name;
        o.SetActive(true);
        return p;
    }

    private SceneObject MessageLine(string name)
    {
        var o = World.CreateInactive(name);
        var anim = o.AddComponent<Animator>();
        var ctl = new AnimatorController(name);
        ctl.AddTrigger("Show");
        ctl.AddState("Hidden");
        anim.controller = ctl;
        o.AddComponent<Text>();
        o.SetActive(true);
        return o;
    }

    private TextCounter Counter(string name)
    {
        var o = World.Create(name);
        var c = o.AddComponent<TextCounter>();
        c.text = o.AddComponent<Text>();
        return c;
    }

    private TItem Device<TItem, TTarget, TDevice>(string kind, int count, int max)
        where TItem : DeviceInstaller, new() where TTarget : InstanceTarget, new() where TDevice : Component, new()
    {
        var hands = World.CreateInactive(kind + "Hands", View);
        var ghost = World.Create(kind + "Ghost", hands);
        ghost.Layer = LayerMask.IgnoreRaycast;
        var box = ghost.AddComponent<BoxCollider>();
        box.size = new Vector3(1, 1, 1);
        box.IsTrigger = true;
        var mesh = ghost.AddComponent<MeshRenderer>();
        var target = ghost.AddComponent<TTarget>();
        target.positive = Positive;
        target.negative = Negative;
        target.renderers = [mesh];

        var pfb = World.CreateInactive(kind + "Pfb");
        var pbox = pfb.AddComponent<BoxCollider>();
        pbox.size = new Vector3(1, 1, 1);
        pbox.IsTrigger = true;
        pfb.AddComponent<TDevice>();
        pfb.AddComponent<PickUpItem>().id = kind switch { "trap" => "idTrap", "camera" => "idCamera", _ => "idMeat" };

        var item = hands.AddComponent<TItem>();
        item.ammount = count;
        item.ammountMax = max;
        item.itemMulage = ghost.Transform;
        item.itemTarget = target;
        item.rotationObject = View.Transform;
        item.itemPfb = pfb;
        item.shootBtn = ShootBtn;
        item.putBtn = PutBtn;
        item.disablePickUpRay = Ray;
        item.txtCantPut = CantPut.GetComponent<Animator>();
        item.counter = Counter(kind + "Counter");
        return item;
    }
}
