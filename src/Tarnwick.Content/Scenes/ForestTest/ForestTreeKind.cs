/*
 * Describes pine, fir and oak as lathe profiles and turns each into a fine and a coarse pair of
 * trunk and crown meshes through RevolvedMesh. One call builds twelve meshes and three materials
 * and returns the kinds in that order. The gradient up each tree is baked into the vertex colours,
 * while the materials carry one tint per part.
 */
using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>One kind of tree in the forest test: trunk and crown meshes at two levels of detail.</summary>
internal sealed class ForestTreeKind
{
    public required Mesh Trunk, TrunkLow, Crown, CrownLow;
    public required Material TrunkMaterial, CrownMaterial;
    /// <summary>
    /// CreateKinds leaves this at its default, so its three kinds all use 35.
    /// </summary>
    public float LodDistance = 35f;

    public static ForestTreeKind[] CreateKinds()
    {
        // Material instances are shared: bark covers all three trunks and needles both conifers,
        // so changing one on a tree changes it on the others.
        var bark = new Material("bark", new Color(0.42f, 0.33f, 0.25f));
        var needles = new Material("needles", new Color(0.2f, 0.3f, 0.2f));
        var leaves = new Material("leaves", new Color(0.26f, 0.33f, 0.18f));
        var barkDark = new Color(0.5f, 0.42f, 0.34f);
        var barkLight = new Color(0.62f, 0.54f, 0.44f);
        var g0 = new Color(0.35f, 0.5f, 0.32f);
        var g1 = new Color(0.55f, 0.72f, 0.45f);
        (float, float)[] pineTrunk = [(0.32f, -0.3f), (0.26f, 2f), (0.16f, 7f), (0.05f, 11f)];
        (float, float)[] pineCrown = [(0.2f, 2.2f), (2.4f, 3f), (1.1f, 5f), (1.9f, 5.4f), (0.8f, 7.6f), (1.3f, 8f), (0f, 11.5f)];
        (float, float)[] firCrown = [(0.2f, 1.2f), (2.0f, 1.6f), (1.6f, 4f), (1.2f, 6f), (0.6f, 8f), (0f, 9.5f)];
        (float, float)[] oakTrunk = [(0.4f, -0.3f), (0.3f, 1.5f), (0.25f, 4f), (0.12f, 6f)];
        (float, float)[] oakCrown = [(0.3f, 3f), (2.2f, 3.6f), (3.0f, 5f), (2.8f, 6.5f), (1.7f, 7.6f), (0f, 8.2f)];
        // Each coarse profile keeps the first and last points, so height and colour gradient match
        // the fine mesh. The crowns also keep their widest point: index 1 for pine (2.4) and fir
        // (2.0), index 2 for oak (3.0).
        return
        [
            new ForestTreeKind
            {
                // Four rings of 8 segments give 3 × 8 × 2 = 48 triangles; the coarse trunk has two
                // rings of 4, so 8. With a wobble of 0 its seed has no effect.
                Trunk = RevolvedMesh.Build("pine trunk", pineTrunk, 8, barkDark, barkLight, 0.08f, 1),
                TrunkLow = RevolvedMesh.Build("pine trunk low", [pineTrunk[0], pineTrunk[^1]], 4, barkDark, barkLight, 0f, 1),
                Crown = RevolvedMesh.Build("pine crown", pineCrown, 10, g0, g1, 0.18f, 2),
                CrownLow = RevolvedMesh.Build("pine crown low", [pineCrown[0], pineCrown[1], pineCrown[^1]], 5, g0, g1, 0.1f, 2),
                TrunkMaterial = bark, CrownMaterial = needles,
            },
            new ForestTreeKind
            {
                Trunk = RevolvedMesh.Build("fir trunk", pineTrunk, 7, barkDark, barkLight, 0.1f, 3),
                TrunkLow = RevolvedMesh.Build("fir trunk low", [pineTrunk[0], pineTrunk[^1]], 4, barkDark, barkLight, 0f, 3),
                Crown = RevolvedMesh.Build("fir crown", firCrown, 9, g0, g1, 0.2f, 4),
                CrownLow = RevolvedMesh.Build("fir crown low", [firCrown[0], firCrown[1], firCrown[^1]], 5, g0, g1, 0.1f, 4),
                TrunkMaterial = bark, CrownMaterial = needles,
            },
            new ForestTreeKind
            {
                Trunk = RevolvedMesh.Build("oak trunk", oakTrunk, 8, barkDark, barkLight, 0.12f, 5),
                TrunkLow = RevolvedMesh.Build("oak trunk low", [oakTrunk[0], oakTrunk[^1]], 4, barkDark, barkLight, 0f, 5),
                Crown = RevolvedMesh.Build("oak crown", oakCrown, 10, g0, g1, 0.25f, 6),
                CrownLow = RevolvedMesh.Build("oak crown low", [oakCrown[0], oakCrown[2], oakCrown[^1]], 6, g0, g1, 0.15f, 6),
                TrunkMaterial = bark, CrownMaterial = leaves,
            },
        ];
    }
}
