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
    private RaylibAudioOutput? audio;
    private readonly HotkeyButtons hotkeys = new();
    private readonly RaylibInputDevice device = new();
    private AdOverlay adOverlay;
    private AdOverlayView? adView;
    private bool videoAsked;
    private bool cursorCaptured;
    private int captureSettling;
    private float pausedTimeScale = 1f;
    private int appliedFpsLimit = -1;
    private ManualClock? benchClock;
    private bool stopReplay;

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

    public static int Run(DesktopOptions options)
    {
        if (Display.Probe(Environment.GetEnvironmentVariable) is { } why)
        {
            Console.Error.WriteLine($"Tarnwick: {why}; the game needs a window.");
            return 1;
        }
        // Opening the window moves the current folder for a moment (see OpenWindow): make every
        // path from the command line absolute first.
        if (options.ScreenshotPath != null) options.ScreenshotPath = Path.GetFullPath(options.ScreenshotPath);
        if (options.PrefsDir != null) options.PrefsDir = Path.GetFullPath(options.PrefsDir);
        var dataDir = UserFolders.Data(Environment.GetEnvironmentVariable);
        // The render bench steps the game on a clock of its own, 1/60 s a frame: the same hunt
        // (where the monster is, what it does) on a fast machine and on a busy one.
        IClock clock = options.BenchRender ? new ManualClock() : new RealClock();
        var runtime = new Runtime(clock, options.Seed ?? (options.BenchRender ? 1 : null));
        var consoleLog = new ConsoleLogSink { MinimumLevel = LogLevel.Warning };
        runtime.Log.AddSink(consoleLog);
        FileLogSink? fileLog = null;
        try
        {
            Directory.CreateDirectory(dataDir);
            fileLog = new FileLogSink(Path.Combine(dataDir, "tarnwick.log"));
            runtime.Log.AddSink(fileLog);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"warning: the data folder {dataDir} cannot be used: {e.Message}");
        }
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
        audio = new RaylibAudioOutput(runtime.Log);
        if (audio.Ready) audioSystem.Output = audio;
        audioSystem.MasterVolume = settings.MasterVolume;
        audioSystem.Muted = options.Mute;
        adView = new AdOverlayView(fonts, renderer.Textures);

        if (options.BenchRender)
        {
            runtime.LoadScene(scene);
            QualityProfile[] levels = options.AllQualities ? [QualityProfile.For(GraphicsQuality.Low), QualityProfile.For(GraphicsQuality.Medium), QualityProfile.For(GraphicsQuality.High)] : [];
            return new RenderBench(runtime, renderer, ui, overlay, levels, options.ScreenshotPath, benchClock).Run(Console.Out);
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
            if (!brightness.IsOpen) Comforts(pauseScreen);
            ApplyFpsLimit();
            UpdateCursor(pauseScreen, brightness.IsOpen);
            UpdateScreenSettings();
            var covered = pauseScreen.IsOpen || adOverlay.BlocksGameInput || brightness.IsOpen;
            var input = covered ? default : InputMapper.Map(device, settings.Bindings, settings.MouseSensitivity, settings.InvertY, cursorCaptured, Raylib.GetFrameTime());
            // Capturing moves the cursor to the window's centre: that jump is not a look.
            if (!covered && captureSettling > 0) { input.Look = default; captureSettling--; }
            if (hunts.Current == WindowHunts.Mode.Replay)
            {
                // The recording's input drives the hunt; the player's only stops it (Esc or closing the window).
                if (stopReplay || !hunts.StepReplay()) break;
            }
            else if (hunts.Hunt != null)
                hunts.Step(InputRouter.Capture(input, covered, !cursorCaptured, Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left),
                    Raylib.IsMouseButtonDown(MouseButton.Right)), Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            else
            {
                InputRouter.Route(input, covered, !cursorCaptured, Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left),
                    Raylib.IsMouseButtonDown(MouseButton.Right), kit, pointer, hotkeys, runtime);
                if (options.ShowVideo) AskForVideo();
                runtime.Step();
            }
            adOverlay.Update();
            frames++;
            if (hunts.Hunt == null && hunts.HuntAsked(runtime) is { } hunt) Adopt(hunt.Runtime);
            else if (hunts.Left && LeaveHunt()) quit = true;
            if (frames == 1 && options.StandAt != null && !StandAt.Apply(runtime, options.StandAt))
                runtime.Log.Write(LogLevel.Warning, $"--stand-at {options.StandAt}: this scene has no such place.");

            Raylib.BeginDrawing();
            renderer.Prepare(runtime);
            renderer.DrawMain(runtime, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            ui.Draw(runtime);
            overlay.Draw(runtime, renderer);
            switch (adView.Draw(adOverlay, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()))
            {
                case AdOverlayView.Choice.ClickVideo when hunts.Current != WindowHunts.Mode.Replay:
                    adOverlay.ClickVideo();
                    if (hunts.Hunt != null) hunts.PendingActions |= FrameActions.ClickVideo;
                    break;
                case AdOverlayView.Choice.Close: adOverlay.Dismiss(); break;
            }
            switch (pauseScreen.Draw(settings, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()))
            {
                case PauseScreen.Choice.Resume: Resume(); break;
                case PauseScreen.Choice.QuitToMenu:
                    Resume();
                    if (hunts.Hunt == null) runtime.LoadScene(ContentScenes.MainMenu);
                    else if (LeaveHunt()) quit = true;
                    break;
                case PauseScreen.Choice.SaveReplay: pauseScreen.Notice = hunts.SaveReplay(dataDir); break;
                case PauseScreen.Choice.Quit: quit = true; break;
                case PauseScreen.Choice.SettingsChanged: SettingsChanged(); break;
            }
            if (brightness.Draw(settings, Raylib.GetScreenWidth(), Raylib.GetScreenHeight())) SettingsChanged();
            var last = options.Frames > 0 && frames >= options.Frames;
            if (last && options.ScreenshotPath != null)
            {
                if (Screenshots.SaveFrame(options.ScreenshotPath, runtime.Log)) runtime.Log.Write(LogLevel.Debug, $"Screenshot saved to {options.ScreenshotPath}");
                else exitCode = 1;
            }
            var f12 = Raylib.IsKeyPressed(KeyboardKey.F12);
            Raylib.EndDrawing();
            if (f12) Screenshots.RenameNew(screenshotDir, runtime.Log);
            if (last || quit) break;
        }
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
        var audioSystem = next.GetSystem<AudioSystem>();
        if (audio is { Ready: true }) audioSystem.Output = audio;
        audioSystem.MasterVolume = settings.MasterVolume;
        audioSystem.Muted = options.Mute;
        adOverlay = OverlayFor(next);
        runtime = next;
        var transport = old.FindSystem<NetSystem>()?.Transport;
        old.Dispose();
        (transport as IDisposable)?.Dispose();
        next.MakeCurrent();
    }

    /// <summary>
    /// Opens the window from the screenshots folder: the window library keeps the folder current
    /// at that moment for its own F12 screenshots, which are then renamed (see <see cref="Screenshots"/>).
    /// </summary>
    private bool OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        var cwd = Directory.GetCurrentDirectory();
        var moved = false;
        try
        {
            Directory.CreateDirectory(screenshotDir);
            Directory.SetCurrentDirectory(screenshotDir);
            moved = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Write(LogLevel.Warning, $"The screenshots folder {screenshotDir} cannot be used: {e.Message}");
        }
        Raylib.InitWindow(options.Width, options.Height, "Tarnwick");
        if (moved) Directory.SetCurrentDirectory(cwd);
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

    /// <summary>Full screen (F11, Alt+Enter) and the pause key.</summary>
    private void Comforts(PauseScreen pauseScreen)
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            ToggleFullScreen();
            settings.FullScreen = Raylib.IsWindowFullscreen();
            settings.Save(prefs);
        }
        var pausePressed = device.WasPressed(settings.Bindings.Primary(InputAction.Pause)) ||
                           device.WasPressed(settings.Bindings.Secondary(InputAction.Pause)) ||
                           (device.GamepadAvailable && device.GamepadPressed(GamepadButton.MiddleRight));
        if (!pausePressed || pauseScreen.CapturingKey) return;
        if (hunts?.Current == WindowHunts.Mode.Replay)
        {
            stopReplay = true;
            return;
        }
        if (adOverlay.Visible)
        {
            var playing = adOverlay.Current == AdOverlay.Phase.Playing;
            runtime.Log.Write(LogLevel.Debug, playing ? "Video closed before its end." : "Video dismissed.");
            adOverlay.Escape();
            if (playing && hunts?.Hunt != null) hunts.PendingActions |= FrameActions.CloseVideo;
            return;
        }
        if (pauseScreen.IsOpen)
        {
            pauseScreen.Back();
            if (!pauseScreen.IsOpen) Resume();
        }
        else
        {
            pauseScreen.Open();
            pausedTimeScale = runtime.Time.TimeScale;
            runtime.Time.TimeScale = 0f;
        }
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
            // Full screen at the monitor's own size, not the window's.
            var m = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(options.Width, options.Height);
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
        runtime.GetSystem<AudioSystem>().MasterVolume = settings.MasterVolume;
        ApplyFpsLimit();
        settings.Save(prefs);
    }

    /// <summary>The cursor is captured for looking while a player walks and nothing asks for it free.</summary>
    private void UpdateCursor(PauseScreen pauseScreen, bool screenOpen)
    {
        var freeHeld = device.IsDown(settings.Bindings.Primary(InputAction.FreeCursor)) || device.IsDown(settings.Bindings.Secondary(InputAction.FreeCursor));
        var want = !pauseScreen.IsOpen && !screenOpen && !adOverlay.Visible && !freeHeld && Raylib.IsWindowFocused() && renderer!.Contents.PlayerInControl();
        if (want == cursorCaptured) return;
        if (want)
        {
            Raylib.DisableCursor();
            captureSettling = 2;
        }
        else Raylib.EnableCursor();
        cursorCaptured = want;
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
        audio?.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
        var transport = runtime.FindSystem<NetSystem>()?.Transport;
        runtime.Dispose();
        (transport as IDisposable)?.Dispose();
        fileLog?.Dispose();
    }
}
