namespace Tarnwick.Engine;

/// <summary>The window as the game sees it. The program writes the size; the game may ask the screen to stay awake.</summary>
public sealed class ScreenSettings
{
    /// <summary>Never let the display sleep.</summary>
    public const int NeverSleep = -1;
    /// <summary>The system's own setting.</summary>
    public const int SystemSetting = -2;

    public int width = 1280;
    public int height = 720;
    public int sleepTimeout = SystemSetting;
    public bool fullScreen;
    /// <summary>True when the pointer is free (not captured for looking).</summary>
    public bool cursorVisible = true;
}
