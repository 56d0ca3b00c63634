/*
 * Builds the creature models in a bare runtime and checks both their parts and their movement.
 * Structure is read straight from the bones, anchors and meshes; movement is checked by setting
 * animator parameters, stepping time and measuring bones in the model's own space. Animation keys
 * are collected by a log component added beside the animator. The two monsters share the biped rig
 * and have attack and jump parameters, while deer and boar use the quadruped rig and carry meat
 * nodes.
 */
using System.Numerics;
using Tarnwick.Content;
using Tarnwick.Engine;

namespace Tarnwick.Content.Tests.Models;

public sealed class CreatureModelTests
{
    public static TheoryData<string> Creatures => new() { "Rake", "Bigfoot", "Deer", "WildBoar" };

    /// <summary>
    /// Any name not listed gives the boar, so a misspelt name would test the wrong model instead of
    /// failing here.
    /// </summary>
    private static SceneObject Make(Runtime rt, string name) => name switch
    {
        "Rake" => RakeModel.Create(rt),
        "Bigfoot" => BigfootModel.Create(rt),
        "Deer" => AnimalModels.CreateDeer(rt),
        _ => AnimalModels.CreateBoar(rt),
    };

    [Theory]
    [MemberData(nameof(Creatures))]
    public void EachCreatureHasItsBonesAnchorsSoundMeshesAndController(string name)
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var root = Make(rt, name);
        var monster = name is "Rake" or "Bigfoot";
        foreach (var bone in monster ? BipedRig.All : QuadrupedRig.All)
            Assert.True(root.Transform.Find(bone) != null, $"{name} lacks bone {bone}");

        var anchors = root.GetComponentsInChildren<ModelAnchor>();
        // Finds the one anchor of that name. None fails with the creature and the anchor named;
        // two of the same name make SingleOrDefault throw.
        ModelAnchor A(string n) => anchors.SingleOrDefault(a => a.Object.Name == n) ?? throw new Xunit.Sdk.XunitException($"{name} lacks {n}");
        // A head hit weighs twice a body hit; the limbs, checked below for monsters, weigh less
        // than 1.
        Assert.Equal(2f, A("HitHead").hitValue);
        Assert.Equal(1f, A("HitBody").hitValue);
        Assert.All(anchors.Where(a => a.kind == AnchorKind.HitBox), a => Assert.True(a.size.X > 0 && a.size.Y > 0 && a.size.Z > 0));
        if (monster)
        {
            // Sorted before comparing, so the order in which the model creates its points does not
            // matter.
            Assert.Equal(["VisibleChest", "VisibleHead", "VisibleHips"], anchors.Where(a => a.kind == AnchorKind.VisiblePoint).Select(a => a.Object.Name).Order());
            Assert.Equal("Paw_L", A("PawTrigger_L").Transform.Parent!.Name);
            Assert.Equal("Paw_R", A("PawTrigger_R").Transform.Parent!.Name);
            Assert.True(anchors.Count(a => a.kind == AnchorKind.HitBox && a.hitValue < 1) >= 4, "limb hit boxes");
        }
        else
        {
            Assert.True(anchors.Count(a => a.kind == AnchorKind.MeatNode) >= 2);
            Assert.Contains(anchors, a => a.kind == AnchorKind.VisiblePoint);
        }

        var tris = RigBuilder.TriangleCount(root);
        // Bounds the whole model, all its parts added up, and not each mesh.
        Assert.InRange(tris, 300, 3000);
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            var m = r.mesh!;
            Assert.All(m.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
            // An index past the last vertex would make a triangle read outside the mesh's
            // vertices.
            Assert.All(m.Indices, i => Assert.InRange(i, 0, m.VertexCount - 1));
        }
        var anim = root.GetComponent<Animator>()!;
        Assert.NotNull(anim.controller);
        foreach (var p in new[] { "AgentSpd", "Eat", "OnGround", "Death" }) Assert.True(anim.HasParameter(p), $"{name} lacks parameter {p}");
        if (monster) foreach (var p in new[] { "ToAttack", "Jump", "JumpTime" }) Assert.True(anim.HasParameter(p), $"{name} lacks parameter {p}");
    }

    [Theory]
    [InlineData("Rake")]
    [InlineData("Bigfoot")]
    public void TheAttackSwingArmsAndDisarmsEveryPassWhileThePawsSweepForward(string name)
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var root = Make(rt, name);
        var log = root.AddComponent<KeyLog>();
        var anim = root.GetComponent<Animator>()!;
        var paw = root.Transform.Find(BipedRig.PawR)!;
        anim.SetBool("ToAttack", true);
        var pawZ = new List<(double t, float z)>();
        // 200 frames of 1/60 s are about 3.3 s: three full swings of 1 s and the beginning of a
        // fourth, hence five to seven keys.
        for (var f = 0; f < 200; f++)
        {
            rt.Tick(1.0 / 60);
            // Taken in the root's space, so the value is the reach in front of the body wherever
            // the model stands.
            pawZ.Add((rt.Time.NowDouble, root.Transform.InverseTransformPoint(paw.Position).Z));
        }
        Assert.Equal("Attack", anim.CurrentStateName);
        // About three swings of 1 s: start, end, start, end, ... and nothing else.
        Assert.InRange(log.keys.Count, 5, 7);
        // Start and end must alternate strictly. A missing end would leave the paws armed between
        // swings.
        for (var i = 0; i < log.keys.Count; i++)
            Assert.Equal(i % 2 == 0 ? CreatureAnimations.AttackStartKey : CreatureAnimations.AttackEndKey, log.keys[i].key);
        // Keys 2 and 3 are the start and end of the second swing, when one whole pass has already
        // gone by.
        var start = log.keys[2].time; var end = log.keys[3].time;
        Assert.InRange(end - start, 0.35, 0.45);
        var zStart = pawZ.First(p => p.t >= start).z;
        var zMax = pawZ.Where(p => p.t >= start && p.t <= end).Max(p => p.z);
        // Compares the furthest reach within the armed span with the reach at its start, so a paw
        // that only draws back while armed fails.
        Assert.True(zMax - zStart > 0.4f, $"the paw only moved {zMax - zStart:0.00} m forward during the swing");

        anim.SetBool("ToAttack", false);
        rt.Run(30);
        Assert.Equal("Locomotion", anim.CurrentStateName);
        // Counted only once the animator is back in "Locomotion", so a key reported on the way out
        // of the attack does not matter. After that no more may come.
        var count = log.keys.Count;
        rt.Run(120);
        Assert.Equal(count, log.keys.Count);
    }

    [Theory]
    [MemberData(nameof(Creatures))]
    public void DeathFallsAndStaysAndSpeedDrivesTheGait(string name)
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var root = Make(rt, name);
        var anim = root.GetComponent<Animator>()!;
        var hips = root.Transform.Find("Hips")!;
        var leg = root.Transform.Find(name is "Rake" or "Bigfoot" ? BipedRig.ThighL : QuadrupedRig.LegFL)!;

        // Sets the speed, lets the gait settle, then follows a point 0.4 down the leg for 90
        // frames, or 1.5 s. The result is how far that point travels from back to front in the
        // root's space.
        float Swing(float speed)
        {
            anim.SetFloat("AgentSpd", speed);
            rt.Run(20);
            var min = float.MaxValue; var max = float.MinValue;
            for (var f = 0; f < 90; f++)
            {
                rt.Tick(1.0 / 60);
                var z = root.Transform.InverseTransformPoint(leg.TransformPoint(new Vector3(0, -0.4f, 0))).Z;
                min = Math.Min(min, z); max = Math.Max(max, z);
            }
            return max - min;
        }
        // The three calls share one animator and run in this order, so the running speed is still
        // set when death is triggered below.
        var stand = Swing(0); var walk = Swing(CreatureAnimations.WalkBlend); var run = Swing(CreatureAnimations.RunBlend);
        // The gaits are compared with each other: with a walk of 0.30 the run must swing more than
        // 0.36.
        Assert.True(stand < 0.05f && walk > stand + 0.1f && run > walk * 1.2f, $"leg swing stand {stand:0.00}, walk {walk:0.00}, run {run:0.00}");

        // Must be read before the trigger, as it is the measure for the fall.
        var standing = hips.Position.Y;
        anim.SetTrigger("Death");
        rt.RunFor(2.5);
        Assert.Equal("Death", anim.CurrentStateName);
        var lying = hips.Position.Y;
        Assert.True(lying < standing * 0.5f, $"hips at {lying:0.00} after death (standing {standing:0.00})");
        // The dot product is 1 for upright hips and 0 for level ones; below 0.3 means tipped by
        // more than about 72 degrees.
        Assert.True(Vector3.Dot(hips.Up, Vector3.UnitY) < 0.3f, "the body is not on its side");
        // Death is final: another trigger may neither leave the state nor lift the hips.
        anim.SetTrigger("Eat");
        rt.RunFor(3);
        Assert.Equal("Death", anim.CurrentStateName);
        Assert.Equal(lying, hips.Position.Y, 3);
    }

    [Fact]
    public void ACopiedMonsterKeepsItsAnchorsCollidersAndAnimation()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var template = RakeModel.Create(rt);
        var copy = rt.Instantiate(template);
        var anchors = copy.GetComponentsInChildren<ModelAnchor>();
        Assert.Equal(template.GetComponentsInChildren<ModelAnchor>().Length, anchors.Length);
        var paw = anchors.Single(a => a.Object.Name == "PawTrigger_L");
        var sphere = paw.Object.GetComponent<SphereCollider>()!;
        Assert.True(sphere.IsTrigger);
        // The anchor must hang under the copy's own root and not under the template's.
        Assert.True(paw.Transform.IsChildOf(copy.Transform));
        var head = anchors.Single(a => a.Object.Name == "HitHead");
        Assert.Equal(LayerMask.Shootable, head.Object.Layer);
        // The anchor's size and its collider's must still agree after copying.
        Assert.Equal(head.size, head.Object.GetComponent<BoxCollider>()!.size);

        var log = copy.AddComponent<KeyLog>();
        copy.GetComponent<Animator>()!.SetBool("ToAttack", true);
        rt.RunFor(1.2);
        Assert.Contains(log.keys, k => k.key == CreatureAnimations.AttackStartKey);
        // The copy's bones move, not the template's.
        Assert.NotEqual(template.Transform.Find(BipedRig.ArmR)!.LocalRotation, copy.Transform.Find(BipedRig.ArmR)!.LocalRotation);
    }

    [Fact]
    public void TheJumpPoseFollowsJumpTime()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var root = RakeModel.Create(rt);
        var anim = root.GetComponent<Animator>()!;
        var shin = root.Transform.Find(BipedRig.ShinL)!;
        anim.SetTrigger("Jump");
        // Sets the jump's progress by hand, waits for the pose to settle and returns how far the
        // shin is bent from its unturned position, in degrees.
        float ShinAngle(float jt)
        {
            anim.SetFloat("JumpTime", jt);
            rt.Run(20);
            return QuaternionMath.Angle(Quaternion.Identity, shin.LocalRotation);
        }
        // One jump read at three moments: bent in the crouch at 0, nearly straight at the spring
        // at 0.15, and bent again in the tuck at 0.5.
        var crouch = ShinAngle(0f); var spring = ShinAngle(0.15f); var tuck = ShinAngle(0.5f);
        Assert.Equal("Jump", anim.CurrentStateName);
        Assert.True(crouch > 80 && spring < 20 && tuck > 90, $"shin {crouch:0}/{spring:0}/{tuck:0} degrees");
        anim.SetTrigger("OnGround");
        rt.Run(5);
        Assert.Equal("Locomotion", anim.CurrentStateName);
    }
}
