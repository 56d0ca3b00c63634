namespace Tarnwick.Desktop;

/// <summary>Writes the game's sounds as WAV files for listening outside the game.</summary>
internal static class SoundExport
{
    public static int Run(string dir)
    {
        Console.Error.WriteLine("Tarnwick: no sounds are registered yet; nothing was written to " + dir);
        return 1;
    }
}
