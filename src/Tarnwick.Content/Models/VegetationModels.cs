/*
 * Builds the meshes of trees, rocks, logs, bushes and stumps in code and wraps them in scene
 * objects. CreateTree and CreateProp ask GetMesh, which looks in a shared cache and on a miss runs
 * Build; Build hands a MeshBuilder and a seeded random source to the method of the kind. Order
 * matters in those methods: the builder's colour is set before a shape is added, and Tint,
 * Displace and Recolor work from a start index read before the shape went in. Meshes and material
 * are shared, so a change to one shows on every object that uses it.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>
/// Trees, bushes, rocks, logs and stumps. Each kind has a few variants; every variant is one
/// vertex-coloured mesh built once and shared by all its copies. Trees have two levels of detail
/// (near ≤ 100 triangles, far ≤ 20).
/// </summary>
public static class VegetationModels
{
    /// <summary>
    /// Tree heights grow by a tenth per variant, so three variants give 0.9, 1.0 and 1.1 times
    /// TreeHeight; a higher count would also bring taller trees.
    /// </summary>
    public const int Variants = 3;
    public const float TreeLodDistance = 70f;

    /// <summary>
    /// The key is kind, wrapped variant and the far flag, so near and far meshes are kept apart.
    /// </summary>
    private static readonly ConcurrentDictionary<(PropKind, int, bool), Mesh> Cache = new();
    private static readonly Lazy<Material> SharedMaterial = new(() => ContentMaterials.VertexLit("vegetation"));

    public static Material Material => SharedMaterial.Value;

    private static readonly Color Bark = ContentMaterials.Rgb(74, 56, 42);
    private static readonly Color DarkBark = ContentMaterials.Rgb(52, 42, 34);
    private static readonly Color BirchBark = ContentMaterials.Rgb(196, 190, 178);
    private static readonly Color PineGreen = ContentMaterials.Rgb(36, 66, 40);
    private static readonly Color FirGreen = ContentMaterials.Rgb(28, 56, 42);
    private static readonly Color LeafGreen = ContentMaterials.Rgb(64, 92, 44);
    private static readonly Color BushGreen = ContentMaterials.Rgb(44, 70, 36);
    private static readonly Color Stone = ContentMaterials.Rgb(112, 110, 104);
    private static readonly Color Moss = ContentMaterials.Rgb(70, 88, 52);
    private static readonly Color CutWood = ContentMaterials.Rgb(150, 118, 80);

    /// <summary>The mesh of a kind and variant at full (near) or low (far) detail.</summary>
    public static Mesh GetMesh(PropKind kind, int variant, bool far = false)
    {
        // In C# the remainder of a negative number is negative, so Variants is added and the
        // remainder taken again: -1 becomes 2, and 4 becomes 1. Callers may pass any int.
        variant = ((variant % Variants) + Variants) % Variants;
        // Two threads that miss at the same moment may both run Build, but GetOrAdd keeps one
        // result and returns it to both.
        return Cache.GetOrAdd((kind, variant, far), k => Build(k.Item1, k.Item2, k.Item3));
    }

    /// <summary>A tree object: tag "Tree", layer CastShadows, near and far meshes.</summary>
    public static SceneObject CreateTree(Runtime runtime, PropKind kind, int variant, Transform? parent = null)
    {
        var o = new SceneObject(runtime, kind.ToString(), parent) { Tag = "Tree" };
        // The forest test's camera sets a draw distance for this layer, so a tree moved to another
        // layer would escape that limit.
        o.Layer = LayerMask.CastShadows;
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = GetMesh(kind, variant);
        r.lowDetailMesh = GetMesh(kind, variant, far: true);
        r.lodDistance = TreeLodDistance;
        r.material = Material;
        return o;
    }

    /// <summary>A rock, log, bush or stump object with one mesh.</summary>
    public static SceneObject CreateProp(Runtime runtime, PropKind kind, int variant, Transform? parent = null)
    {
        var o = new SceneObject(runtime, kind.ToString(), parent);
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = GetMesh(kind, variant);
        r.material = Material;
        r.castShadows = kind != PropKind.Bush;
        return o;
    }

    public const string JumpSampleName = "t4sample";

    /// <summary>
    /// The sample tree for the monsters' leaps: an invisible object whose children "J1", "J2"
    /// and "J3" mark, in a tree's own space (scale 1), where a leaping creature lands on the
    /// trunk: low, middle and high, on different sides.
    /// </summary>
    public static SceneObject CreateJumpSample(Runtime runtime, Transform? parent = null)
    {
        // The heights 3.5, 5.5 and 7.5 stay below the shortest tree that Build makes, a dead tree
        // of variant 0 at 9 × 0.9 = 8.1. A new tree kind has to be taller than the highest spot
        // too.
        var o = new SceneObject(runtime, JumpSampleName, parent);
        (string name, Vector3 at)[] spots = [("J1", new Vector3(0.35f, 3.5f, 0f)), ("J2", new Vector3(-0.3f, 5.5f, 0.2f)), ("J3", new Vector3(0.1f, 7.5f, -0.3f))];
        foreach (var (name, at) in spots)
            new SceneObject(runtime, name, o.Transform).Transform.LocalPosition = at;
        return o;
    }

    /// <summary>Height of a tree of scale 1 (its crown top), for leaping and placing things in crowns.</summary>
    public static float TreeHeight(PropKind kind) => kind switch
    {
        PropKind.Pine => 14f,
        PropKind.Fir => 11f,
        PropKind.Birch => 12f,
        PropKind.DeadTree => 9f,
        _ => 1f,
    };

    private static Mesh Build(PropKind kind, int variant, bool far)
    {
        // Near and far seeds differ by 7 (variant 2 uses 62 and 69), so their random draws differ:
        // a far mesh follows the near one in proportions, not in detail.
        var rng = SeededRandom.For(variant * 31 + (far ? 7 : 0), kind.ToString());
        var b = new MeshBuilder();
        switch (kind)
        {
            case PropKind.Pine: Pine(b, rng, variant, far); break;
            case PropKind.Fir: Fir(b, rng, variant, far); break;
            case PropKind.Birch: Birch(b, rng, variant, far); break;
            case PropKind.DeadTree: Dead(b, rng, variant, far); break;
            case PropKind.Rock: Rock(b, rng, variant); break;
            case PropKind.Log: Log(b, rng, variant); break;
            case PropKind.Bush: Bush(b, rng, variant); break;
            case PropKind.Stump: Stump(b, rng); break;
            // A kind that belongs to another model class, such as Cabin, ends here. As the factory
            // throws, GetOrAdd stores nothing and the next request throws again.
            default: throw new ArgumentException($"{kind} is not a vegetation or rock model.", nameof(kind));
        }
        return b.ToMesh($"{kind}{variant}{(far ? "_far" : "")}");
    }

    private static void Trunk(MeshBuilder b, float height, float radius, Color color, bool far)
    {
        b.Color = color;
        // Narrows to 35 percent, so Pine's radius of 0.28 ends at 0.098. Both ends stay open, and
        // the far trunk has three sides instead of five.
        b.AddCylinder(Vector3.Zero, height, radius, radius * 0.35f, far ? 3 : 5, capBottom: false, capTop: false);
    }

    private static void Pine(MeshBuilder b, SeededRandom rng, int variant, bool far)
    {
        // Variants 0, 1 and 2 come out 12.6, 14 and 15.4 high.
        var h = TreeHeight(PropKind.Pine) * (0.9f + 0.1f * variant);
        Trunk(b, h * 0.8f, 0.28f, Bark, far);
        if (far)
        {
            b.Color = PineGreen;
            // One cone from 0.45 h to exactly h (0.45 + 0.55) replaces the three tiers.
            b.AddCylinder(new Vector3(0, h * 0.45f, 0), h * 0.55f, 2.4f, 0f, 5, capBottom: true);
            return;
        }
        // A tall bare bole with a high, ragged crown of three tiers.
        for (var k = 0; k < 3; k++)
        {
            // Tiers start at 0.5, 0.65 and 0.8 of h and are 0.28 h tall, so each reaches 0.13 h
            // into the next and leaves no gap in the crown.
            var y = h * (0.5f + 0.15f * k);
            var r = 2.6f - 0.6f * k + rng.Range(-0.2f, 0.2f);
            b.Color = ContentMaterials.Shade(PineGreen, 0.85f + 0.12f * k);
            // The turn also swings the tier's small sideways offset around the trunk. Without the
            // matching Pop the turns would add up from tier to tier.
            b.Push(Matrix4x4.CreateRotationY(rng.Range(0f, 6.28f)));
            b.AddCylinder(new Vector3(rng.Range(-0.2f, 0.2f), y, rng.Range(-0.2f, 0.2f)), h * 0.28f, r, 0.1f, 7, capBottom: true, capTop: false);
            b.Pop();
        }
    }

    private static void Fir(MeshBuilder b, SeededRandom rng, int variant, bool far)
    {
        var h = TreeHeight(PropKind.Fir) * (0.9f + 0.1f * variant);
        Trunk(b, h * 0.4f, 0.24f, DarkBark, far);
        if (far)
        {
            b.Color = FirGreen;
            b.AddCylinder(new Vector3(0, h * 0.1f, 0), h * 0.9f, 2.8f, 0f, 5, capBottom: true);
            return;
        }
        // Dense skirts down to the ground: a dark, closed silhouette.
        for (var k = 0; k < 4; k++)
        {
            // Skirts start at 0.1, 0.3, 0.5 and 0.7 of h and overlap by 0.1 h, while the radius
            // falls from 3.0 to 1.05. The trunk stops at 0.4 h, inside the second skirt, so its
            // open end is hidden.
            var y = h * (0.1f + 0.2f * k);
            var r = 3.0f - 0.65f * k;
            b.Color = ContentMaterials.Shade(FirGreen, 0.8f + 0.1f * k + rng.Range(-0.05f, 0.05f));
            b.AddCylinder(new Vector3(0, y, 0), h * (k == 3 ? 0.32f : 0.3f), r, 0f, 6, capBottom: true);
        }
    }

    private static void Birch(MeshBuilder b, SeededRandom rng, int variant, bool far)
    {
        var h = TreeHeight(PropKind.Birch) * (0.9f + 0.1f * variant);
        // Marks where the bark begins. The bands are tinted before the crown is added, so the
        // leaves keep their colour. The variant shifts the wave: at the foot, variant 0 gives sin
        // 0 = 0 and stays pale, variant 1 gives sin 1 = 0.84 and turns dark.
        var start = b.VertexCount;
        Trunk(b, h * 0.75f, 0.17f, BirchBark, far);
        // Dark bands on the pale bark.
        b.Tint(start, p => MathF.Sin(p.Y * 3.1f + variant) > 0.6f ? 0.35f : 1f);
        if (far)
        {
            b.Color = LeafGreen;
            b.AddEllipsoid(new Vector3(0, h * 0.7f, 0), new Vector3(2.4f, 3.2f, 2.4f), 4, 2);
            return;
        }
        for (var k = 0; k < 2; k++)
        {
            b.Color = ContentMaterials.Shade(LeafGreen, 0.85f + 0.2f * k);
            var c = new Vector3(rng.Range(-0.8f, 0.8f), h * (0.58f + 0.2f * k), rng.Range(-0.8f, 0.8f));
            // Read anew for each blob, so the second pass does not move the first blob again.
            // Vertices shift by up to 0.3 along the line from their own blob's centre.
            var from = b.VertexCount;
            b.AddEllipsoid(c, new Vector3(2.3f - 0.5f * k, 2.2f, 2.1f - 0.4f * k), 6, 4);
            b.Displace(from, p => p + Vector3.Normalize(p - c) * rng.Range(-0.3f, 0.3f));
        }
    }

    private static void Dead(MeshBuilder b, SeededRandom rng, int variant, bool far)
    {
        var h = TreeHeight(PropKind.DeadTree) * (0.9f + 0.1f * variant);
        var grey = ContentMaterials.Rgb(88, 82, 76);
        Trunk(b, h, 0.22f, grey, far);
        var branches = far ? 2 : 4;
        for (var k = 0; k < branches; k++)
        {
            // Near branches start at 0.35, 0.475, 0.6 and 0.725 of h, the two far ones at 0.35 and
            // 0.6.
            var y = h * (0.35f + 0.5f * k / branches);
            var ang = k * 2.3f + rng.Range(-0.4f, 0.4f);
            // Not normalised: the upward part makes its length about 1.08 to 1.35, so a limb
            // measures roughly 1.7 to 3.8.
            var dir = new Vector3(MathF.Cos(ang), rng.Range(0.4f, 0.9f), MathF.Sin(ang));
            var root = new Vector3(0, y, 0);
            b.Color = grey;
            b.AddLimb(root, root + dir * rng.Range(1.6f, 2.8f), 0.1f, 0.02f, 3, caps: false);
        }
    }

    private static void Rock(MeshBuilder b, SeededRandom rng, int variant)
    {
        b.Color = Stone;
        var start = b.VertexCount;
        // Unit size: placed with scale = radius.
        b.AddEllipsoid(new Vector3(0, 0.35f, 0), new Vector3(1f, 0.7f + 0.1f * variant, 0.85f), 7, 4);
        var n = new Noise(variant + 5);
        // Scales each point from the origin, which lies at ground level: a sample of -1 gives 0.8,
        // a sample of 1 gives 1.15.
        b.Displace(start, p => p * (0.8f + 0.35f * (n.Sample(p.X * 1.7f + 3, p.Z * 1.7f + p.Y) * 0.5f + 0.5f)));
        b.Tint(start, p => 0.75f + 0.25f * MathF.Abs(n.Sample(p.X * 4, p.Z * 4)));
        b.Facet();
        // Moss on the top of the rock.
        var top = 0f;
        // Measured after Displace, which changes the heights. With a top of 1.2, points above
        // 0.864 are blended 60 percent towards moss.
        for (var i = start; i < b.VertexCount; i++) top = Math.Max(top, b.Positions[i].Y);
        b.Recolor(start, (p, c) => p.Y > top * 0.72f ? Color.Lerp(c, Moss, 0.6f) : c);
    }

    private static void Log(MeshBuilder b, SeededRandom rng, int variant)
    {
        // Unit radius and length along z; placed with the placement's radius and length.
        var start = b.VertexCount;
        b.Color = ContentMaterials.Shade(Bark, 0.9f + 0.1f * variant);
        // The cylinder is made along y from 0 to 1. The rotation applies first and lays it along
        // z, then the translation centres it on -0.5 to 0.5, so scaling by a length extends it
        // equally both ways.
        b.Push(Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, -0.5f));
        b.AddCylinder(Vector3.Zero, 1f, 1f, 0.92f, 7, capBottom: false, capTop: false);
        b.Pop();
        b.Color = CutWood;
        b.Push(Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, -0.5f));
        // Thin discs close the open ends in the cut-wood colour. They repeat the bark's end radii,
        // 1 and 0.92, and stand 0.001 beyond it; only their outer faces are capped.
        b.AddCylinder(new Vector3(0, -0.001f, 0), 0.002f, 1f, 1f, 7, capBottom: true, capTop: false);
        b.AddCylinder(new Vector3(0, 0.999f, 0), 0.002f, 0.92f, 0.92f, 7, capBottom: false, capTop: true);
        b.Pop();
        b.Tint(start, p => 0.85f + 0.15f * MathF.Sin(p.Z * 9 + variant));
    }

    private static void Bush(MeshBuilder b, SeededRandom rng, int variant)
    {
        // Unit radius: placed with scale = radius.
        for (var k = 0; k < 3; k++)
        {
            b.Color = ContentMaterials.Shade(BushGreen, 0.8f + 0.15f * k);
            var c = new Vector3(rng.Range(-0.4f, 0.4f), 0.45f + 0.1f * k, rng.Range(-0.4f, 0.4f));
            // The blobs shrink to 1, 0.88 and 0.76 as they rise. The lowest spans y from -0.15 to
            // 1.05, so the bush sits slightly in the ground.
            b.AddEllipsoid(c, new Vector3(0.75f, 0.6f, 0.7f) * (1 - 0.12f * k), 5, 3);
        }
    }

    private static void Stump(MeshBuilder b, SeededRandom rng)
    {
        b.Color = Bark;
        b.AddCylinder(Vector3.Zero, 0.45f, 0.4f, 0.34f, 7, capBottom: false, capTop: false);
        b.Color = CutWood;
        // Closes the open top of the bark with a disc of the same 0.34 radius.
        b.AddCylinder(new Vector3(0, 0.45f, 0), 0.01f, 0.34f, 0.34f, 7, capBottom: false, capTop: true);
    }
}
