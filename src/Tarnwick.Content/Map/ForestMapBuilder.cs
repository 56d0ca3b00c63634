/*
 * Build walks the map's placement lists, makes a group object for each kind of prop, sets each
 * prop's pose through Place and takes its collider from ColliderFactory. Navigation takes a
 * separate path: Obstacles turns the same placements into flat footprints and BakeNavMesh bakes
 * them with the height field, without looking at the scene objects. A change to the size of a
 * solid prop therefore has to be made both in its collider and in its footprint. The class holds
 * no state; the baked mesh is stored in the runtime's NavigationSystem.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>
/// Turns a <see cref="ForestMap"/> into scene objects under one root "Forest": the terrain
/// (layer Terrain: drawn from the height field, with its collider), the trees (tag "Tree", layer CastShadows), rocks, logs, bushes,
/// the camp, the ground cover (drawing only), the "NavigationHelp" object with its "TravelPoints" and "Boxes" children, the
/// spawn points, the player's start, and (optionally) the baked navigation mesh.
/// </summary>
public static class ForestMapBuilder
{
    public const string RootName = "Forest";
    /// <summary>
    /// Measuring.AddNavigationHelp in the benchmarks spells this name and the two below as
    /// literals, so a rename has to be made there too.
    /// </summary>
    public const string NavigationHelpName = "NavigationHelp";
    public const string TravelPointsName = "TravelPoints";
    public const string BoxesName = "Boxes";

    public static SceneObject Build(Runtime runtime, ForestMap map, Transform? parent = null, bool bakeNavigation = true)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(map);
        var root = new SceneObject(runtime, RootName, parent);

        var terrain = new SceneObject(runtime, "Terrain", root.Transform) { Tag = "Terrain" };
        terrain.Layer = LayerMask.Terrain;
        // The surface, renderer, collider and bake are all given the same height field, which
        // keeps what is drawn, stood on and navigated in agreement.
        terrain.AddComponent<NavMeshSurface>().heightField = map.Terrain;
        var ground = terrain.AddComponent<TerrainRenderer>();
        ground.heightField = map.Terrain;
        ground.sampleColors = TerrainColors.Build(map);
        ground.material = ContentMaterials.VertexLit("ground");
        ColliderFactory.AddTerrain(terrain, map.Terrain);

        var trees = new SceneObject(runtime, "Trees", root.Transform);
        foreach (var p in map.Trees)
        {
            var t = VegetationModels.CreateTree(runtime, p.Kind, p.Variant, trees.Transform);
            // The transform's scale also applies to the collider, hence the division below: a
            // trunk of radius 0.3 at scale 1.5 is passed as 0.2 and comes out as 0.3, the radius
            // Obstacles uses. The height is not divided, so it grows with the tree. Scale must not
            // be zero.
            Place(t, p, new Vector3(p.Scale));
            // The trunk's collider: radius in the tree's own (unscaled) units.
            ColliderFactory.AddTrunk(t, p.Radius / p.Scale, VegetationModels.TreeHeight(p.Kind) * 0.7f);
        }

        var rocks = new SceneObject(runtime, "Rocks", root.Transform);
        foreach (var p in map.Rocks)
        {
            var o = VegetationModels.CreateProp(runtime, PropKind.Rock, p.Variant, rocks.Transform);
            Place(o, p, new Vector3(p.Scale));
            ColliderFactory.AddRock(o);
        }

        var logs = new SceneObject(runtime, "Logs", root.Transform);
        foreach (var p in map.Logs)
        {
            var o = VegetationModels.CreateProp(runtime, PropKind.Log, p.Variant, logs.Transform);
            // The log model has unit radius and length, so the scale carries the real size: radius
            // 0.25 and length 4 give a collider 0.425 across and 4 long.
            Place(o, p, new Vector3(p.Radius, p.Radius, p.Length));
            ColliderFactory.AddLog(o);
        }

        var bushes = new SceneObject(runtime, "Bushes", root.Transform);
        foreach (var p in map.Bushes)
            Place(VegetationModels.CreateProp(runtime, PropKind.Bush, p.Variant, bushes.Transform), p, new Vector3(p.Scale));

        var camp = new SceneObject(runtime, "Camp", root.Transform);
        foreach (var p in map.CampProps)
        {
            var o = CampModels.Create(runtime, p.Kind, p.Variant, camp.Transform);
            Place(o, p, new Vector3(p.Scale));
            // CabinSize is a ground-plane pair, so its Y becomes the box's depth along z.
            if (p.Kind is PropKind.Cabin or PropKind.Crate) ColliderFactory.AddBlock(o, p.Kind == PropKind.Cabin ? new Vector3(CampModels.CabinSize.X, 2.8f, CampModels.CabinSize.Y) : new Vector3(0.8f));
        }

        GroundCoverModels.Build(runtime, map, root.Transform);
        BuildEdge(runtime, map.Terrain, root.Transform);
        BuildNavigationHelp(runtime, map, root.Transform);
        VegetationModels.CreateJumpSample(runtime, root.Transform);

        var spawns = new SceneObject(runtime, "SpawnPoints", root.Transform);
        for (var k = 0; k < map.SpawnPoints.Count; k++)
            new SceneObject(runtime, "Spawn" + k, spawns.Transform).Transform.Position = map.SpawnPoints[k];

        var start = new SceneObject(runtime, "PlayerStart", root.Transform);
        start.Transform.SetPositionAndRotation(map.PlayerStart, QuaternionMath.Euler(0, map.PlayerStartYaw, 0));

        // This replaces whatever mesh the runtime had. With bakeNavigation false, the previous one
        // stays in place.
        if (bakeNavigation) runtime.GetSystem<NavigationSystem>().NavMesh = BakeNavMesh(map);
        return root;
    }

    public const string EdgeName = "Edge";

    /// <summary>
    /// Four tall walls just outside the height field, so nothing walks off the ground into the
    /// void; the inner faces lie on the field's border.
    /// </summary>
    public static SceneObject BuildEdge(Runtime runtime, HeightField field, Transform? parent = null)
    {
        const float thickness = 4f;
        var edge = new SceneObject(runtime, EdgeName, parent);
        var min = field.Origin;
        var max = field.Origin + new Vector3(field.Width, 0f, field.Depth);
        // The walls reach 20 below the lowest ground and 60 above the highest. For heights from 0
        // to 12, bottom is -20, height is 92 and the centre y is 26, so the top is at 72.
        var bottom = field.MinHeight - 20f;
        var height = field.MaxHeight + 60f - bottom;
        var mid = (min + max) / 2;
        var y = bottom + height / 2;
        // Each wall runs one thickness past the field at both ends, so neighbours overlap at the
        // corners and leave no gap there.
        var longX = field.Width + 2 * thickness;
        var longZ = field.Depth + 2 * thickness;
        // Moving the centre out by half the thickness puts the inner face exactly on the border:
        // with min.X at 0, the wall spans -4 to 0.
        Wall(edge, "West", new Vector3(min.X - thickness / 2, y, mid.Z), new Vector3(thickness, height, longZ));
        Wall(edge, "East", new Vector3(max.X + thickness / 2, y, mid.Z), new Vector3(thickness, height, longZ));
        Wall(edge, "South", new Vector3(mid.X, y, min.Z - thickness / 2), new Vector3(longX, height, thickness));
        Wall(edge, "North", new Vector3(mid.X, y, max.Z + thickness / 2), new Vector3(longX, height, thickness));
        return edge;
    }

    /// <summary>
    /// The box is centred on the object, so center is the wall's mid-height, not its foot.
    /// </summary>
    private static void Wall(SceneObject edge, string name, Vector3 center, Vector3 size)
    {
        var wall = new SceneObject(edge.Runtime, name, edge.Transform);
        wall.Transform.Position = center;
        ColliderFactory.AddBox(wall, Vector3.Zero, size);
    }

    /// <summary>"NavigationHelp" with "TravelPoints" (one child per point, in order) and "Boxes" (the run-away volumes).</summary>
    public static SceneObject BuildNavigationHelp(Runtime runtime, ForestMap map, Transform? parent = null)
    {
        var help = new SceneObject(runtime, NavigationHelpName, parent);
        var points = new SceneObject(runtime, TravelPointsName, help.Transform);
        for (var k = 0; k < map.TravelPoints.Count; k++)
            new SceneObject(runtime, "Point" + k, points.Transform).Transform.Position = map.TravelPoints[k];
        var boxes = new SceneObject(runtime, BoxesName, help.Transform);
        for (var k = 0; k < map.RunAwayBoxes.Count; k++)
        {
            var b = new SceneObject(runtime, "Box" + k, boxes.Transform);
            b.Layer = LayerMask.IgnoreRaycast;
            // AddVolume centres its box on the object, so the position has to be the centre of the
            // bounds rather than a corner.
            b.Transform.Position = map.RunAwayBoxes[k].center;
            ColliderFactory.AddVolume(b, map.RunAwayBoxes[k].Size);
        }
        return help;
    }

    /// <summary>The obstacles of the map as navigation footprints: trunks, rocks, logs, cabin, crates.</summary>
    public static List<NavObstacle> Obstacles(ForestMap map)
    {
        // The extra 8 is only spare capacity for camp props; the list grows if there are more.
        var list = new List<NavObstacle>(map.Trees.Count + map.Rocks.Count + map.Logs.Count + 8);
        foreach (var t in map.Trees) list.Add(NavObstacle.Circle(t.Position.X, t.Position.Z, t.Radius));
        // The footprint is smaller than the placement radius: a rock of radius 1 blocks a circle
        // of 0.8.
        foreach (var r in map.Rocks) list.Add(NavObstacle.Circle(r.Position.X, r.Position.Z, r.Radius * 0.8f));
        // Box takes half extents, hence the radius and half the length; the crate's 0.4 below is
        // likewise half of its 0.8 block.
        foreach (var l in map.Logs) list.Add(NavObstacle.Box(l.Position.X, l.Position.Z, l.Radius, l.Length / 2, l.Yaw));
        foreach (var p in map.CampProps)
        {
            // The cabin's footprint extends 0.2 beyond its walls on each side. The campfire gets a
            // footprint although Build adds no block for it, so paths go round it. Other camp
            // props are left out.
            if (p.Kind == PropKind.Cabin) list.Add(NavObstacle.Box(p.Position.X, p.Position.Z, CampModels.CabinSize.X / 2 + 0.2f, CampModels.CabinSize.Y / 2 + 0.2f, p.Yaw));
            else if (p.Kind == PropKind.Crate) list.Add(NavObstacle.Box(p.Position.X, p.Position.Z, 0.4f, 0.4f, p.Yaw));
            else if (p.Kind == PropKind.Campfire) list.Add(NavObstacle.Circle(p.Position.X, p.Position.Z, 0.8f));
        }
        return list;
    }

    /// <summary>
    /// Each call returns a new object, so a caller can adjust it and pass it to BakeNavMesh without
    /// affecting later bakes.
    /// </summary>
    public static NavBakeSettings NavSettings() => new() { agentRadius = 0.5f, maxSlope = 40f, cellSize = 1f };

    /// <summary>
    /// Null settings mean NavSettings(). The mesh is only returned here; Build is what installs it
    /// in the runtime.
    /// </summary>
    public static NavMesh BakeNavMesh(ForestMap map, NavBakeSettings? settings = null) =>
        NavMesh.Bake(map.Terrain, Obstacles(map), settings ?? NavSettings());

    /// <summary>
    /// The pose comes from the placement, but the scale is passed in because logs stretch
    /// differently along z. LocalScale is relative to the parent, so sizes hold only while the
    /// group objects stay unscaled.
    /// </summary>
    private static void Place(SceneObject o, PropPlacement p, Vector3 scale)
    {
        o.Transform.SetPositionAndRotation(p.Position, p.Rotation);
        o.Transform.LocalScale = scale;
    }
}
