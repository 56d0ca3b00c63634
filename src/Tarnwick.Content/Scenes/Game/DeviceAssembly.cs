using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Content;

/// <summary>
/// The devices in the player's hands (leg traps, trail cameras, meat baits) with their placement
/// ghosts, and the look ray that offers what can be picked up: placed devices, the camp's
/// supplies and the meat of a dead animal.
/// </summary>
internal static class DeviceAssembly
{
    private static readonly Lazy<Material> Positive = new(() => new Material("ghostPositive", new Color(0.3f, 1f, 0.35f, 0.45f), MaterialMode.Transparent) { emission = new Color(0.1f, 0.4f, 0.1f) });
    private static readonly Lazy<Material> Negative = new(() => new Material("ghostNegative", new Color(1f, 0.25f, 0.2f, 0.45f), MaterialMode.Transparent) { emission = new Color(0.4f, 0.05f, 0.05f) });

    /// <summary>The three kinds of device in the hands, each placing copies of its template.</summary>
    public static DeviceInstaller[] Installers(Runtime rt, ControlsKit kit, SceneObject camObj, Transform body, Hud hud, PickUpRay ray, Templates templates)
    {
        var trap = Installer<TrapInHands, TrapTarget>(rt, "Traps", camObj, kit, body, hud, ray, templates.Trap.Object, ItemModels.CreateTrap, hud.TrapCounter, 3, 5, 0.3f);
        var cam = Installer<CameraInHands, CamTarget>(rt, "TrailCameras", camObj, kit, body, hud, ray, templates.Camera.Object, ItemModels.CreateTrailCamera, hud.CameraCounter, 2, 4, 0.2f);
        var meat = Installer<MeatInHands, MeatTarget>(rt, "MeatBaits", camObj, kit, body, hud, ray, templates.Bait.Object, ItemModels.CreateMeatBait, hud.MeatCounter, 2, 5, 0.7f);
        return [trap, cam, meat];
    }

    private static TInstaller Installer<TInstaller, TTarget>(Runtime rt, string name, SceneObject camObj, ControlsKit kit, Transform body, Hud hud, PickUpRay ray,
        SceneObject template, Func<Runtime, Transform?, SceneObject> model, TextCounter counter, int count, int max, float handScale)
        where TInstaller : DeviceInstaller, new() where TTarget : InstanceTarget, new()
    {
        var o = new SceneObject(rt, name, camObj.Transform);
        o.SetActive(false);
        // The device held low on the right of the view.
        var held = model(rt, o.Transform);
        held.Transform.LocalPosition = new Vector3(0.3f, -0.3f, 0.75f);
        held.Transform.LocalRotation = QuaternionMath.Euler(-20f, 200f, 0f);
        held.Transform.LocalScale = new Vector3(handScale);

        // The ghost: the same model, see-through, standing where a copy would be placed.
        var ghost = model(rt, o.Transform);
        ghost.Name = name + "Ghost";
        foreach (var t in ghost.GetComponentsInChildren<Transform>(true)) t.Object.Layer = LayerMask.IgnoreRaycast;
        var renderers = ghost.GetComponentsInChildren<MeshRenderer>(true);
        foreach (var r in renderers) r.castShadows = false;
        var volume = ghost.AddComponent<BoxCollider>();
        volume.center = new Vector3(0, 0.4f, 0);
        volume.size = new Vector3(1.2f, 0.8f, 1.2f);
        volume.IsTrigger = true;
        var target = ghost.AddComponent<TTarget>();
        target.positive = Positive.Value;
        target.negative = Negative.Value;
        target.renderers = renderers.Cast<MeshRenderer?>().ToArray();

        var installer = o.AddComponent<TInstaller>();
        installer.playerInput = kit;
        installer.itemMulage = ghost.Transform;
        installer.itemTarget = target;
        installer.rotationObject = body;
        installer.itemPfb = template;
        installer.putBtn = hud.PutButton.Object;
        installer.disablePickUpRay = ray;
        installer.txtCantPut = hud.CantPut;
        installer.counter = counter;
        installer.ammount = count;
        installer.ammountMax = max;
        return installer;
    }

    /// <summary>The look ray from the view, and what each kind of pick-up is offered as.</summary>
    public static PickUpRay Ray(SceneObject camObj, Hud hud)
    {
        var ray = camObj.AddComponent<PickUpRay>();
        ray.lookCamera = camObj.Transform;
        ray.pickUpRange = 4f;
        return ray;
    }

    public static void OfferAll(PickUpRay ray, Hud hud, ItemController inventory)
    {
        (string id, string name)[] kinds =
        [
            ("idTrap", "Take the trap"), ("idCamera", "Take the camera"), ("idMeat", "Take the bait"),
            ("idSignalRocket", "Take flares"), ("idRifleAmmo", "Take cartridges"), ("idMedKit", "Take the medkit"),
            ("idConsumables", "Restock cartridges and medkits"), ("idDeerBody", "Cut meat"),
        ];
        ray.items = kinds.Select(k => (PickUpRay.ItemCongruence?)new PickUpRay.ItemCongruence
        {
            name = k.id, defItemName = k.name, pickUpUi = hud.PickUp, itemController = inventory,
        }).ToArray();
    }

    /// <summary>Makes an object a pick-up: a trigger it can be looked at through, and what it gives.</summary>
    public static PickUpItem MakePickUp(SceneObject o, string id, Vector3 size, Vector3 center)
    {
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        box.center = center;
        box.IsTrigger = true;
        var item = o.AddComponent<PickUpItem>();
        item.id = id;
        return item;
    }

    /// <summary>Supplies by the camp: a crate that restocks, cartridges, flares, a medkit and a spare trap.</summary>
    public static void Supplies(Runtime rt, ForestMap map)
    {
        var root = new SceneObject(rt, "Supplies", null);
        var start = map.PlayerStart;
        var toCamp = (map.CampCenter - start) with { Y = 0 };
        var dir = toCamp.LengthSquared() > 1f ? Vector3.Normalize(toCamp) : Vector3.UnitZ;
        var side = new Vector3(dir.Z, 0, -dir.X);
        (Func<Runtime, Transform?, SceneObject> make, string id, Vector3 size)[] things =
        [
            (ItemModels.CreateSupplyCrate, "idConsumables", new Vector3(1f, 0.9f, 0.8f)),
            (ItemModels.CreateAmmoBox, "idRifleAmmo", new Vector3(0.5f, 0.4f, 0.4f)),
            (ItemModels.CreateFlareBox, "idSignalRocket", new Vector3(0.5f, 0.4f, 0.4f)),
            (ItemModels.CreateMedkit, "idMedKit", new Vector3(0.5f, 0.4f, 0.4f)),
            (ItemModels.CreateTrap, "idTrap", new Vector3(0.8f, 0.4f, 0.8f)),
        ];
        for (var i = 0; i < things.Length; i++)
        {
            var (make, id, size) = things[i];
            var at = start + dir * 5f + side * ((i - 2) * 1.4f);
            var o = make(rt, root.Transform);
            o.Transform.SetPositionAndRotation(map.Ground(at.X, at.Z), QuaternionMath.LookRotation(-dir));
            MakePickUp(o, id, size, new Vector3(0, size.Y / 2, 0));
        }
    }

    /// <summary>The carcass's meat: the meat nodes, live once the animal is dead, give baits until the body is used up.</summary>
    public static void Carcass(Creature animal, Collider?[] meatNodes)
    {
        foreach (var node in meatNodes)
        {
            if (node == null) continue;
            var item = node.Object.AddComponent<PickUpItem>();
            item.id = "idDeerBody";
            item.ammount = 2;
            item.target = animal.Object;
        }
    }
}
