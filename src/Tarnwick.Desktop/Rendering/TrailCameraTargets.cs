using System.Numerics;
using Raylib_cs;

namespace Tarnwick.Desktop.Rendering;

/// <summary>GPU targets of the engine's render textures and the corner stamp drawn over them.</summary>
internal sealed class TrailCameraTargets(FontSet fonts) : IDisposable
{
    private readonly Dictionary<int, TrailCameraTarget> targets = new();

    public TrailCameraTarget Get(Engine.RenderTexture rt)
    {
        if (targets.TryGetValue(rt.Id, out var t)) return t;
        t = new TrailCameraTarget { Target = Raylib.LoadRenderTexture(rt.Width, rt.Height) };
        Raylib.SetTextureFilter(t.Target.Texture, TextureFilter.Bilinear);
        targets[rt.Id] = t;
        return t;
    }

    public TrailCameraTarget? Find(Engine.RenderTexture rt) =>
        targets.TryGetValue(rt.Id, out var t) && t.Rendered ? t : null;

    /// <summary>Draws the camera's stamp into its target, which must be the current one.</summary>
    public void Stamp(Engine.Camera cam, TrailCameraTarget t)
    {
        t.Rendered = true;
        DrawStamp(cam.stamp, t.Target.Texture.Height);
    }

    /// <summary>Draws <paramref name="text"/> in the bottom-left corner of the current target.</summary>
    public void DrawStamp(string text, int height)
    {
        if (text.Length == 0) return;
        var size = Math.Clamp(height / 10f, 10f, 28f);
        var font = fonts.For(size);
        var pos = new Vector2(4, height - size - 3);
        TextDraw.Draw(font, text, pos + Vector2.One, size, new Raylib_cs.Color(0, 0, 0, 200));
        TextDraw.Draw(font, text, pos, size, new Raylib_cs.Color(235, 235, 235, 255));
    }

    public void Dispose()
    {
        foreach (var t in targets.Values) Raylib.UnloadRenderTexture(t.Target);
        targets.Clear();
    }
}
