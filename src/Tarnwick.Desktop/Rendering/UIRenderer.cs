/*
 * Paints the user interface canvas by canvas. Draw gathers the active graphics of one canvas into
 * a reused list, and DrawGraphic works out rectangle, tint and rotation before handing over to
 * DrawImage, DrawRaw or DrawText. Pictures end in Blit, with textures from the uploader and camera
 * pictures from the scene renderer, which is also told which of them are on show. Text is broken
 * into lines by NextLine and drawn through TextDraw, without rotation.
 */
using System.Numerics;
using Raylib_cs;
using Tarnwick.Engine;
using EngineColor = Tarnwick.Engine.Color;
using EngineRect = Tarnwick.Engine.Rect;
using RlColor = Raylib_cs.Color;
using Image = Tarnwick.Engine.Image;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Draws the canvases over the 3D view in their draw order: images (sprites, filled, tinted by
/// their button's state), raw images (textures and camera pictures) and texts, with alpha.
/// </summary>
internal sealed class UIRenderer(FontSet fonts, TextureUploader textures, SceneRenderer scene)
{
    private readonly List<Graphic> graphics = new();

    public void Draw(Runtime runtime)
    {
        var ui = runtime.FindSystem<UISystem>();
        if (ui == null) return;
        var canvases = ui.CanvasesInDrawOrder();
        for (var ci = 0; ci < canvases.Count; ci++)
        {
            var canvas = canvases[ci];
            graphics.Clear();
            // A parent's graphics are added before its children's, so children paint over their
            // parent.
            Collect(canvas.Object, graphics, true);
            var scale = canvas.ScaleFactor;
            for (var gi = 0; gi < graphics.Count; gi++) DrawGraphic(graphics[gi], scale);
        }
        // Leaves no references behind that would keep destroyed graphics alive until the next
        // frame.
        graphics.Clear();
    }

    /// <summary>The same order as the canvas's own walk (hierarchy order, nested canvases apart), without allocating.</summary>
    private static void Collect(SceneObject o, List<Graphic> results, bool root)
    {
        // Returning here also skips the children, so an inactive object hides its whole subtree.
        if (!o.ActiveSelf || o.IsDestroyed) return;
        // The root flag lets the canvas being drawn pass this test; without it the walk would stop
        // at its first object.
        if (!root && o.GetComponent<Canvas>() != null) return;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.IsActiveAndEnabled) results.Add(g);
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i].Object, results, false);
    }

    private void DrawGraphic(Graphic g, float scale)
    {
        var rectComp = g.Rect;
        if (rectComp == null) return;
        var r = rectComp.ScreenRect;
        // Leaving here, or below at zero alpha, also means a camera picture is not marked as
        // shown.
        if (r.width <= 0 || r.height <= 0) return;
        var tint = EngineColor.White;
        Sprite? swap = null;
        var button = g.Object.GetComponent<Button>();
        // A button affects only the graphic it targets, and only when both sit on the same object.
        if (button != null && ReferenceEquals(button.TargetGraphic, g))
        {
            tint = button.CurrentTint;
            swap = button.CurrentSprite;
        }
        var colour = SceneRenderer.ToRl(g.color * tint);
        if (colour.A == 0) return;
        var rotation = rectComp.ScreenRotation;
        switch (g)
        {
            case Image img: DrawImage(img, swap ?? img.sprite, r, rotation, colour); break;
            case RawImage raw: DrawRaw(raw, r, rotation, colour); break;
            case Text text: DrawText(text, r, scale, colour); break;
        }
    }

    private void DrawImage(Image img, Sprite? sprite, EngineRect r, float rotation, RlColor colour)
    {
        // Only the Filled type looks at fillAmount; other types are drawn whole.
        var fill = img.type == ImageType.Filled ? Math.Clamp(img.fillAmount, 0f, 1f) : 1f;
        if (fill <= 0f) return;
        if (sprite == null)
        {
            // Raylib puts the origin at the rectangle's x and y, so the centre is passed with half
            // the size as origin. A 200 wide rectangle at x 100 filled to 0.25 gets centre 125 and
            // width 50, covering 100 to 150.
            var dest = new Rectangle(r.x + r.width * fill * 0.5f, r.y + r.height * 0.5f, r.width * fill, r.height);
            Raylib.DrawRectanglePro(dest, new Vector2(dest.Width * 0.5f, dest.Height * 0.5f), rotation, colour);
            return;
        }
        var tex = textures.Get(sprite.Texture);
        var pr = sprite.PixelRect;
        // Source and destination are cut by the same share, so filling uncovers the sprite from
        // the left instead of squeezing it.
        var src = new Rectangle(pr.x, pr.y, pr.width * fill, pr.height);
        var d = r;
        if (img.preserveAspect)
        {
            // The smaller ratio fits both ways: a 64 by 32 sprite in a 200 by 200 rectangle gets k
            // = 3.125, so it is drawn 200 by 100, 50 down from the top.
            var k = MathF.Min(r.width / pr.width, r.height / pr.height);
            d = new EngineRect(r.x + (r.width - pr.width * k) * 0.5f, r.y + (r.height - pr.height * k) * 0.5f, pr.width * k, pr.height * k);
        }
        Blit(tex, src, new EngineRect(d.x, d.y, d.width * fill, d.height), rotation, colour);
    }

    private void DrawRaw(RawImage raw, EngineRect r, float rotation, RlColor colour)
    {
        if (raw.renderTexture != null)
        {
            // Marked before the picture is looked up, so the request is made even while there is
            // nothing to draw yet.
            scene.MarkShown(raw.renderTexture);
            var target = scene.TargetImage(raw.renderTexture);
            if (target == null)
            {
                // Until there is a picture, a black box with the graphic's own alpha holds its
                // place.
                Raylib.DrawRectangleRec(new Rectangle(r.x, r.y, r.width, r.height), new RlColor(0, 0, 0, (int)colour.A));
                return;
            }
            var t = target.Value.Texture;
            // Render targets are stored bottom-up.
            Blit(t, new Rectangle(0, 0, t.Width, -t.Height), r, rotation, colour);
            return;
        }
        if (raw.texture == null) return;
        var tex = textures.Get(raw.texture);
        Blit(tex, new Rectangle(0, 0, tex.Width, tex.Height), r, rotation, colour);
    }

    private static void Blit(Raylib_cs.Texture2D tex, Rectangle src, EngineRect d, float rotation, RlColor colour)
    {
        // Moves the position to the centre, to match the half-size origin, so that the picture
        // turns about its middle.
        var dest = new Rectangle(d.x + d.width * 0.5f, d.y + d.height * 0.5f, d.width, d.height);
        Raylib.DrawTexturePro(tex, src, dest, new Vector2(d.width * 0.5f, d.height * 0.5f), rotation, colour);
    }

    private void DrawText(Text t, EngineRect r, float scale, RlColor colour)
    {
        if (string.IsNullOrEmpty(t.text)) return;
        var size = MathF.Max(6f, t.fontSize * scale);
        var font = fonts.For(size);
        var lineHeight = size * 1.15f;
        var s = t.text.AsSpan();
        // First pass counts the lines for vertical alignment, second draws them.
        var lines = 0;
        for (var pos = 0; pos < s.Length;)
        {
            // Must get the same arguments as the drawing pass below, or the counted height would
            // not match the lines drawn.
            pos = NextLine(font, s, pos, size, t.wrap ? r.width : float.MaxValue, out _);
            lines++;
        }
        var total = lines * lineHeight;
        var a = (int)t.alignment;
        // The alignment value is row * 3 + column: 5 gives row 1 (middle) and column 2 (right).
        var y = (a / 3) switch { 0 => r.y, 1 => r.y + (r.height - total) * 0.5f, _ => r.y + r.height - total };
        for (var pos = 0; pos < s.Length;)
        {
            var start = pos;
            pos = NextLine(font, s, pos, size, t.wrap ? r.width : float.MaxValue, out var end);
            var line = s[start..end];
            var w = TextDraw.Measure(font, line, size).X;
            var x = (a % 3) switch { 0 => r.x, 1 => r.x + (r.width - w) * 0.5f, _ => r.x + r.width - w };
            TextDraw.Draw(font, line, new Vector2(x, y), size, colour);
            // Bold is a second copy shifted right by a 24th of the size, at least one pixel: 2
            // pixels at size 48.
            if (t.bold) TextDraw.Draw(font, line, new Vector2(x + MathF.Max(1f, size / 24f), y), size, colour);
            y += lineHeight;
        }
    }

    /// <summary>Where the line starting at <paramref name="start"/> ends (<paramref name="end"/>) and where the next begins.</summary>
    private static int NextLine(Font font, ReadOnlySpan<char> s, int start, float size, float width, out int end)
    {
        // The result is always past start, even for an empty line, so the callers' loops end. A
        // newline at the very end adds no further line.
        var nl = s[start..].IndexOf('\n');
        var hardEnd = nl < 0 ? s.Length : start + nl;
        var line = s[start..hardEnd];
        // float.MaxValue stands for no wrapping and saves the measuring.
        if (width == float.MaxValue || TextDraw.Measure(font, line, size).X <= width)
        {
            end = hardEnd;
            return nl < 0 ? s.Length : hardEnd + 1;
        }
        // Break at the last space that still fits; a single long word runs over.
        var best = -1;
        for (var i = 0; i < line.Length; i++)
        {
            if (line[i] != ' ') continue;
            if (TextDraw.Measure(font, line[..i], size).X > width) break;
            best = i;
        }
        // No space fits, or only a leading one: the first word then runs over up to the space
        // after it, and without such a space the rest of the line stays whole.
        if (best <= 0)
        {
            var sp = line.IndexOf(' ');
            if (sp <= 0) { end = hardEnd; return nl < 0 ? s.Length : hardEnd + 1; }
            best = sp;
        }
        end = start + best;
        // Skips the space at the break: if "red fox" is all that fits of "red fox runs", the line
        // ends at 7 and the next starts at 8.
        return start + best + 1;
    }
}
