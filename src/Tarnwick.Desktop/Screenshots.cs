using Raylib_cs;
using Tarnwick.Engine;

namespace Tarnwick.Desktop;

/// <summary>
/// PNG screenshots. The window library saves its own on F12 into the folder that was current
/// when the window opened; the program opens the window from the screenshots folder and renames
/// each new file after the date and time.
/// </summary>
internal static class Screenshots
{
    /// <summary>Writes the frame drawn so far as a PNG (call before EndDrawing).</summary>
    public static bool SaveFrame(string path, Logger log)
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
            if (!ok) log.Write(LogLevel.Error, $"The screenshot could not be written to {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Write(LogLevel.Error, $"The screenshot could not be written to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Gives the window library's fresh "screenshotNNN.png" files their dated names.</summary>
    public static void RenameNew(string dir, Logger log)
    {
        try
        {
            if (!Directory.Exists(dir)) return;
            foreach (var f in Directory.GetFiles(dir, "screenshot???.png"))
            {
                var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
                var target = Path.Combine(dir, $"tarnwick-{stamp}.png");
                for (var n = 2; File.Exists(target); n++) target = Path.Combine(dir, $"tarnwick-{stamp}-{n}.png");
                File.Move(f, target);
                log.Write(LogLevel.Debug, $"Screenshot saved to {target}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"The screenshot in {dir} could not be renamed: {e.Message}");
        }
    }
}
