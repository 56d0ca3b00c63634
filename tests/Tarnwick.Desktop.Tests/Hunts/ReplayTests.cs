/*
 * Records a scripted hunt and plays it again to show that the same input yields the same hashes,
 * and that altered input is noticed. Recorded plays the hunt and returns its record; Replayed
 * steps a second run through that record's frames while a Replay compares the hashes raised on the
 * way. The first test sends the record through its file form in between, the second changes one
 * frame. Both finish at the verdict, with exit code 0 for a match and 1 for a difference.
 */
using System.Numerics;
using Tarnwick.Desktop.Hunts;

namespace Tarnwick.Desktop.Tests.Hunts;

public sealed class ReplayTests
{
    /// <summary>A trapper's first 100 s on the small forest, recorded: bait, trap and camera laid, the forced first hunt and its shots.</summary>
    private static HuntRecord Recorded(int level = 1, int seed = 4)
    {
        // The frames must be kept, because the replay has nothing else to step through.
        using var run = new HuntRun(ScriptedHunt.Header(level, seed, HuntRecord.SmallMap), keepFrames: true);
        ScriptedHunt.Play(run, new TrapperHunter(), minutes: 100 / 60.0);
        run.Record.Outcome = run.Stats.Outcome;
        return run.Record;
    }

    /// <summary>
    /// The caller must dispose the returned run. It is handed back open because Verdict still takes
    /// it.
    /// </summary>
    private static (Replay replay, HuntRun run) Replayed(HuntRecord rec)
    {
        var replay = new Replay(rec);
        var run = new HuntRun(rec, keepFrames: false);
        // Compare is attached before the first Step, so no hash raised by a step goes uncompared.
        run.Hashed += replay.Compare;
        foreach (var f in rec.Frames) run.Step(f);
        replay.Finish(run);
        return (replay, run);
    }

    [Fact]
    public void ARecordedHuntReplaysThroughItsFileWithEveryHashEqual()
    {
        var rec = Recorded();
        Assert.InRange(rec.Hashes.Count, 99, 101);
        Assert.Contains(rec.Frames, f => f.Has(FrameButtons.Shoot));
        var ms = new MemoryStream();
        HuntRecordFile.Write(rec, ms);
        var back = HuntRecordFile.Read(ms.ToArray());

        var (replay, run) = Replayed(back);
        using (run)
        {
            Assert.Null(replay.FirstDifference);
            Assert.Equal(rec.Hashes.Count, replay.Matched);
            var (line, exit) = replay.Verdict(run, 1);
            Assert.Equal(0, exit);
            Assert.StartsWith($"replay: matched {rec.Hashes.Count} seconds", line);
        }
    }

    [Fact]
    public void AReplayWhoseInputWasChangedReportsTheFirstSecondThatDiffers()
    {
        var rec = Recorded();
        // One look a little to the side at 30 s.
        var at = rec.Frames.Count * 30 / 100;
        // The record lasts 100 s, so 30/100 of its frame count lands at 30 s whatever the frame
        // rate.
        var f = rec.Frames[at];
        f.Look += new Vector2(40, 0);
        rec.Frames[at] = f;

        var (replay, run) = Replayed(rec);
        using (run)
        {
            Assert.NotNull(replay.FirstDifference);
            // The change may show in the hash of second 30 or only in the next one.
            Assert.InRange(replay.FirstDifference!.Value.Second, 30, 31);
            var (line, exit) = replay.Verdict(run, 1);
            Assert.Equal(1, exit);
            Assert.StartsWith($"replay: differs from second {replay.FirstDifference.Value.Second} ", line);
        }
    }
}
