using Raylib_cs;
using EngineTexture = Tarnwick.Engine.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Engine pixel buffers as Raylib textures, re-sent when their version changes. A texture whose
/// engine buffer is gone (a banner picture of an earlier menu, a rebuilt scene's textures) is
/// unloaded when the next new one arrives, so video memory follows what is alive.
/// </summary>
internal sealed class TextureUploader : IDisposable
{
    private readonly Dictionary<int, (RlTexture tex, int version, WeakReference<EngineTexture> owner)> textures = new();
    private readonly List<int> gone = new();

    public unsafe RlTexture Get(EngineTexture t)
    {
        if (textures.TryGetValue(t.Id, out var e))
        {
            if (e.version != t.Version)
            {
                fixed (byte* p = t.Pixels) Raylib.UpdateTexture(e.tex, p);
                textures[t.Id] = (e.tex, t.Version, e.owner);
            }
            return e.tex;
        }
        UnloadCollected();
        RlTexture tex;
        fixed (byte* p = t.Pixels)
        {
            var img = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, t.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        textures[t.Id] = (tex, t.Version, new WeakReference<EngineTexture>(t));
        return tex;
    }

    private void UnloadCollected()
    {
        foreach (var (id, e) in textures)
            if (!e.owner.TryGetTarget(out _)) gone.Add(id);
        foreach (var id in gone)
        {
            Raylib.UnloadTexture(textures[id].tex);
            textures.Remove(id);
        }
        gone.Clear();
    }

    public void Dispose()
    {
        foreach (var e in textures.Values) Raylib.UnloadTexture(e.tex);
        textures.Clear();
    }
}
