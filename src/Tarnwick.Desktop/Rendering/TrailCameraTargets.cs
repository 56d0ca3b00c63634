using System.Numerics;
using Raylib_cs;
using Tarnwick.Engine;

namespace Tarnwick.Desktop.Rendering;

/// <summary>GPU targets of the engine's render textures and the pass that gives them the trail-camera look.</summary>
internal sealed class TrailCameraTargets(FontSet fonts) : IDisposable
{
    private readonly Dictionary<int, TrailCameraTarget> targets = new();
    private Shader shader;
    private int greyLoc, timeLoc, resLoc;
    private bool shaderLoaded;

    public TrailCameraTarget Get(Engine.RenderTexture rt)
    {
        if (targets.TryGetValue(rt.Id, out var t)) return t;
        t = new TrailCameraTarget
        {
            Raw = Raylib.LoadRenderTexture(rt.Width, rt.Height),
            Final = Raylib.LoadRenderTexture(rt.Width, rt.Height),
        };
        Raylib.SetTextureFilter(t.Final.Texture, TextureFilter.Bilinear);
        targets[rt.Id] = t;
        return t;
    }

    public TrailCameraTarget? Find(Engine.RenderTexture rt) =>
        targets.TryGetValue(rt.Id, out var t) && t.Rendered ? t : null;

    /// <summary>Applies the camera's look to the raw image and stamps it.</summary>
    public void Finish(Engine.Camera cam, TrailCameraTarget t, float time)
    {
        if (!shaderLoaded)
        {
            shader = Raylib.LoadShaderFromMemory(null, Shaders.NightVisionFragment);
            greyLoc = Raylib.GetShaderLocation(shader, "grey");
            timeLoc = Raylib.GetShaderLocation(shader, "time");
            resLoc = Raylib.GetShaderLocation(shader, "resolution");
            shaderLoaded = true;
        }
        int w = t.Raw.Texture.Width, h = t.Raw.Texture.Height;
        Raylib.BeginTextureMode(t.Final);
        var src = new Rectangle(0, 0, w, -h);
        if (cam.look == CameraLook.Normal)
            Raylib.DrawTextureRec(t.Raw.Texture, src, Vector2.Zero, Raylib_cs.Color.White);
        else
        {
            Raylib.SetShaderValue(shader, greyLoc, cam.look == CameraLook.NightVisionGrey ? 1 : 0, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(shader, timeLoc, time % 100f, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, resLoc, new Vector2(w, h), ShaderUniformDataType.Vec2);
            Raylib.BeginShaderMode(shader);
            Raylib.DrawTextureRec(t.Raw.Texture, src, Vector2.Zero, Raylib_cs.Color.White);
            Raylib.EndShaderMode();
        }
        if (cam.stamp.Length > 0)
        {
            var size = Math.Clamp(h / 10f, 10f, 28f);
            var font = fonts.For(size);
            var pos = new Vector2(4, h - size - 3);
            TextDraw.Draw(font, cam.stamp, pos + Vector2.One, size, new Raylib_cs.Color(0, 0, 0, 200));
            TextDraw.Draw(font, cam.stamp, pos, size, new Raylib_cs.Color(235, 235, 235, 255));
        }
        Raylib.EndTextureMode();
        t.Rendered = true;
    }

    public void Dispose()
    {
        foreach (var t in targets.Values)
        {
            Raylib.UnloadRenderTexture(t.Raw);
            Raylib.UnloadRenderTexture(t.Final);
        }
        targets.Clear();
        if (shaderLoaded) Raylib.UnloadShader(shader);
    }
}
