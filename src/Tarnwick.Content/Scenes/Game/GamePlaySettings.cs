namespace Tarnwick.Content;

/// <summary>What the gameplay scene is built with; tests ask for a smaller forest.</summary>
public sealed class GamePlaySettings
{
    /// <summary>The forest's seed; none: one from the runtime's shared random generator.</summary>
    public int? mapSeed;
    public ForestMapSettings map = new();
    /// <summary>The monster to hunt; none: the one of the selected level (<see cref="MonsterFor"/>).</summary>
    public string? monster;
    /// <summary>Animals of the hunt, in herds of 2 to 4 (see <see cref="HerdPlacement"/>).</summary>
    public int deerCount = 12;
    public int boarCount = 10;

    public const string Rake = "Rake";
    public const string Bigfoot = "Bigfoot";

    /// <summary>The Rake hunts the first and the last level, the Bigfoot the middle one.</summary>
    public static string MonsterFor(int level) => level == 2 ? Bigfoot : Rake;

    /// <summary>A forest of 160 m with a few hundred trees: builds and bakes in well under a second.</summary>
    public static GamePlaySettings Small(int seed = 7, string? monster = null) => new()
    {
        mapSeed = seed,
        monster = monster,
        map = new ForestMapSettings
        {
            size = 160f, treeCount = 300, rockCount = 20, logCount = 10, bushCount = 60,
            clearingRadius = 20f, pathCount = 2, travelGrid = 4, spawnPointCount = 4, spawnMinDistance = 50f,
        },
        deerCount = 2,
        boarCount = 1,
    };
}
