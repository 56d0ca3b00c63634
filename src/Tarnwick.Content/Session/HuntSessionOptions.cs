using Tarnwick.Game;

namespace Tarnwick.Content;

/// <summary>What a <see cref="HuntSession"/> is built with. The defaults build the hunt as the program does.</summary>
public sealed class HuntSessionOptions
{
    /// <summary>The seed of the runtime's shared random generator (and so of the forest, unless <see cref="Settings"/> fixes one).</summary>
    public int Seed { get; set; } = 1;

    /// <summary>The selected level, 1 to 3; it picks the monster unless <see cref="Settings"/> names one.</summary>
    public int Level { get; set; } = 1;

    /// <summary>How the hunt scene is built; none: the full scene the program loads. <see cref="GamePlaySettings.Small"/> builds fast.</summary>
    public GamePlaySettings? Settings { get; set; }

    /// <summary>The scene to load; any registered scene works, the session's hunt helpers only mean something in the hunt.</summary>
    public string Scene { get; set; } = SceneNames.GamePlay;

    /// <summary>The length of one frame on the manual clock.</summary>
    public double FrameSeconds { get; set; } = 1.0 / 60.0;

    /// <summary>Frames stepped right after each load, so every component of the scene has started.</summary>
    public int WarmUpFrames { get; set; } = 1;

    /// <summary>Integer preferences stored before the scene loads, e.g. <c>[Monster.WatchBFKey] = 1</c> to skip the first-play events.</summary>
    public Dictionary<string, int> Preferences { get; } = new(StringComparer.Ordinal);
}
