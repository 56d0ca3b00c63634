using System.Diagnostics;
using System.Globalization;
using Tarnwick.Content;
using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Desktop.Hunts;

/// <summary>
/// The hunt side of the window program. Every hunt runs on a runtime of its own on a manual
/// clock (a <see cref="HuntRun"/>) that the program ticks with the real frame time, so its input
/// can always be kept and replayed exactly: the menu's runtime builds no hunt but hands over to
/// a fresh one, and leaving the hunt hands back to a fresh menu. With <c>--record</c> the hunt
/// starts at once and is written to the file at its end; with <c>--replay</c> the file's frames
/// are played in the window and their hashes compared.
/// </summary>
internal sealed class WindowHunts
{
    public enum Mode { Play, Record, Replay }

    /// <summary>Frames kept of one hunt: three hours at 60 frames per second (about 40 MB).</summary>
    public const int MaxKeptFrames = 3 * 60 * 60 * 60;

    private readonly DesktopOptions options;
    private readonly IPreferences prefs;
    private HuntRecord? replayRecord;
    private Replay? replay;
    private int replayNext;
    private long lastTicks;

    public WindowHunts(DesktopOptions options, IPreferences prefs)
    {
        this.options = options;
        this.prefs = prefs;
        Current = options.ReplayPath != null ? Mode.Replay : options.RecordPath != null ? Mode.Record : Mode.Play;
    }

    public Mode Current { get; }

    /// <summary>The clock the live hunt's frame times are read from (Stopwatch ticks).</summary>
    internal Func<long> Ticks { get; set; } = Stopwatch.GetTimestamp;

    /// <summary>The hunt being played, recorded or replayed; null while the menu runs.</summary>
    public HuntRun? Hunt { get; private set; }

    /// <summary>Video actions done live since the last hunt step (they belong to the next frame).</summary>
    public FrameActions PendingActions { get; set; }

    /// <summary>The pause screen may offer to save this hunt's replay.</summary>
    public bool CanSaveReplay => Current == Mode.Play && Hunt != null;

    /// <summary>In a menu's runtime, the hunt's scene is only a request to hand over to a hunt of its own.</summary>
    public void PrepareMenu(Runtime menu)
    {
        if (Current == Mode.Play) menu.RegisterScene(SceneNames.GamePlay, _ => { });
    }

    /// <summary>The hunt to begin with for --record and --replay; throws <see cref="HuntRecordException"/> for a bad file.</summary>
    public HuntRun? AtLaunch(Runtime first)
    {
        if (Current == Mode.Replay)
        {
            replayRecord = HuntRecordFile.Load(options.ReplayPath!);
            replay = new Replay(replayRecord);
            Hunt = new HuntRun(replayRecord, keepFrames: false);
            Hunt.Hashed += replay.Compare;
            return Hunt;
        }
        if (Current == Mode.Record) return Start(first);
        return null;
    }

    /// <summary>After a step of the menu's runtime: the new hunt when the menu asked for one.</summary>
    public HuntRun? HuntAsked(Runtime menu) =>
        Current == Mode.Play && Hunt == null && menu.ActiveScene.Name == SceneNames.GamePlay ? Start(menu) : null;

    private HuntRun Start(Runtime from)
    {
        var level = options.Level ?? Math.Clamp(prefs.GetInt(Difficult.SelectedLevelKey) is var l && l == 0 ? 1 : l, 1, 3);
        var header = new HuntRecord
        {
            Seed = Current == Mode.Record && options.Seed is { } s ? s : from.Random.Range(1, int.MaxValue),
            Level = level,
        };
        header.Settings[Monster.WatchBFKey] = prefs.GetInt(Monster.WatchBFKey).ToString(CultureInfo.InvariantCulture);
        header.Settings[HowToPlayCard.SeenPref] = prefs.GetInt(HowToPlayCard.SeenPref) == 1 ? "1" : "0";
        Hunt = new HuntRun(header, keepFrames: true, MaxKeptFrames);
        // Progress the hunt makes (a won level, the first charge) is the player's own.
        Hunt.Runtime.Preferences = prefs;
        lastTicks = Ticks();
        return Hunt;
    }

    /// <summary>One frame of the live hunt: the captured input with the real frame time, the time scale and the screen.</summary>
    public void Step(FrameInput f, int screenWidth, int screenHeight)
    {
        var now = Ticks();
        f.Duration = Stopwatch.GetElapsedTime(lastTicks, now).TotalSeconds;
        lastTicks = now;
        f.TimeScale = Hunt!.Runtime.Time.TimeScale;
        f.ScreenWidth = (ushort)Math.Clamp(screenWidth, 0, ushort.MaxValue);
        f.ScreenHeight = (ushort)Math.Clamp(screenHeight, 0, ushort.MaxValue);
        f.Actions = PendingActions;
        PendingActions = 0;
        Hunt.Step(f, applyActions: false);
    }

    /// <summary>
    /// The recorded frames due by <paramref name="wallSeconds"/> into the replay, so it plays at the
    /// pace it was recorded (none while ahead of it, a few at most per drawn frame when behind); false when none is left.
    /// </summary>
    public bool StepReplay(double wallSeconds)
    {
        for (var n = 0; n < MaxReplayFramesPerDraw; n++)
        {
            if (replayRecord == null || Hunt == null || replayNext >= replayRecord.Frames.Count || replay!.FirstDifference != null) return false;
            if (replayedSeconds >= wallSeconds) break;
            var f = replayRecord.Frames[replayNext++];
            replayedSeconds += f.Duration;
            Hunt.Step(f);
        }
        return true;
    }

    private const int MaxReplayFramesPerDraw = 8;
    private double replayedSeconds;

    /// <summary>The replay's verdict once its frames are played (or the window closed early).</summary>
    public (string line, int exit) ReplayVerdict(double wallSeconds)
    {
        if (replayNext < replayRecord!.Frames.Count && replay!.FirstDifference == null)
            return (string.Create(CultureInfo.InvariantCulture,
                $"replay: stopped at second {(int)Hunt!.Runtime.Time.NowDouble} of {replayRecord.Hashes.Count} before its end; {replay.Matched} seconds matched"), 1);
        replay!.Finish(Hunt!);
        return replay.Verdict(Hunt!, wallSeconds);
    }

    /// <summary>After a hunt's step: the hunt has been left for the main menu.</summary>
    public bool Left => Hunt != null && Hunt.Runtime.ActiveScene.Name == SceneNames.MainMenu;

    /// <summary>Ends the hunt (it is disposed by the caller); for --record writes the file and returns the line to print.</summary>
    public string? End()
    {
        string? line = null;
        if (Current == Mode.Record && Hunt != null)
        {
            // Left through the pause screen, the hunt never saw its menu.
            Hunt.Record.Outcome = Hunt.Stats.Outcome == HuntOutcome.Running ? HuntOutcome.Left : Hunt.Stats.Outcome;
            HuntRecordFile.Save(Hunt.Record, options.RecordPath!);
            line = string.Create(CultureInfo.InvariantCulture,
                $"record: saved {options.RecordPath} ({Hunt.Record.Frames.Count} frames, {Hunt.Record.Hashes.Count} seconds, outcome {Hunt.Record.Outcome.ToString().ToLowerInvariant()}){(Hunt.Full ? "; the hunt ran past three hours and only its start was kept" : "")}");
        }
        Hunt = null;
        return line;
    }

    /// <summary>The pause screen's "Save replay of this hunt": the frames so far into the data folder; the line to show.</summary>
    public string SaveReplay(string dataDir)
    {
        if (Hunt == null) return "No hunt is running.";
        if (Hunt.Full) return "This hunt ran past three hours; its replay was not kept.";
        var path = Path.Combine(dataDir, "replays", $"hunt-{DateTime.Now:yyyyMMdd-HHmmss}.twk");
        try
        {
            Hunt.Record.Outcome = Hunt.Stats.Outcome;
            HuntRecordFile.Save(Hunt.Record, path);
            return $"Saved to {path}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The replay could not be saved: {e.Message}";
        }
    }
}
