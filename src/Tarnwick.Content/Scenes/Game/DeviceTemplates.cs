using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Content;

/// <summary>
/// The templates the game copies: the live flare at the launcher's muzzle, and the devices the
/// player places (leg trap, trail camera, meat bait), kept under one inactive "Templates" root
/// so that only their copies act.
/// </summary>
internal static class DeviceTemplates
{
    public const string RootName = "Templates";

    /// <summary>An inactive live flare at the muzzle: its kinematic body holds it there until a copy is let go.</summary>
    public static SceneObject Flare(Runtime rt, SoundLibrary sounds, Transform muzzle)
    {
        var flare = ItemModels.CreateFlareRocket(rt, muzzle);
        flare.SetActive(false);
        // Fired again and again in a hunt: a burnt-out flare and its smoke come back as the next copy.
        flare.ReuseCopies = true;
        var body = flare.AddComponent<Rigidbody>();
        body.isKinematic = true;
        // 5000 N over one 0.02 s step: about 25 m/s out of the barrel.
        body.mass = 4f;
        body.drag = 0.1f;
        flare.AddComponent<SphereCollider>().radius = 0.04f;
        var fire = flare.Transform.Find("Fire")!;
        var smoke = flare.Transform.Find("Smoke")!;
        smoke.Object.AddComponent<RocketSmoke>();
        var hiss = fire.Object.AddComponent<AudioSource>();
        hiss.clip = sounds.Group("flare.burning")[0];
        hiss.loop = true;
        hiss.playOnAwake = true;
        hiss.spatialBlend = 1f;
        var rocket = flare.AddComponent<Rocket>();
        rocket.Activate = true;
        rocket.Fire = fire;
        rocket.Smoke = smoke;
        rocket.rig = body;
        flare.PrepareCopies();
        return flare;
    }

    /// <summary>The inactive root with the three placeable devices.</summary>
    public static Templates Build(Runtime rt)
    {
        var root = new SceneObject(rt, RootName, null);
        root.SetActive(false);
        return new Templates(Trap(rt, root.Transform), TrailCamera(rt, root.Transform), Bait(rt, root.Transform));
    }

    private static TrapInstance Trap(Runtime rt, Transform root)
    {
        var o = ItemModels.CreateTrap(rt, root);
        var trigger = o.AddComponent<BoxCollider>();
        trigger.center = new Vector3(0, 0.15f, 0);
        trigger.size = new Vector3(0.7f, 0.3f, 0.7f);
        trigger.IsTrigger = true;
        var trap = o.AddComponent<TrapInstance>();
        trap.anim = o.GetComponent<Animator>();
        o.AddComponent<TrapArming>().trap = trap;
        var item = o.AddComponent<PickUpItem>();
        item.id = "idTrap";
        return trap;
    }

    private static CamInstance TrailCamera(Runtime rt, Transform root)
    {
        var o = ItemModels.CreateTrailCamera(rt, root);
        var head = o.Transform.Find("Head")!;
        var lens = head.Find("Lens")!;
        var cam = lens.Object.AddComponent<Camera>();
        cam.Enabled = false;
        cam.fieldOfView = 55f;
        cam.farClipPlane = 120f;
        cam.look = CameraLook.NightVisionGreen;
        cam.stamp = "CAM";
        var eyes = o.AddComponent<CreatureEyes>();
        eyes.eyesTransform = lens;
        eyes.horAngle = 30f;
        eyes.distance = 30f;
        eyes.layers = LayerMask.GetMask("Terrain", "CastShadows", "Creature");
        DeviceAssembly.MakePickUp(o, "idCamera", new Vector3(0.4f, 1.2f, 0.4f), new Vector3(0, 0.6f, 0));
        var instance = o.AddComponent<CamInstance>();
        instance.cam = cam;
        instance.camTransform = head;
        o.AddComponent<CamPhotographer>();
        return instance;
    }

    private static MeatInstance Bait(Runtime rt, Transform root)
    {
        var o = ItemModels.CreateMeatBait(rt, root);
        DeviceAssembly.MakePickUp(o, "idMeat", new Vector3(0.4f, 0.3f, 0.4f), new Vector3(0, 0.15f, 0));
        return o.AddComponent<MeatInstance>();
    }
}
