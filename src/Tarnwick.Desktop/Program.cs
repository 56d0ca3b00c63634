namespace Tarnwick.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"Tarnwick: {e.Message}");
            Console.Error.WriteLine("Try 'Tarnwick --help'.");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine($"Tarnwick {ProgramVersion.Text}");
            return 0;
        }
        if (options.ExportIconsDir != null) return IconExport.Run(options.ExportIconsDir);
        if (options.ExportSoundsDir != null) return SoundExport.Run(options.ExportSoundsDir, options.Seed ?? 1);
        return DesktopApp.Run(options);
    }
}
