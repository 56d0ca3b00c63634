using Raylib_cs;

namespace Tarnwick.Desktop.Rendering;

/// <summary>The depth-only shader of the shadow passes, plain or instanced, with a material that uses it.</summary>
internal sealed class DepthShader : IDisposable
{
    public readonly Shader Shader;
    public Raylib_cs.Material Material;

    public unsafe DepthShader(bool instanced)
    {
        Shader = Raylib.LoadShaderFromMemory(Shaders.DepthVertex(instanced), Shaders.DepthFragment);
        if (instanced && Valid)
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public bool Valid => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();

    public void Dispose() => Raylib.UnloadShader(Shader);
}
