/*
 * Assembles the creature in one pass through a RigBuilder: bones first, then a rigid mesh on each
 * bone, then hit, paw and visibility anchors, and last the animator. The bones must come first
 * because skinning and anchoring look them up by path and throw when a path is missing. Meshes
 * come from MeshCache by key, so a second creature gets new scene objects but reuses the geometry,
 * and left and right limbs share one mesh. Colours are written into the meshes, which lets the
 * body parts use a single skin material.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>
/// The Rake: a pale, emaciated, hunched biped with a long skull, small red glowing eyes, a jaw of
/// needle teeth, arms that reach below its knees and long hooked claws. About 1.9 m tall.
/// </summary>
public static class RakeModel
{
    public const string Name = "Rake";
    /// <summary>
    /// Hip height above the root. The leg offsets bring the ankle down to 1.0 - 0.04 - 0.45 - 0.44
    /// = 0.07, leaving room for the foot, so change leg lengths and this value together.
    /// </summary>
    public static readonly Vector3 HipsRest = new(0, 1.0f, 0);

    private static readonly Color Skin = ContentMaterials.Rgb(206, 200, 188);
    private static readonly Color Bruise = ContentMaterials.Rgb(150, 140, 136);
    private static readonly Color Claw = ContentMaterials.Rgb(40, 34, 30);
    private static readonly Color Socket = ContentMaterials.Rgb(20, 16, 16);
    private static readonly Color Tooth = ContentMaterials.Rgb(220, 210, 180);

    public static SceneObject Create(Runtime runtime, Transform? parent = null)
    {
        var rig = new RigBuilder(runtime, Name, parent);
        // Bone copies the root's layer as it creates each bone, so the layer is set before the
        // first of them.
        rig.Root.Layer = LayerMask.Creature;
        var skin = ContentMaterials.VertexLit("rakeSkin");
        var eyes = ContentMaterials.Glow("rakeEyes", new Color(1f, 0.12f, 0.06f), 1.4f);
        eyes.eyeShine = 5f;

        // Positions are relative to the parent bone, and a parent has to exist before its child.
        // Summed up, the head bone rests at y 1.66 and z 0.42, which gives the forward hunch.
        rig.Bone(BipedRig.Hips, HipsRest);
        rig.Bone(BipedRig.Spine, new Vector3(0, 0.06f, 0));
        rig.Bone(BipedRig.Chest, new Vector3(0, 0.32f, 0.14f));
        rig.Bone(BipedRig.Neck, new Vector3(0, 0.22f, 0.12f));
        rig.Bone(BipedRig.Head, new Vector3(0, 0.06f, 0.16f));
        rig.Bone(BipedRig.Jaw, new Vector3(0, -0.02f, 0.05f));
        // Only the shoulder and the hip are mirrored, through sx; the bones below them have x = 0.
        // The wrist rests at y 0.61 and the knee at 0.51, so the claws hang well below the knee.
        foreach (var (side, sx) in new[] { ("L", -1f), ("R", 1f) })
        {
            rig.Bone($"{BipedRig.Chest}/Arm_{side}", new Vector3(0.21f * sx, 0.17f, 0.02f));
            rig.Bone($"{BipedRig.Chest}/Arm_{side}/Forearm_{side}", new Vector3(0, -0.48f, 0.06f));
            rig.Bone($"{BipedRig.Chest}/Arm_{side}/Forearm_{side}/Paw_{side}", new Vector3(0, -0.46f, 0.04f));
            rig.Bone($"{BipedRig.Hips}/Thigh_{side}", new Vector3(0.12f * sx, -0.04f, 0));
            rig.Bone($"{BipedRig.Hips}/Thigh_{side}/Shin_{side}", new Vector3(0, -0.45f, 0.14f));
            rig.Bone($"{BipedRig.Hips}/Thigh_{side}/Shin_{side}/Foot_{side}", new Vector3(0, -0.44f, -0.16f));
        }

        rig.Skin(BipedRig.Hips, MeshCache.Get("rake.hips", b =>
        {
            b.Color = Skin;
            b.AddEllipsoid(Vector3.Zero, new Vector3(0.15f, 0.1f, 0.1f), 8, 5);
        }), skin);
        rig.Skin(BipedRig.Spine, MeshCache.Get("rake.spine", b =>
        {
            b.Color = Skin;
            b.AddCapsule(Vector3.Zero, new Vector3(0, 0.3f, 0.13f), 0.085f, 0.1f, 8);
            // Vertebrae standing out of the bent back.
            b.Color = Bruise;
            for (var k = 0; k < 5; k++)
            {
                // Float division gives t = 0, 0.25, 0.5, 0.75 and 1 along the capsule's axis. The
                // extra -0.085 in z, the capsule's starting radius, moves each bump to the back: k
                // = 2 lands at (0, 0.15, -0.02).
                var t = k / 4f;
                b.AddEllipsoid(new Vector3(0, t * 0.3f, t * 0.13f - 0.085f), new Vector3(0.025f, 0.02f, 0.025f), 4, 2);
            }
        }), skin);
        rig.Skin(BipedRig.Chest, MeshCache.Get("rake.chest", b =>
        {
            b.Color = Skin;
            // Marks where the ribcage's vertices begin. Tint runs before the later shapes are
            // added, so the shoulder blades and collar bar keep their plain colours.
            var from = b.VertexCount;
            b.AddEllipsoid(new Vector3(0, 0.1f, 0.03f), new Vector3(0.19f, 0.2f, 0.13f), 10, 6);
            // Ribs: dark bands across the starved chest.
            b.Tint(from, p => MathF.Sin(p.Y * 70f) > 0.55f && p.Z > 0 ? 0.72f : 1f);
            b.Color = Bruise;
            b.AddEllipsoid(new Vector3(-0.09f, 0.16f, -0.09f), new Vector3(0.07f, 0.09f, 0.03f), 5, 3);
            b.AddEllipsoid(new Vector3(0.09f, 0.16f, -0.09f), new Vector3(0.07f, 0.09f, 0.03f), 5, 3);
            b.Color = Skin;
            b.AddCapsule(new Vector3(-0.19f, 0.17f, 0.02f), new Vector3(0.19f, 0.17f, 0.02f), 0.04f, 6);
        }), skin);
        rig.Skin(BipedRig.Neck, MeshCache.Get("rake.neck", b =>
        {
            b.Color = Skin;
            b.AddCapsule(Vector3.Zero, new Vector3(0, 0.06f, 0.15f), 0.05f, 0.045f, 6);
        }), skin);
        rig.Skin(BipedRig.Head, MeshCache.Get("rake.head", b =>
        {
            b.Color = Skin;
            // Displace has to run before the brow, sockets and teeth are added, or it would move
            // them too. It narrows the skull below y = 0.04 to 80 percent: x = 0.09 becomes 0.072.
            var from = b.VertexCount;
            b.AddEllipsoid(new Vector3(0, 0.05f, 0.06f), new Vector3(0.095f, 0.11f, 0.16f), 10, 6);
            // Hollow cheeks and a bony brow.
            b.Displace(from, p => new Vector3(p.X * (p.Y < 0.04f ? 0.8f : 1f), p.Y, p.Z));
            b.AddEllipsoid(new Vector3(0, 0.095f, 0.15f), new Vector3(0.085f, 0.025f, 0.04f), 6, 3);
            b.Color = Socket;
            b.AddEllipsoid(new Vector3(-0.045f, 0.065f, 0.192f), new Vector3(0.03f, 0.025f, 0.015f), 5, 3);
            b.AddEllipsoid(new Vector3(0.045f, 0.065f, 0.192f), new Vector3(0.03f, 0.025f, 0.015f), 5, 3);
            b.Color = Tooth;
            for (var k = 0; k < 6; k++)
            {
                var x = -0.05f + k * 0.02f;
                // Bends the tooth row around the muzzle: the outer teeth at x = 0.05 sit at z
                // 0.16, the inner ones at x = 0.01 at 0.184.
                var z = 0.19f - MathF.Abs(x) * 0.6f;
                b.AddLimb(new Vector3(x, -0.005f, z), new Vector3(x, -0.05f, z + 0.005f), 0.008f, 0f, 3, caps: false);
            }
        }), skin);
        rig.Skin(BipedRig.Jaw, MeshCache.Get("rake.jaw", b =>
        {
            b.Color = Skin;
            b.AddEllipsoid(new Vector3(0, -0.035f, 0.09f), new Vector3(0.065f, 0.03f, 0.12f), 8, 4);
            b.Color = Tooth;
            // These teeth point up and belong to the jaw bone, so they swing with it while the
            // upper row stays with the skull.
            for (var k = 0; k < 6; k++)
            {
                var x = -0.045f + k * 0.018f;
                b.AddLimb(new Vector3(x, -0.01f, 0.17f - MathF.Abs(x) * 0.8f), new Vector3(x, 0.03f, 0.17f - MathF.Abs(x) * 0.8f), 0.007f, 0f, 3, caps: false);
            }
        }), skin);
        // The eyes need their own object because the head's renderer already holds the skin
        // material. As a child of the head bone it follows the head's movement.
        var eyeObject = new SceneObject(runtime, "Eyes", rig[BipedRig.Head]);
        var er = eyeObject.AddComponent<MeshRenderer>();
        er.mesh = MeshCache.Get("rake.eyes", b =>
        {
            // Small, wide-set and bright: they catch the flashlight before the body does.
            b.AddEllipsoid(new Vector3(-0.045f, 0.065f, 0.204f), new Vector3(0.02f, 0.014f, 0.008f), 6, 3);
            b.AddEllipsoid(new Vector3(0.045f, 0.065f, 0.204f), new Vector3(0.02f, 0.014f, 0.008f), 6, 3);
        });
        er.material = eyes;
        er.castShadows = false;

        foreach (var side in new[] { "L", "R" })
        {
            // The key has no side in it, so the right limb gets the mesh built for the left. The
            // builder must therefore not depend on side, and its shape should stay symmetric in x.
            rig.Skin($"{BipedRig.Chest}/Arm_{side}", MeshCache.Get("rake.arm", b =>
            {
                b.Color = Skin;
                // The capsule ends exactly at the forearm bone's offset. The forearm, thigh and
                // shin follow the same rule, so a changed bone offset needs the same change here
                // to keep the joint closed.
                b.AddCapsule(Vector3.Zero, new Vector3(0, -0.48f, 0.06f), 0.05f, 0.038f, 7);
                Knobs(b, 0);
            }), skin);
            rig.Skin($"{BipedRig.Chest}/Arm_{side}/Forearm_{side}", MeshCache.Get("rake.forearm", b =>
            {
                b.Color = Skin;
                b.AddCapsule(Vector3.Zero, new Vector3(0, -0.46f, 0.04f), 0.04f, 0.03f, 7);
            }), skin);
            rig.Skin($"{BipedRig.Chest}/Arm_{side}/Forearm_{side}/Paw_{side}", MeshCache.Get("rake.paw", b =>
            {
                b.Color = Skin;
                b.AddEllipsoid(new Vector3(0, -0.05f, 0.01f), new Vector3(0.05f, 0.07f, 0.035f), 6, 4);
                // Four long hooked claws, bent forward like sickles.
                b.Color = Claw;
                for (var k = 0; k < 4; k++)
                {
                    // The claws fan out as they go down: for k = 0, x runs from -0.036 at the root
                    // to -0.0468 at the middle and -0.054 at the tip. The second piece starts with
                    // the radius the first ends on, 0.008, so the bend shows no step.
                    var x = -0.036f + k * 0.024f;
                    var root = new Vector3(x, -0.1f, 0.015f);
                    var mid = root + new Vector3(x * 0.3f, -0.16f, 0.02f);
                    var tip = mid + new Vector3(x * 0.2f, -0.12f, 0.09f);
                    b.AddLimb(root, mid, 0.012f, 0.008f, 4, caps: false);
                    b.AddLimb(mid, tip, 0.008f, 0.0005f, 4, caps: false);
                }
            }), skin);
            rig.Skin($"{BipedRig.Hips}/Thigh_{side}", MeshCache.Get("rake.thigh", b =>
            {
                b.Color = Skin;
                b.AddCapsule(Vector3.Zero, new Vector3(0, -0.45f, 0.14f), 0.07f, 0.05f, 7);
            }), skin);
            rig.Skin($"{BipedRig.Hips}/Thigh_{side}/Shin_{side}", MeshCache.Get("rake.shin", b =>
            {
                b.Color = Skin;
                b.AddCapsule(Vector3.Zero, new Vector3(0, -0.44f, -0.16f), 0.045f, 0.032f, 7);
            }), skin);
            rig.Skin($"{BipedRig.Hips}/Thigh_{side}/Shin_{side}/Foot_{side}", MeshCache.Get("rake.foot", b =>
            {
                b.Color = Skin;
                b.AddCapsule(new Vector3(0, -0.01f, -0.03f), new Vector3(0, -0.03f, 0.17f), 0.035f, 0.025f, 6);
                b.Color = Claw;
                for (var k = 0; k < 3; k++)
                {
                    var x = -0.022f + k * 0.022f;
                    b.AddLimb(new Vector3(x, -0.03f, 0.18f), new Vector3(x * 1.5f, -0.05f, 0.28f), 0.01f, 0.001f, 4, caps: false);
                }
            }), skin);

            // For a paw, x of the size is a sphere's diameter. Centred 0.2 below the wrist, it
            // reaches down to about -0.375, almost to the claw tips at -0.38.
            rig.Anchor($"{BipedRig.Chest}/Arm_{side}/Forearm_{side}/Paw_{side}", "PawTrigger_" + side, AnchorKind.Paw, new Vector3(0, -0.2f, 0.05f), new Vector3(0.35f));
            rig.Anchor($"{BipedRig.Chest}/Arm_{side}", "HitArm_" + side, AnchorKind.HitBox, new Vector3(0, -0.24f, 0.03f), new Vector3(0.12f, 0.55f, 0.12f), 0.5f);
            // Reaches from 0.05 above the hip joint to 0.65 below it, past the knee at 0.45, but
            // turns with the thigh alone.
            rig.Anchor($"{BipedRig.Hips}/Thigh_{side}", "HitLeg_" + side, AnchorKind.HitBox, new Vector3(0, -0.3f, 0.05f), new Vector3(0.15f, 0.7f, 0.18f), 0.5f);
        }

        // The last argument multiplies damage: a hit of 20 counts 40 on the head, 20 on the body
        // or hips and 10 on an arm or leg.
        rig.Anchor(BipedRig.Head, "HitHead", AnchorKind.HitBox, new Vector3(0, 0.04f, 0.07f), new Vector3(0.22f, 0.24f, 0.32f), 2f);
        rig.Anchor(BipedRig.Chest, "HitBody", AnchorKind.HitBox, new Vector3(0, 0.08f, 0.02f), new Vector3(0.4f, 0.48f, 0.3f), 1f);
        rig.Anchor(BipedRig.Hips, "HitHips", AnchorKind.HitBox, new Vector3(0, 0.1f, 0.03f), new Vector3(0.32f, 0.35f, 0.24f), 1f);
        rig.Anchor(BipedRig.Head, "VisibleHead", AnchorKind.VisiblePoint, new Vector3(0, 0.05f, 0.06f), new Vector3(0.2f));
        rig.Anchor(BipedRig.Chest, "VisibleChest", AnchorKind.VisiblePoint, new Vector3(0, 0.1f, 0.03f), new Vector3(0.3f));
        rig.Anchor(BipedRig.Hips, "VisibleHips", AnchorKind.VisiblePoint, Vector3.Zero, new Vector3(0.25f));

        // The clips find bones by their path from this root, so the animator sits here, and a
        // renamed bone must be renamed in the clips as well.
        var anim = rig.Root.AddComponent<Animator>();
        anim.controller = CreatureAnimations.RakeController();
        return rig.Root;
    }

    // Knuckles of bone under the skin at a joint.
    private static void Knobs(MeshBuilder b, float y)
    {
        // Leaves the builder's colour on Bruise, so set it again before adding more skin after
        // this call.
        b.Color = Bruise;
        b.AddEllipsoid(new Vector3(0, y, 0), new Vector3(0.045f, 0.04f, 0.045f), 5, 3);
    }
}
