namespace Tarnwick.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class DesktopOptions
{
    /// <summary>Quit after this many frames (0: run until the window closes).</summary>
    public int Frames { get; set; }
    public string? ScreenshotPath { get; set; }
    public int? Seed { get; set; }
    public string? PrefsDir { get; set; }
    public string? Scene { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool FullScreen { get; set; }
    public bool Mute { get; set; }
    /// <summary>Null: the stored setting (60 by default); 0: no limit.</summary>
    public int? FpsLimit { get; set; }
    public bool BenchRender { get; set; }
    /// <summary>The scene --bench-render measures (null: the forest test scene).</summary>
    public string? BenchScene { get; set; }
    /// <summary>Null: the stored setting.</summary>
    public Settings.GraphicsQuality? Quality { get; set; }
    /// <summary>--quality all: the render bench measures every level in turns.</summary>
    public bool AllQualities { get; set; }
    /// <summary>--bench-passes: the render bench leaves out one pass at a time, in turns, to weigh each.</summary>
    public bool BenchPasses { get; set; }
    /// <summary>A named place of the hunt the player is moved to once the scene is loaded (for screenshots).</summary>
    public string? StandAt { get; set; }
    public bool BenchHunt { get; set; }
    public bool Offline { get; set; }
    /// <summary>Reach the network even where the environment says CI.</summary>
    public bool Online { get; set; }
    public string? ExportSoundsDir { get; set; }
    /// <summary>Write what the player hears into this WAV file.</summary>
    public string? RecordAudioPath { get; set; }
    public bool ShowVideo { get; set; }
    public bool Help { get; set; }
    /// <summary>Warnings and debug lines on the console too, not only in the log file.</summary>
    public bool Verbose { get; set; }
    public bool Version { get; set; }
    public string? ExportIconsDir { get; set; }

    /// <summary>Record the hunt into this file (starts the hunt at once).</summary>
    public string? RecordPath { get; set; }
    /// <summary>Play this recorded hunt back and compare its state hashes.</summary>
    public string? ReplayPath { get; set; }
    /// <summary>Replay without a window, as fast as the machine allows.</summary>
    public bool Headless { get; set; }
    /// <summary>Number of simulated hunts; 0: no simulation.</summary>
    public int Simulate { get; set; }
    /// <summary>Difficulty level for the hunt, a simulation or a recording (1..3); null: the stored one.</summary>
    public int? Level { get; set; }
    public string Hunter { get; set; } = "trapper";
    public bool HunterGiven { get; set; }
    /// <summary>First and last seed of a simulation (inclusive); null: from --seed (default 1) on.</summary>
    public (int First, int Last)? Seeds { get; set; }
    /// <summary>Game minutes after which a simulated hunt is called off.</summary>
    public double Minutes { get; set; } = 20;
    public string? CsvPath { get; set; }
    /// <summary>Game minutes of random play per level; 0: no soak.</summary>
    public double SoakMinutes { get; set; }
    /// <summary>Runs its share of a simulation and writes its rows to the standard output (started by the simulation itself).</summary>
    public bool SimulateWorker { get; set; }
    /// <summary>The forest of a simulation or a headless recording: "full" (the game's) or "small" (the tests').</summary>
    public string Map { get; set; } = "full";
    /// <summary>With --simulate: the hunter sees the monster only this many degrees either side of its view (0: all round).</summary>
    public int ViewCone { get; set; }
}
