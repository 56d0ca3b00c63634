/*
 * Runs the simulation worker in-process on a few seed lines and checks its rows, then checks the
 * summary table against hand-made statistics. Worker turns a seed into a CSV row, Parse and Row
 * convert between row and statistics, and WriteTable sums up a list of them.
 */
using Tarnwick.Desktop.Hunts;

namespace Tarnwick.Desktop.Tests.Hunts;

[Collection(nameof(HuntScenesCollection))]
public sealed class SimulationTests
{
    [Fact]
    public void AWorkerAnswersEachSeedWithARowThatReadsBackAndRepeats()
    {
        var o = CommandLine.Parse(["--simulate-worker", "--level", "1", "--hunter", "shooter", "--minutes", "1", "--map", "small"]);
        var output = new StringWriter();
        // The middle line is not a number: it yields no row, does not stop the worker and leaves
        // the exit code at 0.
        Assert.Equal(0, Simulation.Worker(o, new StringReader("5\nnot a seed\n5\n"), output));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.All(lines, l => Assert.StartsWith("row:5,1,shooter,", l));
        // The same seed plays the same hunt.
        Assert.Equal(lines[0], lines[1]);
        // Splitting at the line feed leaves a carriage return behind where the platform's newline
        // has one.
        var row = lines[0]["row:".Length..].TrimEnd('\r');
        Assert.Equal(Simulation.CsvHeader.Split(',').Length, row.Split(',').Length);
        var stats = Simulation.Parse(row);
        Assert.Equal(60.0, stats.GameSeconds, 0);
        // Writing the parsed statistics must give the same text, so Parse may lose nothing that
        // Row prints.
        Assert.Equal(row, Simulation.Row(stats, 1, "shooter"));
    }

    [Fact]
    public void TheTableGivesTheMedianAndP90OfTheWinsOnly()
    {
        var stats = new List<HuntStats>
        {
            new() { Outcome = HuntOutcome.Won, WinSeconds = 100, GameSeconds = 100 },
            new() { Outcome = HuntOutcome.Won, WinSeconds = 300, GameSeconds = 300 },
            new() { Outcome = HuntOutcome.Won, WinSeconds = 200, GameSeconds = 200 },
            new() { Outcome = HuntOutcome.Lost, GameSeconds = 50, Deaths = 2, Resurrections = 1 },
        };
        var w = new StringWriter();
        Simulation.WriteTable(w, stats, 1, "trapper", 20);
        var table = w.ToString();
        Assert.Contains("wins                  3 (75%)", table);
        // The winning times sort to 100, 200, 300. The lost hunt's 50 s would pull the median down
        // if it were counted.
        Assert.Contains("median 200.0, p90 300.0", table);
        // Deaths are averaged over all four hunts, wins and losses: 2 / 4 = 0.50.
        Assert.Contains("deaths                2 (0.50 a hunt)", table);
        Assert.True(double.IsNaN(Simulation.Percentile([], 0.5)));
    }
}
