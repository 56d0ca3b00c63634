namespace Tarnwick.Engine.Tests.Core;

public sealed class ServiceOrderTests
{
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
        int[][] firstUse = [[1, 2, 3, 4, 5, 0, 6, 7], [7, 6, 5, 4, 3, 2, 1, 0], [0, 1, 2, 3, 4, 5, 6, 7]];
        foreach (var order in firstUse)
        {
            using var rt = new Runtime(new ManualClock(), seed: 1);
            foreach (var i in order) touches[i](rt);
            Assert.Equal(Written, rt.Systems.Select(s => s.GetType()));
        }
    }

    private sealed class Early : RuntimeSystem
    {
        public List<string> journal = null!;
        public override int Order => 150;
        protected internal override void AfterUpdate(float dt) => journal.Add("early.AfterUpdate");
        protected internal override void PreDraw(float dt) => journal.Add("early.PreDraw");
        protected internal override void SceneUnloading(Scene scene) => journal.Add("early.Unloading");
    }

    private sealed class Late : RuntimeSystem
    {
        public List<string> journal = null!;
        public override int Order => 750;
        protected internal override void AfterUpdate(float dt) => journal.Add("late.AfterUpdate");
        protected internal override void PreDraw(float dt) => journal.Add("late.PreDraw");
        protected internal override void SceneUnloading(Scene scene) => journal.Add("late.Unloading");
    }

    [Fact]
    public void EachStageCallsTheServicesByOrderNotByWhenTheyWereAdded()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var journal = new List<string>();
        rt.AddSystem(new Late { journal = journal });
        rt.AddSystem(new Early { journal = journal });
        rt.RegisterScene("Next", _ => { });
        rt.Tick(1.0 / 60.0);
        rt.LoadScene("Next");
        Assert.Equal(["early.AfterUpdate", "late.AfterUpdate", "early.PreDraw", "late.PreDraw", "early.Unloading", "late.Unloading"], journal);
        // Between the engine's own: after physics, before navigation.
        rt.GetSystem<NavigationSystem>();
        rt.GetSystem<PhysicsWorld>();
        Assert.Equal([typeof(PhysicsWorld), typeof(Early), typeof(NavigationSystem), typeof(Late)], rt.Systems.Select(s => s.GetType()));
    }
}
