using System.Numerics;
using Raylib_cs;
using Tarnwick.Engine;
using Texture2D = Raylib_cs.Texture2D;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// The catch-light of eyes in the torch: a small glint over each eye of a shiny-eyed
/// renderer that faces the torch, kept a couple of pixels wide however far it is, so a pair of
/// eyes in the beam shows at 20 m and more. Depth-tested (a trunk in between hides it) and
/// render-only: no mesh, collider or point the game uses changes.
/// </summary>
internal static class EyeGlints
{
    /// <summary>The glint's radius never drops below this many pixels.</summary>
    public const float MinPixels = 2.5f;

    /// <summary>Eyes look at most this share of their width either side of the middle of their mesh.</summary>
    private const float EyeSpread = 0.7f;

    /// <summary>Pulled this far towards the viewer, so the head round the eye does not hide its glint.</summary>
    private const float Lift = 0.06f;

    /// <summary>How bright the glint is, against its material's colour, at full shine in the torch's centre.</summary>
    public const float Strength = 1.6f;

    /// <summary>Where one glint sits and how bright it is; null when the eye does not catch the torch.</summary>
    public static (Vector3 At, float Radius, float Bright)? Glint(Vector3 eyeWorld, Vector3 facing, float shine, Light torch, Vector3 viewer, float pixelAngle, float eyeRadius)
    {
        var lt = torch.Transform;
        var toTorch = lt.Position - eyeWorld;
        var d = toTorch.Length();
        if (d < 0.01f || d >= torch.range) return null;
        toTorch /= d;
        // Eyes throw the light back the way they look: nothing from behind or far to the side.
        var face = Math.Clamp((Vector3.Dot(facing, toTorch) - 0.1f) / 0.6f, 0f, 1f);
        var cosOuter = MathF.Cos(Math.Clamp(torch.spotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f);
        var k = TorchProfile(Vector3.Dot(-toTorch, lt.Forward), cosOuter);
        var bright = Math.Min(1f, shine / 5f) * k * (1f - d / torch.range) * face;
        if (bright < 0.02f) return null;
        var toViewer = viewer - eyeWorld;
        var dv = toViewer.Length();
        var at = dv > Lift * 2f ? eyeWorld + toViewer / dv * Lift : eyeWorld;
        return (at, MathF.Max(eyeRadius * 1.3f, MinPixels * dv * pixelAngle), bright);
    }

    /// <summary>The shader's torch profile (bright centre, soft body, faint spill): 0 outside it.</summary>
    public static float TorchProfile(float c, float cosOuter)
    {
        var k = Math.Clamp((c - cosOuter) / (1f - cosOuter), 0f, 1f);
        var t = Math.Clamp(k / 0.6f, 0f, 1f);
        var body = t * t * (3f - 2f * t);
        var lo = cosOuter - (1f - cosOuter) * 1.6f;
        var u = Math.Clamp((c - lo) / (cosOuter - lo), 0f, 1f);
        var spill = 0.07f * u * u * (3f - 2f * u);
        var k2 = k * k;
        return body * 0.75f + k2 * k2 * k * 1.2f + spill;
    }

    /// <summary>The two eyes of a mesh drawn as a pair side by side (its bounds' width), on its front; returns an eye's radius in the world.</summary>
    public static float EyesOf(MeshRenderer r, out Vector3 left, out Vector3 right)
    {
        var b = r.mesh!.Bounds;
        var m = r.Transform.LocalToWorld;
        var scale = new Vector3(m.M11, m.M12, m.M13).Length();
        var front = b.center + new Vector3(0f, 0f, b.extents.Z);
        var side = new Vector3(b.extents.X * EyeSpread, 0f, 0f);
        left = Vector3.Transform(front - side, m);
        right = Vector3.Transform(front + side, m);
        return b.extents.Y * scale;
    }

    /// <summary>Draws the glints of <paramref name="shiny"/>; call inside the 3D pass of the player's view.</summary>
    public static void Draw(List<MeshRenderer> shiny, Light torch, Vector3 viewer, Vector3 right, Vector3 up, float pixelAngle, Texture2D dot, float fogStart, float fogEnd)
    {
        if (shiny.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        // Blended over what is there, not added: on a face white in the torch an added red would vanish.
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var r in shiny)
        {
            var m = r.material;
            if (m == null || m.eyeShine <= 0f) continue;
            var size = EyesOf(r, out var a, out var b);
            var facing = r.Transform.Forward;
            foreach (var eye in (ReadOnlySpan<Vector3>)[a, b])
            {
                if (Glint(eye, facing, m.eyeShine, torch, viewer, pixelAngle, size) is not { } g) continue;
                // The fog swallows them as it does the eyes themselves.
                var fog = Math.Clamp((Vector3.Distance(eye, viewer) - fogStart) / MathF.Max(0.001f, fogEnd - fogStart), 0f, 1f);
                if (fog >= 1f) continue;
                // The eye's own colour at full strength with a hint of white: red eyes stay red.
                Quad(RaylibSpace.Point(g.At), RaylibSpace.Direction(right) * g.Radius, RaylibSpace.Direction(up) * g.Radius,
                    Saturated(new Vector3(m.color.r, m.color.g, m.color.b)) + new Vector3(0.15f), MathF.Min(1f, g.Bright * Strength) * (1f - fog));
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndBlendMode();
    }

    /// <summary>
    /// One invisible glint at <paramref name="at"/> (Raylib space), in the state the glints are drawn
    /// with, so the driver has built that state's code before the first eye catches the torch.
    /// </summary>
    public static void Warm(Texture2D dot, Vector3 at)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        Quad(at, new Vector3(1e-4f, 0f, 0f), new Vector3(0f, 1e-4f, 0f), Vector3.One, 0f);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndBlendMode();
    }

    /// <summary>A round spot, solid in its middle, fading out to its edge.</summary>
    public static Texture2D MakeDot()
    {
        var img = Raylib.GenImageGradientRadial(16, 16, 0.35f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(0, 0, 0, 0));
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    /// <summary>The colour scaled so its brightest channel is full.</summary>
    private static Vector3 Saturated(Vector3 c)
    {
        var top = MathF.Max(c.X, MathF.Max(c.Y, c.Z));
        return top > 0.001f ? c / top : Vector3.One;
    }

    private static void Quad(Vector3 p, Vector3 r, Vector3 u, Vector3 rgb, float alpha)
    {
        Rlgl.Color4ub(Byte(rgb.X), Byte(rgb.Y), Byte(rgb.Z), Byte(alpha));
        Rlgl.TexCoord2f(0f, 0f); Vertex(p - r - u);
        Rlgl.TexCoord2f(1f, 0f); Vertex(p + r - u);
        Rlgl.TexCoord2f(1f, 1f); Vertex(p + r + u);
        Rlgl.TexCoord2f(0f, 1f); Vertex(p - r + u);
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f), 0, 255);
}
