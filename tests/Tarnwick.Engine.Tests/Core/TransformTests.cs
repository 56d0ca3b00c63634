/*
 * Checks the transform hierarchy: world poses derived from parent chains, pose versions,
 * reparenting, and lookup of children by name. The expected values are either worked out by hand
 * from simple quarter turns or recomputed from the local values by the two chain helpers. The
 * tests move transforms and read them back without ticking the runtime, so a change has to show at
 * the next read and not at the next frame.
 */
using System.Numerics;

namespace Tarnwick.Engine.Tests.Core;

public sealed class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPoseComesFromTheParentChainAndPointsTransformBothWays()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var parent = new SceneObject(rt, "parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = QuaternionMath.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject(rt, "child", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        // One local metre forward, scaled by two, turned from north to east.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);
        // A quarter turn about Y takes +Z to +X and +X to -Z, which gives the child's forward and
        // right axes.
        Near(new Vector3(0, 0, -1), child.Right);
        Near(Vector3.UnitY, child.Up);
        Near(new Vector3(2, 2, 2), child.LossyScale);
        var p = new Vector3(0.5f, -1, 3);
        Near(p, child.InverseTransformPoint(child.TransformPoint(p)));
        // The way back undoes the steps in reverse: (12, 0, 0) less the parent's position is (2,
        // 0, 0), turned back (0, 0, 2), divided by the scale (0, 0, 1).
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(new Vector3(12, 0, 0)));

        // Moving the parent moves the child.
        parent.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Position);
        child.Position = new Vector3(0, 5, 4);
        // The world offset from the parent is (0, 0, 4); turned back it is (-4, 0, 0), and halved
        // by the scale (-2, 0, 0).
        Near(new Vector3(-2, 0, 0), child.LocalPosition);
    }

    [Fact]
    public void AnyMoveAboveADescendantChangesItsPoseVersionAndItsColliderFollows()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var root = new SceneObject(rt, "root");
        var mid = new SceneObject(rt, "mid", root.Transform);
        var leaf = new SceneObject(rt, "leaf", mid.Transform);
        leaf.Transform.LocalPosition = new Vector3(0, 0, 1);
        var box = leaf.AddComponent<BoxCollider>();
        box.size = Vector3.One;
        for (var round = 1; round <= 3; round++)
        {
            // Reading the pose before the version gives each round a settled starting point, so
            // the moves below have to invalidate a pose that was already read.
            _ = leaf.Transform.Position;
            var seen = leaf.Transform.PoseVersion;
            // Several moves above it with no read between them.
            mid.Transform.LocalRotation = QuaternionMath.Euler(0, 90 * round, 0);
            root.Transform.Position = new Vector3(10 * round, 0, 0);
            mid.Transform.LocalPosition = new Vector3(0, round, 0);
            Assert.NotEqual(seen, leaf.Transform.PoseVersion);
            // In round 1 the leaf's offset (0, 0, 1) turns to (1, 0, 0) and is added to (10, 1,
            // 0), giving (11, 1, 0). The collider and the physics query must agree with it
            // although no frame has run.
            var expected = leaf.Transform.Position;
            Assert.True(Vector3.Distance(expected, box.Bounds.center) < 1e-4f, $"round {round}: {box.Bounds.center} for {expected}");
            Assert.True(Physics.CheckSphere(expected, 0.1f));
        }
    }

    // The world rotation and scale as the parent chain gives them, worked out afresh each time.
    private static Quaternion ChainRotation(Transform t) => t.Parent == null ? t.LocalRotation : ChainRotation(t.Parent) * t.LocalRotation;

    /// <summary>
    /// Scales multiply axis by axis from the root down and ignore rotation. The comparisons are
    /// exact, so the kept values must come from the same multiplications in the same order, not
    /// merely be close.
    /// </summary>
    private static Vector3 ChainScale(Transform t) => t.Parent == null ? t.LocalScale : ChainScale(t.Parent) * t.LocalScale;

    [Fact]
    public void KeptWorldRotationAndScaleAreExactlyTheChainsWhateverIsReadOrMovedInBetween()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        // A rig of two branches, four deep.
        var bones = new List<Transform> { new SceneObject(rt, "root").Transform };
        // b1 to b4 form one chain below the root; b5, b6, b7 and b8 hang from the root, b1, b2 and
        // b3, so a move high in the chain reaches several side bones.
        for (var i = 1; i < 9; i++) bones.Add(new SceneObject(rt, $"b{i}", bones[i < 5 ? i - 1 : Math.Max(0, i - 5)]).Transform);
        var random = new Random(11);
        for (var round = 0; round < 3000; round++)
        {
            var t = bones[random.Next(bones.Count)];
            // Cases 0 to 2 move a bone, 3 and 4 read something else in between, and the last two
            // compare. The mix leaves some bones refreshed and others stale; the fixed seed makes
            // a failure repeatable.
            switch (random.Next(7))
            {
                case 0: t.LocalRotation = QuaternionMath.Euler(random.Next(360), random.Next(360), random.Next(360)); break;
                case 1: t.LocalScale = new Vector3(0.5f + random.NextSingle(), 0.5f + random.NextSingle(), 1f); break;
                case 2: t.LocalPosition = new Vector3(random.NextSingle(), 0f, 0f); break;
                case 3: _ = t.PoseVersion; break;
                case 4: _ = t.Position; break;
                case 5: Assert.Equal(ChainRotation(t), t.Rotation); break;
                default: Assert.Equal(ChainScale(t), t.LossyScale); break;
            }
        }
        // The rounds compare just the bone they picked, so this pass catches one left stale at the
        // end.
        foreach (var b in bones)
        {
            Assert.Equal(ChainRotation(b), b.Rotation);
            Assert.Equal(ChainScale(b), b.LossyScale);
        }
        // A child moved to another parent takes the new chain at once.
        bones[8].SetParent(bones[4], worldPositionStays: false);
        // b8 hung from b3 and now hangs from b4, one link deeper, with its local values unchanged.
        Assert.Equal(ChainRotation(bones[8]), bones[8].Rotation);
        Assert.Equal(ChainScale(bones[8]), bones[8].LossyScale);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPoseOrTheLocalOne()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var a = new SceneObject(rt, "a").Transform;
        a.Position = new Vector3(5, 0, 0);
        a.Rotation = QuaternionMath.Euler(0, 90, 0);
        var item = new SceneObject(rt, "item").Transform;
        item.Position = new Vector3(1, 2, 3);

        item.SetParent(a);
        Near(new Vector3(1, 2, 3), item.Position);
        Assert.Same(a, item.Parent);
        Assert.DoesNotContain(item.Object, rt.ActiveScene.RootObjects);

        item.SetParent(null, worldPositionStays: false);
        // Under the parent the item's local position was (-3, 2, -4). Letting go without keeping
        // the world pose leaves that value in place, and it becomes the world position.
        Near(item.LocalPosition, item.Position);
        item.LocalPosition = new Vector3(0, 0, 1);
        item.SetParent(a, worldPositionStays: false);
        Near(new Vector3(6, 0, 0), item.Position);

        // The item is already a child of a, so this would close a loop in which a walk up the
        // parents never ends.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(item));
    }

    [Fact]
    public void ChildrenKeepTheirOrderAndAreFoundByNameOrPath()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var root = new SceneObject(rt, "NavigationHelp").Transform;
        var names = new[] { "TravelPoints", "Boxes", "Extra" };
        foreach (var n in names) new SceneObject(rt, n, root);
        var deep = new SceneObject(rt, "P1", root.Find("TravelPoints")).Transform;

        Assert.Equal(names, root.Children.Select(c => c.Name));
        Assert.Equal(1, root.Find("Boxes")!.SiblingIndex);
        Assert.Same(deep, root.Find("TravelPoints/P1"));
        // Find takes a bare name to mean a direct child and steps down at each slash; FindDeep
        // also reaches grandchildren. A missing first step gives null, not an exception.
        Assert.Null(root.Find("P1"));
        Assert.Same(deep, root.FindDeep("P1"));
        Assert.Null(root.Find("Missing/P1"));
    }
}
