using Raylib_cs;

namespace Tarnwick.Desktop.Rendering;

/// <summary>The raw render of a camera and its finished image (night-vision look and stamp).</summary>
internal sealed class TrailCameraTarget
{
    public RenderTexture2D Raw;
    public RenderTexture2D Final;
    public bool Rendered;
}
