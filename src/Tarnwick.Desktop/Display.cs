using System.Runtime.InteropServices;

namespace Tarnwick.Desktop;

/// <summary>
/// Whether a window can be opened at all, asked before the window library is touched: on
/// Linux it does not recover from a display it cannot open, so the display is tried first.
/// </summary>
public static class Display
{
    /// <summary>A display is named in the environment.</summary>
    public static bool Available(Func<string, string?> env)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        return !string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"));
    }

    /// <summary>
    /// Null when the display can be opened (or cannot be tried here), else why not. The window
    /// library speaks X11 on Linux, so that display is the one that must answer.
    /// </summary>
    public static string? Probe(Func<string, string?> env)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var name = env("DISPLAY");
        if (string.IsNullOrEmpty(name))
            return string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))
                ? "no display found (neither DISPLAY nor WAYLAND_DISPLAY is set)"
                : "only a Wayland display is set; the window needs X11 (XWayland) with DISPLAY set";
        try
        {
            var d = XOpenDisplay(name);
            if (d == 0) return $"the display '{name}' cannot be opened";
            XCloseDisplay(d);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // Without libX11 here the window library will tell for itself.
            return null;
        }
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPStr)] string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);
}
