using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

/// <summary>
/// A Rake hunting a player on the test clearing. Without a baked mesh the agents stand still, so a
/// test places both bodies where its case needs them; with one, the Rake runs for real. The Rake's
/// sound groups each play a clip named after the group, written down by the voice recorder.
/// </summary>
public sealed class RakeRig : MonsterRig<MonsterRake>
{
    public static readonly string[] SoundGroups = ["aggrScream", "farScream", "trollScream", "painScream"];

    public RakeRig(TestWorld world, Vector3 rakeAt, Vector3 playerAt, bool bake = false, int watchBF = 1,
        IReadOnlyList<Vector3>? travelPoints = null, Action<MonsterRake>? setup = null)
        : base(world, playerAt, bake, watchBF, travelPoints)
    {
        Monster = Map.AddCreature<MonsterRake>("Rake", rakeAt, setup: r =>
        {
            r.target = Player.Transform;
            r.anim!.controller!.AddBool("ToAttack");
            r.anim.controller.AddFloat("JumpTime");
            r.monsterSounds = MonsterRigParts.AddSoundGroups(r.Object, SoundGroups);
            var jumper = r.Object.AddComponent<JumpAgent>();
            jumper.anim = r.anim;
            jumper.Enabled = false;
            setup?.Invoke(r);
        });
        Rake.Transform.Position = rakeAt;
        world.Step();
    }

    public MonsterRake Rake => Monster;

    public void PlaceRake(Vector3 at) => Rake.Transform.Position = at;

    /// <summary>The persistent sample tree whose children mark the three landing spots.</summary>
    public void AddJumpSample()
    {
        var o = World.CreateInactive("t4sample");
        o.AddComponent<Unical>().unical = "t4sample";
        World.Create("J1", o).Transform.LocalPosition = new Vector3(0, 6, 0);
        World.Create("J2", o).Transform.LocalPosition = new Vector3(0.5f, 5, 0);
        World.Create("J3", o).Transform.LocalPosition = new Vector3(0, 4, 0.5f);
        o.SetActive(true);
    }

    /// <summary>A tree the escape can leap onto: tagged "Tree", on the shadow casters' layer.</summary>
    public SceneObject AddJumpTree(Vector3 foot, float yaw = 0f, float scale = 1f)
    {
        var o = World.CreateInactive("jumpTree");
        o.Tag = "Tree";
        o.Layer = LayerMask.NameToLayer("CastShadows");
        o.Transform.Position = foot;
        o.Transform.EulerAngles = new Vector3(0, yaw, 0);
        o.Transform.LocalScale = new Vector3(scale);
        var c = o.AddComponent<BoxCollider>();
        c.center = new Vector3(0, 4, 0);
        c.size = new Vector3(0.8f, 8f, 0.8f);
        o.SetActive(true);
        return o;
    }
}
