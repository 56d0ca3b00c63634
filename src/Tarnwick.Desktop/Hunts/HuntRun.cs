using Tarnwick.Content;
using Tarnwick.Desktop.Input;
using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Desktop.Hunts;

/// <summary>
/// One hunt stepped frame by frame from <see cref="FrameInput"/>s, the same way for a recording,
/// a replay and a simulation: the input is handed over as the program does, the manual clock
/// advances by the frame's duration, and once per second of game time the state is hashed.
/// It keeps the score (<see cref="Stats"/>) and, when asked, the frames for a file.
/// </summary>
public sealed class HuntRun : IDisposable
{
    private readonly HotkeyButtons hotkeys = new();
    private readonly int maxFrames;
    private int lastSecond;
    private float playerHp, monsterHp;
    private bool playerWasAlive = true;
    private bool full;

    /// <param name="header">Seed, level, monster, map and settings; its frames and hashes are filled as the hunt runs.</param>
    /// <param name="keepFrames">Keep every frame in <see cref="Record"/> (a recording); at most <paramref name="maxFrames"/>.</param>
    /// <param name="headless">No window shows the hunt: what only shows is left out (see <see cref="Headless"/>).</param>
    public HuntRun(HuntRecord header, bool keepFrames, int maxFrames = int.MaxValue, bool headless = false)
    {
        Record = header;
        KeepFrames = keepFrames;
        this.maxFrames = maxFrames;
        Session = new HuntSession(OptionsFor(header));
        Session.Runtime.Log.AddSink(Errors);
        // The way out of the hunt ends it here: the menu is not built in the hunt's runtime.
        Session.Runtime.RegisterScene(SceneNames.MainMenu, _ => { });
        Headless = headless;
        if (headless)
        {
            // Nothing in the game reads these: the hover tints buttons and guides the window's
            // focus, the occlusion muffles voices that nobody hears here.
            Session.Runtime.GetSystem<UISystem>().TracksHover = false;
            Session.Runtime.GetSystem<AudioSystem>().Occludes = false;
        }
        playerHp = Session.Player?.Health ?? 0f;
        monsterHp = Session.Monster?.Health ?? 0f;
        Stats.Seed = header.Seed;
    }

    public HuntSession Session { get; }
    public Runtime Runtime => Session.Runtime;
    public HuntRecord Record { get; }
    public bool KeepFrames { get; }
    /// <summary>Run without a window or sound: the HUD does not follow the pointer, voices get no terrain rays. The hunt itself plays the same.</summary>
    public bool Headless { get; }
    public HuntStats Stats { get; } = new();
    public ErrorCountSink Errors { get; } = new();
    /// <summary>Frames stepped by <see cref="Step"/>.</summary>
    public int Frame { get; private set; }
    /// <summary>The recording reached its bound and stopped keeping frames.</summary>
    public bool Full => full;
    /// <summary>The hunt has ended: the monster died, or the player died with no resurrection left.</summary>
    public bool Over => Stats.Outcome != HuntOutcome.Running;
    /// <summary>Called with each second's hash as it is taken.</summary>
    public event Action<StateHash>? Hashed;

    /// <summary>How a session is built for a record's header: the program's scene, or the tests' small forest.</summary>
    public static HuntSessionOptions OptionsFor(HuntRecord r)
    {
        var monster = r.Monster.Length == 0 ? null : r.Monster;
        var o = new HuntSessionOptions
        {
            Seed = r.Seed,
            Level = r.Level,
            Settings = r.Map == HuntRecord.SmallMap ? GamePlaySettings.Small(monster: monster)
                : monster != null ? new GamePlaySettings { monster = monster } : null,
        };
        o.Preferences[Monster.WatchBFKey] = r.Settings.TryGetValue(Monster.WatchBFKey, out var w) && w == "1" ? 1 : 0;
        // A hunt recorded before the player had seen the card opens with it, as it did then.
        o.Preferences[HowToPlayCard.SeenPref] = r.Settings.TryGetValue(HowToPlayCard.SeenPref, out var seen) && seen == "0" ? 0 : 1;
        return o;
    }

    /// <param name="applyActions">Do the frame's video actions; false when the program already did them live.</param>
    public void Step(in FrameInput f, bool applyActions = true)
    {
        var rt = Runtime;
        if (f.ScreenWidth > 0) rt.Screen.width = f.ScreenWidth;
        if (f.ScreenHeight > 0) rt.Screen.height = f.ScreenHeight;
        rt.Time.TimeScale = f.TimeScale;
        if (applyActions && f.Actions != 0 && rt.GetSystem<AdsSystem>().Provider is LocalAdProvider ads)
        {
            if (f.Has(FrameActions.CloseVideo)) ads.Close();
            if (f.Has(FrameActions.ClickVideo)) ads.Click();
        }
        InputRouter.Apply(f, Session.Kit, rt.GetSystem<UISystem>(), hotkeys, rt);
        rt.Tick(f.Duration);
        Frame++;
        if (KeepFrames && !full)
        {
            if (Record.Frames.Count < maxFrames) Record.Frames.Add(f);
            else full = true;
        }
        Score(rt.Time.DeltaTime);
        if (rt.ActiveScene.Name == SceneNames.MainMenu && Stats.Outcome == HuntOutcome.Running) Stats.Outcome = HuntOutcome.Left;
        var second = (int)Math.Floor(rt.Time.NowDouble);
        if (second > lastSecond)
        {
            lastSecond = second;
            var h = new StateHash(Frame, second, StateHasher.Hash(Session));
            if (KeepFrames && !full) Record.Hashes.Add(h);
            Hashed?.Invoke(h);
        }
    }

    private void Score(float dt)
    {
        var s = Stats;
        s.GameSeconds = Runtime.Time.NowDouble;
        s.Errors = Errors.Count;
        if (Session.Player is { } p)
        {
            var hp = p.Health;
            if (hp < playerHp) s.DamageTaken += playerHp - hp;
            playerHp = hp;
            // A resurrection gives the health back but not the creature's alive flag: health tells.
            var alive = hp > 0f;
            if (playerWasAlive && !alive) s.Deaths++;
            playerWasAlive = alive;
            s.Resurrections = Player.numberOfRessurections;
            if (!alive && Player.numberOfRessurections >= 1 && s.Outcome == HuntOutcome.Running) s.Outcome = HuntOutcome.Lost;
        }
        if (Session.Monster is { } m)
        {
            var hp = m.Health;
            if (hp < monsterHp) s.DamageDealt += monsterHp - hp;
            monsterHp = hp;
            if (dt > 0)
            {
                var id = m.CurrentStateId.Length == 0 ? "(none)" : m.CurrentStateId;
                s.MonsterStates[id] = s.MonsterStates.GetValueOrDefault(id) + dt;
            }
            if (!m.IsAlive() && s.Outcome == HuntOutcome.Running)
            {
                s.Outcome = HuntOutcome.Won;
                s.WinSeconds = Runtime.Time.NowDouble;
            }
        }
    }

    public void Dispose() => Session.Dispose();
}

/// <summary>Counts the error lines of a run and keeps the first few.</summary>
public sealed class ErrorCountSink : ILogSink
{
    public int Count { get; private set; }
    public List<string> First { get; } = new();

    public void Write(LogLevel level, string text)
    {
        if (level != LogLevel.Error) return;
        Count++;
        if (First.Count < 5) First.Add(text);
    }
}
