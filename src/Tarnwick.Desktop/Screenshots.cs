using Raylib_cs;
using Tarnwick.Engine;

namespace Tarnwick.Desktop;

/// <summary>
/// PNG screenshots (F12 and --screenshot): the frame's pixels are read back on the game thread
/// and handed to the <see cref="PictureWriter"/>, which encodes and writes them on its worker.
/// The window library would take its own F12 screenshot inside EndDrawing, encoding the PNG in
/// the frame; <see cref="HoldKeyDown"/> keeps it from ever seeing F12 go down (see there).
/// </summary>
internal sealed class Screenshots(string folder, PictureWriter writer, Logger log)
{
    private const int F12 = (int)KeyboardKey.F12;
    private const uint KeyDownEvent = 2;

    /// <summary>
    /// Marks F12 as down just before EndDrawing. The library's check there looks for up-then-down
    /// across its input poll; held down, a real press changes nothing for it, while the press
    /// still reaches the library's queue of pressed keys (see <see cref="Input.FrameKeys"/>).
    /// </summary>
    public static unsafe void HoldKeyDown()
    {
        var e = new AutomationEvent { Type = KeyDownEvent };
        e.Params[0] = F12;
        Raylib.PlayAutomationEvent(e);
    }

    /// <summary>Reads the frame drawn so far (call before EndDrawing) and has it written as an F12 screenshot; <paramref name="saved"/> hears where.</summary>
    public void TakeF12(Action<string> saved)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, $"tarnwick-{stamp}.png");
        for (var n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"tarnwick-{stamp}-{n}.png");
        Take(path, error => { if (error == null) saved($"Screenshot saved to {path}"); });
    }

    /// <summary>
    /// Reads the frame drawn so far (call before EndDrawing) and hands it to the writer; a failure
    /// is logged, and the outcome passed to <paramref name="done"/> (null: written) when it is known.
    /// </summary>
    public void Take(string path, Action<string?>? done)
    {
        var (pixels, w, h, bottomUp) = ReadScreen();
        var job = new PictureWriter.Job(path, pixels, w, h, bottomUp, r =>
        {
            if (r.Error != null) log.Write(LogLevel.Error, $"The screenshot could not be written: {r.Error}");
            done?.Invoke(r.Error);
        });
        if (writer.TryEnqueue(job)) return;
        log.Write(LogLevel.Warning, $"Screenshot skipped: {PictureWriter.MaxPending} pictures are still being written.");
        done?.Invoke("too many pictures waiting");
    }

    /// <summary>The screen's pixels as drawn so far; <c>bottomUp</c> says which way round the rows come.</summary>
    public static (byte[] pixels, int width, int height, bool bottomUp) ReadScreen()
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        var (pixels, bottomUp) = Rendering.PixelReader.Read(w, h, Raylib.LoadImageFromScreen, fallbackBottomUp: false);
        return (pixels, w, h, bottomUp);
    }
}
