/*
 * Has a SoundLibrary built from the seed export its sounds to a folder, then reports the outcome
 * on the console and as a result of 0 or 1.
 */
using Tarnwick.Content;

namespace Tarnwick.Desktop;

/// <summary>Writes the game's sounds as WAV files for listening outside the game.</summary>
internal static class SoundExport
{
    /// <summary>
    /// An exception outside the four caught types still reaches the caller.
    /// </summary>
    public static int Run(string dir, int seed)
    {
        try
        {
            var written = new SoundLibrary(seed).ExportAll(dir);
            Console.WriteLine($"Wrote {written.Count} sounds to {Path.GetFullPath(dir)}");
            return 0;
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Console.Error.WriteLine($"Tarnwick: the sounds could not be written to {dir}: {e.Message}");
            return 1;
        }
    }
}
