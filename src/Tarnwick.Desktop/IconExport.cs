/*
 * Draws the game's icon at each listed size, saves every drawing as an RGBA PNG in the given
 * folder, and returns 0 when all were written or 1 after a file error.
 */
using StbImageWriteSharp;
using Tarnwick.Content;

namespace Tarnwick.Desktop;

/// <summary>Writes the game's icon as PNG files, one per usual size ("tarnwick-48.png"), for the release packages.</summary>
internal static class IconExport
{
    public static int Run(string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
            // Sizes are written one after another, so a failure midway leaves the earlier icons in
            // the folder.
            foreach (var size in GameIcon.Sizes) Write(Path.Combine(dir, $"tarnwick-{size}.png"), size);
            Console.WriteLine($"Wrote {GameIcon.Sizes.Length} icons to {Path.GetFullPath(dir)}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Tarnwick: the icons could not be written to {dir}: {e.Message}");
            return 1;
        }
    }

    internal static void Write(string path, int size)
    {
        var icon = GameIcon.Draw(size);
        using var file = File.Create(path);
        new ImageWriter().WritePng(icon.Pixels, icon.Width, icon.Height, ColorComponents.RedGreenBlueAlpha, file);
    }
}
