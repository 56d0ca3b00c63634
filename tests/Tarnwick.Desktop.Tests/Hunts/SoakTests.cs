/*
 * Runs a short soak and checks that it exits with 0 and prints one fault-free line for levels 1 to
 * 3, in that order.
 */
using System.Text.RegularExpressions;
using Tarnwick.Desktop.Hunts;

namespace Tarnwick.Desktop.Tests.Hunts;

[Collection(nameof(HuntScenesCollection))]
public sealed class SoakTests
{
    [Fact]
    public void AShortSoakPlaysEachLevelAndReportsNoFault()
    {
        var output = new StringWriter();
        // A quarter of a minute is the 15 s expected as game_s, and it applies to each level
        // separately.
        Assert.Equal(0, Soak.Run(minutes: 0.25, seed: 3, output));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        for (var level = 1; level <= 3; level++)
        {
            var line = lines[level - 1];
            Assert.StartsWith($"soak: level={level} game_s=15 ", line);
            Assert.Contains(" exceptions=0 errors=0 non_finite=0 ", line);
            // These figures may change from run to run, so just their format is checked.
            Assert.Matches(new Regex(@"objects_start=\d+ objects_end=\d+ memory_start_mb=[\d.]+ memory_end_mb=[\d.]+ seconds=[\d.]+"), line);
        }
    }
}
