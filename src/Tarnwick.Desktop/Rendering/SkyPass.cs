using System.Numerics;
using Raylib_cs;
using Tarnwick.Engine;

namespace Tarnwick.Desktop.Rendering;

/// <summary>Stars and the moon on a full-screen pass behind everything, fading into the fog at the horizon.</summary>
internal sealed class SkyPass : IDisposable
{
    private sealed class Program
    {
        public readonly Shader shader;
        public readonly int resolution, camRight, camUp, camForward, tanHalfFov, moonPos, fogColor, skyColor;
        public readonly int gamma, beamHaze, torchDir, torchColor, torchCosOuter;

        public Program(bool withGamma)
        {
            var sh = shader = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment(withGamma));
            int Loc(string name) => Raylib.GetShaderLocation(sh, name);
            resolution = Loc("resolution"); camRight = Loc("camRight"); camUp = Loc("camUp"); camForward = Loc("camForward");
            tanHalfFov = Loc("tanHalfFov"); moonPos = Loc("moonPos"); fogColor = Loc("fogColor"); skyColor = Loc("skyColor");
            gamma = Loc("gamma"); beamHaze = Loc("beamHaze"); torchDir = Loc("torchDir"); torchColor = Loc("torchColor");
            torchCosOuter = Loc("torchCosOuter");
        }
    }

    /// <summary>Without and with the gamma, compiled when first drawn.</summary>
    private readonly Program?[] programs = new Program?[2];

    /// <summary>The sky's colour overhead for a fog colour; the lit shader fogs towards the same gradient.</summary>
    public static Vector3 SkyColor(Vector3 fog) => fog * 0.45f + new Vector3(0.004f, 0.006f, 0.016f);

    /// <summary>
    /// Drawn inside the 3D pass after the opaque meshes, on the far plane, so only uncovered pixels
    /// pay for it. The sky is computed in world axes; only the pixel-to-direction basis comes from
    /// the camera. The torch's beam glows in it where the fog is (the lit shader's haze at full length).
    /// </summary>
    public void Draw(Engine.Camera cam, RenderSettings rs, int width, int height, Engine.Color fog, FrameLighting lighting, Engine.Light? torch)
    {
        var withGamma = lighting.Gamma != 1f;
        var p = programs[withGamma ? 1 : 0] ??= new Program(withGamma);
        var shader = p.shader;
        var t = cam.Transform;
        Raylib.SetShaderValue(shader, p.resolution, new Vector2(width, height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, p.camRight, t.Right, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, p.camUp, t.Up, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, p.camForward, t.Forward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, p.tanHalfFov, MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f), ShaderUniformDataType.Float);
        var moon = -Vector3.Normalize(rs.moonDirection);
        Raylib.SetShaderValue(shader, p.moonPos, moon, ShaderUniformDataType.Vec3);
        var f = new Vector3(fog.r, fog.g, fog.b);
        Raylib.SetShaderValue(shader, p.fogColor, f, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, p.skyColor, SkyColor(f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, p.gamma, lighting.Gamma, ShaderUniformDataType.Float);
        var haze = torch != null ? lighting.BeamHaze : 0f;
        Raylib.SetShaderValue(shader, p.beamHaze, haze, ShaderUniformDataType.Float);
        if (torch != null)
        {
            Raylib.SetShaderValue(shader, p.torchDir, torch.Transform.Forward, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, p.torchColor, new Vector3(torch.color.r, torch.color.g, torch.color.b) * torch.intensity, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, p.torchCosOuter, MathF.Cos(Math.Clamp(torch.spotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f), ShaderUniformDataType.Float);
        }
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

    public void Dispose()
    {
        foreach (var p in programs)
            if (p != null) Raylib.UnloadShader(p.shader);
    }
}
