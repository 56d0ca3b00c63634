using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed class EnvirometSettingsTests : IDisposable
{
    // A binary fraction, so the fog's float steps land on whole metres exactly.
    private const double Dt = 0.125;
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    private RenderSettings Fog => world.Runtime.RenderSettings;

    /// <summary>Settings resting at the near fog, started.</summary>
    private EnvirometSettings Settings(string name = "env")
    {
        Fog.fogStartDistance = 45f;
        Fog.fogEndDistance = 45f;
        var o = world.CreateInactive(name);
        var env = o.AddComponent<EnvirometSettings>();
        env.fogDestStart = 45f;
        env.fogDestEnd = 45f;
        o.SetActive(true);
        world.Step(Dt);
        return env;
    }

    [Fact]
    public void FogMovesAtItsSpeedsWithoutOvershootAndThenRests()
    {
        var env = Settings();
        Assert.False(env.animateFog);

        env.SetFogIsGone();
        Assert.True(env.animateFog);
        world.Run(19, Dt); // 2.375 s
        Assert.Equal(68.75f, Fog.fogStartDistance);
        world.Step(Dt);    // 2.5 s: start has arrived, end still moving
        Assert.Equal(70f, Fog.fogStartDistance);
        Assert.Equal(70f, Fog.fogEndDistance);
        Assert.True(env.animateFog);
        world.Run(8, Dt);  // 3.5 s
        Assert.Equal(70f, Fog.fogStartDistance);
        Assert.Equal(80f, Fog.fogEndDistance);
        Assert.False(env.animateFog);

        env.SetFogIsCome();
        world.RunFor(3.5, Dt);
        Assert.Equal(45f, Fog.fogStartDistance);
        Assert.Equal(45f, Fog.fogEndDistance);
        Assert.False(env.animateFog);
    }

    [Fact]
    public void AtSceneStartTheFogMovesFromTheSceneDistancesToTheSetDestination()
    {
        Fog.fogStartDistance = 20f;
        Fog.fogEndDistance = 30f;
        var o = world.CreateInactive("env");
        var env = o.AddComponent<EnvirometSettings>();
        env.fogDestStart = 45f; // 25 m away: 2.5 s at 10 m/s
        env.fogDestEnd = 45f;
        o.SetActive(true);
        world.Run(19, Dt);
        Assert.True(Fog.fogStartDistance < 45f);
        world.Step(Dt);
        Assert.Equal(45f, Fog.fogStartDistance);
        Assert.False(env.animateFog);
    }

    public static TheoryData<string, float, float> CountCases => new()
    {
        // +: a flare lit, -: a flare out, G: SetFogIsGone, C: SetFogIsCome; then the destination.
        { "+", 70f, 80f },
        { "++-", 70f, 80f },
        { "++--", 45f, 45f },
        { "+G-", 45f, 45f },     // gone while burning: the burn-out still brings the fog back
        { "--+", 45f, 45f },     // below zero: one ignition only brings the count back to -1
        { "+C", 45f, 45f },
        { "C+", 70f, 80f },
    };

    [Theory]
    [MemberData(nameof(CountCases))]
    public void DestinationFollowsTheBurningCount(string ops, float start, float end)
    {
        var env = Settings();
        foreach (var op in ops)
        {
            switch (op)
            {
                case '+': env.ConfirmRocketFire(true); break;
                case '-': env.ConfirmRocketFire(false); break;
                case 'G': env.SetFogIsGone(); break;
                case 'C': env.SetFogIsCome(); break;
            }
        }
        Assert.Equal((start, end), (env.fogDestStart, env.fogDestEnd));
        Assert.True(env.animateFog);
    }

    [Fact]
    public void FirstStartedInstanceIsTheActiveOneUntilItIsGone()
    {
        var first = Settings("first");
        var second = Settings("second");
        Assert.Same(first, EnvirometSettings.sets);

        Component.Destroy(first.Object);
        Assert.Same(first, EnvirometSettings.sets); // a leftover reference ...
        var third = Settings("third");
        Assert.Same(third, EnvirometSettings.sets); // ... is replaced by the next one to start
        Assert.NotSame(second, EnvirometSettings.sets);

        using var next = new TestWorld();
        Assert.Null(EnvirometSettings.sets);
    }
}
