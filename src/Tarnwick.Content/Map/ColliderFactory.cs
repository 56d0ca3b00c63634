using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>
/// The one place that puts physics colliders on the generated objects, so the map and the
/// models agree on shapes and layers.
/// </summary>
public static class ColliderFactory
{
    public static TerrainCollider AddTerrain(SceneObject terrain, HeightField field)
    {
        var c = terrain.AddComponent<TerrainCollider>();
        c.heightField = field;
        return c;
    }

    /// <summary>A capsule up the trunk (tree units: radius, height), so trees stop walkers and bullets.</summary>
    public static CapsuleCollider AddTrunk(SceneObject tree, float radius, float height)
    {
        var c = tree.AddComponent<CapsuleCollider>();
        c.radius = radius;
        c.height = height;
        c.center = new Vector3(0, height / 2, 0);
        c.direction = 1;
        return c;
    }

    /// <summary>The rock mesh is about 2 × 1.4 × 1.7 units around (0, 0.35, 0); the box is a little inside it.</summary>
    public static BoxCollider AddRock(SceneObject rock) => AddBox(rock, new Vector3(0, 0.35f, 0), new Vector3(1.7f, 1.2f, 1.5f));

    /// <summary>Logs are unit radius and length along z before scaling.</summary>
    public static BoxCollider AddLog(SceneObject log) => AddBox(log, Vector3.Zero, new Vector3(1.7f, 1.7f, 1f));

    /// <summary>A solid box standing on the object's origin.</summary>
    public static BoxCollider AddBlock(SceneObject o, Vector3 size) => AddBox(o, new Vector3(0, size.Y / 2, 0), size);

    /// <summary>
    /// A box volume centred on the object (run-away boxes, zones): a trigger that is switched off,
    /// since it only answers "is this point inside"; a live trigger of that size would be tested
    /// against every collider in every physics step.
    /// </summary>
    public static BoxCollider AddVolume(SceneObject o, Vector3 size)
    {
        var c = AddBox(o, Vector3.Zero, size);
        c.IsTrigger = true;
        c.Enabled = false;
        return c;
    }

    /// <summary>
    /// The collider an anchor stands for: hit boxes are boxes on the layer Shootable; paws are
    /// sphere triggers; visible points small spheres on the layer Creature (so a sight ray can
    /// reach them, not the hit box around them); meat nodes boxes that stay off until death.
    /// </summary>
    public static Collider? AddAnchorCollider(ModelAnchor a)
    {
        switch (a.kind)
        {
            case AnchorKind.HitBox:
                a.Object.Layer = LayerMask.Shootable;
                return AddBox(a.Object, Vector3.Zero, a.size);
            case AnchorKind.Paw:
            {
                a.Object.Layer = LayerMask.Creature;
                var s = a.Object.AddComponent<SphereCollider>();
                s.radius = a.size.X / 2;
                s.IsTrigger = true;
                return s;
            }
            case AnchorKind.VisiblePoint:
            {
                a.Object.Layer = LayerMask.Creature;
                var s = a.Object.AddComponent<SphereCollider>();
                s.radius = a.size.X / 2;
                return s;
            }
            case AnchorKind.MeatNode:
            {
                var b = AddBox(a.Object, Vector3.Zero, a.size);
                b.Enabled = false;
                return b;
            }
            default:
                return null;
        }
    }

    public static BoxCollider AddBox(SceneObject o, Vector3 center, Vector3 size)
    {
        var c = o.AddComponent<BoxCollider>();
        c.center = center;
        c.size = size;
        return c;
    }
}
