using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed class ShowFPSTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void ShowsTheFramesOfTheLastSecondLessTheClosingOne()
    {
        var text = world.Create("label").AddComponent<Text>();
        var o = world.CreateInactive("fps");
        o.AddComponent<ShowFPS>().text = text;
        o.SetActive(true);

        // 32 frames a second, exact in binary: every second closes on a frame.
        world.Run(32, 1.0 / 32);
        Assert.Equal("", text.text);
        world.Step(1.0 / 32);
        Assert.Equal("fps: 32", text.text); // the first second also counts its starting frame
        world.Run(32, 1.0 / 32);
        Assert.Equal("fps: 31", text.text);
        world.Run(32, 1.0 / 32);
        Assert.Equal("fps: 31", text.text);
    }

    [Fact]
    public void AtThirtyFramesASecondShowsAboutTwentyNine()
    {
        var text = world.Create("label").AddComponent<Text>();
        var o = world.CreateInactive("fps");
        o.AddComponent<ShowFPS>().text = text;
        o.SetActive(true);
        world.RunFor(5.0, 1.0 / 30);
        Assert.Matches("^fps: (29|30)$", text.text);
    }

    [Fact]
    public void WithoutATextItKeepsCounting()
    {
        var fps = world.Create("fps").AddComponent<ShowFPS>();
        world.Run(80, 1.0 / 32); // 2.5 s with nowhere to write
        Assert.DoesNotContain(world.LogSink.Lines, l => l.Level == LogLevel.Error);

        // The seconds went on closing meanwhile: a text given now shows the next full second.
        var text = world.Create("label").AddComponent<Text>();
        fps.text = text;
        world.Run(16, 1.0 / 32);
        Assert.Equal("", text.text);
        world.Run(32, 1.0 / 32);
        Assert.Equal("fps: 31", text.text);
    }
}
