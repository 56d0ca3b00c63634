using System.Numerics;
using Raylib_cs;
using Tarnwick.Desktop.Rendering;
using Tarnwick.Engine;

namespace Tarnwick.Desktop;

/// <summary>A small corner text with the frame rate, drawn without allocating.</summary>
internal sealed class DebugOverlay(FontSet fonts)
{
    private readonly char[] text = new char[96];

    /// <summary>Null: shown only while no canvas is drawn (test scenes); F3 decides otherwise.</summary>
    public bool? Visible { get; set; }

    public void Draw(Runtime runtime, SceneRenderer renderer)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) Visible = !(Visible ?? HasNoCanvas(runtime));
        if (!(Visible ?? HasNoCanvas(runtime))) return;
        var n = 0;
        Append("fps ", ref n);
        Append(Raylib.GetFPS(), ref n);
        Append("  draws ", ref n);
        Append(renderer.DrawCalls, ref n);
        Append("  meshes ", ref n);
        Append(renderer.InstancesDrawn, ref n);
        var font = fonts.For(20);
        var span = new ReadOnlySpan<char>(text, 0, n);
        TextDraw.Draw(font, span, new Vector2(11, 9), 20, new Raylib_cs.Color(0, 0, 0, 180));
        TextDraw.Draw(font, span, new Vector2(10, 8), 20, new Raylib_cs.Color(220, 230, 220, 255));
    }

    private static bool HasNoCanvas(Runtime runtime)
    {
        var ui = runtime.FindSystem<UISystem>();
        return ui == null || ui.CanvasesInDrawOrder().Count == 0;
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
