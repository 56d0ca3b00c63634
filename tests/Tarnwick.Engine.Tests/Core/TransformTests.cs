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
        Near(new Vector3(0, 0, -1), child.Right);
        Near(Vector3.UnitY, child.Up);
        Near(new Vector3(2, 2, 2), child.LossyScale);
        var p = new Vector3(0.5f, -1, 3);
        Near(p, child.InverseTransformPoint(child.TransformPoint(p)));
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(new Vector3(12, 0, 0)));

        // Moving the parent moves the child.
        parent.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Position);
        child.Position = new Vector3(0, 5, 4);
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
            _ = leaf.Transform.Position;
            var seen = leaf.Transform.PoseVersion;
            // Several moves above it with no read between them.
            mid.Transform.LocalRotation = QuaternionMath.Euler(0, 90 * round, 0);
            root.Transform.Position = new Vector3(10 * round, 0, 0);
            mid.Transform.LocalPosition = new Vector3(0, round, 0);
            Assert.NotEqual(seen, leaf.Transform.PoseVersion);
            var expected = leaf.Transform.Position;
            Assert.True(Vector3.Distance(expected, box.Bounds.center) < 1e-4f, $"round {round}: {box.Bounds.center} for {expected}");
            Assert.True(Physics.CheckSphere(expected, 0.1f));
        }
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
        Near(item.LocalPosition, item.Position);
        item.LocalPosition = new Vector3(0, 0, 1);
        item.SetParent(a, worldPositionStays: false);
        Near(new Vector3(6, 0, 0), item.Position);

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
        Assert.Null(root.Find("P1"));
        Assert.Same(deep, root.FindDeep("P1"));
        Assert.Null(root.Find("Missing/P1"));
    }
}
