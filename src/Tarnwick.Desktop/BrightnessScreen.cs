using System.Numerics;
using Raylib_cs;
using Tarnwick.Desktop.Input;
using Tarnwick.Desktop.Rendering;
using Tarnwick.Desktop.Settings;

namespace Tarnwick.Desktop;

/// <summary>
/// The first start's brightness screen: a mark as dark as the night's darkest detail, shown
/// through the chosen gamma, to be adjusted until it is barely visible. Left / right (or the
/// buttons, or the d-pad) change it, Enter or A keeps it; it is not shown again once kept.
/// </summary>
internal sealed class BrightnessScreen(FontSet fonts)
{
    private readonly Widgets ui = new(fonts);

    /// <summary>The mark's level before gamma: about the ambient light on dark bark.</summary>
    public const float MarkLevel = 0.022f;
    public const float Step = 0.1f;

    public bool IsOpen { get; private set; }

    public void Open() => IsOpen = true;

    /// <summary>What the mark shows as on the screen at a brightness (the shaders' curve).</summary>
    public static byte MarkByte(float brightness) => (byte)Math.Clamp((int)MathF.Round(MathF.Pow(MarkLevel, 1f / brightness) * 255f), 0, 255);

    /// <summary>One step brighter (+1) or darker (−1), kept within the setting's range.</summary>
    public static float Stepped(float brightness, int delta) =>
        Math.Clamp(MathF.Round((brightness + delta * Step) * 10f) / 10f, DesktopSettings.MinBrightness, DesktopSettings.MaxBrightness);

    /// <summary>Draws the screen; true when the brightness changed or was kept (then the settings are to be saved).</summary>
    public bool Draw(DesktopSettings s, int width, int height)
    {
        if (!IsOpen) return false;
        var changed = false;
        Raylib.DrawRectangle(0, 0, width, height, new Raylib_cs.Color(0, 0, 0, 255));
        Centre("Brightness", height * 0.14f, 52f, new Raylib_cs.Color(225, 225, 215, 255));
        Centre("Adjust until the mark is barely visible", height * 0.26f, 26f, new Raylib_cs.Color(200, 200, 190, 255));
        var v = MarkByte(s.Brightness);
        var mark = new Raylib_cs.Color(v, v, v, (byte)255);
        var cx = width * 0.5f;
        var cy = height * 0.5f;
        // A crescent moon over a pine: the night's shapes.
        Raylib.DrawCircleV(new Vector2(cx - 60f, cy - 30f), 34f, mark);
        Raylib.DrawCircleV(new Vector2(cx - 46f, cy - 40f), 30f, Raylib_cs.Color.Black);
        Raylib.DrawTriangle(new Vector2(cx + 40f, cy - 70f), new Vector2(cx + 5f, cy + 40f), new Vector2(cx + 75f, cy + 40f), mark);
        Raylib.DrawRectangleV(new Vector2(cx + 34f, cy + 40f), new Vector2(12f, 26f), mark);

        var delta = 0;
        if (FrameKeys.Pressed(KeyboardKey.Left) || Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceLeft)) delta = -1;
        if (FrameKeys.Pressed(KeyboardKey.Right) || Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceRight)) delta = 1;
        var y = height * 0.72f;
        if (Button(new Rectangle(cx - 200f, y, 60f, 48f), "<")) delta = -1;
        if (Button(new Rectangle(cx + 140f, y, 60f, 48f), ">")) delta = 1;
        Centre($"{s.Brightness:0.0}", y + 8f, 30f, new Raylib_cs.Color(255, 240, 200, 255));
        if (delta != 0)
        {
            s.Brightness = Stepped(s.Brightness, delta);
            changed = true;
        }
        var done = Button(new Rectangle(cx - 100f, y + 70f, 200f, 48f), "Done") ||
                   FrameKeys.Pressed(KeyboardKey.Enter) || FrameKeys.Pressed(KeyboardKey.Escape) || Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown);
        Centre("Left / right to change, Enter to keep. Settings has it too.", height - 48f, 20f, new Raylib_cs.Color(150, 150, 140, 255));
        if (done)
        {
            s.BrightnessChosen = true;
            IsOpen = false;
            changed = true;
        }
        ui.EndFrame();
        return changed;
    }

    private void Centre(string text, float y, float size, Raylib_cs.Color c) =>
        ui.Label(text, new Vector2((Raylib.GetScreenWidth() - ui.Measure(text, size)) * 0.5f, y), size, c);

    private bool Button(Rectangle r, string label) => ui.Button(r, label, highlighted: false);
}
