/*
 * Builds test stages for looking at the generated models, one scene for each name in All. Builder
 * binds a name, and Build turns it into rows of exhibits, sets them out from left to right and
 * derives camera and lights from the widest row and the rows' depths. The row methods only
 * describe exhibits; a model comes into being when Build calls its Make, so a scene creates just
 * what it shows. Creatures get an AnimationPreview that drives their Animator. The forest name
 * leaves this path at once for BuildForest, which has its own map, light and viewer.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>
/// Every generated model on one stage at night: props and vegetation at the back, the creatures
/// in the middle playing their animations (walk, run, attack, eat, death, jump), the devices and
/// the first-person hands in front; a moonlit ambient, a flashlight-like spot from the viewer
/// and a few lamps. "AssetTest" frames everything; the variants frame one row up close.
/// </summary>
public static class AssetTestScene
{
    public const string Name = "AssetTest";
    public const string Monsters = "AssetTest.Monsters";
    public const string Animals = "AssetTest.Animals";
    public const string Props = "AssetTest.Props";
    public const string Items = "AssetTest.Items";
    /// <summary>The two monsters up close, standing, to judge their faces.</summary>
    public const string Closeup = "AssetTest.Closeup";
    /// <summary>The generated forest seen from the player's start.</summary>
    public const string Forest = "AssetTest.Forest";

    /// <summary>
    /// ContentScenes registers a scene for each entry. A new name also needs a branch in Build that
    /// adds a row, because the camera set-up cannot work without one.
    /// </summary>
    public static readonly string[] All = [Name, Monsters, Animals, Props, Items, Closeup, Forest];

    /// <summary>
    /// Width is the slot reserved along x, not a measured size; a model wider than its slot would
    /// run into its neighbour.
    /// </summary>
    private sealed record Exhibit(string Label, float Width, Func<Runtime, SceneObject> Make);

    /// <summary>
    /// The focus is captured here, so the registered builder needs only the runtime.
    /// </summary>
    public static Action<Runtime, Scene> Builder(string focus) => (rt, _) => Build(rt, focus);

    public static void Build(Runtime rt, string focus)
    {
        if (focus == Forest) { BuildForest(rt); return; }
        var rs = rt.RenderSettings;
        rs.fog = true;
        rs.fogStartDistance = 30f;
        rs.fogEndDistance = 90f;
        rs.fogColor = new Color(0.03f, 0.04f, 0.055f);
        rs.ambientLight = new Color(0.16f, 0.17f, 0.21f);
        rs.moonColor = new Color(0.25f, 0.27f, 0.35f);

        // A flat patch of forest floor.
        var n = 61;
        // 61 samples at spacing 1 from -30 reach x = 30, which centres the ground under the rows;
        // in z it runs from -20 to 40.
        var field = new HeightField(n, n, 1f, new Vector3(-30, 0, -20));
        var ground = new SceneObject(rt, "Ground", null) { Layer = LayerMask.Terrain };
        var tr = ground.AddComponent<TerrainRenderer>();
        tr.heightField = field;
        tr.material = new Material("ground", ContentMaterials.Rgb(86, 84, 60));
        ColliderFactory.AddTerrain(ground, field);

        var rows = new List<(float z, Exhibit[] items)>();
        if (focus is Name or Props) rows.Add((8f, PropRow()));
        if (focus is Name or Monsters) rows.Add((3.5f, MonsterRow()));
        if (focus is Name or Animals) rows.Add((focus == Name ? 3.5f : 3.5f, AnimalRow()));
        if (focus is Name or Items) rows.Add((0f, ItemRow()));
        if (focus == Closeup)
            rows.Add((3.5f, [
                Creature("rake", 1.6f, rt => RakeModel.Create(rt), _ => { }),
                Creature("bigfoot", 2.2f, rt => BigfootModel.Create(rt), _ => { }),
            ]));
        if (focus == Name)
        {
            // Monsters and animals share the middle row in the overview.
            var mid = rows.Where(r => r.z == 3.5f).SelectMany(r => r.items).ToArray();
            // Both rows were added at the literal 3.5f, so the exact float comparison holds. Left
            // apart, each would be centred on x = 0 at the same depth and they would stand inside
            // one another.
            rows = rows.Where(r => r.z != 3.5f).Append((z: 3.5f, items: mid)).OrderByDescending(r => r.z).ToList();
        }

        var widest = 0f;
        foreach (var (z, items) in rows)
        {
            var total = items.Sum(e => e.Width);
            widest = Math.Max(widest, total);
            // Starts at the left edge so that the row is centred on 0. For the close-up, 1.6 + 2.2
            // = 3.8 gives x = -1.9: the rake stands at -1.1, x moves to -0.3, and the bigfoot
            // stands at 0.8.
            var x = -total / 2;
            foreach (var e in items)
            {
                var o = e.Make(rt);
                // Replaces whatever position Make gave the root, so an exhibit that needs an
                // offset of its own must carry it on a child, as Wrap arranges.
                o.Transform.Position = new Vector3(x + e.Width / 2, 0, z);
                // Creatures and props face the viewer.
                o.Transform.Rotation = QuaternionMath.Euler(0, focus == Closeup ? 180f : 200f, 0);
                x += e.Width;
            }
        }

        // The viewer: far enough back to take in the widest row.
        var dist = Math.Clamp(widest * 0.62f, 4f, 30f);
        var camObj = new SceneObject(rt, "Viewer", null);
        // Min and Max throw on an empty list, so at least one row must have been added by now.
        var front = rows.Min(r => r.z);
        var back = rows.Max(r => r.z);
        var target = new Vector3(0, focus == Name ? 1.2f : 1f, (front + back) / 2);
        // Backs off along -z from the middle of the rows and rises with the distance: at 4 the
        // camera is 1.88 above its target. The rotation below is computed from this position, so
        // it has to be set first.
        camObj.Transform.Position = target + new Vector3(0, dist * 0.32f + 0.6f, -dist);
        camObj.Transform.Rotation = QuaternionMath.LookRotation(target - camObj.Transform.Position);
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.farClipPlane = 200f;
        var spot = new SceneObject(rt, "Flashlight", camObj.Transform).AddComponent<Light>();
        spot.Transform.LocalPosition = new Vector3(0.3f, -0.2f, 0);
        spot.type = LightType.Spot;
        spot.color = new Color(1f, 0.96f, 0.88f);
        spot.intensity = 2.4f;
        // Grows with the viewer's distance so that the light still reaches the rows: a distance of
        // 4 gives 10.
        spot.range = dist * 2.5f;
        spot.spotAngle = 55f;
        for (var k = -1; k <= 1; k++)
        {
            var lamp = new SceneObject(rt, "Lamp" + (k + 1), null).AddComponent<Light>();
            // The three lamps stand a third of the widest row apart, 2 units nearer the viewer
            // than the middle of the rows, so they light the fronts.
            lamp.Transform.Position = new Vector3(k * widest * 0.33f, 4f, (front + back) / 2 - 2f);
            lamp.type = LightType.Point;
            lamp.color = new Color(0.75f, 0.8f, 1f);
            lamp.intensity = 1.1f;
            lamp.range = 14f;
        }
    }

    private static void BuildForest(Runtime rt)
    {
        var rs = rt.RenderSettings;
        rs.fog = true;
        rs.fogStartDistance = 35f;
        rs.fogEndDistance = 85f;
        rs.fogColor = new Color(0.035f, 0.045f, 0.06f);
        rs.ambientLight = new Color(0.12f, 0.13f, 0.16f);
        rs.moonColor = new Color(0.18f, 0.2f, 0.27f);
        // The map also supplies the start position, the yaw and the ground height that place the
        // viewer and the rake below.
        var map = ForestMapGenerator.Generate(1);
        ForestMapBuilder.Build(rt, map);
        var viewer = new SceneObject(rt, "Viewer", null);
        viewer.Transform.SetPositionAndRotation(map.PlayerStart + new Vector3(0, 1.7f, 0), QuaternionMath.Euler(4f, map.PlayerStartYaw, 0));
        var cam = viewer.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.farClipPlane = 400f;
        var cull = new float[32];
        // CreateTree puts trees on this layer. The limit lies beyond the fog's end at 85, so a
        // tree is already lost in fog when it drops out; keep it above that distance.
        cull[LayerMask.CastShadows] = 100f;
        cam.LayerCullDistances = cull;
        var spot = new SceneObject(rt, "Flashlight", viewer.Transform).AddComponent<Light>();
        spot.Transform.LocalPosition = new Vector3(0.2f, -0.25f, 0.1f);
        spot.type = LightType.Spot;
        spot.color = new Color(1f, 0.95f, 0.85f);
        spot.intensity = 2.2f;
        spot.range = 40f;
        spot.spotAngle = 38f;
        // A Rake waiting at the edge of the light, to judge how it reads among the trees.
        var rake = RakeModel.Create(rt);
        // The offset is turned by the player's yaw, so the rake stands 14 ahead and 1.5 to the
        // side wherever the start faces. That is about 6 degrees off the axis, inside the spot's
        // 19-degree half angle. Only X and Z are used; Ground supplies the position on the
        // terrain.
        var ahead = map.PlayerStart + QuaternionMath.Euler(0, map.PlayerStartYaw, 0).Rotate(new Vector3(1.5f, 0, 14f));
        rake.Transform.SetPositionAndRotation(map.Ground(ahead.X, ahead.Z), QuaternionMath.Euler(0, map.PlayerStartYaw + 180f, 0));
    }

    private static SceneObject Animated(SceneObject model, Action<AnimationPreview> setup)
    {
        var p = model.AddComponent<AnimationPreview>();
        // Set before setup runs, so the callback only has to choose which animator parameters to
        // drive. The model must carry its Animator on the root object.
        p.animator = model.GetComponent<Animator>();
        setup(p);
        return model;
    }

    /// <summary>
    /// Wraps make in another delegate, so neither the model nor its preview exists until Build asks
    /// for the exhibit.
    /// </summary>
    private static Exhibit Creature(string label, float width, Func<Runtime, SceneObject> make, Action<AnimationPreview> setup) =>
        new(label, width, rt => Animated(make(rt), setup));

    /// <summary>
    /// The strings name animator parameters and must match those of the creature's animator. The
    /// jump needs two: the trigger starts it, and JumpTime is swept over 2 seconds to move it
    /// along.
    /// </summary>
    private static Exhibit[] MonsterRow() =>
    [
        Creature("rake walk", 1.6f, rt => RakeModel.Create(rt), p => { p.floatName = "AgentSpd"; p.floatValue = CreatureAnimations.WalkBlend; }),
        Creature("rake run", 1.6f, rt => RakeModel.Create(rt), p => { p.floatName = "AgentSpd"; p.floatValue = CreatureAnimations.RunBlend; }),
        Creature("rake attack", 1.8f, rt => RakeModel.Create(rt), p => { p.boolName = "ToAttack"; p.boolValue = true; }),
        Creature("rake eat", 1.6f, rt => RakeModel.Create(rt), p => p.triggerName = "Eat"),
        Creature("rake jump", 1.6f, rt => RakeModel.Create(rt), p => { p.triggerName = "Jump"; p.sweepName = "JumpTime"; p.sweepSeconds = 2f; }),
        Creature("rake death", 2.4f, rt => RakeModel.Create(rt), p => p.triggerName = "Death"),
        Creature("bigfoot stand", 2.2f, rt => BigfootModel.Create(rt), p => { }),
        Creature("bigfoot walk", 2.2f, rt => BigfootModel.Create(rt), p => { p.floatName = "AgentSpd"; p.floatValue = CreatureAnimations.WalkBlend; }),
        Creature("bigfoot attack", 2.4f, rt => BigfootModel.Create(rt), p => { p.boolName = "ToAttack"; p.boolValue = true; }),
        Creature("bigfoot death", 3f, rt => BigfootModel.Create(rt), p => p.triggerName = "Death"),
    ];

    private static Exhibit[] AnimalRow() =>
    [
        Creature("deer walk", 2f, rt => AnimalModels.CreateDeer(rt), p => { p.floatName = "AgentSpd"; p.floatValue = CreatureAnimations.WalkBlend; }),
        Creature("deer eat", 2f, rt => AnimalModels.CreateDeer(rt), p => p.triggerName = "Eat"),
        Creature("deer death", 2.2f, rt => AnimalModels.CreateDeer(rt), p => p.triggerName = "Death"),
        Creature("boar run", 1.6f, rt => AnimalModels.CreateBoar(rt), p => { p.floatName = "AgentSpd"; p.floatValue = CreatureAnimations.RunBlend; }),
        Creature("boar eat", 1.6f, rt => AnimalModels.CreateBoar(rt), p => p.triggerName = "Eat"),
    ];

    /// <summary>
    /// The log is a mesh of unit radius and length, so the scale makes it 0.3 thick in radius and 4
    /// long. Its centre at 0.25 sinks it 0.05 into the ground, and Wrap keeps that offset when
    /// Build positions the exhibit.
    /// </summary>
    private static Exhibit[] PropRow() =>
    [
        new("pine", 4f, rt => VegetationModels.CreateTree(rt, PropKind.Pine, 1)),
        new("fir", 4.5f, rt => VegetationModels.CreateTree(rt, PropKind.Fir, 1)),
        new("birch", 4f, rt => VegetationModels.CreateTree(rt, PropKind.Birch, 1)),
        new("dead tree", 3.5f, rt => VegetationModels.CreateTree(rt, PropKind.DeadTree, 1)),
        new("rocks", 3f, rt => Group(rt, "Rocks", (PropKind.Rock, 0, new Vector3(-0.7f, 0, 0), 0.9f), (PropKind.Rock, 1, new Vector3(0.8f, 0, 0.3f), 0.6f), (PropKind.Rock, 2, new Vector3(0.2f, 0, -0.8f), 0.4f))),
        new("log", 3f, rt => { var o = VegetationModels.CreateProp(rt, PropKind.Log, 0); o.Transform.LocalScale = new Vector3(0.3f, 0.3f, 4f); o.Transform.LocalPosition = new Vector3(0, 0.25f, 0); return Wrap(rt, o); }),
        new("bushes", 2.5f, rt => Group(rt, "Bushes", (PropKind.Bush, 0, new Vector3(-0.5f, 0, 0), 1f), (PropKind.Bush, 1, new Vector3(0.6f, 0, 0.2f), 0.7f))),
        new("cabin", 8f, rt => CampModels.Create(rt, PropKind.Cabin, 0)),
        new("campfire", 2.5f, rt => CampModels.Create(rt, PropKind.Campfire, 0)),
        new("crate and stump", 2.5f, rt => Group(rt, "CampBits", (PropKind.Crate, 0, new Vector3(-0.5f, 0, 0), 1f), (PropKind.Stump, 0, new Vector3(0.6f, 0, 0), 1f))),
    ];

    private static Exhibit[] ItemRow() => ItemModels.Exhibits().Select(e => new Exhibit(e.label, e.width, e.make)).ToArray();

    private static SceneObject Wrap(Runtime rt, SceneObject child)
    {
        // The holder takes the stage position and rotation, while the child keeps its local offset
        // and scale beneath it.
        var o = new SceneObject(rt, child.Name + "Stand", null);
        child.Transform.SetParent(o.Transform, false);
        return o;
    }

    private static SceneObject Group(Runtime rt, string name, params (PropKind kind, int variant, Vector3 at, float scale)[] parts)
    {
        var o = new SceneObject(rt, name, null);
        foreach (var (kind, variant, at, scale) in parts)
        {
            // Every part goes through CampModels.Create, rocks and bushes included, so a kind used
            // in a group must be one that method accepts.
            var c = CampModels.Create(rt, kind, variant, o.Transform);
            c.Transform.LocalPosition = at;
            // For the unit-sized rocks and bushes this scale is the radius.
            c.Transform.LocalScale = new Vector3(scale);
        }
        return o;
    }
}
