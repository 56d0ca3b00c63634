using System.Numerics;
using Raylib_cs;
using Tarnwick.Engine;

namespace Tarnwick.Desktop.Rendering;

/// <summary>Stars and the moon on a full-screen pass behind everything, fading into the fog at the horizon.</summary>
internal sealed class SkyPass : IDisposable
{
    private readonly Shader shader;
    private readonly int resolution, camRight, camUp, camForward, tanHalfFov, moonPos, fogColor, skyColor;

    public SkyPass()
    {
        shader = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        resolution = Raylib.GetShaderLocation(shader, "resolution");
        camRight = Raylib.GetShaderLocation(shader, "camRight");
        camUp = Raylib.GetShaderLocation(shader, "camUp");
        camForward = Raylib.GetShaderLocation(shader, "camForward");
        tanHalfFov = Raylib.GetShaderLocation(shader, "tanHalfFov");
        moonPos = Raylib.GetShaderLocation(shader, "moonPos");
        fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        skyColor = Raylib.GetShaderLocation(shader, "skyColor");
    }

    /// <summary>
    /// Drawn inside the 3D pass after the opaque meshes, so only uncovered pixels pay for it. The sky
    /// is computed in world axes; only the pixel-to-direction basis comes from the camera.
    /// </summary>
    public void Draw(Engine.Camera cam, RenderSettings rs, int width, int height, Engine.Color fog)
    {
        var t = cam.Transform;
        Raylib.SetShaderValue(shader, resolution, new Vector2(width, height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, camRight, t.Right, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, camUp, t.Up, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, camForward, t.Forward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, tanHalfFov, MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f), ShaderUniformDataType.Float);
        var moon = -Vector3.Normalize(rs.moonDirection);
        Raylib.SetShaderValue(shader, moonPos, moon, ShaderUniformDataType.Vec3);
        var f = new Vector3(fog.r, fog.g, fog.b);
        Raylib.SetShaderValue(shader, fogColor, f, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, skyColor, f * 0.45f + new Vector3(0.004f, 0.006f, 0.016f), ShaderUniformDataType.Vec3);
        Raylib.BeginShaderMode(shader);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        Raylib.EndShaderMode();
    }

    public void Dispose() => Raylib.UnloadShader(shader);
}
