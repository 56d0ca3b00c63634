/*
 * Checks the table that maps string keys to delegates: how a key is matched, and what happens when
 * one is missing or added twice. Each delegate adds a word to a list, so the list shows which ones
 * ran and in what order.
 */
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed class SimpleDelegationTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void KeysAreExactAndMissingOnesAreLogged()
    {
        var table = world.Create("animated").AddComponent<SimpleDelegation>();
        var calls = new List<string>();
        table.Add("OnAnimAttackStart", () => calls.Add("start"));
        table.Add("OnAnimAttackEnd", () => calls.Add("end"));

        table.CallDelegate("OnAnimAttackEnd");
        // Differs from a registered key only in case, and so counts as missing.
        table.CallDelegate("onanimattackend");
        // An empty key is looked up and logged like any other.
        table.CallDelegate("");
        table.CallDelegate("OnAnimAttackStart");

        Assert.Equal(["end", "start"], calls);
        Assert.True(world.LogSink.Contains(LogLevel.Debug, "Cant find delegate with Key onanimattackend"));
        Assert.True(world.LogSink.Contains(LogLevel.Debug, "Cant find delegate with Key "));
    }

    [Fact]
    public void SecondRegistrationOfAKeyIsRefusedAndTheFirstStays()
    {
        var table = world.Create("animated").AddComponent<SimpleDelegation>();
        var calls = new List<string>();
        table.Add("OnShow", () => calls.Add("first"));
        table.Add("OnShow", () => calls.Add("second"));
        table.CallDelegate("OnShow");
        Assert.Equal(["first"], calls);
        // The refusal is logged as an error and not thrown, so the code after the second Add still
        // runs.
        Assert.Contains(world.LogSink.Lines, l => l.Level == LogLevel.Error);
    }
}
