using Raylib_cs;

namespace Tarnwick.Desktop.Input;

/// <summary>
/// The keys pressed in this frame, from the window library's queue of presses as well as its key
/// state: a key pressed and released between two frames leaves the state untouched but is in
/// the queue, so a quick tap is never lost. Everything that asks "pressed this frame" asks here.
/// </summary>
internal static class FrameKeys
{
    private static readonly List<int> queued = new();

    /// <summary>Counts the program's frames.</summary>
    public static long Frame { get; private set; }

    /// <summary>Once per frame, after the window library polled its events: drains the queue.</summary>
    public static void Update()
    {
        Frame++;
        queued.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) queued.Add(k);
    }

    public static bool Pressed(KeyboardKey k) => Raylib.IsKeyPressed(k) || queued.Contains((int)k);

    /// <summary>The first key pressed in this frame, or 0.</summary>
    public static int First => queued.Count > 0 ? queued[0] : 0;
}
