namespace Tarnwick.Desktop.Hunts;

/// <summary>
/// Plays a recorded hunt back on a fresh hunt with the same seed and settings and compares the
/// state hash of every second with the recorded one.
/// </summary>
public sealed class Replay(HuntRecord record)
{
    private int next;

    public HuntRecord Record { get; } = record;

    /// <summary>The first second whose hash differs; null while all agree.</summary>
    public StateHash? FirstDifference { get; private set; }

    /// <summary>Seconds compared and found equal so far.</summary>
    public int Matched { get; private set; }

    /// <summary>Compares one hash of the replay with the recording's hash of the same second.</summary>
    public void Compare(StateHash h)
    {
        if (FirstDifference != null) return;
        if (next >= Record.Hashes.Count) return;
        var want = Record.Hashes[next++];
        if (want != h) FirstDifference = new StateHash(h.Frame, Math.Min(want.Second, h.Second), h.Hash);
        else Matched++;
    }

    /// <summary>After the last frame: recorded seconds that the replay never reached count as a difference.</summary>
    public void Finish(HuntRun run)
    {
        if (FirstDifference == null && next < Record.Hashes.Count)
            FirstDifference = Record.Hashes[next];
        if (FirstDifference == null && Record.Outcome is HuntOutcome.Won or HuntOutcome.Lost && run.Stats.Outcome != Record.Outcome)
            FirstDifference = new StateHash(run.Frame, (int)run.Stats.GameSeconds, 0);
    }

    /// <summary>The report line and the exit code: 0 when everything matched, 1 otherwise.</summary>
    public (string line, int exit) Verdict(HuntRun run, double wallSeconds)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (FirstDifference is { } d)
            return (string.Create(inv, $"replay: differs from second {d.Second} (frame {d.Frame}); {Matched} seconds matched before it"), 1);
        return (string.Create(inv,
            $"replay: matched {Matched} seconds ({run.Frame} frames), outcome {run.Stats.Outcome.ToString().ToLowerInvariant()}, in {wallSeconds:0.00} s"), 0);
    }

    /// <summary><c>--replay FILE --headless</c>: as fast as the machine allows.</summary>
    public static int RunHeadless(string path, TextWriter output, TextWriter error)
    {
        HuntRecord record;
        try
        {
            record = HuntRecordFile.Load(path);
        }
        catch (HuntRecordException e)
        {
            error.WriteLine($"Tarnwick: {e.Message}");
            return 2;
        }
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var replay = new Replay(record);
        using var run = new HuntRun(record, keepFrames: false, headless: true);
        run.Hashed += replay.Compare;
        foreach (var f in record.Frames)
        {
            run.Step(f);
            if (replay.FirstDifference != null) break;
        }
        replay.Finish(run);
        var (line, exit) = replay.Verdict(run, watch.Elapsed.TotalSeconds);
        output.WriteLine(line);
        return exit;
    }
}
