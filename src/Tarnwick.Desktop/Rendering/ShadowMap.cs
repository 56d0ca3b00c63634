using System.Numerics;
using Raylib_cs;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// A square depth-only target seen from one light through a perspective: the casters are drawn
/// into it, and <see cref="ViewProjection"/> takes a world point (Raylib space) to its texel.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    private uint fbo;
    private uint depth;

    public ShadowMap(int size)
    {
        Size = size;
        fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Valid = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        // Clamped, so lookups just outside the map read its border.
        Rlgl.TextureParameters(depth, 0x2802, 0x812F);
        Rlgl.TextureParameters(depth, 0x2803, 0x812F);
    }

    public int Size { get; }
    public bool Valid { get; }
    /// <summary>Drawn this frame: the shader may sample it.</summary>
    public bool Ready { get; set; }
    public Matrix4x4 ViewProjection { get; private set; }
    /// <summary>The far plane of the last drawing: the shadows fade out before it.</summary>
    public float Far { get; private set; }

    public Texture2D Texture => new() { Id = depth, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };

    /// <summary>Starts drawing into the map from <paramref name="eye"/> (Raylib space) looking at <paramref name="target"/>.</summary>
    public void Begin(Vector3 eye, Vector3 target, Vector3 up, float fovDegrees, float near, float far)
    {
        var rt = new RenderTexture2D { Id = fbo, Texture = new Texture2D { Id = 0, Width = Size, Height = Size, Mipmaps = 1 }, Depth = Texture };
        Raylib.BeginTextureMode(rt);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(new Camera3D(eye, target, up, fovDegrees, CameraProjection.Perspective));
        ViewProjection = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
        Far = far;
    }

    public void End()
    {
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        Ready = true;
    }

    public void Dispose()
    {
        if (fbo != 0) Rlgl.UnloadFramebuffer(fbo);
        if (depth != 0) Rlgl.UnloadTexture(depth);
        fbo = depth = 0;
    }
}
