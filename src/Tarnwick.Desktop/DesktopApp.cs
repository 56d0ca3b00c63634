using Raylib_cs;
using Tarnwick.Content;
using Tarnwick.Desktop.Audio;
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
    private readonly Runtime runtime;
    private readonly FileLogSink? fileLog;
    private readonly string screenshotDir;
    private DesktopSettings settings = new();
    private FontSet? fonts;
    private SceneRenderer? renderer;
    private UIRenderer? ui;
    private DebugOverlay? overlay;
    private RaylibAudioOutput? audio;
    private readonly HotkeyButtons hotkeys = new();
    private readonly RaylibInputDevice device = new();
    private readonly RawClicks rawClicks = new();
    private readonly AdOverlay adOverlay;
    private AdOverlayView? adView;
    private bool videoAsked;
    private bool cursorCaptured;
    private int captureSettling;
    private float pausedTimeScale = 1f;
    private int appliedFpsLimit = -1;
    private bool wasFocused;
    /// <summary>The window's size before full screen, given back when it ends.</summary>
    private (int width, int height)? windowedSize;

    private DesktopApp(DesktopOptions options, Runtime runtime, FileLogSink? fileLog, string screenshotDir)
    {
        this.options = options;
        this.runtime = runtime;
        this.fileLog = fileLog;
        this.screenshotDir = screenshotDir;
        adOverlay = new AdOverlay(new LocalAdProvider(), runtime.Time);
    }

    /// <summary>Exit code of a copy that found another one running on the same preferences.</summary>
    public const int AlreadyRunning = 3;

    public static int Run(DesktopOptions options)
    {
        // Opening the window moves the current folder for a moment (see OpenWindow): make every
        // path from the command line absolute first.
        if (options.ScreenshotPath != null) options.ScreenshotPath = Path.GetFullPath(options.ScreenshotPath);
        if (options.PrefsDir != null) options.PrefsDir = Path.GetFullPath(options.PrefsDir);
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
        if (Display.Probe(Environment.GetEnvironmentVariable) is { } why)
        {
            Console.Error.WriteLine($"Tarnwick: {why}; the game needs a window.");
            instance?.Dispose();
            return 1;
        }
        var runtime = new Runtime(new RealClock(), options.Seed);
        // The console gets errors; warnings and debug lines go to the log file, unless asked for.
        runtime.Log.AddSink(new ConsoleLogSink { MinimumLevel = options.Verbose ? LogLevel.Debug : LogLevel.Error });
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
        var scene = options.BenchRender ? ContentScenes.ForestTest : options.Scene ?? ContentScenes.StartScene;
        if (!runtime.HasScene(scene))
        {
            Console.Error.WriteLine($"Tarnwick: unknown scene '{scene}'. Scenes: {string.Join(", ", runtime.SceneNames.Order())}");
            runtime.Dispose();
            fileLog?.Dispose();
            instance?.Dispose();
            return 2;
        }
        using var app = new DesktopApp(options, runtime, fileLog, UserFolders.Screenshots(Environment.GetEnvironmentVariable));
        try
        {
            return app.Main(scene);
        }
        finally
        {
            instance?.Dispose();
        }
    }

    private int Main(string scene)
    {
        settings = DesktopSettings.Load(runtime.Preferences);
        if (!OpenWindow()) return 1;

        fonts = new FontSet(text => runtime.Log.Write(LogLevel.Warning, text));
        renderer = new SceneRenderer(fonts);
        if (!renderer.ShadersValid)
            runtime.Log.Write(LogLevel.Warning, "The lighting shader did not compile; meshes are drawn with Raylib's default shader.");
        ui = new UIRenderer(fonts, renderer.Textures, renderer);
        overlay = new DebugOverlay(fonts);

        var audioSystem = runtime.GetSystem<AudioSystem>();
        audio = new RaylibAudioOutput(runtime.Log);
        if (audio.Ready) audioSystem.Output = audio;
        audioSystem.MasterVolume = settings.MasterVolume;
        audioSystem.Muted = options.Mute;
        var kit = runtime.GetSystem<ControlsKit>();
        var pointer = runtime.GetSystem<UISystem>();
        runtime.GetSystem<AdsSystem>().Provider = adOverlay.Provider;
        adView = new AdOverlayView(fonts, renderer.Textures);

        runtime.LoadScene(scene);
        if (options.BenchRender) return new RenderBench(runtime, renderer, ui, overlay).Run(Console.Out);

        var pauseScreen = new PauseScreen(fonts);
        var screens = new DesktopScreens(fonts);
        var rows = SettingRows.For(settings);
        var frames = 0;
        // A screenshot that was asked for and could not be written fails the run.
        var exitCode = 0;
        while (!Raylib.WindowShouldClose())
        {
            var quit = false;
            FrameMouse.Update(rawClicks);
            FrameKeys.Update();
            screens.Scan(runtime, settings);
            Comforts(pauseScreen, screens);
            PauseOnFocusLoss(pauseScreen);
            screens.HoldTimeForCard(runtime);
            ApplyFpsLimit();
            UpdateCursor(pauseScreen, screens);
            UpdateScreenSettings();
            var covered = pauseScreen.IsOpen || adOverlay.BlocksGameInput || screens.MenuSettingsShown;
            // The card leaves the pointer for its button, but nothing reaches the hunt.
            var input = covered || screens.CardOpen ? default : InputMapper.Map(device, settings.Bindings, settings.MouseSensitivity, settings.InvertY, cursorCaptured, Raylib.GetFrameTime());
            // Capturing moves the cursor to the window's centre: that jump is not a look.
            if (!covered && captureSettling > 0) { input.Look = default; captureSettling--; }
            InputRouter.Route(input, covered, !cursorCaptured, Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left),
                Raylib.IsMouseButtonDown(MouseButton.Right), kit, pointer, hotkeys, runtime, FrameMouse.QuickClick(MouseButton.Left));
            screens.Navigate(runtime, !covered && !adOverlay.Visible && (screens.DialogOpen || !renderer.Contents.PlayerInControl()));
            if (options.ShowVideo) AskForVideo();

            runtime.Step();
            adOverlay.Update();
            frames++;

            Raylib.BeginDrawing();
            renderer.Prepare(runtime);
            renderer.DrawMain(runtime, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            ui.Draw(runtime);
            screens.DrawFocus();
            if (!pauseScreen.IsOpen && screens.DrawMenuSettings(runtime, settings, rows, Raylib.GetScreenWidth(), Raylib.GetScreenHeight())) SettingsChanged();
            overlay.Draw(runtime, renderer);
            switch (adView.Draw(adOverlay, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()))
            {
                case AdOverlayView.Choice.ClickVideo: adOverlay.ClickVideo(); break;
                case AdOverlayView.Choice.Close: adOverlay.Dismiss(); break;
            }
            switch (pauseScreen.Draw(settings, rows, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()))
            {
                case PauseScreen.Choice.Resume: Resume(); break;
                case PauseScreen.Choice.HowToPlay: Resume(); screens.OpenCard(); break;
                case PauseScreen.Choice.QuitToMenu: Resume(); runtime.LoadScene(ContentScenes.MainMenu); break;
                case PauseScreen.Choice.Quit: quit = true; break;
                case PauseScreen.Choice.SettingsChanged: SettingsChanged(); screens.RefreshKeys(settings); break;
            }
            var last = options.Frames > 0 && frames >= options.Frames;
            if (last && options.ScreenshotPath != null)
            {
                if (Screenshots.SaveFrame(options.ScreenshotPath, runtime.Log)) Say($"Screenshot saved to {options.ScreenshotPath}");
                else exitCode = 1;
            }
            var f12 = Raylib.IsKeyPressed(KeyboardKey.F12);
            Raylib.EndDrawing();
            if (f12) Screenshots.RenameNew(screenshotDir, runtime.Log);
            if (last || quit || runtime.QuitRequested) break;
        }
        runtime.Preferences.Flush();
        return exitCode;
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

    /// <summary>Full screen (F11, Alt+Enter) and the pause key (Esc, P, the pad's start; B on the scenes' screens).</summary>
    private void Comforts(PauseScreen pauseScreen, DesktopScreens screens)
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (FrameKeys.Pressed(KeyboardKey.F11) || (alt && FrameKeys.Pressed(KeyboardKey.Enter)))
        {
            ToggleFullScreen();
            settings.FullScreen = Raylib.IsWindowFullscreen();
            settings.Save(runtime.Preferences);
        }
        var pausePressed = device.WasPressed(settings.Bindings.Primary(InputAction.Pause)) ||
                           device.WasPressed(settings.Bindings.Secondary(InputAction.Pause)) ||
                           (device.GamepadAvailable && device.GamepadPressed(GamepadButton.MiddleRight));
        // B goes back on the scenes' screens and the program's pages, never into the pause screen.
        var padBack = device.GamepadAvailable && device.GamepadPressed(GamepadButton.RightFaceRight) && !renderer!.Contents.PlayerInControl();
        if (padBack && !pauseScreen.IsOpen && !adOverlay.Visible) { screens.Back(runtime, renderer!.Contents.PlayerInControl()); return; }
        if (!pausePressed || pauseScreen.CapturingKey) return;
        if (adOverlay.Visible)
        {
            runtime.Log.Write(LogLevel.Debug, adOverlay.Current == AdOverlay.Phase.Playing ? "Video closed before its end." : "Video dismissed.");
            adOverlay.Escape();
            return;
        }
        if (pauseScreen.IsOpen)
        {
            pauseScreen.Back();
            if (!pauseScreen.IsOpen) Resume();
        }
        else if (!screens.Back(runtime, renderer!.Contents.PlayerInControl())) OpenPause(pauseScreen);
    }

    /// <summary>The program's own message: on the console whatever the log level, and in the log.</summary>
    private void Say(string text)
    {
        if (!options.Verbose) Console.WriteLine(text);
        runtime.Log.Write(LogLevel.Debug, text);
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
        pausedTimeScale = runtime.Time.TimeScale;
        runtime.Time.TimeScale = 0f;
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

    private void SettingsChanged()
    {
        if (settings.FullScreen != Raylib.IsWindowFullscreen()) ToggleFullScreen();
        runtime.GetSystem<AudioSystem>().MasterVolume = settings.MasterVolume;
        ApplyFpsLimit();
        settings.Save(runtime.Preferences);
    }

    /// <summary>The cursor is captured for looking while a player walks and nothing asks for it free.</summary>
    private void UpdateCursor(PauseScreen pauseScreen, DesktopScreens screens)
    {
        var freeHeld = device.IsDown(settings.Bindings.Primary(InputAction.FreeCursor)) || device.IsDown(settings.Bindings.Secondary(InputAction.FreeCursor));
        var want = !pauseScreen.IsOpen && !adOverlay.Visible && !screens.CardOpen && !screens.MenuSettingsShown && !freeHeld && Raylib.IsWindowFocused() && renderer!.Contents.PlayerInControl();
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
        settings.Save(runtime.Preferences);
        renderer?.Dispose();
        fonts?.Dispose();
        rawClicks.Dispose();
        audio?.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
        var transport = runtime.FindSystem<NetSystem>()?.Transport;
        runtime.Dispose();
        (transport as IDisposable)?.Dispose();
        fileLog?.Dispose();
    }
}
