using Raylib_cs;

namespace Tarnwick.Desktop.Rendering;

/// <summary>The picture of a camera with a target texture: its look is applied while it renders, the stamp drawn over it.</summary>
internal sealed class TrailCameraTarget
{
    public RenderTexture2D Target;
    public bool Rendered;
    /// <summary>The frame it last rendered, so a shown camera can refresh at half the frame rate.</summary>
    public int LastFrame = int.MinValue;
}
