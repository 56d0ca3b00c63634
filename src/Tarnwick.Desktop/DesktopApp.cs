using System.Diagnostics;
using Raylib_cs;
using Tarnwick.Content;
using Tarnwick.Desktop.Rendering;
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
    private FontSet? fonts;
    private SceneRenderer? renderer;
    private DebugOverlay? overlay;

    private DesktopApp(DesktopOptions options, Runtime runtime, FileLogSink? fileLog)
    {
        this.options = options;
        this.runtime = runtime;
        this.fileLog = fileLog;
    }

    public static int Run(DesktopOptions options)
    {
        if (!Display.Available(Environment.GetEnvironmentVariable))
        {
            Console.Error.WriteLine("Tarnwick: no display found (neither DISPLAY nor WAYLAND_DISPLAY is set); the game needs a window.");
            return 1;
        }
        var dataDir = UserFolders.Data(Environment.GetEnvironmentVariable);
        var runtime = new Runtime(new RealClock(), options.Seed);
        runtime.Log.AddSink(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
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
        ContentScenes.RegisterAll(runtime);
        var scene = options.BenchRender ? ContentScenes.ForestTest : options.Scene ?? ContentScenes.StartScene;
        if (!runtime.HasScene(scene))
        {
            Console.Error.WriteLine($"Tarnwick: unknown scene '{scene}'. Scenes: {string.Join(", ", runtime.SceneNames.Order())}");
            runtime.Dispose();
            fileLog?.Dispose();
            return 2;
        }
        using var app = new DesktopApp(options, runtime, fileLog);
        return app.Main(scene);
    }

    private int Main(string scene)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, "Tarnwick");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Tarnwick: the window could not be opened (no usable display or OpenGL 3.3).");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.FullScreen) Raylib.ToggleFullscreen();
        var limit = options.BenchRender ? 0 : options.FpsLimit ?? 60;
        Raylib.SetTargetFPS(limit);

        fonts = new FontSet(text => runtime.Log.Write(LogLevel.Warning, text));
        renderer = new SceneRenderer(fonts);
        if (!renderer.ShadersValid)
            runtime.Log.Write(LogLevel.Warning, "The lighting shader did not compile; meshes are drawn with Raylib's default shader.");
        overlay = new DebugOverlay(fonts);

        runtime.LoadScene(scene);
        if (options.BenchRender) return new RenderBench(runtime, renderer, overlay).Run(Console.Out);

        var frames = 0;
        while (!Raylib.WindowShouldClose())
        {
            UpdateScreenSettings();
            runtime.Step();
            frames++;
            Raylib.BeginDrawing();
            renderer.Prepare(runtime);
            renderer.DrawMain(runtime, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            overlay.Draw(runtime, renderer);
            var last = options.Frames > 0 && frames >= options.Frames;
            if (last && options.ScreenshotPath != null) SaveScreenshot(options.ScreenshotPath);
            Raylib.EndDrawing();
            if (last) break;
        }
        return 0;
    }

    private void UpdateScreenSettings()
    {
        var s = runtime.Screen;
        s.width = Raylib.GetScreenWidth();
        s.height = Raylib.GetScreenHeight();
        s.fullScreen = Raylib.IsWindowFullscreen();
    }

    /// <summary>Writes the frame drawn so far as a PNG (call before EndDrawing).</summary>
    private void SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            var ok = Raylib.ExportImage(img, full);
            Raylib.UnloadImage(img);
            if (ok) runtime.Log.Write(LogLevel.Debug, $"Screenshot saved to {full}");
            else runtime.Log.Write(LogLevel.Error, $"The screenshot could not be written to {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            runtime.Log.Write(LogLevel.Error, $"The screenshot could not be written to {path}: {e.Message}");
        }
    }

    public void Dispose()
    {
        overlay = null;
        renderer?.Dispose();
        fonts?.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
        runtime.Dispose();
        fileLog?.Dispose();
    }
}
