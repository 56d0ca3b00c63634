namespace Tarnwick.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void EveryOptionIsRead()
    {
        var o = CommandLine.Parse(["--frames", "120", "--screenshot", "/tmp/a.png", "--seed", "-5", "--prefs-dir", "p", "--scene", "AssetTest",
            "--width", "800", "--height", "600", "--fullscreen", "--mute", "--fps-limit", "0", "--bench-render", "--export-sounds", "s"]);
        Assert.Equal(120, o.Frames);
        Assert.Equal("/tmp/a.png", o.ScreenshotPath);
        Assert.Equal(-5, o.Seed);
        Assert.Equal("p", o.PrefsDir);
        Assert.Equal("AssetTest", o.Scene);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.True(o.FullScreen && o.Mute && o.BenchRender);
        Assert.Equal(0, o.FpsLimit);
        Assert.Equal("s", o.ExportSoundsDir);
        Assert.Null(o.BenchScene);
    }

    [Fact]
    public void RenderBenchSceneQualityAndPlaceAreRead()
    {
        var o = CommandLine.Parse(["--bench-render", "GamePlay", "--quality", "HIGH", "--stand-at", "ravine"]);
        Assert.True(o.BenchRender);
        Assert.Equal("GamePlay", o.BenchScene);
        Assert.Equal(Settings.GraphicsQuality.High, o.Quality);
        Assert.Equal("ravine", o.StandAt);
        var all = CommandLine.Parse(["--bench-render", "--quality", "all"]);
        Assert.True(all.AllQualities && all.BenchScene == null && all.Quality == null);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "0")]
    [InlineData("--width", "5")]
    [InlineData("--fps-limit", "-1")]
    [InlineData("--scene", "--mute")]
    [InlineData("--quality", "ultra")]
    [InlineData("--quality", "all")]
    [InlineData("--stand-at", "moon")]
    public void BadArgumentsExitWithCodeTwo(params string[] args)
    {
        Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        var err = Console.Error;
        try
        {
            Console.SetError(new StringWriter());
            Assert.Equal(2, Program.Main(args));
        }
        finally
        {
            Console.SetError(err);
        }
    }

    [Fact]
    public void NoDisplayIsDetectedBeforeAnyWindowIsOpened()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.False(Display.Available(_ => null));
        Assert.False(Display.Available(_ => ""));
        Assert.True(Display.Available(n => n == "DISPLAY" ? ":1" : null));
        Assert.True(Display.Available(n => n == "WAYLAND_DISPLAY" ? "wayland-0" : null));
        // The window library would crash on a display that does not answer: it is tried first.
        Assert.Contains("no display", Display.Probe(_ => null));
        Assert.Contains("cannot be opened", Display.Probe(n => n == "DISPLAY" ? ":4711" : null));
    }
}
