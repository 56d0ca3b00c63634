namespace Tarnwick.Desktop.Hunts;

/// <summary>
/// A recorded hunt: how it was started (seed, level, monster, map and the settings that change
/// play), every frame's input, the state hashes taken once per second of game time and how it ended.
/// </summary>
public sealed class HuntRecord
{
    /// <summary>The version of the file layout; files of another layout are refused.</summary>
    public const int FormatVersion = 1;

    /// <summary>
    /// The version of the game's rules a replay depends on. A change to play (numbers, scenes,
    /// the order of random draws) makes old files replay differently: raise it then, and files
    /// recorded before are refused with a clear message instead of failing half-way.
    /// </summary>
    public const string CurrentGameVersion = "tarnwick-hunt-3";

    public string GameVersion { get; set; } = CurrentGameVersion;
    public int Seed { get; set; }
    /// <summary>The difficulty level, 1 (NORMAL) to 3 (HELL).</summary>
    public int Level { get; set; } = 1;
    /// <summary>The monster; empty: the level's own.</summary>
    public string Monster { get; set; } = "";
    /// <summary>The forest: <see cref="FullMap"/> or <see cref="SmallMap"/> (the tests' small one).</summary>
    public string Map { get; set; } = FullMap;
    /// <summary>Other settings that change play, by name (for example the stored "WatchBF").</summary>
    public SortedDictionary<string, string> Settings { get; } = new(StringComparer.Ordinal);
    public List<FrameInput> Frames { get; } = new();
    public List<StateHash> Hashes { get; } = new();
    /// <summary>How the recording ended: <see cref="HuntOutcome"/>.</summary>
    public HuntOutcome Outcome { get; set; }

    public const string FullMap = "full";
    public const string SmallMap = "small";

    public double GameSeconds => Hashes.Count == 0 ? 0 : Hashes[^1].Second;
}

/// <summary>The hash of the game's state taken in the frame in which game time reached <see cref="Second"/>.</summary>
public readonly record struct StateHash(int Frame, int Second, ulong Hash);

public enum HuntOutcome : byte
{
    /// <summary>The recording stopped while the hunt went on.</summary>
    Running = 0,
    Won = 1,
    /// <summary>The player is dead and no resurrection is left.</summary>
    Lost = 2,
    /// <summary>The player left the hunt for the main menu before it ended.</summary>
    Left = 3,
}
