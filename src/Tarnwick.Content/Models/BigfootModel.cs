/*
 * Builds the Bigfoot as one scene object. Create lays out the bones, hangs a mesh on each, adds
 * glowing eyes, then places the anchors for hits, sight and paw blows and attaches the animator.
 * Most body parts go through Furry, which roughens a plain shape with Shag and then covers it with
 * hanging locks from Tufts; head, jaw, paws and feet are built directly because they have bare
 * skin. The bones must exist before meshes and anchors name them. Fixed seeds keep the fur the
 * same from run to run.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>
/// The Bigfoot: a 2.6 m ape-like giant with a shoulder hump, a crested head sunk between the
/// shoulders, long heavy arms and shaggy dark fur (faceted, jagged surfaces), dim amber eyes.
/// </summary>
public static class BigfootModel
{
    public const string Name = "Bigfoot";
    /// <summary>
    /// Matched to the leg lengths: 1.2 - 0.05 - 0.58 - 0.5 puts the foot bone at 0.07, and the foot
    /// mesh reaches down from there to about the ground.
    /// </summary>
    public static readonly Vector3 HipsRest = new(0, 1.2f, 0);

    private static readonly Color Fur = ContentMaterials.Rgb(44, 36, 30);
    private static readonly Color FurDark = ContentMaterials.Rgb(26, 20, 16);
    private static readonly Color Face = ContentMaterials.Rgb(46, 36, 32);
    private static readonly Color Nail = ContentMaterials.Rgb(28, 24, 20);

    public static SceneObject Create(Runtime runtime, Transform? parent = null)
    {
        var rig = new RigBuilder(runtime, Name, parent);
        rig.Root.Layer = LayerMask.Creature;
        var skin = ContentMaterials.VertexLit("bigfootFur");
        // The eye material is separate from the fur so that it can glow; the eyes' shine is set on
        // it straight afterwards.
        var eyes = ContentMaterials.Glow("bigfootEyes", new Color(0.9f, 0.45f, 0.12f), 0.8f);
        eyes.eyeShine = 4f;

        // The offsets add up to a head bone at y = 1.2 + 0.1 + 0.45 + 0.4 + 0.08 = 2.23. The crest
        // adds 0.31, giving about 2.54 before the fur.
        rig.Bone(BipedRig.Hips, HipsRest);
        rig.Bone(BipedRig.Spine, new Vector3(0, 0.1f, 0));
        rig.Bone(BipedRig.Chest, new Vector3(0, 0.45f, 0.06f));
        rig.Bone(BipedRig.Neck, new Vector3(0, 0.4f, 0.14f));
        rig.Bone(BipedRig.Head, new Vector3(0, 0.08f, 0.08f));
        rig.Bone(BipedRig.Jaw, new Vector3(0, 0.0f, 0.09f));
        foreach (var (side, sx) in new[] { ("L", -1f), ("R", 1f) })
        {
            // Limb offsets are repeated as the capsule ends further down, so a bone and its mesh
            // have to be changed together. The paw bone rests at 1.75 + 0.3 - 0.6 - 0.55 = 0.9,
            // and the claws hang to about 0.54, near knee height.
            rig.Bone($"{BipedRig.Chest}/Arm_{side}", new Vector3(0.5f * sx, 0.3f, 0));
            rig.Bone($"{BipedRig.Chest}/Arm_{side}/Forearm_{side}", new Vector3(0, -0.6f, 0.06f));
            rig.Bone($"{BipedRig.Chest}/Arm_{side}/Forearm_{side}/Paw_{side}", new Vector3(0, -0.55f, 0.06f));
            rig.Bone($"{BipedRig.Hips}/Thigh_{side}", new Vector3(0.2f * sx, -0.05f, 0));
            rig.Bone($"{BipedRig.Hips}/Thigh_{side}/Shin_{side}", new Vector3(0, -0.58f, 0.04f));
            rig.Bone($"{BipedRig.Hips}/Thigh_{side}/Shin_{side}/Foot_{side}", new Vector3(0, -0.5f, -0.02f));
        }

        // The parts take different seeds so that neighbouring pieces do not repeat the same fur
        // pattern.
        rig.Skin(BipedRig.Hips, Furry("bigfoot.hips", 1, b => b.AddEllipsoid(new Vector3(0, 0.02f, 0), new Vector3(0.36f, 0.27f, 0.27f), 9, 6)), skin);
        rig.Skin(BipedRig.Spine, Furry("bigfoot.belly", 2, b => b.AddEllipsoid(new Vector3(0, 0.22f, 0.03f), new Vector3(0.42f, 0.38f, 0.32f), 9, 6)), skin);
        rig.Skin(BipedRig.Chest, Furry("bigfoot.chest", 3, b =>
        {
            b.AddEllipsoid(new Vector3(0, 0.16f, 0.02f), new Vector3(0.52f, 0.44f, 0.34f), 10, 6);
            // The hump: a second ellipsoid set high and behind the chest, merged into the same
            // fur.
            b.AddEllipsoid(new Vector3(0, 0.4f, -0.1f), new Vector3(0.36f, 0.2f, 0.24f), 8, 4);
        }), skin);
        rig.Skin(BipedRig.Neck, Furry("bigfoot.neck", 4, b => b.AddEllipsoid(new Vector3(0, 0.03f, 0), new Vector3(0.17f, 0.1f, 0.16f), 8, 4)), skin);
        // Built without Furry, since the face must stay bare: the skull is roughened and faceted
        // first and the face is added afterwards, untouched by both steps. No locks are grown
        // here.
        rig.Skin(BipedRig.Head, MeshCache.Get("bigfoot.head", b =>
        {
            var from = b.VertexCount;
            b.Color = Fur;
            b.AddEllipsoid(new Vector3(0, 0.1f, 0.02f), new Vector3(0.15f, 0.17f, 0.16f), 9, 6);
            b.AddEllipsoid(new Vector3(0, 0.24f, -0.04f), new Vector3(0.05f, 0.07f, 0.13f), 6, 3);
            // A weaker roughening than the body's 0.04, because the head is much smaller.
            Shag(b, from, 5, 0.025f);
            b.Facet();
            // A bare, dark face under a heavy brow.
            b.Color = Face;
            b.AddEllipsoid(new Vector3(0, 0.14f, 0.15f), new Vector3(0.13f, 0.035f, 0.05f), 7, 3);
            b.AddEllipsoid(new Vector3(0, 0.05f, 0.15f), new Vector3(0.1f, 0.08f, 0.07f), 7, 4);
            b.AddEllipsoid(new Vector3(0, 0.08f, 0.21f), new Vector3(0.04f, 0.03f, 0.025f), 5, 3);
            b.Color = FurDark;
            // Dark sockets, ending at z = 0.195; the eyes reach 0.203 and so stand just clear of
            // them.
            b.AddEllipsoid(new Vector3(-0.055f, 0.11f, 0.18f), new Vector3(0.028f, 0.02f, 0.015f), 5, 3);
            b.AddEllipsoid(new Vector3(0.055f, 0.11f, 0.18f), new Vector3(0.028f, 0.02f, 0.015f), 5, 3);
        }), skin);
        // The jaw has its own bone, so its mesh and teeth are placed relative to the hinge and
        // swing together.
        rig.Skin(BipedRig.Jaw, MeshCache.Get("bigfoot.jaw", b =>
        {
            b.Color = Face;
            b.AddEllipsoid(new Vector3(0, -0.03f, 0.06f), new Vector3(0.1f, 0.045f, 0.08f), 7, 4);
            b.Color = ContentMaterials.Rgb(200, 190, 160);
            b.AddLimb(new Vector3(-0.05f, -0.01f, 0.12f), new Vector3(-0.05f, 0.025f, 0.125f), 0.01f, 0f, 3, caps: false);
            b.AddLimb(new Vector3(0.05f, -0.01f, 0.12f), new Vector3(0.05f, 0.025f, 0.125f), 0.01f, 0f, 3, caps: false);
        }), skin);
        // A separate renderer for the glow material, fixed to the head bone so the eyes stay in
        // their sockets.
        var eyeObject = new SceneObject(runtime, "Eyes", rig[BipedRig.Head]);
        var er = eyeObject.AddComponent<MeshRenderer>();
        er.mesh = MeshCache.Get("bigfoot.eyes", b =>
        {
            b.AddSphere(new Vector3(-0.055f, 0.11f, 0.19f), 0.013f, 5, 3);
            b.AddSphere(new Vector3(0.055f, 0.11f, 0.19f), 0.013f, 5, 3);
        });
        er.material = eyes;
        er.castShadows = false;

        foreach (var side in new[] { "L", "R" })
        {
            // Both arms share one cached mesh: the capsule starts at the bone and has no sideways
            // offset, so it needs no mirroring.
            rig.Skin($"{BipedRig.Chest}/Arm_{side}", Furry("bigfoot.arm", 6, b => b.AddCapsule(Vector3.Zero, new Vector3(0, -0.6f, 0.06f), 0.14f, 0.11f, 8)), skin);
            rig.Skin($"{BipedRig.Chest}/Arm_{side}/Forearm_{side}", Furry("bigfoot.forearm", 7, b => b.AddCapsule(Vector3.Zero, new Vector3(0, -0.55f, 0.06f), 0.115f, 0.085f, 8)), skin);
            rig.Skin($"{BipedRig.Chest}/Arm_{side}/Forearm_{side}/Paw_{side}", MeshCache.Get("bigfoot.paw", b =>
            {
                b.Color = Face;
                b.AddEllipsoid(new Vector3(0, -0.09f, 0.02f), new Vector3(0.09f, 0.12f, 0.06f), 7, 4);
                for (var k = 0; k < 4; k++)
                {
                    // Four fingers at x = -0.06, -0.02, 0.02 and 0.06. The tips lie at 1.2 times
                    // that x, so the fingers spread slightly.
                    var x = -0.06f + k * 0.04f;
                    var root = new Vector3(x, -0.18f, 0.03f);
                    var tip = root + new Vector3(x * 0.2f, -0.14f, 0.05f);
                    // Set again in the loop because the previous finger ended with the nail
                    // colour.
                    b.Color = Face;
                    b.AddCapsule(root, tip, 0.022f, 0.017f, 5, 1);
                    b.Color = Nail;
                    // The claw starts at the fingertip and tapers to a point, as its end radius is
                    // 0.
                    b.AddLimb(tip, tip + new Vector3(0, -0.04f, 0.03f), 0.012f, 0f, 3, caps: false);
                }
                b.Color = Face;
                b.AddCapsule(new Vector3(-0.08f, -0.1f, 0.05f), new Vector3(-0.1f, -0.2f, 0.1f), 0.022f, 0.018f, 5, 1);
            }), skin);
            rig.Skin($"{BipedRig.Hips}/Thigh_{side}", Furry("bigfoot.thigh", 8, b => b.AddCapsule(Vector3.Zero, new Vector3(0, -0.58f, 0.04f), 0.17f, 0.13f, 8)), skin);
            rig.Skin($"{BipedRig.Hips}/Thigh_{side}/Shin_{side}", Furry("bigfoot.shin", 9, b => b.AddCapsule(Vector3.Zero, new Vector3(0, -0.5f, -0.02f), 0.12f, 0.09f, 8)), skin);
            rig.Skin($"{BipedRig.Hips}/Thigh_{side}/Shin_{side}/Foot_{side}", MeshCache.Get("bigfoot.foot", b =>
            {
                b.Color = Face;
                b.AddEllipsoid(new Vector3(0, -0.04f, 0.09f), new Vector3(0.1f, 0.055f, 0.19f), 7, 4);
            }), skin);

            rig.Anchor($"{BipedRig.Chest}/Arm_{side}/Forearm_{side}/Paw_{side}", "PawTrigger_" + side, AnchorKind.Paw, new Vector3(0, -0.15f, 0.05f), new Vector3(0.45f));
            // Arms and legs have a hit value of 0.5, a quarter of the head's 2, so limb shots
            // count least.
            rig.Anchor($"{BipedRig.Chest}/Arm_{side}", "HitArm_" + side, AnchorKind.HitBox, new Vector3(0, -0.3f, 0.03f), new Vector3(0.28f, 0.7f, 0.28f), 0.5f);
            rig.Anchor($"{BipedRig.Hips}/Thigh_{side}", "HitLeg_" + side, AnchorKind.HitBox, new Vector3(0, -0.4f, 0.02f), new Vector3(0.32f, 0.95f, 0.32f), 0.5f);
        }

        rig.Anchor(BipedRig.Head, "HitHead", AnchorKind.HitBox, new Vector3(0, 0.1f, 0.04f), new Vector3(0.32f, 0.36f, 0.36f), 2f);
        rig.Anchor(BipedRig.Chest, "HitBody", AnchorKind.HitBox, new Vector3(0, 0.15f, 0), new Vector3(0.95f, 0.8f, 0.6f), 1f);
        // Covers y from -0.175 to 0.575 above the hips, while the chest box starts at 0.55 + 0.15
        // - 0.4 = 0.3. The overlap closes the belly, which has no box on its own bone.
        rig.Anchor(BipedRig.Hips, "HitHips", AnchorKind.HitBox, new Vector3(0, 0.2f, 0), new Vector3(0.68f, 0.75f, 0.55f), 1f);
        // Three sight points at heights of about 2.33, 1.95 and 1.2, so cover that hides the hips
        // can still leave the head or chest in view.
        rig.Anchor(BipedRig.Head, "VisibleHead", AnchorKind.VisiblePoint, new Vector3(0, 0.1f, 0.04f), new Vector3(0.3f));
        rig.Anchor(BipedRig.Chest, "VisibleChest", AnchorKind.VisiblePoint, new Vector3(0, 0.2f, 0.02f), new Vector3(0.5f));
        rig.Anchor(BipedRig.Hips, "VisibleHips", AnchorKind.VisiblePoint, Vector3.Zero, new Vector3(0.45f));

        var anim = rig.Root.AddComponent<Animator>();
        anim.controller = CreatureAnimations.BigfootController();
        return rig.Root;
    }

    /// <summary>
    /// Runs when the key is not yet cached. Shag moves the vertices, so the normals have to be
    /// recalculated before Tufts reads them to aim the locks. Shape, seed and key belong together:
    /// a changed shape under an old key would not show.
    /// </summary>
    private static Mesh Furry(string key, int seed, Action<MeshBuilder> shape) => MeshCache.Get(key, b =>
    {
        b.Color = Fur;
        shape(b);
        Shag(b, 0, seed, 0.04f);
        b.RecalculateNormals();
        Tufts(b, seed, 0.13f);
    });

    // Spiky locks of hair standing out of the surface, so the silhouette is ragged, not smooth.
    private static void Tufts(MeshBuilder b, int seed, float length)
    {
        // The seed fixes the sequence of random calls, so adding or reordering a call below
        // changes the locks that follow.
        var rng = new SeededRandom(seed * 977);
        // Counted before any lock is added, and the roots are gathered in a pass of their own, so
        // locks grow from the body and not from other locks.
        var count = b.VertexCount;
        var roots = new List<(Vector3 p, Vector3 n)>();
        for (var i = 0; i < count; i += 2)
        {
            var n = b.Normals[i];
            // Hair hangs: locks fall from the sides and the underside, none stand up from the top.
            if (n.Y > 0.6f || !rng.Chance(0.75f)) continue;
            // Mostly downwards with some outward lean: a side normal (1, 0, 0) without jitter
            // gives about (0.48, -0.88, 0). Since n.Y is at most 0.6 here, y stays at or below
            // 0.33 - 1 = -0.67, so the vector is never zero when normalised.
            var dir = Vector3.Normalize(n * 0.55f + new Vector3(rng.Signed() * 0.2f, -1f, rng.Signed() * 0.2f));
            // The root is sunk 0.015 below the surface to hide the lock's base. The second item
            // stores the lock's direction, although the tuple calls it n.
            roots.Add((b.Positions[i] - n * 0.015f, dir));
        }
        foreach (var (p, dir) in roots)
        {
            b.Color = Color.Lerp(Fur, FurDark, rng.NextFloat());
            // With a length of 0.13 the locks come out between about 0.08 and 0.16 long, each
            // tapering to a point.
            b.AddLimb(p, p + dir * length * rng.Range(0.6f, 1.2f), 0.045f, 0f, 3, caps: false);
        }
    }

    // Shaggy fur: jagged outward tufts and uneven colour.
    private static void Shag(MeshBuilder b, int from, int seed, float amount)
    {
        var n = new Noise(seed);
        // The 0.3 shifts the noise outwards, so the surface swells more than it dents: a sample of
        // 0 with amount 0.04 still pushes out by 0.012.
        b.Inflate(from, p => amount * (0.3f + n.Sample(p.X * 31f, p.Y * 29f + p.Z * 17f)));
        // A sample of 0 mixes half of the dark fur in and a sample of 1 turns the vertex fully
        // dark. Other scales than in the line above keep the colour patches from following the
        // bumps.
        b.Recolor(from, (p, c) => Color.Lerp(c, FurDark, 0.5f + 0.5f * n.Sample(p.X * 23f + 5f, p.Y * 19f - p.Z * 11f)));
    }
}
