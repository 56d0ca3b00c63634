namespace Tarnwick.Desktop.Hunts;

/// <summary>What happened in one hunt, for the simulation's table and its CSV.</summary>
public sealed class HuntStats
{
    public int Seed { get; set; }
    public HuntOutcome Outcome { get; set; }
    /// <summary>Game seconds from the start to the monster's death; NaN when it lives.</summary>
    public double WinSeconds { get; set; } = double.NaN;
    public double GameSeconds { get; set; }
    public int Deaths { get; set; }
    public int Resurrections { get; set; }
    public double DamageDealt { get; set; }
    public double DamageTaken { get; set; }
    /// <summary>Game seconds the monster spent in each state.</summary>
    public SortedDictionary<string, double> MonsterStates { get; } = new(StringComparer.Ordinal);
    public int Errors { get; set; }
}
