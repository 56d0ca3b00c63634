/*
 * Builds the deer and the boar as complete scene objects. CreateDeer and CreateBoar follow the
 * same sequence: lay out bones through a RigBuilder, hang cached vertex-coloured meshes on them,
 * add eyes, place the hit, sight and meat anchors, then attach an animator with its controller.
 * Legs, LegSkins and Eyeshine do the work the two animals share. Bones have to come first, because
 * skins, eyes and anchors refer to them by path. Mesh points are given in the space of the bone
 * that carries them, with y up and +z towards the head.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>
/// The deer (slender, long-legged, antlered, pale rump) and the wild boar (low, heavy front,
/// bristled ridge, tusks). Both carry hit boxes and meat nodes for their carcass.
/// </summary>
public static class AnimalModels
{
    /// <summary>
    /// Rest position of the hips under the deer's root. The leg lengths are matched to its height:
    /// a back hoof's centre ends at 0.95 - 0.05 - 0.42 - 0.46 = 0.02, so raising the hips alone
    /// would lift the deer off the ground.
    /// </summary>
    public static readonly Vector3 DeerHipsRest = new(0, 0.95f, -0.4f);
    /// <summary>
    /// Has to agree with the boar's leg lengths: a front hoof's centre ends at 0.55 + 0.02 - 0.15 -
    /// 0.2 - 0.18 = 0.04, and the hoof's half-height of 0.042 brings its sole down to the ground.
    /// </summary>
    public static readonly Vector3 BoarHipsRest = new(0, 0.55f, -0.35f);

    private static readonly Color DeerCoat = ContentMaterials.Rgb(128, 90, 58);
    /// <summary>
    /// Colours the tail as well as the underside, which gives the pale rump.
    /// </summary>
    private static readonly Color DeerBelly = ContentMaterials.Rgb(196, 176, 150);
    /// <summary>
    /// Shared by the hooves of both animals and by the deer's nose.
    /// </summary>
    private static readonly Color Hoof = ContentMaterials.Rgb(30, 26, 24);
    private static readonly Color Antler = ContentMaterials.Rgb(170, 150, 120);
    private static readonly Color BoarCoat = ContentMaterials.Rgb(66, 54, 46);
    private static readonly Color BoarBristle = ContentMaterials.Rgb(36, 30, 26);
    private static readonly Color Snout = ContentMaterials.Rgb(96, 72, 66);
    private static readonly Color Tusk = ContentMaterials.Rgb(226, 216, 190);
    // One look for every animal's eyes, so they batch together.
    private static readonly Lazy<Material> EyeShine = new(() => ContentMaterials.Glow("eyeshine", new Color(0.6f, 0.9f, 0.7f), 0.3f).WithEyeShine(3f));

    public static SceneObject CreateDeer(Runtime runtime, Transform? parent = null)
    {
        var rig = new RigBuilder(runtime, "Deer", parent);
        rig.Root.Layer = LayerMask.Creature;
        // One material is enough for coat, hooves, nose and antlers, since their colours are
        // written into the mesh vertices through b.Color.
        var skin = ContentMaterials.VertexLit("deerCoat");
        // Offsets are measured from the parent bone. Added up, the head bone rests at y = 0.95 +
        // 0.02 + 0 + 0.12 + 0.42 = 1.51.
        rig.Bone(QuadrupedRig.Hips, DeerHipsRest);
        rig.Bone(QuadrupedRig.Spine, new Vector3(0, 0.02f, 0));
        rig.Bone(QuadrupedRig.Chest, new Vector3(0, 0, 0.75f));
        rig.Bone(QuadrupedRig.Neck, new Vector3(0, 0.12f, 0.15f));
        rig.Bone(QuadrupedRig.Head, new Vector3(0, 0.42f, 0.24f));
        rig.Bone(QuadrupedRig.Tail, new Vector3(0, 0.05f, -0.2f));
        // The 0.42 has to match the y of the upper-leg vectors passed to LegSkins below, or the
        // upper meshes end short of the shin bones or run past them.
        Legs(rig, 0.12f, new Vector3(0, -0.1f, 0.05f), new Vector3(0, -0.05f, 0), 0.42f, 0.44f);

        // The body reaches z = 0.38 + 0.58 = 0.96, beyond the chest bone at 0.75, so it overlaps
        // the chest mesh and hides the seam when the chest bone turns.
        rig.Skin(QuadrupedRig.Spine, MeshCache.Get("deer.body", b =>
        {
            b.Color = DeerCoat;
            var from = b.VertexCount;
            b.AddEllipsoid(new Vector3(0, 0.02f, 0.38f), new Vector3(0.2f, 0.24f, 0.58f), 10, 6);
            // The ellipsoid spans y from -0.22 to 0.26, so the test at -0.1 picks its underside
            // and blends those vertices 70 % towards the belly colour.
            b.Recolor(from, (p, c) => p.Y < -0.1f ? Color.Lerp(c, DeerBelly, 0.7f) : c);
        }), skin);
        rig.Skin(QuadrupedRig.Chest, MeshCache.Get("deer.chest", b =>
        {
            b.Color = DeerCoat;
            b.AddEllipsoid(new Vector3(0, -0.02f, 0), new Vector3(0.2f, 0.27f, 0.25f), 8, 5);
        }), skin);
        rig.Skin(QuadrupedRig.Neck, MeshCache.Get("deer.neck", b =>
        {
            b.Color = DeerCoat;
            // Ends just short of the head bone at (0, 0.42, 0.24); the rounded end and the head
            // mesh cover the gap.
            b.AddCapsule(Vector3.Zero, new Vector3(0, 0.4f, 0.22f), 0.1f, 0.07f, 7);
        }), skin);
        rig.Skin(QuadrupedRig.Head, MeshCache.Get("deer.head", b =>
        {
            b.Color = DeerCoat;
            b.AddEllipsoid(new Vector3(0, 0.02f, 0.08f), new Vector3(0.08f, 0.09f, 0.15f), 8, 5);
            b.AddEllipsoid(new Vector3(0, -0.02f, 0.22f), new Vector3(0.05f, 0.05f, 0.08f), 6, 4);
            b.Color = Hoof;
            b.AddEllipsoid(new Vector3(0, -0.01f, 0.3f), new Vector3(0.03f, 0.025f, 0.02f), 5, 3);
            b.Color = DeerCoat;
            foreach (var sx in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // The rotation is in degrees and its sign follows the side, so that both ears tip
                // outwards. The ear's own offset of 0.06 then runs along the tilted axis.
                b.Push(MeshBuilder.TRS(new Vector3(sx * 0.09f, 0.1f, 0.0f), QuaternionMath.Euler(0, 0, -sx * 50)));
                b.AddEllipsoid(new Vector3(0, 0.06f, 0), new Vector3(0.03f, 0.08f, 0.015f), 5, 3);
                b.Pop();
                // Antlers: a beam with three tines.
                b.Color = Antler;
                // Antler points are in head space, so the ear's matrix has to be popped first. For
                // sx = 1 the beam runs from (0.04, 0.1, 0.03) through (0.16, 0.3, -0.01) to (0.22,
                // 0.5, 0.05).
                var root = new Vector3(sx * 0.04f, 0.1f, 0.03f);
                var mid = root + new Vector3(sx * 0.12f, 0.2f, -0.04f);
                var top = mid + new Vector3(sx * 0.06f, 0.2f, 0.06f);
                b.AddLimb(root, mid, 0.015f, 0.012f, 4);
                b.AddLimb(mid, top, 0.012f, 0.004f, 4, caps: false);
                b.AddLimb(mid, mid + new Vector3(sx * 0.02f, 0.12f, 0.1f), 0.009f, 0.002f, 3, caps: false);
                // This tine leaves the lower beam 40 % of the way up; deriving its foot from root
                // and mid keeps it attached if the beam is reshaped.
                b.AddLimb(root + (mid - root) * 0.4f, root + (mid - root) * 0.4f + new Vector3(0, 0.08f, 0.1f), 0.009f, 0.002f, 3, caps: false);
                // Back to the coat colour, or the ear of the second pass would come out in antler
                // colour.
                b.Color = DeerCoat;
            }
        }), skin);
        rig.Skin(QuadrupedRig.Tail, MeshCache.Get("deer.tail", b =>
        {
            b.Color = DeerBelly;
            b.AddEllipsoid(new Vector3(0, -0.04f, -0.02f), new Vector3(0.05f, 0.08f, 0.03f), 5, 3);
        }), skin);
        LegSkins(rig, skin, "deer", DeerCoat, new Vector3(0, -0.42f, 0.02f), new Vector3(0, -0.44f, -0.02f), new Vector3(0, -0.42f, -0.05f), new Vector3(0, -0.46f, 0.03f), 0.065f, 0.085f, 0.03f);
        Eyeshine(runtime, rig, new Vector3(0.06f, 0.04f, 0.14f), 0.012f);

        // The last argument is the hit value: 2 for the head, 1.5 for the neck and 1 for the body,
        // so a hit worth 10 on the body counts 20 on the head.
        rig.Anchor(QuadrupedRig.Head, "HitHead", AnchorKind.HitBox, new Vector3(0, 0.02f, 0.12f), new Vector3(0.18f, 0.2f, 0.34f), 2f);
        // Centred 0.4 ahead of the spine bone and 1.4 long, the box covers z from -0.3 to 1.1 and
        // so takes in the chest, which has no box of its own.
        rig.Anchor(QuadrupedRig.Spine, "HitBody", AnchorKind.HitBox, new Vector3(0, 0.02f, 0.4f), new Vector3(0.42f, 0.5f, 1.4f), 1f);
        rig.Anchor(QuadrupedRig.Neck, "HitNeck", AnchorKind.HitBox, new Vector3(0, 0.2f, 0.11f), new Vector3(0.18f, 0.45f, 0.2f), 1.5f);
        rig.Anchor(QuadrupedRig.Spine, "VisibleBody", AnchorKind.VisiblePoint, new Vector3(0, 0.02f, 0.4f), new Vector3(0.4f));
        rig.Anchor(QuadrupedRig.Head, "VisibleHead", AnchorKind.VisiblePoint, new Vector3(0, 0.02f, 0.1f), new Vector3(0.18f));
        // Slightly larger than the body's hit box around the same centre, so it encloses the
        // carcass.
        rig.Anchor(QuadrupedRig.Spine, "MeatNode_Body", AnchorKind.MeatNode, new Vector3(0, 0.02f, 0.4f), new Vector3(0.5f, 0.55f, 1.5f));
        rig.Anchor(QuadrupedRig.Hips, "MeatNode_Haunch", AnchorKind.MeatNode, new Vector3(0, -0.1f, -0.05f), new Vector3(0.45f, 0.5f, 0.4f));

        rig.Root.AddComponent<Animator>().controller = CreatureAnimations.DeerController();
        return rig.Root;
    }

    /// <summary>
    /// Same steps as the deer, with shorter legs, a deeper chest and bristles. The neck gets no hit
    /// box of its own.
    /// </summary>
    public static SceneObject CreateBoar(Runtime runtime, Transform? parent = null)
    {
        var rig = new RigBuilder(runtime, "WildBoar", parent);
        rig.Root.Layer = LayerMask.Creature;
        var skin = ContentMaterials.VertexLit("boarCoat");
        rig.Bone(QuadrupedRig.Hips, BoarHipsRest);
        rig.Bone(QuadrupedRig.Spine, Vector3.Zero);
        rig.Bone(QuadrupedRig.Chest, new Vector3(0, 0.02f, 0.62f));
        rig.Bone(QuadrupedRig.Neck, new Vector3(0, 0.04f, 0.22f));
        rig.Bone(QuadrupedRig.Head, new Vector3(0, -0.02f, 0.14f));
        rig.Bone(QuadrupedRig.Tail, new Vector3(0, 0.1f, -0.25f));
        // A back shin's z offset is scaled by the last argument, so 0.18 gives about -0.02 where
        // the deer's 0.44 gives -0.05.
        Legs(rig, 0.14f, new Vector3(0, -0.15f, 0.05f), new Vector3(0, -0.08f, 0), 0.2f, 0.18f);

        rig.Skin(QuadrupedRig.Spine, MeshCache.Get("boar.body", b =>
        {
            b.Color = BoarCoat;
            var from = b.VertexCount;
            b.AddEllipsoid(new Vector3(0, 0.05f, 0.32f), new Vector3(0.25f, 0.28f, 0.55f), 10, 6);
            // A fixed seed makes the rough hide come out the same whenever the mesh is built.
            var n = new Noise(12);
            // Roughening and faceting come before the bristles are added, so the ridge keeps its
            // clean spikes.
            b.Inflate(from, p => 0.015f * n.Sample(p.X * 30, p.Z * 30 + p.Y * 20));
            b.Facet();
            // The bristled ridge along the back.
            b.Color = BoarBristle;
            for (var k = 0; k < 9; k++)
            {
                // Nine bristles run from z = -0.1 to 0.78, inside the body's own range of -0.23 to
                // 0.87.
                var z = -0.1f + k * 0.11f;
                // Height of the body ellipsoid's top at this z, before roughening: about 0.23 at k
                // = 0, 0.33 at k = 4 and 0.20 at k = 8. The numbers repeat the ellipsoid's centre
                // and radii above and have to change with them. Max keeps the root real if z is
                // moved past the ellipsoid's end.
                var y = 0.05f + 0.28f * MathF.Sqrt(Math.Max(0, 1 - MathF.Pow((z - 0.32f) / 0.55f, 2)));
                // The foot is sunk 0.02 into the back so no gap shows; odd bristles stand 0.02
                // taller, and the tips lean backwards.
                b.AddLimb(new Vector3(0, y - 0.02f, z), new Vector3(0, y + 0.07f + 0.02f * (k % 2), z - 0.04f), 0.035f, 0f, 4, caps: false);
            }
        }), skin);
        rig.Skin(QuadrupedRig.Chest, MeshCache.Get("boar.chest", b =>
        {
            b.Color = BoarCoat;
            b.AddEllipsoid(new Vector3(0, 0.06f, 0), new Vector3(0.28f, 0.33f, 0.28f), 9, 5);
            b.Color = BoarBristle;
            b.AddLimb(new Vector3(0, 0.36f, -0.05f), new Vector3(0, 0.47f, -0.1f), 0.04f, 0f, 4, caps: false);
        }), skin);
        rig.Skin(QuadrupedRig.Neck, MeshCache.Get("boar.neck", b =>
        {
            b.Color = BoarCoat;
            b.AddEllipsoid(new Vector3(0, 0.02f, 0.02f), new Vector3(0.2f, 0.22f, 0.16f), 8, 4);
        }), skin);
        rig.Skin(QuadrupedRig.Head, MeshCache.Get("boar.head", b =>
        {
            b.Color = BoarCoat;
            b.AddEllipsoid(new Vector3(0, -0.04f, 0.15f), new Vector3(0.13f, 0.14f, 0.22f), 8, 5);
            b.Color = Snout;
            // A quarter turn lays the upright cylinder along z. It maps (0, 0.33, 0.08) to (0,
            // -0.08, 0.33), the front of the snout, so the centre below is written in turned
            // coordinates.
            b.Push(Matrix4x4.CreateRotationX(MathF.PI / 2));
            b.AddCylinder(new Vector3(0, 0.33f, 0.08f), 0.05f, 0.065f, 0.06f, 8);
            b.Pop();
            b.Color = Tusk;
            foreach (var sx in (ReadOnlySpan<float>)[-1f, 1f])
            {
                b.AddLimb(new Vector3(sx * 0.06f, -0.11f, 0.3f), new Vector3(sx * 0.09f, -0.04f, 0.33f), 0.015f, 0.004f, 4, caps: false);
                b.Color = BoarBristle;
                b.AddLimb(new Vector3(sx * 0.08f, 0.06f, 0.04f), new Vector3(sx * 0.12f, 0.16f, 0f), 0.04f, 0f, 4, caps: false);
                // The ear switched to the bristle colour; without this the second tusk would be
                // dark.
                b.Color = Tusk;
            }
        }), skin);
        rig.Skin(QuadrupedRig.Tail, MeshCache.Get("boar.tail", b =>
        {
            b.Color = BoarBristle;
            b.AddLimb(Vector3.Zero, new Vector3(0, -0.18f, -0.05f), 0.015f, 0.008f, 4, caps: false);
        }), skin);
        LegSkins(rig, skin, "boar", BoarCoat, new Vector3(0, -0.2f, 0), new Vector3(0, -0.18f, 0), new Vector3(0, -0.2f, -0.03f), new Vector3(0, -0.18f, 0.02f), 0.07f, 0.09f, 0.035f);
        Eyeshine(runtime, rig, new Vector3(0.08f, 0.02f, 0.24f), 0.01f);

        rig.Anchor(QuadrupedRig.Head, "HitHead", AnchorKind.HitBox, new Vector3(0, -0.04f, 0.16f), new Vector3(0.26f, 0.28f, 0.45f), 2f);
        // Reaches z = 0.35 + 0.65 = 1.0 from the spine bone, past the neck bone at 0.84, so shots
        // at the neck count as body hits.
        rig.Anchor(QuadrupedRig.Spine, "HitBody", AnchorKind.HitBox, new Vector3(0, 0.05f, 0.35f), new Vector3(0.52f, 0.6f, 1.3f), 1f);
        rig.Anchor(QuadrupedRig.Spine, "VisibleBody", AnchorKind.VisiblePoint, new Vector3(0, 0.05f, 0.35f), new Vector3(0.45f));
        rig.Anchor(QuadrupedRig.Head, "VisibleHead", AnchorKind.VisiblePoint, new Vector3(0, -0.04f, 0.15f), new Vector3(0.2f));
        rig.Anchor(QuadrupedRig.Spine, "MeatNode_Body", AnchorKind.MeatNode, new Vector3(0, 0.05f, 0.35f), new Vector3(0.6f, 0.65f, 1.4f));
        rig.Anchor(QuadrupedRig.Hips, "MeatNode_Haunch", AnchorKind.MeatNode, new Vector3(0, -0.05f, -0.05f), new Vector3(0.5f, 0.5f, 0.4f));

        rig.Root.AddComponent<Animator>().controller = CreatureAnimations.BoarController();
        return rig.Root;
    }

    /// <summary>
    /// Adds the two bones of all four legs, front pair under the chest and back pair under the
    /// hips, left at -x. An upper bone is created before its shin, whose path runs through it. The
    /// lower length does no more than scale the back shins' setback; the visible shin length comes
    /// from LegSkins.
    /// </summary>
    private static void Legs(RigBuilder rig, float halfWidth, Vector3 frontOffset, Vector3 backOffset, float upper, float lower)
    {
        foreach (var (side, sx) in new[] { ("L", -1f), ("R", 1f) })
        {
            rig.Bone($"{QuadrupedRig.Chest}/Leg_F{side}", frontOffset + new Vector3(halfWidth * sx, 0, 0));
            rig.Bone($"{QuadrupedRig.Chest}/Leg_F{side}/Shin_F{side}", new Vector3(0, -upper, 0.02f));
            rig.Bone($"{QuadrupedRig.Hips}/Leg_B{side}", backOffset + new Vector3(halfWidth * sx, 0, 0));
            rig.Bone($"{QuadrupedRig.Hips}/Leg_B{side}/Shin_B{side}", new Vector3(0, -upper, -0.05f * (lower / 0.44f)));
        }
    }

    /// <summary>
    /// Expects the bones made by Legs. The vectors run from a bone's origin to the end of its
    /// segment; as the callers pass x = 0, one mesh fits both left and right.
    /// </summary>
    private static void LegSkins(RigBuilder rig, Material skin, string key, Color coat, Vector3 frontUpper, Vector3 frontLower, Vector3 backUpper, Vector3 backLower, float rFront, float rBack, float rLow)
    {
        // The key holds the animal's name but not the sizes, so two animals with different legs
        // need different keys. The end radius of 1.2 times rLow makes the joint a little thicker
        // than the shin that starts there: 0.036 against 0.03 on the deer.
        var fu = MeshCache.Get(key + ".legF", b => { b.Color = coat; b.AddCapsule(Vector3.Zero, frontUpper, rFront, rLow * 1.2f, 6); });
        // The hoof is centred on the shin's end and is longest along z, which makes it point
        // forward.
        var fl = MeshCache.Get(key + ".shinF", b => { b.Color = coat; b.AddCapsule(Vector3.Zero, frontLower, rLow, rLow * 0.8f, 6); b.Color = Hoof; b.AddEllipsoid(frontLower, new Vector3(rLow * 1.1f, rLow * 1.2f, rLow * 1.4f), 5, 3); });
        var bu = MeshCache.Get(key + ".legB", b => { b.Color = coat; b.AddCapsule(Vector3.Zero, backUpper, rBack, rLow * 1.2f, 6); });
        var bl = MeshCache.Get(key + ".shinB", b => { b.Color = coat; b.AddCapsule(Vector3.Zero, backLower, rLow, rLow * 0.8f, 6); b.Color = Hoof; b.AddEllipsoid(backLower, new Vector3(rLow * 1.1f, rLow * 1.2f, rLow * 1.4f), 5, 3); });
        foreach (var side in new[] { "L", "R" })
        {
            rig.Skin($"{QuadrupedRig.Chest}/Leg_F{side}", fu, skin);
            rig.Skin($"{QuadrupedRig.Chest}/Leg_F{side}/Shin_F{side}", fl, skin);
            rig.Skin($"{QuadrupedRig.Hips}/Leg_B{side}", bu, skin);
            rig.Skin($"{QuadrupedRig.Hips}/Leg_B{side}/Shin_B{side}", bl, skin);
        }
    }

    // Eyes that catch the flashlight.
    private static void Eyeshine(Runtime runtime, RigBuilder rig, Vector3 at, float radius)
    {
        // The eyes need their own object because they use the shared glow material instead of the
        // coat's. As a child of the head bone they follow its movement.
        var o = new SceneObject(runtime, "Eyes", rig[QuadrupedRig.Head]);
        var r = o.AddComponent<MeshRenderer>();
        // The mesh depends on nothing but the position and radius, so both are in the key; the
        // given point is one eye and the other mirrors it in x.
        r.mesh = MeshCache.Get($"eyes.{at.X}.{at.Y}.{at.Z}.{radius}", b =>
        {
            b.AddSphere(new Vector3(-at.X, at.Y, at.Z), radius, 5, 3);
            b.AddSphere(at, radius, 5, 3);
        });
        r.material = EyeShine.Value;
        r.castShadows = false;
    }
}
