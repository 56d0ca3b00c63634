using Tarnwick.Desktop.Hunts;
using Tarnwick.Desktop.Input;

namespace Tarnwick.Desktop.Tests.Hunts;

/// <summary>
/// Hunts recorded once (Recordings/, made by its record.sh) replayed headless: every second's
/// hash and the outcome must come out as recorded. A change to play breaks them on purpose;
/// then raise <see cref="HuntRecord.CurrentGameVersion"/> and record them again.
/// </summary>
public sealed class RecordedHuntTests
{
    private static string PathOf(string name) => Path.Combine(AppContext.BaseDirectory, "Hunts", "Recordings", name);

    [Theory]
    [InlineData("trapper-normal-won.twk", HuntOutcome.Won, 0, 0)]
    [InlineData("random-hard-10min.twk", HuntOutcome.Running, 1, 1)]
    [InlineData("idle-hell-lost.twk", HuntOutcome.Lost, 2, 1)]
    public void ARecordedHuntReplaysWithEveryHashAndItsOutcome(string file, HuntOutcome outcome, int deaths, int resurrections)
    {
        var rec = HuntRecordFile.Load(PathOf(file));
        Assert.Equal(outcome, rec.Outcome);
        var replay = new Replay(rec);
        // As `--replay FILE --headless` plays it.
        using var run = new HuntRun(rec, keepFrames: false, headless: true);
        run.Hashed += replay.Compare;
        foreach (var f in rec.Frames) run.Step(f);
        replay.Finish(run);

        Assert.True(replay.FirstDifference == null,
            $"{file} differs from second {replay.FirstDifference?.Second}: play has changed; record the files again (Recordings/record.sh)");
        Assert.Equal(rec.Hashes.Count, replay.Matched);
        Assert.Equal(outcome, run.Stats.Outcome);
        Assert.Equal((deaths, resurrections), (run.Stats.Deaths, run.Stats.Resurrections));
        Assert.Equal(0, run.Errors.Count);
    }

    [Fact]
    public void TheTenMinuteHuntHoldsShotsFlaresTrapsBaitsADeathAndAResurrection()
    {
        var rec = HuntRecordFile.Load(PathOf("random-hard-10min.twk"));
        Assert.True(rec.GameSeconds >= 600);
        bool Pressed(InputAction a) => rec.Frames.Any(f => (f.Hotkeys & (1UL << (int)a)) != 0);
        Assert.True(Pressed(InputAction.Item2) && Pressed(InputAction.Item3) && Pressed(InputAction.Item5) && Pressed(InputAction.TakePut));
        Assert.Contains(rec.Frames, f => f.Has(FrameButtons.Shoot));
        Assert.Contains(rec.Frames, f => f.Press == "btnRessurection");
    }
}
