/*
 * Checks that a runtime's services are ordered by their own Order and not by when they were
 * created or added. The first test asks for the engine's services in several orders and expects
 * one fixed list. The second adds two journaling services in reverse and reads the order of their
 * hooks, then places them among the engine's own.
 */
namespace Tarnwick.Engine.Tests.Core;

public sealed class ServiceOrderTests
{
    /// <summary>
    /// The expected order. The actions in the test below follow it too, so index i stands for the
    /// same service in both.
    /// </summary>
    private static readonly Type[] Written =
    [
        typeof(PhysicsWorld), typeof(NetSystem), typeof(AudioSystem), typeof(ControlsKit),
        typeof(UISystem), typeof(AdsSystem), typeof(NavigationSystem), typeof(AnimatorSystem),
    ];

    [Fact]
    public void TheServicesRunInTheirWrittenOrderWhicheverIsAskedForFirst()
    {
        // The program's order of first use, its reverse, and the written one.
        Action<Runtime>[] touches =
        [
            r => r.GetSystem<PhysicsWorld>(), r => r.GetSystem<NetSystem>(), r => r.GetSystem<AudioSystem>(),
            r => r.GetSystem<ControlsKit>(), r => r.GetSystem<UISystem>(), r => r.GetSystem<AdsSystem>(),
            r => r.GetSystem<NavigationSystem>(), r => r.GetSystem<AnimatorSystem>(),
        ];
        // Each row lists indices into touches; the first begins with NetSystem and reaches
        // PhysicsWorld only sixth.
        int[][] firstUse = [[1, 2, 3, 4, 5, 0, 6, 7], [7, 6, 5, 4, 3, 2, 1, 0], [0, 1, 2, 3, 4, 5, 6, 7]];
        foreach (var order in firstUse)
        {
            // Each row needs a new runtime, since services created for one row would already be in
            // place for the next.
            using var rt = new Runtime(new ManualClock(), seed: 1);
            foreach (var i in order) touches[i](rt);
            Assert.Equal(Written, rt.Systems.Select(s => s.GetType()));
        }
    }

    /// <summary>A service that notes its hooks under its name; the runtime keeps one service per type, hence the two below.</summary>
    private abstract class Journaling(string label, int order) : RuntimeSystem
    {
        /// <summary>
        /// Set in the object initializer, before the service is added and any hook can write to it.
        /// </summary>
        public List<string> journal = null!;
        public override int Order => order;
        protected internal override void AfterUpdate(float dt) => journal.Add(label + ".AfterUpdate");
        protected internal override void PreDraw(float dt) => journal.Add(label + ".PreDraw");
        protected internal override void SceneUnloading(Scene scene) => journal.Add(label + ".Unloading");
    }

    private sealed class Early() : Journaling("early", 150);

    private sealed class Late() : Journaling("late", 750);

    [Fact]
    public void EachStageCallsTheServicesByOrderNotByWhenTheyWereAdded()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var journal = new List<string>();
        // The service with the higher order goes in first, so keeping the order of adding would
        // give the wrong journal.
        rt.AddSystem(new Late { journal = journal });
        rt.AddSystem(new Early { journal = journal });
        rt.RegisterScene("Next", _ => { });
        rt.Tick(1.0 / 60.0);
        // Asked for outside a tick, so the unloading hooks run at once and follow the frame's
        // entries.
        rt.LoadScene("Next");
        Assert.Equal(["early.AfterUpdate", "late.AfterUpdate", "early.PreDraw", "late.PreDraw", "early.Unloading", "late.Unloading"], journal);
        // Between the engine's own: after physics, before navigation.
        rt.GetSystem<NavigationSystem>();
        rt.GetSystem<PhysicsWorld>();
        // Services created later are still sorted in: 150 falls between physics and navigation,
        // and 750 comes after navigation.
        Assert.Equal([typeof(PhysicsWorld), typeof(Early), typeof(NavigationSystem), typeof(Late)], rt.Systems.Select(s => s.GetType()));
    }
}
