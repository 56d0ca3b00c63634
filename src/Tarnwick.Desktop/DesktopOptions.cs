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
    /// <summary>A named place of the hunt the player is moved to once the scene is loaded (for screenshots).</summary>
    public string? StandAt { get; set; }
    public bool Offline { get; set; }
    /// <summary>Reach the network even where the environment says CI.</summary>
    public bool Online { get; set; }
    public string? ExportSoundsDir { get; set; }
    public bool ShowVideo { get; set; }
    public bool Help { get; set; }
}
