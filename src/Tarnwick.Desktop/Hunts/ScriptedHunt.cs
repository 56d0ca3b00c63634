using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Desktop.Hunts;

/// <summary>One hunt played headless by a scripted hunter, start to end or to the time limit.</summary>
public static class ScriptedHunt
{
    /// <summary>The simulation's frame: a hunter that looks and acts 20 times a second.</summary>
    public const double FrameSeconds = 1.0 / 20.0;

    public static HuntRecord Header(int level, int seed, string map = HuntRecord.FullMap, bool firstPlay = true)
    {
        var r = new HuntRecord { Seed = seed, Level = level, Map = map };
        // A newcomer's first hunt: the monster's first-play scream and hunt are still due.
        r.Settings[Monster.WatchBFKey] = firstPlay ? "0" : "1";
        return r;
    }

    /// <summary>Plays the hunt of <paramref name="header"/> with <paramref name="hunter"/> for at most <paramref name="minutes"/> game minutes.</summary>
    public static HuntStats Play(HuntRecord header, ScriptedHunter hunter, double minutes, bool keepFrames = false, double frameSeconds = FrameSeconds)
    {
        using var run = new HuntRun(header, keepFrames, headless: true);
        Play(run, hunter, minutes, frameSeconds);
        return run.Stats;
    }

    /// <param name="sees">What the hunter perceives of the frame's view; none: everything within sight range, all around.</param>
    public static void Play(HuntRun run, ScriptedHunter hunter, double minutes, double frameSeconds = FrameSeconds, TextWriter? trace = null,
        Func<HunterView, HunterView>? sees = null)
    {
        var lastState = "";
        hunter.Reset(run.Record.Seed);
        var observer = new HuntObserver(run.Session);
        var ads = run.Runtime.GetSystem<AdsSystem>();
        var overlay = new AdOverlay(ads.Provider as LocalAdProvider ?? new LocalAdProvider(), run.Runtime.Time);
        var end = minutes * 60.0;
        while (!run.Over && run.Runtime.Time.NowDouble < end)
        {
            var view = observer.Look((float)frameSeconds, overlay.Visible);
            if (sees != null) view = sees(view);
            var o = hunter.Decide(view);
            if (trace != null && view.MonsterState != lastState)
            {
                trace.WriteLine(FormattableString.Invariant(
                    $"{view.Now,7:0.0}s monster {view.MonsterState} at {view.MonsterDistance:0} m, hp {run.Session.Monster?.Health:0}; player hp {view.Health:0} alive {view.Alive}, in sight {view.MonsterInSight}, baits placed {view.BaitsPlaced}"));
                lastState = view.MonsterState;
            }
            var f = new FrameInput
            {
                Duration = frameSeconds,
                TimeScale = run.Runtime.Time.TimeScale,
                Move = o.Move,
                Look = o.Look,
                Hotkeys = o.Pressed,
                Press = o.Press,
                ScreenWidth = 1280,
                ScreenHeight = 720,
            };
            if (overlay.Visible) f.Buttons = FrameButtons.Covered;
            else
            {
                if (o.Shoot) f.Buttons |= FrameButtons.Shoot;
                if (o.Run) f.Buttons |= FrameButtons.Run;
                if (o.Reload) f.Buttons |= FrameButtons.Reload;
            }
            run.Step(f);
            overlay.Update();
            // The close button, as soon as the video has run to its end.
            if (overlay.Current == AdOverlay.Phase.Ended) overlay.Dismiss();
        }
        if (run.Stats.Outcome == HuntOutcome.Running) run.Stats.GameSeconds = run.Runtime.Time.NowDouble;
    }

    /// <summary>
    /// A player's eyes rather than the scripted hunters' all-round awareness: the monster counts as
    /// seen only within <paramref name="halfAngle"/> degrees of where the player looks or within 5 m;
    /// with <paramref name="hearsCharge"/> a charge (its scream) is noticed from any side too.
    /// </summary>
    public static HunterView InView(HunterView v, float halfAngle, bool hearsCharge)
    {
        var to = v.MonsterPosition - v.Feet;
        var bearing = MathF.Atan2(to.X, to.Z) * 57.29578f;
        var off = MathF.Abs(((bearing - v.Yaw) % 360f + 540f) % 360f - 180f);
        var heard = hearsCharge && v.MonsterState is "runToTarget" or "attackTarget" or "fastFindTarget";
        if (off > halfAngle && v.MonsterDistance > 5f && !heard)
        {
            v.MonsterInSight = false;
            v.HeadInSight = false;
        }
        return v;
    }

    /// <summary><c>--record FILE --headless --hunter NAME</c>: a scripted hunt recorded without a window.</summary>
    public static int RecordHeadless(DesktopOptions o, TextWriter output)
    {
        var header = Header(o.Level ?? 1, o.Seed ?? 1, o.Map == "small" ? HuntRecord.SmallMap : HuntRecord.FullMap);
        using var run = new HuntRun(header, keepFrames: true, headless: true);
        Play(run, ScriptedHunter.Create(o.Hunter), o.Minutes);
        run.Record.Outcome = run.Stats.Outcome;
        HuntRecordFile.Save(run.Record, o.RecordPath!);
        output.WriteLine(FormattableString.Invariant(
            $"record: saved {o.RecordPath} ({run.Record.Frames.Count} frames, {run.Record.Hashes.Count} seconds, outcome {run.Record.Outcome.ToString().ToLowerInvariant()}, deaths {run.Stats.Deaths}, resurrections {run.Stats.Resurrections})"));
        return 0;
    }
}
