using System.Runtime.InteropServices;

namespace Tarnwick.Desktop.Input;

/// <summary>
/// Mouse presses as the X server sends them, on a connection of our own (XInput2 raw button
/// events on the root window). The window library keeps only the button state at each frame, so
/// a press and release that both land between two frames would be lost: these counts show them.
/// Where there is no X server (Wayland without X, another system) it stays silent.
/// </summary>
internal sealed class RawClicks : IDisposable
{
    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15;
    private const int XiRawButtonRelease = 16;
    private const int XiAllMasterDevices = 1;

    private IntPtr display;
    private readonly int xiOpcode;
    private readonly IntPtr eventBuffer = Marshal.AllocHGlobal(256);

    /// <summary>Presses and releases per raylib mouse button (left, right, middle) since the last <see cref="Drain"/>.</summary>
    public readonly int[] Presses = new int[3];
    public readonly int[] Releases = new int[3];

    public bool Available => display != IntPtr.Zero;

    public RawClicks()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return;
            // 2.1 or later: raw events come also while a button holds the pointer grabbed.
            int major = 2, minor = 2;
            if (!XQueryExtension(d, "XInputExtension", out xiOpcode, out _, out _) || XIQueryVersion(d, ref major, ref minor) != 0)
            {
                XCloseDisplay(d);
                return;
            }
            var bits = new byte[4];
            bits[XiRawButtonPress >> 3] |= (byte)(1 << (XiRawButtonPress & 7));
            bits[XiRawButtonRelease >> 3] |= (byte)(1 << (XiRawButtonRelease & 7));
            var handle = GCHandle.Alloc(bits, GCHandleType.Pinned);
            try
            {
                var mask = new XIEventMask { deviceid = XiAllMasterDevices, mask_len = bits.Length, mask = handle.AddrOfPinnedObject() };
                XISelectEvents(d, XDefaultRootWindow(d), ref mask, 1);
                XFlush(d);
            }
            finally { handle.Free(); }
            display = d;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            display = IntPtr.Zero;
        }
    }

    /// <summary>Counts the presses and releases that arrived since the last call.</summary>
    public void Drain()
    {
        Array.Clear(Presses);
        Array.Clear(Releases);
        if (display == IntPtr.Zero) return;
        while (XPending(display) > 0)
        {
            XNextEvent(display, eventBuffer);
            if (Marshal.ReadInt32(eventBuffer) != GenericEvent || Marshal.ReadInt32(eventBuffer, 32) != xiOpcode) continue;
            if (!XGetEventData(display, eventBuffer)) continue;
            try
            {
                var evtype = Marshal.ReadInt32(eventBuffer, 36);
                var data = Marshal.ReadIntPtr(eventBuffer, 48);
                // XIRawEvent: detail (the X button number) after time, deviceid and sourceid.
                var button = ToRaylib(Marshal.ReadInt32(data, 56));
                if (button < 0) continue;
                if (evtype == XiRawButtonPress) Presses[button]++;
                else if (evtype == XiRawButtonRelease) Releases[button]++;
            }
            finally { XFreeEventData(display, eventBuffer); }
        }
    }

    // X numbers buttons 1 left, 2 middle, 3 right; raylib 0 left, 1 right, 2 middle.
    private static int ToRaylib(int x) => x switch { 1 => 0, 2 => 2, 3 => 1, _ => -1 };

    public void Dispose()
    {
        if (display != IntPtr.Zero) XCloseDisplay(display);
        display = IntPtr.Zero;
        Marshal.FreeHGlobal(eventBuffer);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public IntPtr mask;
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern UIntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XPending(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport("libX11.so.6")] private static extern bool XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport("libX11.so.6")] private static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport("libXi.so.6")] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport("libXi.so.6")] private static extern int XISelectEvents(IntPtr display, UIntPtr window, ref XIEventMask masks, int count);
}
