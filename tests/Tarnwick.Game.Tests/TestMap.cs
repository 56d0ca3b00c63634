using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

/// <summary>
/// A small forest clearing for creature tests: a 120 m square of terrain on the "Terrain"
/// layer, flat but for a slope along its east edge (x > 45), a "NavigationHelp" object with travel points and
/// run-away boxes, and a few tree trunks and a rock as obstacles.
/// </summary>
public sealed class TestMap
{
    public const float Half = 60f;

    public TestMap(TestWorld world, IReadOnlyList<Vector3>? travelPoints = null, bool bake = true)
    {
        World = world;
        var cols = 121;
        var field = new HeightField(cols, cols, 1f, new Vector3(-Half, 0f, -Half));
        for (var j = 0; j < cols; j++)
            for (var i = 0; i < cols; i++)
                field[i, j] = i > 105 ? (i - 105) * 0.25f : 0f; // a slope along the east edge
        field.RecalculateRange();
        Field = field;

        var terrain = world.CreateInactive("Terrain");
        terrain.Layer = LayerMask.NameToLayer("Terrain");
        terrain.AddComponent<NavMeshSurface>().heightField = field;
        terrain.AddComponent<TerrainCollider>().heightField = field;
        terrain.SetActive(true);

        var nav = world.Create("NavigationHelp");
        TravelPoints = world.Create("TravelPoints", nav);
        Boxes = world.Create("Boxes", nav);
        foreach (var p in travelPoints ?? DefaultTravelPoints) AddTravelPoint(p);

        Trees = [AddTree(new Vector3(10, 0, 10)), AddTree(new Vector3(-12, 0, 6)), AddTree(new Vector3(4, 0, -15))];
        AddRock(new Vector3(-20, 0, -20), new Vector3(4, 2, 3));

        if (bake) Bake();
    }

    public static readonly Vector3[] DefaultTravelPoints =
    [
        new(0, 0, 40), new(40, 0, 0), new(0, 0, -40), new(-40, 0, 0), new(25, 0, 25), new(-30, 0, -20),
    ];

    public TestWorld World { get; }

    public HeightField Field { get; }

    public SceneObject TravelPoints { get; }

    public SceneObject Boxes { get; }

    public SceneObject[] Trees { get; }

    public void Bake() => World.Runtime.GetSystem<NavigationSystem>().BakeScene(new NavBakeSettings());

    public Vector3 Ground(float x, float z) => new(x, Field.HeightAt(x, z), z);

    public SceneObject AddTravelPoint(Vector3 p)
    {
        var o = World.Create("point" + TravelPoints.Transform.ChildCount, TravelPoints);
        o.Transform.Position = Ground(p.X, p.Z);
        return o;
    }

    /// <summary>A run-away box: a trigger volume, so it blocks nothing.</summary>
    public BoxCollider AddBox(Vector3 center, Vector3 size, float yaw = 0f)
    {
        var o = World.CreateInactive("box" + Boxes.Transform.ChildCount, Boxes);
        o.Transform.Position = center;
        o.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var b = o.AddComponent<BoxCollider>();
        b.size = size;
        b.IsTrigger = true;
        o.SetActive(true);
        return b;
    }

    public SceneObject AddTree(Vector3 foot, float radius = 0.4f, float height = 8f)
    {
        var o = World.CreateInactive("tree");
        o.Tag = "Tree";
        o.Transform.Position = Ground(foot.X, foot.Z) + new Vector3(0, height * 0.5f, 0);
        var c = o.AddComponent<BoxCollider>();
        c.size = new Vector3(radius * 2f, height, radius * 2f);
        var obstacle = o.AddComponent<NavMeshObstacle>();
        obstacle.radius = radius;
        o.SetActive(true);
        return o;
    }

    public SceneObject AddRock(Vector3 foot, Vector3 size)
    {
        var o = World.CreateInactive("rock");
        o.Transform.Position = Ground(foot.X, foot.Z) + new Vector3(0, size.Y * 0.5f, 0);
        o.AddComponent<BoxCollider>().size = size;
        var obstacle = o.AddComponent<NavMeshObstacle>();
        obstacle.shape = NavObstacleShape.Box;
        obstacle.size = size;
        o.SetActive(true);
        return o;
    }

    /// <summary>A plain creature with health, a navigation agent and an animator that knows the shared triggers.</summary>
    public T AddCreature<T>(string name, Vector3 position, float hp = 100f, Action<T>? setup = null) where T : Creature, new()
    {
        var o = World.CreateInactive(name);
        o.Transform.Position = Ground(position.X, position.Z);
        var heals = o.AddComponent<Heals>();
        heals.hp = hp;
        var agent = o.AddComponent<NavMeshAgent>();
        agent.acceleration = 0f;
        var anim = o.AddComponent<Animator>();
        anim.controller = CreatureController();
        var c = o.AddComponent<T>();
        c.anim = anim;
        setup?.Invoke(c);
        o.SetActive(true);
        return c;
    }

    public static AnimatorController CreatureController()
    {
        var ctl = new AnimatorController("creature");
        foreach (var t in new[] { "Eat", "OnGround", "Death", "Jump" }) ctl.AddTrigger(t);
        ctl.AddFloat("AgentSpd");
        ctl.AddState("Move");
        return ctl;
    }

    /// <summary>
    /// The creature controller plus a looping swing, entered while "ToAttack" holds, that carries
    /// the named paw nodes through the space in front and reports the strike window.
    /// </summary>
    public static AnimatorController SwingController(params string[] paws)
    {
        var ctl = CreatureController();
        ctl.AddBool("ToAttack");
        var move = ctl.FindState("Move")!;
        var swing = new AnimationClip("swing", 1f, loop: true);
        foreach (var paw in paws)
            swing.SetPositionKeys(paw, (0f, new Vector3(0, 1, -0.8f)), (0.5f, new Vector3(0, 1, 2.5f)), (1f, new Vector3(0, 1, -0.8f)));
        swing.AddEvent(0.2f, "OnAnimAttackStart");
        swing.AddEvent(0.6f, "OnAnimAttackEnd");
        var attack = ctl.AddState("attack", swing);
        move.AddTransition(attack).AddCondition(AnimatorConditionMode.If, "ToAttack");
        attack.AddTransition(move).AddCondition(AnimatorConditionMode.IfNot, "ToAttack");
        return ctl;
    }
}
