/*
 * Parses the command line and hands control to one mode, whose result becomes the process exit
 * code.
 */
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
            // Exit code 2 marks a command line that failed to parse.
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
        // From here the first match wins, so order decides when options are combined:
        // ExportIconsDir with Simulate above 0 only exports icons.
        if (options.ExportIconsDir != null) return IconExport.Run(options.ExportIconsDir);
        if (options.SimulateWorker) return Hunts.Simulation.Worker(options, Console.In, Console.Out);
        // Without Headless, a replay or record path is passed over here and reaches DesktopApp.Run
        // inside options, unless a later test matches.
        if (options.ReplayPath != null && options.Headless) return Hunts.Replay.RunHeadless(options.ReplayPath, Console.Out, Console.Error);
        if (options.RecordPath != null && options.Headless) return Hunts.ScriptedHunt.RecordHeadless(options, Console.Out);
        if (options.SoakMinutes > 0) return Hunts.Soak.Run(options.SoakMinutes, options.Seed ?? 1, Console.Out);
        if (options.Simulate > 0) return Hunts.Simulation.Run(options, Console.Out, Console.Error);
        if (options.ExportSoundsDir != null) return SoundExport.Run(options.ExportSoundsDir, options.Seed ?? 1);
        // The default seed is 3 here, but 1 for soak and sound export.
        if (options.BenchHunt) return HuntBench.Run(Console.Out, options.Seed ?? 3);
        return DesktopApp.Run(options);
    }
}
