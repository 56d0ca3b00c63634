namespace Tarnwick.Engine;

/// <summary>
/// A texture a camera renders into. Only the renderer fills it; headless runs keep the
/// size and count the frames in which something showed it.
/// </summary>
public sealed class RenderTexture
{
    private static int nextId;

    public RenderTexture(int width, int height, string name = "render texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render texture needs a positive size.");
        Width = width;
        Height = height;
        Name = name;
        Id = Interlocked.Increment(ref nextId);
    }

    public string Name { get; set; }
    public int Id { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The frame count at which a visible widget last showed this texture; cameras render into it only while it is shown.</summary>
    public int LastShownFrame { get; set; } = -1;
}
