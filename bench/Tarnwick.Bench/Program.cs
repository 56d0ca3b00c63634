/*
 * Finds the benchmarks by reflection, sorts them by name and runs those named on the command line
 * in the order given, writing to standard output. Exit code 2 means no arguments or an unknown
 * name.
 */
using System.Reflection;

namespace Tarnwick.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // Activator needs a public parameterless constructor; the IsAbstract test also drops the
        // interface itself.
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && typeof(IBenchmark).IsAssignableFrom(t))
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();

        if (args.Length == 0 || args[0] is "--help" or "-h" or "--list")
        {
            Console.WriteLine("usage: Tarnwick.Bench NAME [NAME...] | all");
            foreach (var b in all) Console.WriteLine($"  {b.Name,-12} {b.Description}");
            return args.Length == 0 ? 2 : 0;
        }

        var chosen = args.Contains("all") ? all : new List<IBenchmark>();
        if (chosen.Count == 0)
        {
            // Names are resolved before anything runs, so a misspelt last name stops the whole
            // batch.
            foreach (var name in args)
            {
                var b = all.FirstOrDefault(x => x.Name == name);
                if (b == null)
                {
                    Console.Error.WriteLine($"unknown benchmark '{name}' (try --list)");
                    return 2;
                }
                chosen.Add(b);
            }
        }
        foreach (var b in chosen) b.Run(Console.Out);
        return 0;
    }
}
