namespace Tarnwick.Content;

/// <summary>What the gameplay scene is built with; tests ask for a smaller forest.</summary>
public sealed class GamePlaySettings
{
    /// <summary>The forest's seed; none: one from the runtime's shared random generator.</summary>
    public int? mapSeed;
    public ForestMapSettings map = new();
    public int deerCount = 3;
    public int boarCount = 2;

    /// <summary>A forest of 160 m with a few hundred trees: builds and bakes in well under a second.</summary>
    public static GamePlaySettings Small(int seed = 7) => new()
    {
        mapSeed = seed,
        map = new ForestMapSettings
        {
            size = 160f, treeCount = 300, rockCount = 20, logCount = 10, bushCount = 60,
            clearingRadius = 20f, pathCount = 2, travelGrid = 4, spawnPointCount = 4, spawnMinDistance = 50f,
        },
        deerCount = 2,
        boarCount = 1,
    };
}
