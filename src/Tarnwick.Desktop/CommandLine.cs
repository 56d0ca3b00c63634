/*
 * Turns the argument array into a DesktopOptions in two passes: Parse walks the arguments once and
 * stores what it reads, then checks the combinations, the larger part of them in CheckModes. The
 * value readers share the loop's index by reference: they find it on the option's name and leave
 * it on the value, so the loop's own increment lands on the next option. Checks that involve two
 * options wait until the walk is over, so the order on the command line does not matter to them.
 * The first fault found ends the parse with a CommandLineException, and no partly filled options
 * are returned.
 */
using System.Globalization;

namespace Tarnwick.Desktop;

/// <summary>Parses the program's arguments; a bad one is reported as a <see cref="CommandLineException"/>.</summary>
public static class CommandLine
{
    /// <summary>
    /// Kept by hand beside the switch in Parse, which never reads it: a new option, limit or name
    /// has to be entered in both. The indentation of the closing quotes is stripped from each line,
    /// so moving them shifts the printed text.
    /// </summary>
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
          --bench-passes      with --bench-render: leave out one pass at a time (shadows, meshes, terrain,
                              ground cover, sky, per-pixel lighting) in turns and print what each costs
          --stand-at PLACE    in the hunt, move the player to camp, forest, ravine or monster
          --bench-hunt        measure the game logic of the first 10 s of a hunt (headless, at 60 fps) and quit
          --export-sounds DIR write every registered sound as a WAV file into DIR and quit
          --record-audio FILE write what the player hears as a WAV file (with or without a sound device)
          --verbose           also show warnings and debug lines on the console
          --export-icons DIR  write the game's icon as PNG files in the usual sizes into DIR and quit
          --version           print the version and quit
          --record FILE       start a hunt at once and record it into FILE
          --replay FILE       play a recorded hunt back and check it (exit 0: matched, 1: differed)
          --headless          with --replay: without a window, as fast as the machine allows;
                              with --record and --hunter: record a scripted hunt without a window
          --simulate N        run N hunts headless with a scripted hunter, in parallel, and print a table
          --level L           difficulty level 1..3 (or normal, hard, hell) for --simulate or --record
          --hunter NAME       scripted hunter: idle, shooter, trapper (default), random (the soak's player)
          --seeds A..B        with --simulate: the seeds A to B (default: N seeds from --seed, else 1)
          --minutes M         with --simulate: game minutes after which a hunt is called off (default 20)
          --csv FILE          with --simulate: one row per hunt into FILE
          --map full|small    with --simulate or a headless --record: the game's forest or the tests' small one
          --view-cone DEG     with --simulate: the hunter sees the monster only within DEG degrees of its view or 5 m
          --soak MINUTES      play MINUTES of game time headless at each level with random input and report faults
          --help              show this text
        """;

    /// <summary>
    /// An empty list gives the options with their defaults, which still pass through the checks at
    /// the end. A valued option given twice keeps the later value: --frames 5 --frames 9 leaves 9.
    /// </summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            switch (a)
            {
                // Only sets a flag; parsing goes on, so --help followed by an unknown option still
                // throws instead of returning.
                case "--help" or "-h": o.Help = true; break;
                case "--verbose" or "-v": o.Verbose = true; break;
                case "--frames": o.Frames = Int(args, ref i, 1, int.MaxValue); break;
                case "--screenshot": o.ScreenshotPath = Text(args, ref i); break;
                // The whole int range is allowed, so a negative seed works: -5 begins with a
                // single dash and is read as a number.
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
                    // The scene is optional, so the next argument is taken only if it exists and
                    // does not begin with two dashes. With --bench-render --quality low the scene
                    // stays unset and the loop meets --quality next.
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) o.BenchScene = args[++i];
                    break;
                case "--bench-passes": o.BenchPasses = true; break;
                case "--quality":
                    {
                        var v = Text(args, ref i);
                        // The word all is no quality of its own: it sets a separate flag and
                        // leaves Quality untouched. Any other word goes to QualityProfile.Parse,
                        // where null means unknown.
                        if (v == "all") o.AllQualities = true;
                        else o.Quality = Settings.QualityProfile.Parse(v) ?? throw new CommandLineException($"--quality must be low, medium, high (or all, with --bench-render), not '{v}'");
                        break;
                    }
                case "--stand-at":
                    {
                        var v = Text(args, ref i);
                        // The comparison is exact, so the place must be written in the same case
                        // as in StandAt.Places; the message lists that same array.
                        if (Array.IndexOf(StandAt.Places, v) < 0) throw new CommandLineException($"--stand-at must be one of {string.Join(", ", StandAt.Places)}, not '{v}'");
                        o.StandAt = v;
                        break;
                    }
                case "--bench-hunt": o.BenchHunt = true; break;
                case "--offline": o.Offline = true; break;
                case "--online": o.Online = true; break;
                case "--show-video": o.ShowVideo = true; break;
                case "--export-sounds": o.ExportSoundsDir = Text(args, ref i); break;
                case "--record-audio": o.RecordAudioPath = Text(args, ref i); break;
                case "--export-icons": o.ExportIconsDir = Text(args, ref i); break;
                case "--version": o.Version = true; break;
                case "--record": o.RecordPath = Text(args, ref i); break;
                case "--replay": o.ReplayPath = Text(args, ref i); break;
                case "--headless": o.Headless = true; break;
                case "--simulate": o.Simulate = Int(args, ref i, 1, 1_000_000); break;
                // Takes no value and does not appear in Usage. CheckModes treats it as a
                // simulation even when --simulate is absent, so it needs --level too.
                case "--simulate-worker": o.SimulateWorker = true; break;
                case "--level": o.Level = Level(args, ref i); break;
                // The extra flag records that the option was typed, which the name alone could not
                // show if it equals the default. CheckModes depends on it.
                case "--hunter": o.Hunter = Hunter(args, ref i); o.HunterGiven = true; break;
                case "--seeds": o.Seeds = SeedRange(args, ref i); break;
                case "--minutes": o.Minutes = Minutes(args, ref i); break;
                case "--csv": o.CsvPath = Text(args, ref i); break;
                case "--map": o.Map = MapName(args, ref i); break;
                case "--view-cone": o.ViewCone = Int(args, ref i, 1, 180); break;
                case "--soak": o.SoakMinutes = Minutes(args, ref i); break;
                default: throw new CommandLineException($"unknown option '{a}'");
            }
        }
        // These checks run after the loop because either option of a pair may come first.
        if (o.AllQualities && !o.BenchRender) throw new CommandLineException("--quality all needs --bench-render");
        if (o.BenchPasses && !o.BenchRender) throw new CommandLineException("--bench-passes needs --bench-render");
        if (o.BenchPasses && o.AllQualities) throw new CommandLineException("--bench-passes measures one quality, not --quality all");
        if (o.Offline && o.Online) throw new CommandLineException("--offline and --online exclude each other");
        CheckModes(o);
        return o;
    }

    /// <summary>
    /// Serves both the check and the error message in Hunter. Entries must be lower case, since the
    /// typed name is lowered before it is looked up here.
    /// </summary>
    public static readonly string[] Hunters = ["idle", "shooter", "trapper", "random"];

    /// <summary>
    /// Throws on the first rule broken, so the order of the checks decides which message is shown
    /// when several apply.
    /// </summary>
    private static void CheckModes(DesktopOptions o)
    {
        var hunterGiven = o.HunterGiven;
        // Collects the main modes in a fixed order, so a clash names the first two of this list
        // and not the first two typed: --soak 5 --record x reports --record and --soak.
        var modes = new List<string>();
        if (o.RecordPath != null) modes.Add("--record");
        if (o.ReplayPath != null) modes.Add("--replay");
        // Above zero means given, because Parse accepts no count below 1. Both simulation options
        // add one entry together, so they do not clash with each other.
        if (o.Simulate > 0 || o.SimulateWorker) modes.Add("--simulate");
        if (o.SoakMinutes > 0) modes.Add("--soak");
        if (o.BenchRender) modes.Add("--bench-render");
        if (modes.Count > 1) throw new CommandLineException($"{modes[0]} and {modes[1]} exclude each other");
        if (o.Headless && o.ReplayPath == null && o.RecordPath == null) throw new CommandLineException("--headless goes with --replay or --record");
        // Together with the next check, this makes --headless and --hunter come as a pair whenever
        // --record is used: both or neither.
        if (o.RecordPath != null && o.Headless && !hunterGiven)
            throw new CommandLineException("--record FILE --headless needs --hunter NAME: a scripted hunter plays a hunt without a window");
        if (o.RecordPath != null && !o.Headless && hunterGiven)
            throw new CommandLineException("--hunter with --record plays a scripted hunt without a window: add --headless");
        var simulating = o.Simulate > 0 || o.SimulateWorker;
        // When both are given without a simulation, only --seeds is named.
        if (!simulating && (o.Seeds != null || o.CsvPath != null))
            throw new CommandLineException($"{(o.Seeds != null ? "--seeds" : "--csv")} goes with --simulate");
        if (simulating && o.Level == null) throw new CommandLineException("--simulate needs --level L (1, 2 or 3)");
        // The range includes both ends: 3..7 holds 7 - 3 + 1 = 5 seeds and agrees only with
        // --simulate 5. A worker without a count skips this check.
        if (o.Seeds is { } s && o.Simulate > 0 && (long)s.Last - s.First + 1 != o.Simulate)
            throw new CommandLineException($"--simulate {o.Simulate} and --seeds {s.First}..{s.Last} ({(long)s.Last - s.First + 1} seeds) disagree");
    }

    /// <summary>
    /// Accepts a digit or a name in any case and returns 1 to 3, so HELL and 3 give the same level.
    /// The message repeats the word as it was typed.
    /// </summary>
    private static int Level(IReadOnlyList<string> args, ref int i)
    {
        var v = Text(args, ref i);
        return v.ToLowerInvariant() switch
        {
            "1" or "normal" => 1,
            "2" or "hard" => 2,
            "3" or "hell" => 3,
            _ => throw new CommandLineException($"--level must be 1, 2, 3, normal, hard or hell, not '{v}'"),
        };
    }

    /// <summary>
    /// Returns the name in lower case, so users of Map need to compare with full and small only.
    /// </summary>
    private static string MapName(IReadOnlyList<string> args, ref int i)
    {
        var v = Text(args, ref i).ToLowerInvariant();
        if (v is not ("full" or "small")) throw new CommandLineException($"--map must be full or small, not '{v}'");
        return v;
    }

    private static string Hunter(IReadOnlyList<string> args, ref int i)
    {
        var v = Text(args, ref i).ToLowerInvariant();
        if (Array.IndexOf(Hunters, v) < 0) throw new CommandLineException($"--hunter must be one of {string.Join(", ", Hunters)}, not '{v}'");
        return v;
    }

    /// <summary>
    /// Both ends are included, and equal ends give one seed. For -5..-1 the dots are found at index
    /// 2, so the parts are -5 and -1.
    /// </summary>
    private static (int, int) SeedRange(IReadOnlyList<string> args, ref int i)
    {
        var v = Text(args, ref i);
        var dots = v.IndexOf("..", StringComparison.Ordinal);
        // An index of -1 means there are no dots and 0 means the first number is missing; testing
        // both first keeps the slices in range.
        if (dots <= 0 ||
            !int.TryParse(v.AsSpan(0, dots), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var a) ||
            !int.TryParse(v.AsSpan(dots + 2), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var b))
            throw new CommandLineException($"--seeds needs a range A..B of whole numbers, not '{v}'");
        if (b < a) throw new CommandLineException($"--seeds {v}: the last seed is below the first");
        // The difference is one less than the count, so 1..1000000 passes with 999999 and
        // 0..1000000 fails. The cast to long keeps a range across the whole int span from
        // overflowing and slipping through.
        if ((long)b - a >= 1_000_000) throw new CommandLineException($"--seeds {v}: at most 1000000 seeds in one run");
        return (a, b);
    }

    private static double Minutes(IReadOnlyList<string> args, ref int i)
    {
        // Taken before Text moves the index, so that the messages can name whichever option
        // called, --minutes or --soak.
        var name = args[i];
        var v = Text(args, ref i);
        // Only digits and a decimal point are allowed, with a point in any locale: 0.5 passes,
        // while -5 and 1e3 are refused here. The finite test stops NaN and Infinity, which the
        // parser can still return.
        if (!double.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var m) || !double.IsFinite(m))
            throw new CommandLineException($"{name} needs a number of minutes, not '{v}'");
        // Zero is refused, which lets CheckModes read a SoakMinutes above zero as the option being
        // given.
        if (m <= 0 || m > 100_000) throw new CommandLineException($"{name} must be above 0 and at most 100000 minutes, not {v}");
        return m;
    }

    private static string Text(IReadOnlyList<string> args, ref int i)
    {
        var name = args[i];
        // A following option is not swallowed as the value: --csv --map reports that --csv needs a
        // value. A single leading dash is let through, which negative seed ranges rely on.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new CommandLineException($"{name} needs a value");
        var v = args[++i];
        if (v.Length == 0) throw new CommandLineException($"{name} needs a non-empty value");
        return v;
    }

    /// <summary>
    /// Both limits are included. Unlike Text it has no test for two dashes, so --frames --mute
    /// fails as not being a whole number.
    /// </summary>
    private static int Int(IReadOnlyList<string> args, ref int i, int min, int max)
    {
        var name = args[i];
        if (i + 1 >= args.Count) throw new CommandLineException($"{name} needs a number");
        var v = args[++i];
        // Signs are allowed, but spaces and thousands separators are not. A number too large for
        // an int fails here too, and gets this message instead of the range one.
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            throw new CommandLineException($"{name} needs a whole number, not '{v}'");
        if (n < min || n > max) throw new CommandLineException($"{name} must be between {min} and {max}, not {n}");
        return n;
    }
}
