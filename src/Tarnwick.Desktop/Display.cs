namespace Tarnwick.Desktop;

/// <summary>Whether a window can be opened at all, asked before the window library is touched.</summary>
public static class Display
{
    public static bool Available(Func<string, string?> env)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        return !string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"));
    }
}
