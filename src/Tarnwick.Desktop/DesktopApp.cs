using Raylib_cs;
using Tarnwick.Content;
using Tarnwick.Desktop.Audio;
using Tarnwick.Desktop.Hunts;
using Tarnwick.Desktop.Input;
using Tarnwick.Desktop.Rendering;
using Tarnwick.Desktop.Settings;
using Tarnwick.Engine;

namespace Tarnwick.Desktop;

/// <summary>
/// The program: the runtime on the real clock, the window and the frame loop. Each frame the
/// input is set, the runtime steps, and then the renderer draws what the step left (the
/// renderer does not use the runtime's Drawing event, so a frame's drawing always sees the
/// whole frame, destructions and scene loads included).
/// </summary>
internal sealed class DesktopApp : IDisposable
{
    private readonly DesktopOptions options;
    private Runtime runtime;
    private readonly FileLogSink? fileLog;
    private readonly ConsoleLogSink consoleLog;
    private readonly string screenshotDir;
    private readonly string dataDir;
    private readonly IPreferences prefs;
    private WindowHunts? hunts;
    private DesktopSettings settings = new();
    private FontSet? fonts;
    private SceneRenderer? renderer;
    private UIRenderer? ui;
    private DebugOverlay? overlay;
    private MixerDevice? audio;
    private readonly HotkeyButtons hotkeys = new();
    private readonly RaylibInputDevice device = new();
    private readonly RawClicks rawClicks = new();
    private AdOverlay adOverlay;
    private readonly PictureWriter pictures = new();
    private readonly Screenshots screenshots;
    private readonly EvidencePhotos evidence;
    private readonly Tarnwick.Game.EvidenceStore? evidenceStore;
    private AdOverlayView? adView;
    private bool videoAsked;
    private bool cursorCaptured;
    private bool pointerToRest;
    private int captureSettling;
    private float pausedTimeScale = 1f;
    private int appliedFpsLimit = -1;
    private bool stopReplay;
    private ManualClock? benchClock;
    private Button? pendingPress;
    private bool wasFocused;
    /// <summary>The window's size before full screen, given back when it ends.</summary>
    private (int width, int height)? windowedSize;

    private DesktopApp(DesktopOptions options, Runtime runtime, FileLogSink? fileLog, ConsoleLogSink consoleLog, string screenshotDir, string dataDir)
    {
        this.options = options;
        this.runtime = runtime;
        this.fileLog = fileLog;
        this.consoleLog = consoleLog;
        this.screenshotDir = screenshotDir;
        this.dataDir = dataDir;
        prefs = runtime.Preferences;
        adOverlay = OverlayFor(runtime);
        screenshots = new Screenshots(screenshotDir, pictures, runtime.Log);
        // One store for the whole run: the menu's runtime and each hunt's share it.
        var evidenceLog = new Logger();
        evidenceLog.AddSink(consoleLog);
        if (fileLog != null) evidenceLog.AddSink(fileLog);
        evidenceStore = new Tarnwick.Game.EvidenceStore(Path.Combine(dataDir, "evidence"), evidenceLog);
        runtime.GetSystem<Tarnwick.Game.Evidence>().Use(evidenceStore);
        evidence = new EvidencePhotos(pictures);
        evidence.Attach(runtime);
    }

    /// <summary>The video overlay over a runtime's own provider (a hunt's provider must be the one its replay gets too).</summary>
    private static AdOverlay OverlayFor(Runtime rt) =>
        new(rt.GetSystem<AdsSystem>().Provider as LocalAdProvider ?? SetProvider(rt), rt.Time);

    private static LocalAdProvider SetProvider(Runtime rt)
    {
        var p = new LocalAdProvider();
        rt.GetSystem<AdsSystem>().Provider = p;
        return p;
    }

    /// <summary>Exit code of a copy that found another one running on the same preferences.</summary>
    public const int AlreadyRunning = 3;

    /// <summary>A frame's share of the shader warm-up while the hunt stands still (a build without the driver's disk cache takes 100-300 ms).</summary>
    private const double WarmUpSliceMs = 40;

    public static int Run(DesktopOptions options)
    {
        // Opening the window moves the current folder for a moment (see OpenWindow): make every
        // path from the command line absolute first.
        if (options.ScreenshotPath != null) options.ScreenshotPath = Path.GetFullPath(options.ScreenshotPath);
        if (options.PrefsDir != null) options.PrefsDir = Path.GetFullPath(options.PrefsDir);
        if (options.RecordAudioPath != null) options.RecordAudioPath = Path.GetFullPath(options.RecordAudioPath);
        var dataDir = UserFolders.Data(Environment.GetEnvironmentVariable);
        var prefsDir = options.PrefsDir ?? FilePreferences.DefaultFolder();
        InstanceLock? instance = null;
        if (prefsDir != null)
        {
            try
            {
                instance = InstanceLock.TryAcquire(prefsDir);
                if (instance == null)
                {
                    Console.Error.WriteLine($"Tarnwick: another copy of the game is already running with the preferences in {prefsDir}.");
                    Console.Error.WriteLine("Switch to that window, or start this copy with another --prefs-dir.");
                    return AlreadyRunning;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"warning: the preferences folder {prefsDir} cannot be locked: {e.Message}");
            }
        }
        try
        {
            return RunLocked(options, dataDir);
        }
        finally
        {
            instance?.Dispose();
        }
    }

    private static int RunLocked(DesktopOptions options, string dataDir)
    {
        if (Display.Probe(Environment.GetEnvironmentVariable) is { } why)
        {
            Console.Error.WriteLine($"Tarnwick: {why}; the game needs a window.");
            return 1;
        }
        // The render bench steps the game on a clock of its own, 1/60 s a frame: the same hunt
        // (where the monster is, what it does) on a fast machine and on a busy one.
        IClock clock = options.BenchRender ? new ManualClock() : new RealClock();
        var runtime = new Runtime(clock, options.Seed ?? (options.BenchRender ? 1 : null));
        // The console gets errors; warnings and debug lines go to the log file, unless asked for.
        var consoleLog = new ConsoleLogSink { MinimumLevel = options.Verbose ? LogLevel.Debug : LogLevel.Error };
        runtime.Log.AddSink(consoleLog);
        FileLogSink? fileLog = null;
        try
        {
            fileLog = FileLogSink.OpenFirstFree(dataDir, "tarnwick");
            if (fileLog != null) runtime.Log.AddSink(fileLog);
            else Console.Error.WriteLine($"warning: every log file in {dataDir} is in use; this run keeps no log file.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"warning: the data folder {dataDir} cannot be used: {e.Message}");
        }
        if (fileLog != null) runtime.Log.Write(LogLevel.Debug, $"Log file: {fileLog.Path}");
        runtime.Preferences = PreferencesFactory.Create(options.PrefsDir, runtime.Log);
        NetSetup.Apply(runtime.GetSystem<NetSystem>(), NetSetup.IsOnline(options, Environment.GetEnvironmentVariable), runtime.Log);
        ContentScenes.RegisterAll(runtime);
        var scene = options.BenchRender ? options.BenchScene ?? ContentScenes.ForestTest : options.Scene ?? ContentScenes.StartScene;
        if (!runtime.HasScene(scene))
        {
            Console.Error.WriteLine($"Tarnwick: unknown scene '{scene}'. Scenes: {string.Join(", ", runtime.SceneNames.Order())}");
            runtime.Dispose();
            fileLog?.Dispose();
            return 2;
        }
        using var app = new DesktopApp(options, runtime, fileLog, consoleLog, UserFolders.Screenshots(Environment.GetEnvironmentVariable), dataDir) { benchClock = clock as ManualClock };
        return app.Main(scene);
    }

    private int Main(string scene)
    {
        settings = DesktopSettings.Load(prefs);
        if (!OpenWindow()) return 1;

        fonts = new FontSet(text => runtime.Log.Write(LogLevel.Warning, text));
        renderer = new SceneRenderer(fonts);
        if (!renderer.ShadersValid)
            runtime.Log.Write(LogLevel.Warning, "The lighting shader did not compile; meshes are drawn with Raylib's default shader.");
        ApplyGraphics();
        ui = new UIRenderer(fonts, renderer.Textures, renderer);
        overlay = new DebugOverlay(fonts);

        var audioSystem = runtime.GetSystem<AudioSystem>();
        // The mixer runs with or without a sound device: a recording and the captions do not need one.
        audio = new MixerDevice((level, text) => runtime.Log.Write(level, text), options.RecordAudioPath);
        audioSystem.Output = audio;
        ApplyVolumes();
        audioSystem.Muted = options.Mute;
        adView = new AdOverlayView(fonts, renderer.Textures);

        if (options.BenchRender)
        {
            runtime.LoadScene(scene);
            QualityProfile[] levels = options.AllQualities ? [QualityProfile.For(GraphicsQuality.Low), QualityProfile.For(GraphicsQuality.Medium), QualityProfile.For(GraphicsQuality.High)] : [];
            return new RenderBench(runtime, renderer, ui, overlay, evidence, pictures, levels, options.ScreenshotPath, benchClock, options.BenchPasses).Run(Console.Out);
        }
        hunts = new WindowHunts(options, prefs);
        try
        {
            if (hunts.AtLaunch(runtime) is { } first) Adopt(first.Runtime);
            else
            {
                hunts.PrepareMenu(runtime);
                runtime.LoadScene(scene);
            }
        }
        catch (HuntRecordException e)
        {
            Console.Error.WriteLine($"Tarnwick: {e.Message}");
            return 2;
        }
        var started = System.Diagnostics.Stopwatch.StartNew();

        var pauseScreen = new PauseScreen(fonts);
        var screens = new DesktopScreens(fonts);
        var rows = SettingRows.For(settings);
        var brightness = new BrightnessScreen(fonts);
        // Asked once, on the first start a person sees (runs that quit by themselves skip it).
        if (!settings.BrightnessChosen && options.Frames == 0) brightness.Open();
        var frames = 0;
        // A screenshot that was asked for and could not be written fails the run.
        var exitCode = 0;
        while (!Raylib.WindowShouldClose())
        {
            var quit = false;
            var kit = runtime.GetSystem<ControlsKit>();
            var pointer = runtime.GetSystem<UISystem>();
            pauseScreen.OfferReplay = hunts.CanSaveReplay;
            FrameMouse.Update(rawClicks);
            FrameKeys.Update();
            screens.Scan(runtime, settings);
            // A button the keys press (or the card's close): in a hunt it goes with the frame's input, so a replay presses it too.
            var keyPress = brightness.IsOpen ? null : Comforts(pauseScreen, screens);
            PauseOnFocusLoss(pauseScreen);
            screens.HoldTimeForCard(runtime);
            ApplyFpsLimit();
            UpdateCursor(pauseScreen, screens, brightness.IsOpen);
            UpdateScreenSettings();
            var covered = pauseScreen.IsOpen || adOverlay.BlocksGameInput || screens.MenuSettingsShown || brightness.IsOpen;
            // While the hunt stands still under a card or a screen, the shader warm-up takes its time
            // over several frames; otherwise it is done in the first frame, a loading moment.
            renderer.WarmUpBudgetMs = covered || screens.CardOpen ? WarmUpSliceMs : double.PositiveInfinity;
            // The card leaves the pointer for its button, but nothing reaches the hunt.
            var input = covered || screens.CardOpen ? default : InputMapper.Map(device, settings.Bindings, settings.MouseSensitivity, settings.InvertY, cursorCaptured, Raylib.GetFrameTime());
            // Capturing moves the cursor to the window's centre: that jump is not a look.
            if (!covered && captureSettling > 0) { input.Look = default; captureSettling--; }
            keyPress ??= screens.Navigate(runtime, !covered && !adOverlay.Visible && hunts.Current != WindowHunts.Mode.Replay
                && (screens.DialogOpen || !renderer.Contents.PlayerInControl()));
            keyPress ??= pendingPress;
            pendingPress = null;
            var quick = FrameMouse.QuickClick(MouseButton.Left);
            if (hunts.Current == WindowHunts.Mode.Replay)
            {
                // The recording's input drives the hunt; the player's only stops it (Esc or closing the window).
                if (stopReplay || !hunts.StepReplay(started.Elapsed.TotalSeconds)) break;
            }
            else if (hunts.Hunt != null)
            {
                var f = InputRouter.Capture(input, covered, !cursorCaptured, Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left),
                    Raylib.IsMouseButtonDown(MouseButton.Right), quick);
                if (keyPress != null) f.Press = keyPress.Object.Name;
                hunts.Step(f, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            }
            else
            {
                InputRouter.Route(input, covered, !cursorCaptured, Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left),
                    Raylib.IsMouseButtonDown(MouseButton.Right), kit, pointer, hotkeys, runtime, quick);
                keyPress?.Press();
                if (!covered) EvidenceKeys.Apply(Tarnwick.Game.EvidencePage.Shown);
                if (options.ShowVideo) AskForVideo();
                runtime.Step();
            }
            adOverlay.Update();
            pictures.Poll();
            frames++;
            if (hunts.Hunt == null && hunts.HuntAsked(runtime) is { } hunt) Adopt(hunt.Runtime);
            else if (hunts.Left && LeaveHunt()) quit = true;
            if (frames == 1 && options.StandAt != null && !StandAt.Apply(runtime, options.StandAt))
                runtime.Log.Write(LogLevel.Warning, $"--stand-at {options.StandAt}: this scene has no such place.");

            Raylib.BeginDrawing();
            renderer.Prepare(runtime);
            evidence.Render(renderer);
            renderer.DrawMain(runtime, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            ui.Draw(runtime);
            screens.DrawFocus();
            if (!pauseScreen.IsOpen && screens.DrawMenuSettings(runtime, settings, rows, Raylib.GetScreenWidth(), Raylib.GetScreenHeight())) SettingsChanged();
            overlay.Draw(runtime, renderer);
            switch (adView.Draw(adOverlay, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()))
            {
                case AdOverlayView.Choice.ClickVideo when hunts.Current != WindowHunts.Mode.Replay:
                    adOverlay.ClickVideo();
                    if (hunts.Hunt != null) hunts.PendingActions |= FrameActions.ClickVideo;
                    break;
                case AdOverlayView.Choice.Close: adOverlay.Dismiss(); break;
            }
            switch (pauseScreen.Draw(settings, rows, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()))
            {
                case PauseScreen.Choice.Resume: Resume(); break;
                case PauseScreen.Choice.HowToPlay:
                    Resume();
                    // The hunt's own "How to play" button, pressed with the next frame's input.
                    pendingPress = screens.CardButton;
                    break;
                case PauseScreen.Choice.QuitToMenu:
                    Resume();
                    if (hunts.Hunt == null) runtime.LoadScene(ContentScenes.MainMenu);
                    else if (LeaveHunt()) quit = true;
                    break;
                case PauseScreen.Choice.SaveReplay: pauseScreen.Notice = hunts.SaveReplay(dataDir); break;
                case PauseScreen.Choice.Quit: quit = true; break;
                case PauseScreen.Choice.SettingsChanged: SettingsChanged(); screens.RefreshKeys(settings); break;
            }
            if (brightness.Draw(settings, Raylib.GetScreenWidth(), Raylib.GetScreenHeight())) SettingsChanged();
            var last = options.Frames > 0 && frames >= options.Frames;
            if (last && options.ScreenshotPath != null)
            {
                var path = options.ScreenshotPath;
                screenshots.Take(path, error => { if (error != null) exitCode = 1; else Say($"Screenshot saved to {path}"); });
            }
            if (FrameKeys.Pressed(KeyboardKey.F12)) screenshots.TakeF12(Say);
            Screenshots.HoldKeyDown();
            Raylib.EndDrawing();
            if (last || quit || runtime.QuitRequested) break;
        }
        if (!pictures.Drain(TimeSpan.FromSeconds(30)))
        {
            runtime.Log.Write(LogLevel.Error, "Pictures were still being written when the game closed.");
            if (options.ScreenshotPath != null) exitCode = 1;
        }
        evidenceStore?.Flush();
        if (hunts.Current == WindowHunts.Mode.Replay)
        {
            var (line, code) = hunts.ReplayVerdict(started.Elapsed.TotalSeconds);
            Console.WriteLine(line);
            exitCode = Math.Max(exitCode, code);
        }
        else if (hunts.Current == WindowHunts.Mode.Record && hunts.Hunt != null && hunts.End() is { } saved) Console.WriteLine(saved);
        prefs.Flush();
        return exitCode;
    }

    /// <summary>
    /// The hunt was left for the main menu: it ends, and a fresh menu takes its place; with
    /// --record the file is written and the program ends (true).
    /// </summary>
    private bool LeaveHunt()
    {
        var record = hunts!.Current == WindowHunts.Mode.Record;
        var seed = options.Seed.HasValue ? runtime.Random.Range(1, int.MaxValue) : (int?)null;
        if (hunts.End() is { } line) Console.WriteLine(line);
        if (record) return true;
        var menu = new Runtime(new RealClock(), seed);
        Adopt(menu);
        ContentScenes.RegisterAll(menu);
        hunts.PrepareMenu(menu);
        menu.LoadScene(ContentScenes.MainMenu);
        return false;
    }

    /// <summary>Takes over <paramref name="next"/> as the runtime the window drives and draws, and lets the old one go.</summary>
    private void Adopt(Runtime next)
    {
        var old = runtime;
        if (ReferenceEquals(old, next)) return;
        next.Log.AddSink(consoleLog);
        if (fileLog != null) next.Log.AddSink(fileLog);
        // A replay keeps its own preferences: playing one back never touches the player's progress.
        if (hunts?.Current != WindowHunts.Mode.Replay) next.Preferences = prefs;
        NetSetup.Apply(next.GetSystem<NetSystem>(), NetSetup.IsOnline(options, Environment.GetEnvironmentVariable), next.Log);
        // The old runtime lets go of the mixer first, so its teardown cannot stop the new one's voices.
        old.GetSystem<AudioSystem>().Output = new SilentAudioOutput();
        var audioSystem = next.GetSystem<AudioSystem>();
        if (audio != null) audioSystem.Output = audio;
        ApplyVolumes(next);
        audioSystem.Muted = options.Mute;
        adOverlay = OverlayFor(next);
        // A replay keeps no evidence either: its photos are the recording's, not the player's.
        if (hunts?.Current != WindowHunts.Mode.Replay && evidenceStore != null) next.GetSystem<Tarnwick.Game.Evidence>().Use(evidenceStore);
        evidence.Attach(next);
        runtime = next;
        var transport = old.FindSystem<NetSystem>()?.Transport;
        old.Dispose();
        (transport as IDisposable)?.Dispose();
        next.MakeCurrent();
    }

    private bool OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, "Tarnwick");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Tarnwick: the window could not be opened (no usable display or OpenGL 3.3).");
            return false;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 200);
        if (options.FullScreen || (settings.FullScreen && !options.BenchRender)) ToggleFullScreen();
        ApplyFpsLimit();
        return true;
    }

    private void ApplyFpsLimit()
    {
        var limit = options.BenchRender ? 0 : options.FpsLimit ?? settings.FpsLimit;
        if (limit == appliedFpsLimit) return;
        Raylib.SetTargetFPS(limit);
        appliedFpsLimit = limit;
    }

    /// <summary>
    /// Full screen (F11, Alt+Enter) and the pause key (Esc, P, the pad's start; B on the scenes'
    /// screens). A way back on a scene's screen comes back as the button to press.
    /// </summary>
    private Button? Comforts(PauseScreen pauseScreen, DesktopScreens screens)
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (FrameKeys.Pressed(KeyboardKey.F11) || (alt && FrameKeys.Pressed(KeyboardKey.Enter)))
        {
            ToggleFullScreen();
            settings.FullScreen = Raylib.IsWindowFullscreen();
            settings.Save(prefs);
        }
        var pausePressed = device.WasPressed(settings.Bindings.Primary(InputAction.Pause)) ||
                           device.WasPressed(settings.Bindings.Secondary(InputAction.Pause)) ||
                           (device.GamepadAvailable && device.GamepadPressed(GamepadButton.MiddleRight));
        var inControl = renderer!.Contents.PlayerInControl();
        if (hunts?.Current == WindowHunts.Mode.Replay)
        {
            if (pausePressed) stopReplay = true;
            return null;
        }
        // B goes back on the scenes' screens and the program's pages, never into the pause screen.
        var padBack = device.GamepadAvailable && device.GamepadPressed(GamepadButton.RightFaceRight) && !inControl;
        if (padBack && !pauseScreen.IsOpen && !adOverlay.Visible) return screens.Back(runtime, inControl, out _);
        if (!pausePressed || pauseScreen.CapturingKey) return null;
        if (adOverlay.Visible)
        {
            var playing = adOverlay.Current == AdOverlay.Phase.Playing;
            runtime.Log.Write(LogLevel.Debug, playing ? "Video closed before its end." : "Video dismissed.");
            adOverlay.Escape();
            if (playing && hunts?.Hunt != null) hunts.PendingActions |= FrameActions.CloseVideo;
            return null;
        }
        if (pauseScreen.IsOpen)
        {
            pauseScreen.Back();
            if (!pauseScreen.IsOpen) Resume();
            return null;
        }
        var back = screens.Back(runtime, inControl, out var handled);
        if (!handled) OpenPause(pauseScreen);
        return back;
    }

    /// <summary>
    /// Another window taking the focus pauses the hunt, and it stays paused until Resume: the
    /// player comes back to the pause screen, not to a monster that went on hunting.
    /// </summary>
    private void PauseOnFocusLoss(PauseScreen pauseScreen)
    {
        var focused = Raylib.IsWindowFocused();
        if (wasFocused && !focused && !pauseScreen.IsOpen && !adOverlay.Visible && InHunt()) OpenPause(pauseScreen);
        wasFocused = focused;
    }

    private bool InHunt() => runtime.ActiveScene.Name == ContentScenes.GamePlay;

    private void OpenPause(PauseScreen pauseScreen)
    {
        pauseScreen.Open(InHunt());
        pointerToRest = true;
        pausedTimeScale = runtime.Time.TimeScale;
        runtime.Time.TimeScale = 0f;
    }

    /// <summary>The program's own message: on the console whatever the log level, and in the log.</summary>
    private void Say(string text)
    {
        if (!options.Verbose) Console.WriteLine(text);
        runtime.Log.Write(LogLevel.Debug, text);
    }

    private void Resume() => runtime.Time.TimeScale = pausedTimeScale;

    /// <summary>--show-video: plays one video as soon as the provider has one, to look at the overlay.</summary>
    private void AskForVideo()
    {
        if (videoAsked) return;
        var ads = runtime.GetSystem<AdsSystem>();
        if (!adOverlay.Provider.IsInitialized) ads.Initialize(Tarnwick.Game.AdverController.appKey, AdKind.RewardedVideo);
        if (!ads.IsLoaded(AdKind.RewardedVideo)) return;
        ads.Show(AdKind.RewardedVideo);
        videoAsked = true;
    }

    private void ToggleFullScreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            // Full screen at the monitor's own size, not the window's; the window's own size comes back after.
            windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var m = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            var (w, h) = windowedSize ?? (options.Width, options.Height);
            Raylib.SetWindowSize(w, h);
        }
    }

    /// <summary>The graphics settings reach the renderer; --quality wins over the stored level.</summary>
    private void ApplyGraphics()
    {
        renderer!.Quality = QualityProfile.For(options.Quality ?? settings.Quality);
        renderer.Gamma = settings.Brightness;
    }

    private void SettingsChanged()
    {
        ApplyGraphics();
        if (settings.FullScreen != Raylib.IsWindowFullscreen()) ToggleFullScreen();
        ApplyVolumes();
        ApplyFpsLimit();
        settings.Save(prefs);
    }

    private void ApplyVolumes() => ApplyVolumes(runtime);

    private void ApplyVolumes(Runtime r)
    {
        var audioSystem = r.GetSystem<AudioSystem>();
        audioSystem.MasterVolume = settings.MasterVolume;
        foreach (var g in Enum.GetValues<AudioGroup>()) audioSystem.SetGroupVolume(g, settings.GroupVolume(g));
    }

    /// <summary>The cursor is captured for looking while a player walks and nothing asks for it free.</summary>
    private void UpdateCursor(PauseScreen pauseScreen, DesktopScreens screens, bool brightnessOpen)
    {
        var freeHeld = device.IsDown(settings.Bindings.Primary(InputAction.FreeCursor)) || device.IsDown(settings.Bindings.Secondary(InputAction.FreeCursor));
        var want = !pauseScreen.IsOpen && !brightnessOpen && !adOverlay.Visible && !screens.CardOpen && !screens.MenuSettingsShown && !freeHeld && Raylib.IsWindowFocused() && renderer!.Contents.PlayerInControl();
        if (want != cursorCaptured)
        {
            if (want)
            {
                Raylib.DisableCursor();
                captureSettling = 2;
            }
            else Raylib.EnableCursor();
            cursorCaptured = want;
        }
        // A freed pointer starts in the middle, over a pause item: off the items with it once the screen opens.
        if (pointerToRest && !cursorCaptured && Raylib.IsWindowFocused())
        {
            pointerToRest = false;
            var (w, h) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (pauseScreen.Current != PauseScreen.Page.Main || !pauseScreen.IsOverItem(Raylib.GetMousePosition(), w, h)) return;
            var rest = PauseScreen.PointerRest(w, h);
            Raylib.SetMousePosition((int)rest.X, (int)rest.Y);
        }
    }

    private void UpdateScreenSettings()
    {
        var s = runtime.Screen;
        s.width = Raylib.GetScreenWidth();
        s.height = Raylib.GetScreenHeight();
        s.fullScreen = Raylib.IsWindowFullscreen();
        s.cursorVisible = !cursorCaptured;
    }

    public void Dispose()
    {
        settings.Save(prefs);
        renderer?.Dispose();
        fonts?.Dispose();
        rawClicks.Dispose();
        audio?.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
        var transport = runtime.FindSystem<NetSystem>()?.Transport;
        runtime.Dispose();
        (transport as IDisposable)?.Dispose();
        pictures.Dispose();
        fileLog?.Dispose();
    }
}
