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
        if (options.ExportSoundsDir != null) return SoundExport.Run(options.ExportSoundsDir, options.Seed ?? 1);
        if (options.BenchHunt) return HuntBench.Run(Console.Out, options.Seed ?? 3);
        return DesktopApp.Run(options);
    }
}
