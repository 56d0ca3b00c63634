/*
 * Pins down how the program's arguments are read: which combinations are accepted, what values
 * they give and which ones are refused. The refused ones are tried twice, on the parser alone and
 * through Program.Main, which must turn them into an exit code. The last test covers the display
 * check and feeds it made-up environment lookups, so the machine's own variables play no part.
 */
namespace Tarnwick.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void EveryOptionIsRead()
    {
        // A negative seed is a value and not an option, and an fps limit of 0 is accepted while -1
        // is refused below.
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
        // The scene after --bench-render is optional: here another option ends the arguments or
        // follows it, so none is taken.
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
        // The word all sets a flag of its own and leaves Quality null; it is accepted only
        // together with --bench-render.
        Assert.True(all.AllQualities && all.BenchScene == null && all.Quality == null);
        var passes = CommandLine.Parse(["--bench-render", "GamePlay", "--bench-passes"]);
        Assert.True(passes.BenchPasses && passes.BenchScene == "GamePlay");
    }

    /// <summary>
    /// Besides unknown names and bad numbers, the cases cover options that need each other. Ten
    /// hunts cannot use the five seeds 1..5, a range may not run backwards, and --scene must not
    /// swallow --mute as its value. Recording takes --headless and --hunter only as a pair; the
    /// test of the hunt options shows that pair accepted.
    /// </summary>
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
    [InlineData("--bench-passes")]
    [InlineData("--bench-render", "--bench-passes", "--quality", "all")]
    [InlineData("--stand-at", "moon")]
    [InlineData("--simulate", "10")]
    [InlineData("--simulate", "10", "--level", "4")]
    [InlineData("--simulate", "10", "--level", "1", "--hunter", "sniper")]
    [InlineData("--simulate", "10", "--level", "1", "--seeds", "1..5")]
    [InlineData("--simulate", "3", "--level", "1", "--seeds", "9..7")]
    [InlineData("--simulate", "3", "--level", "1", "--seeds", "1-3")]
    [InlineData("--simulate", "3", "--level", "1", "--minutes", "0")]
    [InlineData("--csv", "a.csv")]
    [InlineData("--headless")]
    [InlineData("--record", "a.twk", "--replay", "b.twk")]
    [InlineData("--replay", "a.twk", "--simulate", "3", "--level", "1")]
    [InlineData("--soak", "-2")]
    [InlineData("--record", "a.twk", "--headless")]
    [InlineData("--record", "a.twk", "--hunter", "idle")]
    public void BadArgumentsExitWithCodeTwo(params string[] args)
    {
        Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        // The error stream belongs to the whole process, so it is put back in the finally block
        // even when the assertion fails.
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
    public void TheHuntOptionsAreRead()
    {
        var sim = CommandLine.Parse(["--simulate", "50", "--level", "hell", "--hunter", "Shooter", "--seeds", "101..150", "--minutes", "7.5", "--csv", "out.csv"]);
        // The level name hell becomes 3, the hunter's name is lowered to small letters, and the
        // range 101..150 includes both ends, which gives exactly the 50 seeds asked for.
        Assert.Equal((50, 3, "shooter", (101, 150), 7.5, "out.csv"), (sim.Simulate, sim.Level, sim.Hunter, sim.Seeds, sim.Minutes, sim.CsvPath));
        var replay = CommandLine.Parse(["--replay", "h.twk", "--headless"]);
        Assert.True(replay is { ReplayPath: "h.twk", Headless: true });
        Assert.Equal("r.twk", CommandLine.Parse(["--record", "r.twk", "--level", "2"]).RecordPath);
        Assert.Equal(2, CommandLine.Parse(["--soak", "2"]).SoakMinutes);
        Assert.True(CommandLine.Parse(["--record", "r.twk", "--headless", "--hunter", "random", "--map", "small"]) is { Headless: true, Hunter: "random", Map: "small" });
        // Without --hunter a simulation falls back to the trapper.
        Assert.Equal("trapper", CommandLine.Parse(["--simulate", "1", "--level", "1"]).Hunter);
    }

    [Fact]
    public void NoDisplayIsDetectedBeforeAnyWindowIsOpened()
    {
        // The two variables are checked only on Linux; elsewhere the test passes without testing
        // anything.
        if (!OperatingSystem.IsLinux()) return;
        Assert.False(Display.Available(_ => null));
        // An empty variable counts the same as one that is not set.
        Assert.False(Display.Available(_ => ""));
        Assert.True(Display.Available(n => n == "DISPLAY" ? ":1" : null));
        Assert.True(Display.Available(n => n == "WAYLAND_DISPLAY" ? "wayland-0" : null));
        // The window library would crash on a display that does not answer: it is tried first.
        Assert.Contains("no display", Display.Probe(_ => null));
        // The variable is set here, so only a real attempt to connect can find out that nothing
        // answers; the test relies on no display with this number running.
        Assert.Contains("cannot be opened", Display.Probe(n => n == "DISPLAY" ? ":4711" : null));
    }
}
