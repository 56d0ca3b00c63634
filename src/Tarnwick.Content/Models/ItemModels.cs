/*
 * Builds the scene objects for the held weapons, the trap, the trail camera, the bait, the pickups
 * and the flare effects from primitives painted with vertex colours. Create methods fetch geometry
 * through MeshCache under a string key and hang named children on a root object with Part and
 * Socket, or hand a single mesh to Single. The animated child names form the paths that the clips
 * in ItemAnimations address, such as "Gun/Magazine", so names, nesting and rest positions must
 * change together with those clips. Exhibits wraps the same factories with preview settings and
 * stands.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>
/// What the player holds and places: the first-person hands with the rifle and with the flare
/// launcher (animated; a "Muzzle" socket), the leg trap (animated jaws "Jaw_A", "Jaw_B", a
/// "Plate"), the trail camera (a turnable "Head" with a "Lens" socket and a glowing "Led"),
/// the meat bait, the medkit, the ammunition box, the flare box, the supply crate, the muzzle
/// flash and the flare in flight.
/// </summary>
public static class ItemModels
{
    /// <summary>
    /// The shared palette. These colours are painted into the vertices through MeshBuilder.Color,
    /// which lets one mesh with one material show wood, metal and cloth together. Changing an entry
    /// recolours every model that uses it: Orange, for example, paints both the launcher and the
    /// flare box.
    /// </summary>
    private static readonly Color Gunmetal = ContentMaterials.Rgb(48, 50, 54);
    private static readonly Color Walnut = ContentMaterials.Rgb(96, 58, 34);
    private static readonly Color Sleeve = ContentMaterials.Rgb(58, 64, 50);
    private static readonly Color Glove = ContentMaterials.Rgb(40, 36, 32);
    private static readonly Color Skin = ContentMaterials.Rgb(196, 150, 120);
    private static readonly Color Orange = ContentMaterials.Rgb(230, 110, 30);
    private static readonly Color Steel = ContentMaterials.Rgb(120, 122, 126);
    private static readonly Color Camo = ContentMaterials.Rgb(74, 80, 52);
    private static readonly Color Meat = ContentMaterials.Rgb(150, 40, 36);
    private static readonly Color Fat = ContentMaterials.Rgb(220, 200, 180);
    private static readonly Color Red = ContentMaterials.Rgb(190, 30, 30);
    private static readonly Color White = ContentMaterials.Rgb(230, 230, 226);
    private static readonly Color Olive = ContentMaterials.Rgb(70, 80, 46);
    private static readonly Color Yellow = ContentMaterials.Rgb(220, 190, 60);

    /// <summary>The hands with the rifle, in the view's space (the camera at the origin looking along +z).</summary>
    public static SceneObject CreateRifleHands(Runtime runtime, Transform? parent = null)
    {
        // The animator sits on this root and its clips address "Gun", "Gun/Bolt" and
        // "Gun/Magazine", so the gun must stay a direct child of the root, and the bolt and the
        // magazine direct children of the gun.
        var root = new SceneObject(runtime, "HandsRifle", parent);
        var mat = ContentMaterials.VertexLit("rifle");
        var gun = Part(runtime, root.Transform, "Gun", ItemAnimations.GunRest, MeshCache.Get("rifle.body", b =>
        {
            b.Color = Walnut;
            b.AddBox(new Vector3(0, -0.03f, -0.2f), new Vector3(0.045f, 0.1f, 0.28f));    // stock
            b.AddBox(new Vector3(0, -0.01f, 0.12f), new Vector3(0.04f, 0.045f, 0.36f));   // fore-end
            b.Color = Gunmetal;
            b.AddBox(new Vector3(0, 0.02f, -0.02f), new Vector3(0.042f, 0.05f, 0.22f));   // receiver
            b.AddLimb(new Vector3(0, 0.025f, 0.08f), new Vector3(0, 0.025f, 0.68f), 0.011f, 0.009f, 8); // barrel
            b.AddCapsule(new Vector3(0, 0.075f, -0.08f), new Vector3(0, 0.075f, 0.18f), 0.018f, 8, 1); // scope
            // Two four-sided posts carry the scope. They rise from y = 0.035 to 0.065, while the
            // underside of the scope is at 0.075 - 0.018 = 0.057, so they end inside it and leave
            // no gap. Their feet start just below the top of the receiver (0.045) and of the
            // barrel (about 0.036).
            b.AddCylinder(new Vector3(0, 0.035f, -0.02f), 0.03f, 0.006f, 0.006f, 4);
            b.AddCylinder(new Vector3(0, 0.035f, 0.12f), 0.03f, 0.006f, 0.006f, 4);
            b.AddLimb(new Vector3(0, -0.02f, -0.06f), new Vector3(0, -0.05f, -0.02f), 0.004f, 0.004f, 4); // trigger guard
        }), mat);
        // The fire and reload clips key only the bolt's rotation, up to 70 degrees about z, so its
        // position comes from here alone. The handle is modelled starting at the part's own
        // origin, which makes it swing about its root at the receiver's side (x = 0.042 / 2 =
        // 0.021) instead of circling around it.
        Part(runtime, gun, "Bolt", new Vector3(0.022f, 0.03f, -0.06f), MeshCache.Get("rifle.bolt", b =>
        {
            b.Color = Steel;
            b.AddLimb(Vector3.Zero, new Vector3(0.04f, -0.01f, 0), 0.005f, 0.005f, 4);
            b.AddSphere(new Vector3(0.045f, -0.012f, 0), 0.009f, 5, 3);
        }), mat);
        // This position repeats ItemAnimations.Magazine(0), which is (0, -0.06, 0.03). The clips
        // key the magazine in absolute local positions, so a different value here would be
        // overwritten as soon as a clip plays; move the magazine in both places or shift the mesh
        // inside the part.
        Part(runtime, gun, "Magazine", new Vector3(0, -0.06f, 0.03f), MeshCache.Get("rifle.mag", b =>
        {
            b.Color = Gunmetal;
            b.AddBox(new Vector3(0, -0.01f, 0), new Vector3(0.03f, 0.05f, 0.07f));
        }), mat);
        // The socket lies on the barrel's axis (y = 0.025) and 0.01 beyond its end at z = 0.68, so
        // the flash starts in front of the metal. As a child of the gun it follows the kick and
        // the reload tilt.
        CreateMuzzleFlash(runtime, Socket(runtime, gun, "Muzzle", new Vector3(0, 0.025f, 0.69f)), 0.25f);
        Hands(runtime, gun, mat, new Vector3(0, -0.045f, -0.09f), new Vector3(0, -0.02f, 0.2f));
        // Added once the parts that the clips address exist. RifleController returns one lazily
        // built controller on every call, so all rifle hands are given the same instance and an
        // edit to it is not local to one pair of hands.
        root.AddComponent<Animator>().controller = ItemAnimations.RifleController();
        return root;
    }

    /// <summary>The hands with the flare launcher: a short, fat orange pistol.</summary>
    public static SceneObject CreateLauncherHands(Runtime runtime, Transform? parent = null)
    {
        var root = new SceneObject(runtime, "HandsFlareLauncher", parent);
        var mat = ContentMaterials.VertexLit("launcher");
        // The launcher has no "Bolt" part because its controller is built with bolt: false and so
        // holds no keys for one. It still needs "Magazine", which the idle, fire and reload clips
        // all key.
        var gun = Part(runtime, root.Transform, "Gun", ItemAnimations.GunRest, MeshCache.Get("launcher.body", b =>
        {
            b.Color = Orange;
            b.AddLimb(new Vector3(0, 0.02f, -0.06f), new Vector3(0, 0.02f, 0.2f), 0.03f, 0.028f, 10);
            b.AddBox(new Vector3(0, -0.04f, -0.06f), new Vector3(0.035f, 0.11f, 0.05f));
            b.Color = ContentMaterials.Shade(Orange, 0.6f);
            b.AddLimb(new Vector3(0, 0.02f, 0.2f), new Vector3(0, 0.02f, 0.215f), 0.032f, 0.032f, 10);
            b.AddBox(new Vector3(0, 0.05f, -0.08f), new Vector3(0.012f, 0.02f, 0.03f));
        }), mat);
        // The part must rest where the clips put it, at y = -0.06 and z = 0.03, so the mesh is
        // offset to land the cartridge in the barrel: y = 0.075 - 0.06 = 0.015, close to the
        // barrel's axis at 0.02, and z from -0.02 to 0.05. Its radius of 0.022 fits within the
        // barrel's 0.03. The reload clip then lowers it by 0.25 and brings it back.
        Part(runtime, gun, "Magazine", new Vector3(0, -0.06f, 0.03f), MeshCache.Get("launcher.cart", b =>
        {
            b.Color = Red;
            b.AddLimb(new Vector3(0, 0.075f, -0.05f), new Vector3(0, 0.075f, 0.02f), 0.022f, 0.022f, 8);
        }), mat);
        CreateMuzzleFlash(runtime, Socket(runtime, gun, "Muzzle", new Vector3(0, 0.02f, 0.22f)), 0.35f);
        Hands(runtime, gun, mat, new Vector3(0, -0.06f, -0.06f), new Vector3(0.0f, -0.02f, 0.09f));
        root.AddComponent<Animator>().controller = ItemAnimations.LauncherController();
        return root;
    }

    // Gloved hands on the grip and under the fore-end, sleeves running back out of the view.
    private static void Hands(Runtime runtime, Transform gun, Material mat, Vector3 grip, Vector3 fore)
    {
        // Both hands are children of the gun, so they follow its sway, kick and tilt without keys
        // of their own. The two weapons share the "hand.r" and "hand.l" keys, so the geometry must
        // not depend on the weapon; only grip and fore, the part positions, may differ.
        Part(runtime, gun, "Hand_R", grip, MeshCache.Get("hand.r", b =>
        {
            b.Color = Glove;
            b.AddEllipsoid(Vector3.Zero, new Vector3(0.035f, 0.045f, 0.05f), 7, 4);
            for (var k = 0; k < 3; k++) b.AddCapsule(new Vector3(-0.03f, -0.02f + k * 0.018f, 0.02f), new Vector3(0.01f, -0.025f + k * 0.018f, 0.04f), 0.009f, 5, 1);
            b.Color = Skin;
            b.AddCapsule(new Vector3(0, 0, -0.05f), new Vector3(0, 0, -0.07f), 0.03f, 6, 1);
            b.Color = Sleeve;
            // Two float radii before the segment count select the tapered AddCapsule overload:
            // 0.045 at the wrist, 0.06 at the far end, 7 segments and the default cap rings. The
            // finger calls above pass one radius, then segments and cap rings. With the rifle at
            // rest this sleeve ends at z = 0.45 - 0.09 - 0.45 = -0.09, behind the camera at the
            // origin.
            b.AddCapsule(new Vector3(0.01f, -0.02f, -0.08f), new Vector3(0.1f, -0.2f, -0.45f), 0.045f, 0.06f, 7);
        }), mat);
        Part(runtime, gun, "Hand_L", fore, MeshCache.Get("hand.l", b =>
        {
            b.Color = Glove;
            b.AddEllipsoid(new Vector3(0, -0.02f, 0), new Vector3(0.04f, 0.03f, 0.05f), 7, 4);
            for (var k = 0; k < 3; k++) b.AddCapsule(new Vector3(0.03f, -0.02f, -0.02f + k * 0.02f), new Vector3(0.03f, 0.02f, -0.02f + k * 0.02f), 0.009f, 5, 1);
            b.Color = Sleeve;
            b.AddCapsule(new Vector3(-0.02f, -0.04f, -0.04f), new Vector3(-0.25f, -0.22f, -0.45f), 0.045f, 0.06f, 7);
        }), mat);
    }

    /// <summary>A leg trap: a plate, two toothed jaws on hinges and a chain; animator bool "Open".</summary>
    public static SceneObject CreateTrap(Runtime runtime, Transform? parent = null)
    {
        var root = new SceneObject(runtime, "Trap", parent);
        var mat = ContentMaterials.VertexLit("trap");
        // The base and its chain are drawn by the root itself because no clip moves them. The
        // plate and the jaws are separate children since the open and shut clips key each by name.
        var r = root.AddComponent<MeshRenderer>();
        r.mesh = MeshCache.Get("trap.base", b =>
        {
            b.Color = Steel;
            b.AddBox(new Vector3(0, 0.01f, 0), new Vector3(0.42f, 0.02f, 0.06f));
            b.AddLimb(new Vector3(-0.2f, 0.02f, 0), new Vector3(-0.34f, 0.02f, 0), 0.015f, 0.015f, 5);
            b.AddLimb(new Vector3(0.2f, 0.02f, 0), new Vector3(0.34f, 0.02f, 0), 0.015f, 0.015f, 5);
            b.Color = ContentMaterials.Shade(Steel, 0.6f);
            // Five chain links run from x = 0.38 to 0.58. The spacing of 0.05 is twice the link's
            // half-length of 0.025, and k % 2 shifts every second link by 0.02 in z, giving a
            // zigzag instead of a straight rod.
            for (var k = 0; k < 5; k++) b.AddEllipsoid(new Vector3(0.38f + k * 0.05f, 0.01f, 0.02f * (k % 2)), new Vector3(0.025f, 0.008f, 0.015f), 5, 2);
        });
        r.material = mat;
        // The height of 0.03 is the plate's open position in the clips; shutting lowers it to
        // 0.015. Changing the rest height means changing the keys in BuildTrap too.
        Part(runtime, root.Transform, "Plate", new Vector3(0, 0.03f, 0), MeshCache.Get("trap.plate", b =>
        {
            b.Color = ContentMaterials.Shade(Steel, 0.8f);
            b.AddCylinder(Vector3.Zero, 0.01f, 0.07f, 0.07f, 10);
        }), mat);
        foreach (var (name, side) in new[] { ("Jaw_A", 1f), ("Jaw_B", -1f) })
        {
            // The jaw is modelled upright, which is its shut pose at angle zero, with the hinge
            // line at the part's origin on top of the base (y = 0.02). The clips swing it about x
            // by 88 degrees, in opposite directions for the two jaws. The name is part of the mesh
            // key because the teeth depend on side; one common key could not stand for both
            // shapes.
            Part(runtime, root.Transform, name, new Vector3(0, 0.02f, 0), MeshCache.Get("trap." + name, b =>
            {
                b.Color = Steel;
                b.AddBox(new Vector3(-0.16f, 0.07f, 0), new Vector3(0.015f, 0.14f, 0.015f));
                b.AddBox(new Vector3(0.16f, 0.07f, 0), new Vector3(0.015f, 0.14f, 0.015f));
                b.AddBox(new Vector3(0, 0.14f, 0), new Vector3(0.335f, 0.015f, 0.015f));
                // Teeth pointing at the other jaw so they mesh when shut.
                for (var k = 0; k < 6; k++)
                {
                    // Jaw_A gets teeth at x = -0.135, -0.081 and so on up to 0.135. Jaw_B is
                    // shifted by half a step, 0.027, so its teeth fall into the gaps. That would
                    // put its last tooth at 0.162, on the side arm, so the Math.Min on the next
                    // line holds it at 0.15, just inside the arm's inner edge at 0.1525.
                    var x = -0.135f + k * 0.054f + (side > 0 ? 0 : 0.027f);
                    b.AddLimb(new Vector3(Math.Min(x, 0.15f), 0.132f, 0), new Vector3(Math.Min(x, 0.15f), 0.11f, 0.03f * side), 0.008f, 0f, 3, caps: false);
                }
            }), mat);
        }
        root.AddComponent<Animator>().controller = ItemAnimations.TrapController();
        return root;
    }

    /// <summary>A trail camera on a short stake: the body, and a "Head" that turns about y with its "Lens" socket and "Led".</summary>
    public static SceneObject CreateTrailCamera(Runtime runtime, Transform? parent = null)
    {
        var root = new SceneObject(runtime, "TrailCamera", parent);
        var mat = ContentMaterials.VertexLit("trailCamera");
        var r = root.AddComponent<MeshRenderer>();
        r.mesh = MeshCache.Get("cam.stake", b =>
        {
            b.Color = Walnut;
            b.AddCylinder(Vector3.Zero, 0.9f, 0.03f, 0.025f, 6);
            b.Color = Gunmetal;
            b.AddCylinder(new Vector3(0, 0.9f, 0), 0.04f, 0.04f, 0.04f, 8);
        });
        r.material = mat;
        // The head stands on top of the collar, 0.9 + 0.04 = 0.94 above the ground. Its mesh is
        // centred on x = z = 0, so turning the part about y spins it in place over the stake and
        // carries the lens socket and the LED along.
        var head = Part(runtime, root.Transform, "Head", new Vector3(0, 0.94f, 0), MeshCache.Get("cam.head", b =>
        {
            b.Color = Camo;
            var from = b.VertexCount;
            b.AddBox(new Vector3(0, 0.1f, 0), new Vector3(0.12f, 0.18f, 0.09f));
            // Tint affects the vertices from the given index to the current end, so it has to run
            // before the lens, the panel and the roof are added, or they would be mottled too. The
            // factor lies between 0.8 and 1.2: the corner at x = 0.06, y = 0.19 gives
            // |sin(12.15)|, about 0.40, and so 0.96. A box has vertices only at its corners, so
            // the shades blend across the faces.
            b.Tint(from, p => 0.8f + 0.4f * MathF.Abs(MathF.Sin(p.X * 60 + p.Y * 45)));
            b.Color = Gunmetal;
            b.AddLimb(new Vector3(0, 0.14f, 0.04f), new Vector3(0, 0.14f, 0.055f), 0.025f, 0.025f, 10);
            b.Color = ContentMaterials.Rgb(20, 20, 24);
            b.AddBox(new Vector3(0, 0.06f, 0.046f), new Vector3(0.08f, 0.04f, 0.004f));
            b.Color = ContentMaterials.Rgb(30, 30, 30);
            b.AddBox(new Vector3(0, 0.2f, 0), new Vector3(0.13f, 0.02f, 0.1f));
        }), mat);
        Socket(runtime, head, "Lens", new Vector3(0, 0.14f, 0.06f));
        // The LED is an object of its own because it needs the glowing material, while the head's
        // renderer uses the vertex-lit one. It sits at z = 0.046 with radius 0.006, so it bulges
        // out of the body's front face at 0.045.
        var led = new SceneObject(runtime, "Led", head);
        led.Transform.LocalPosition = new Vector3(0.04f, 0.03f, 0.046f);
        var lr = led.AddComponent<MeshRenderer>();
        lr.mesh = MeshCache.Get("cam.led", b => b.AddSphere(Vector3.Zero, 0.006f, 5, 3));
        lr.material = ContentMaterials.Glow("led", new Color(1f, 0.1f, 0.05f), 2f);
        lr.castShadows = false;
        return root;
    }

    /// <summary>A raw haunch of meat with a bone end: the bait the monsters come for.</summary>
    public static SceneObject CreateMeatBait(Runtime runtime, Transform? parent = null) => Single(runtime, parent, "MeatBait", MeshCache.Get("meat", b =>
    {
        b.Color = Meat;
        var from = b.VertexCount;
        b.AddEllipsoid(new Vector3(0, 0.08f, 0), new Vector3(0.16f, 0.09f, 0.12f), 8, 5);
        var n = new Noise(3);
        // Inflate and Recolor work on everything added since from, so both must come before the
        // bone, which would otherwise be dented and spotted as well. The offset depends only on
        // position, so the duplicate vertices along the ellipsoid's seam move together and the
        // surface stays closed. Recolor sees the positions after inflating and turns a vertex to
        // fat where the noise exceeds 0.3.
        b.Inflate(from, p => 0.015f * n.Sample(p.X * 40, p.Z * 40));
        b.Recolor(from, (p, c) => n.Sample(p.X * 25 + 3, p.Y * 25) > 0.3f ? Fat : c);
        b.Color = Fat;
        b.AddCapsule(new Vector3(0.12f, 0.09f, 0), new Vector3(0.26f, 0.1f, 0.02f), 0.022f, 6, 1);
        b.AddSphere(new Vector3(0.27f, 0.1f, 0.02f), 0.035f, 6, 3);
    }));

    public static SceneObject CreateMedkit(Runtime runtime, Transform? parent = null) => Single(runtime, parent, "Medkit", MeshCache.Get("medkit", b =>
    {
        b.Color = Red;
        b.AddBox(new Vector3(0, 0.08f, 0), new Vector3(0.32f, 0.16f, 0.22f));
        b.Color = White;
        // The two bars of the cross span y = 0.159 to 0.163 while the lid is at 0.16, so they
        // stand 0.003 proud and do not flicker against it. Where they overlap they share one
        // colour, so their coinciding faces do not show. The front cross uses the same trick at z
        // = 0.111.
        b.AddBox(new Vector3(0, 0.161f, 0), new Vector3(0.14f, 0.004f, 0.04f));
        b.AddBox(new Vector3(0, 0.161f, 0), new Vector3(0.04f, 0.004f, 0.14f));
        b.AddBox(new Vector3(0, 0.08f, 0.111f), new Vector3(0.1f, 0.03f, 0.002f));
        b.AddBox(new Vector3(0, 0.08f, 0.111f), new Vector3(0.03f, 0.1f, 0.002f));
        b.Color = Gunmetal;
        b.AddLimb(new Vector3(-0.05f, 0.16f, 0), new Vector3(0.05f, 0.16f, 0), 0.008f, 0.008f, 4);
    }));

    public static SceneObject CreateAmmoBox(Runtime runtime, Transform? parent = null) => Single(runtime, parent, "AmmoBox", MeshCache.Get("ammo", b =>
    {
        b.Color = Olive;
        b.AddBox(new Vector3(0, 0.09f, 0), new Vector3(0.3f, 0.18f, 0.14f));
        b.Color = ContentMaterials.Shade(Olive, 0.7f);
        // The lid covers y = 0.175 to 0.195, overlapping the body's top at 0.18, and is slightly
        // wider and deeper than the body so that its rim shows.
        b.AddBox(new Vector3(0, 0.185f, 0), new Vector3(0.31f, 0.02f, 0.145f));
        b.Color = Yellow;
        b.AddBox(new Vector3(0, 0.1f, 0.0705f), new Vector3(0.18f, 0.035f, 0.002f));
        b.Color = Gunmetal;
        b.AddLimb(new Vector3(-0.06f, 0.2f, 0), new Vector3(0.06f, 0.2f, 0), 0.008f, 0.008f, 4);
    }));

    public static SceneObject CreateFlareBox(Runtime runtime, Transform? parent = null) => Single(runtime, parent, "FlareBox", MeshCache.Get("flarebox", b =>
    {
        b.Color = Orange;
        b.AddBox(new Vector3(0, 0.06f, 0), new Vector3(0.26f, 0.12f, 0.16f));
        b.Color = Red;
        // Four flares stand at x = -0.09, -0.03, 0.03 and 0.09, starting at the box's top face (y
        // = 0.12) and showing 0.05 above it.
        for (var k = 0; k < 4; k++) b.AddLimb(new Vector3(-0.09f + k * 0.06f, 0.12f, -0.03f), new Vector3(-0.09f + k * 0.06f, 0.17f, -0.03f), 0.018f, 0.018f, 6);
        b.Color = White;
        b.AddBox(new Vector3(0, 0.07f, 0.081f), new Vector3(0.16f, 0.04f, 0.002f));
    }));

    public static SceneObject CreateSupplyCrate(Runtime runtime, Transform? parent = null)
    {
        var o = Single(runtime, parent, "SupplyCrate", MeshCache.Get("supply", b =>
        {
            // Append keeps the crate's own vertex colours, so b.Color matters only for the
            // markings that follow. These lie at z = 0.451, a hair in front of a face at 0.9 / 2 =
            // 0.45; if the crate's size changes, they must move with it.
            b.Append(CampModels.CrateMesh(0.9f, ContentMaterials.Rgb(110, 120, 70)));
            // It restocks both: the medkits' white cross and the cartridges' yellow band.
            b.Color = White;
            b.AddBox(new Vector3(0, 0.52f, 0.451f), new Vector3(0.26f, 0.07f, 0.002f));
            b.AddBox(new Vector3(0, 0.52f, 0.451f), new Vector3(0.07f, 0.26f, 0.002f));
            b.Color = Yellow;
            b.AddBox(new Vector3(0, 0.22f, 0.451f), new Vector3(0.6f, 0.1f, 0.002f));
        }));
        return o;
    }

    /// <summary>The items as asset test exhibits: a label, a width on the stage, a factory.</summary>
    public static IReadOnlyList<(string label, float width, Func<Runtime, SceneObject> make)> Exhibits() =>
    [
        ("rifle hands firing", 1.4f, rt => OnStand(rt, Preview(CreateRifleHands(rt), "Fire", 1.2f))),
        ("rifle hands reloading", 1.4f, rt => OnStand(rt, Preview(CreateRifleHands(rt), "Reload", 2.6f))),
        ("launcher hands firing", 1.2f, rt => OnStand(rt, Preview(CreateLauncherHands(rt), "Fire", 1.4f))),
        ("trap open", 1f, rt => { var t = CreateTrap(rt); var p = t.AddComponent<AnimationPreview>(); p.boolName = "Open"; p.boolValue = true; return t; }),
        ("trap shut", 1f, rt => CreateTrap(rt)),
        ("trail camera", 0.9f, rt => { var c = CreateTrailCamera(rt); c.Transform.Find("Head")!.LocalRotation = QuaternionMath.Euler(0, 30, 0); return c; }),
        ("meat bait", 0.8f, rt => CreateMeatBait(rt)),
        ("medkit", 0.7f, rt => CreateMedkit(rt)),
        ("ammo box", 0.7f, rt => CreateAmmoBox(rt)),
        ("flare box", 0.7f, rt => CreateFlareBox(rt)),
        ("supply crate", 1.3f, rt => CreateSupplyCrate(rt)),
        ("flare in flight", 1.2f, rt => { var f = CreateFlareRocket(rt); f.Transform.LocalPosition = new Vector3(0, 0.6f, 0); f.Transform.LocalRotation = QuaternionMath.Euler(-20, 90, 0); return Stand(rt, f); }),
        ("muzzle flash", 0.8f, rt => { var f = CreateMuzzleFlash(rt, null, 0.5f); f.SetActive(true); f.Transform.LocalPosition = new Vector3(0, 1f, 0); f.Transform.LocalRotation = QuaternionMath.Euler(0, 160, 0); return Stand(rt, f); }),
    ];

    /// <summary>
    /// The trigger name must be one the weapon's controller declares. The callers pass an interval
    /// longer than the clip, 1.2 against 0.4 for the rifle's fire and 2.6 against 2.0 for its
    /// reload, which leaves time to fall back to idle before the next trigger.
    /// </summary>
    private static SceneObject Preview(SceneObject hands, string trigger, float every)
    {
        var p = hands.AddComponent<AnimationPreview>();
        p.triggerName = trigger;
        p.triggerEvery = every;
        return hands;
    }

    /// <summary>
    /// Puts the child under an empty parent and returns the parent, so whoever places the exhibit
    /// moves the stand and leaves the child's own offset and rotation, set by the caller
    /// beforehand, intact.
    /// </summary>
    private static SceneObject Stand(Runtime rt, SceneObject child)
    {
        var stand = new SceneObject(rt, child.Name + "Stand", null);
        child.Transform.SetParent(stand.Transform, false);
        return stand;
    }

    // Hands float at eye height on the stage, as they would in front of the viewer.
    private static SceneObject OnStand(Runtime rt, SceneObject hands)
    {
        var stand = new SceneObject(rt, hands.Name + "Stand", null);
        hands.Transform.SetParent(stand.Transform, false);
        // Together with the gun's rest position this puts the gun at (0.22 - 0.2, -0.24 + 1.2,
        // 0.45 - 0.4) = (0.02, 0.96, 0.05), almost centred over the stand.
        hands.Transform.LocalPosition = new Vector3(-0.2f, 1.2f, -0.4f);
        return stand;
    }

    /// <summary>
    /// Returns the transform, not the object, so that the result can serve directly as the parent
    /// of further parts. The position is local to the parent, and the name becomes a step in the
    /// animation path.
    /// </summary>
    private static Transform Part(Runtime runtime, Transform parent, string name, Vector3 at, Mesh mesh, Material mat)
    {
        var o = new SceneObject(runtime, name, parent);
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = mat;
        return o.Transform;
    }

    /// <summary>
    /// A socket draws nothing: it is a named point, marked by a ModelAnchor, that other objects can
    /// be attached to.
    /// </summary>
    private static Transform Socket(Runtime runtime, Transform parent, string name, Vector3 at)
    {
        var o = new SceneObject(runtime, name, parent);
        o.Transform.LocalPosition = at;
        o.AddComponent<ModelAnchor>().kind = AnchorKind.Socket;
        return o.Transform;
    }

    /// <summary>
    /// The muzzle flash: two crossed glowing quads along the barrel and one facing forward,
    /// under the muzzle, switched off; the weapon shows a copy of it for a moment per shot.
    /// </summary>
    public static SceneObject CreateMuzzleFlash(Runtime runtime, Transform? parent, float size)
    {
        var o = new SceneObject(runtime, "MuzzleFlash", parent);
        var r = o.AddComponent<MeshRenderer>();
        // The quads are modelled at unit size, one unit long from z = 0, because all flashes share
        // this key whatever their size. The size is applied as the object's scale below: 0.25 for
        // the rifle gives a flash 0.25 long, 0.35 for the launcher a larger one.
        r.mesh = MeshCache.Get("flash.quads", b =>
        {
            b.AddDoubleQuad(new Vector3(-0.5f, -0.5f, 0.02f), new Vector3(-0.5f, 0.5f, 0.02f), new Vector3(0.5f, 0.5f, 0.02f), new Vector3(0.5f, -0.5f, 0.02f));
            b.AddDoubleQuad(new Vector3(0, -0.3f, 0f), new Vector3(0, 0.3f, 0f), new Vector3(0, 0.3f, 1f), new Vector3(0, -0.3f, 1f));
            b.AddDoubleQuad(new Vector3(-0.3f, 0, 0f), new Vector3(-0.3f, 0, 1f), new Vector3(0.3f, 0, 1f), new Vector3(0.3f, 0, 0f));
        });
        r.material = new Material("muzzleFlash", new Color(1f, 0.8f, 0.45f), MaterialMode.Transparent)
        {
            texture = TextureFactory.MuzzleFlash(),
            emission = new Color(1f, 0.7f, 0.3f),
        };
        r.castShadows = false;
        o.Transform.LocalScale = new Vector3(size);
        var light = new SceneObject(runtime, "FlashLight", o.Transform).AddComponent<Light>();
        light.type = LightType.Point;
        light.color = new Color(1f, 0.75f, 0.4f);
        light.intensity = 2f;
        light.range = 8f;
        // Switching off the parent last turns off the quads and the child light together. A caller
        // that wants to see the flash must activate it, as the exhibit does.
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// The signal flare in flight: a red casing, a "Fire" flame that glows with a red light, and a
    /// "Smoke" trail of puffs behind it. Forward is +z.
    /// </summary>
    public static SceneObject CreateFlareRocket(Runtime runtime, Transform? parent = null)
    {
        var o = new SceneObject(runtime, "Flare", parent);
        var body = o.AddComponent<MeshRenderer>();
        body.mesh = MeshCache.Get("flare.body", b =>
        {
            b.Color = Red;
            b.AddLimb(new Vector3(0, 0, -0.08f), new Vector3(0, 0, 0.06f), 0.02f, 0.02f, 8);
            b.Color = Gunmetal;
            b.AddLimb(new Vector3(0, 0, -0.1f), new Vector3(0, 0, -0.08f), 0.021f, 0.021f, 8);
        });
        body.material = ContentMaterials.VertexLit("flare");
        // The flame is a separate child because it has a glowing material, casts no shadow and
        // carries the light, so casing and flame can be handled apart.
        var fire = new SceneObject(runtime, "Fire", o.Transform);
        fire.Transform.LocalPosition = new Vector3(0, 0, 0.07f);
        var fr = fire.AddComponent<MeshRenderer>();
        fr.mesh = MeshCache.Get("flare.fire", b => b.AddEllipsoid(Vector3.Zero, new Vector3(0.05f, 0.05f, 0.08f), 6, 4));
        fr.material = ContentMaterials.Glow("flareFire", new Color(1f, 0.25f, 0.15f), 2f);
        fr.castShadows = false;
        var light = fire.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = new Color(1f, 0.2f, 0.12f);
        light.intensity = 3f;
        light.range = 16f;
        var smoke = new SceneObject(runtime, "Smoke", o.Transform);
        var sr = smoke.AddComponent<MeshRenderer>();
        sr.mesh = MeshCache.Get("flare.smoke", b =>
        {
            // Puffs growing along the trail behind the flare, each a pair of crossed quads.
            for (var k = 0; k < 6; k++)
            {
                // Puffs sit at z = -0.2 to -1.95 while their half-size grows from 0.08 to 0.38 and
                // their vertex alpha falls from 1 to 0.3. From the third puff on, the lengthwise
                // quads overlap their neighbours, so the trail closes up as it widens. More puffs
                // need a smaller alpha step: at 0.14 a ninth would go below zero.
                var z = -0.2f - k * 0.35f;
                var h = 0.08f + k * 0.06f;
                b.Color = new Color(1, 1, 1, 1f - k * 0.14f);
                b.AddDoubleQuad(new Vector3(-h, -h, z), new Vector3(-h, h, z), new Vector3(h, h, z), new Vector3(h, -h, z));
                b.AddDoubleQuad(new Vector3(0, -h, z - h), new Vector3(0, h, z - h), new Vector3(0, h, z + h), new Vector3(0, -h, z + h));
            }
        });
        sr.material = new Material("smoke", new Color(0.7f, 0.68f, 0.66f, 0.6f), MaterialMode.Transparent) { texture = TextureFactory.Smoke() };
        sr.castShadows = false;
        return o;
    }

    /// <summary>
    /// Serves items that are one rigid mesh with nothing to animate or attach. The name is used
    /// both for the object and as the argument that selects its vertex-lit material.
    /// </summary>
    private static SceneObject Single(Runtime runtime, Transform? parent, string name, Mesh mesh)
    {
        var o = new SceneObject(runtime, name, parent);
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = ContentMaterials.VertexLit(name);
        return o;
    }
}
