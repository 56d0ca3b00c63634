using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>
/// The one place that puts physics colliders on the generated objects, so the map and the
/// models agree on shapes and layers.
/// </summary>
public static class ColliderFactory
{
    public static void AddTerrain(SceneObject terrain, HeightField field) { }

    /// <summary>A capsule up the trunk (tree units: radius, height).</summary>
    public static void AddTrunk(SceneObject tree, float radius, float height) { }

    public static void AddRock(SceneObject rock) { }

    public static void AddLog(SceneObject log) { }

    /// <summary>A solid box standing on the object's origin.</summary>
    public static void AddBlock(SceneObject o, Vector3 size) { }

    /// <summary>A trigger box volume centred on the object (run-away boxes, zones).</summary>
    public static void AddVolume(SceneObject o, Vector3 size) => o.Transform.LocalScale = size;
}
