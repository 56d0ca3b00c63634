using Tarnwick.Desktop.Input;
using System.Numerics;
using Raylib_cs;
using Tarnwick.Desktop.Rendering;

namespace Tarnwick.Desktop;

/// <summary>Draws the <see cref="AdOverlay"/> full screen: the video's picture, its title, a progress bar and, at the end, a close button.</summary>
internal sealed class AdOverlayView(FontSet fonts, TextureUploader textures)
{
    public enum Choice { None, ClickVideo, Close }

    private const string CloseLabel = "Close";
    private const string SkipHint = "Esc: close now (no reward)";

    private int clampedTexture = -1;
    // Only a press made on the overlay counts: the release of the click that started the video
    // lands in the frame the overlay appears.
    private bool pressedHere;

    public Choice Draw(AdOverlay overlay, int width, int height)
    {
        if (!overlay.Visible)
        {
            pressedHere = false;
            return Choice.None;
        }
        if (FrameMouse.Pressed(MouseButton.Left)) pressedHere = true;
        Raylib.DrawRectangle(0, 0, width, height, Raylib_cs.Color.Black);

        var frame = overlay.Provider.Frame;
        var top = 64f;
        var bottom = 56f;
        var room = new Vector2(width, Math.Max(1f, height - top - bottom));
        var aspect = frame.Width / (float)Math.Max(1, frame.Height);
        var w = Math.Min(room.X, room.Y * aspect);
        var h = w / aspect;
        var video = new Rectangle((width - w) * 0.5f, top + (room.Y - h) * 0.5f, w, h);
        var tex = textures.Get(frame);
        // Scaled up with filtering, a repeating texture would bleed its opposite edge into the border.
        if (clampedTexture != frame.Id)
        {
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            clampedTexture = frame.Id;
        }
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, frame.Width, frame.Height), video, Vector2.Zero, 0f, Raylib_cs.Color.White);

        var titleSize = 32f;
        TextDraw.Draw(fonts.For(titleSize), overlay.Provider.Title, new Vector2(20f, (top - titleSize) * 0.5f), titleSize, new Raylib_cs.Color(235, 235, 225, 255));

        var bar = new Rectangle(20f, height - bottom * 0.5f - 5f, width - 40f, 10f);
        Raylib.DrawRectangleRec(bar, new Raylib_cs.Color(50, 50, 50, 255));
        Raylib.DrawRectangleRec(new Rectangle(bar.X, bar.Y, bar.Width * Math.Clamp(overlay.Progress, 0f, 1f), bar.Height), new Raylib_cs.Color(200, 170, 60, 255));

        var mouse = Raylib.GetMousePosition();
        var released = pressedHere && FrameMouse.Released(MouseButton.Left);
        if (released) pressedHere = false;
        if (overlay.Current == AdOverlay.Phase.Ended)
        {
            var close = new Rectangle(width - 160f, (top - 44f) * 0.5f, 140f, 44f);
            var hover = Raylib.CheckCollisionPointRec(mouse, close);
            Raylib.DrawRectangleRec(close, hover ? new Raylib_cs.Color(70, 90, 70, 240) : new Raylib_cs.Color(35, 42, 36, 240));
            Raylib.DrawRectangleLinesEx(close, 2f, new Raylib_cs.Color(170, 200, 160, 255));
            var size = 26f;
            var m = TextDraw.Measure(fonts.For(size), CloseLabel, size);
            TextDraw.Draw(fonts.For(size), CloseLabel, new Vector2(close.X + (close.Width - m.X) * 0.5f, close.Y + (close.Height - m.Y) * 0.5f), size, new Raylib_cs.Color(235, 235, 225, 255));
            // The only button: it has the focus, and Enter or A press it as a click would.
            Widgets.Focus(close);
            return hover && released || NavKeys.Activate() ? Choice.Close : Choice.None;
        }
        var hintSize = 20f;
        var hw = TextDraw.Measure(fonts.For(hintSize), SkipHint, hintSize).X;
        TextDraw.Draw(fonts.For(hintSize), SkipHint, new Vector2(width - hw - 20f, (top - hintSize) * 0.5f), hintSize, new Raylib_cs.Color(160, 160, 150, 255));
        return released && Raylib.CheckCollisionPointRec(mouse, video) ? Choice.ClickVideo : Choice.None;
    }
}
