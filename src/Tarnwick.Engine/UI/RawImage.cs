namespace Tarnwick.Engine;

/// <summary>A whole texture or a camera's render texture (the render texture wins when both are set).</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? texture;
    public RenderTexture? renderTexture;
}
