using System.Globalization;

namespace Tarnwick.Desktop;

/// <summary>Parses the program's arguments; a bad one is reported as a <see cref="CommandLineException"/>.</summary>
public static class CommandLine
{
    public const string Usage = """
        Usage: Tarnwick [options]
          --frames N          quit after N frames
          --screenshot FILE   save a PNG of the last frame (with --frames)
          --seed N            seed of the shared random generator
          --prefs-dir DIR     keep the preferences file in DIR
          --scene NAME        start in the scene NAME
          --width N           window width in pixels (default 1280)
          --height N          window height in pixels (default 720)
          --fullscreen        start in full screen
          --mute              start without sound
          --fps-limit N       frame limit (0 = none, default 60)
          --offline           download nothing and open no links (the default when CI is set)
          --online            download and open links even when CI is set
          --show-video        play one rewarded video as soon as one is loaded
          --bench-render [SCENE]  measure the renderer (the forest test scene, or GamePlay) and quit
          --quality Q         graphics quality: low, medium or high (default: the stored setting);
                              all, with --bench-render, measures the three in turns
          --stand-at PLACE    in the hunt, move the player to camp, forest, ravine or monster
          --export-sounds DIR write every registered sound as a WAV file into DIR and quit
          --help              show this text
        """;

    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            switch (a)
            {
                case "--help" or "-h": o.Help = true; break;
                case "--frames": o.Frames = Int(args, ref i, 1, int.MaxValue); break;
                case "--screenshot": o.ScreenshotPath = Text(args, ref i); break;
                case "--seed": o.Seed = Int(args, ref i, int.MinValue, int.MaxValue); break;
                case "--prefs-dir": o.PrefsDir = Text(args, ref i); break;
                case "--scene": o.Scene = Text(args, ref i); break;
                case "--width": o.Width = Int(args, ref i, 320, 16384); break;
                case "--height": o.Height = Int(args, ref i, 200, 16384); break;
                case "--fullscreen": o.FullScreen = true; break;
                case "--mute": o.Mute = true; break;
                case "--fps-limit": o.FpsLimit = Int(args, ref i, 0, 1000); break;
                case "--bench-render":
                    o.BenchRender = true;
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) o.BenchScene = args[++i];
                    break;
                case "--quality":
                    {
                        var v = Text(args, ref i);
                        if (v == "all") o.AllQualities = true;
                        else o.Quality = Settings.QualityProfile.Parse(v) ?? throw new CommandLineException($"--quality must be low, medium, high (or all, with --bench-render), not '{v}'");
                        break;
                    }
                case "--stand-at":
                    {
                        var v = Text(args, ref i);
                        if (Array.IndexOf(StandAt.Places, v) < 0) throw new CommandLineException($"--stand-at must be one of {string.Join(", ", StandAt.Places)}, not '{v}'");
                        o.StandAt = v;
                        break;
                    }
                case "--offline": o.Offline = true; break;
                case "--online": o.Online = true; break;
                case "--show-video": o.ShowVideo = true; break;
                case "--export-sounds": o.ExportSoundsDir = Text(args, ref i); break;
                default: throw new CommandLineException($"unknown option '{a}'");
            }
        }
        if (o.AllQualities && !o.BenchRender) throw new CommandLineException("--quality all needs --bench-render");
        if (o.Offline && o.Online) throw new CommandLineException("--offline and --online exclude each other");
        return o;
    }

    private static string Text(IReadOnlyList<string> args, ref int i)
    {
        var name = args[i];
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new CommandLineException($"{name} needs a value");
        var v = args[++i];
        if (v.Length == 0) throw new CommandLineException($"{name} needs a non-empty value");
        return v;
    }

    private static int Int(IReadOnlyList<string> args, ref int i, int min, int max)
    {
        var name = args[i];
        if (i + 1 >= args.Count) throw new CommandLineException($"{name} needs a number");
        var v = args[++i];
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            throw new CommandLineException($"{name} needs a whole number, not '{v}'");
        if (n < min || n > max) throw new CommandLineException($"{name} must be between {min} and {max}, not {n}");
        return n;
    }
}
