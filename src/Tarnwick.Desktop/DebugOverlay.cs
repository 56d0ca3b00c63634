using System.Numerics;
using Raylib_cs;
using Tarnwick.Desktop.Rendering;
using Tarnwick.Engine;

namespace Tarnwick.Desktop;

/// <summary>
/// A small corner text with the frame rate (averaged over the last second of real time), drawn
/// without allocating. Hidden until F3 shows it.
/// </summary>
internal sealed class DebugOverlay(FontSet fonts)
{
    private readonly char[] text = new char[96];
    private readonly FrameRateMeter meter = new();
    private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();

    public bool Visible { get; set; }

    public void Draw(Runtime runtime, SceneRenderer renderer)
    {
        meter.FrameEnded(clock.Elapsed.TotalSeconds);
        if (Input.FrameKeys.Pressed(KeyboardKey.F3)) Visible = !Visible;
        if (!Visible) return;
        var n = 0;
        Append("fps ", ref n);
        Append((int)Math.Round(meter.Fps), ref n);
        Append("  draws ", ref n);
        Append(renderer.DrawCalls, ref n);
        Append("  meshes ", ref n);
        Append(renderer.InstancesDrawn, ref n);
        var font = fonts.For(18);
        var span = new ReadOnlySpan<char>(text, 0, n);
        // Top right, on a dark plate so it reads over the sky and over the fire alike.
        var size = TextDraw.Measure(font, span, 18);
        var x = Raylib.GetScreenWidth() - size.X - 16;
        Raylib.DrawRectangleRec(new Rectangle(x - 6, 6, size.X + 12, size.Y + 6), new Raylib_cs.Color(0, 0, 0, 150));
        TextDraw.Draw(font, span, new Vector2(x, 9), 18, new Raylib_cs.Color(220, 230, 220, 255));
    }

    private void Append(string s, ref int n)
    {
        foreach (var c in s) if (n < text.Length) text[n++] = c;
    }

    private void Append(int v, ref int n)
    {
        if (v.TryFormat(text.AsSpan(n), out var w)) n += w;
    }
}
