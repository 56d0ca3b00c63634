/*
 * Picks the first candidate path that exists and rasterises it once per entry in Sizes, so text
 * can be drawn from an atlas close to its size. Loading is all or nothing: if one size fails, the
 * ones already made are released and every slot gets Raylib's built-in font. Construction uploads
 * textures, so the Raylib window must be open by then, and still open at Dispose.
 */
using Raylib_cs;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// A system TrueType font (DejaVu Sans) rasterised at a few sizes; when none can be loaded,
/// Raylib's built-in font with one log line. No font file ships with the game.
/// </summary>
internal sealed class FontSet : IDisposable
{
    /// <summary>
    /// Must stay ascending, since For returns the first entry that is large enough.
    /// </summary>
    public static readonly int[] Sizes = [14, 20, 28, 40, 64];

    /// <summary>Where a system font is looked for, first match wins.</summary>
    public static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/Library/Fonts/Arial.ttf",
        "C:/Windows/Fonts/arial.ttf",
    ];

    private readonly Font[] fonts = new Font[Sizes.Length];
    private readonly bool loaded;

    public FontSet(Action<string> log, IEnumerable<string>? candidates = null)
    {
        var path = FindFont(candidates ?? Candidates);
        if (path != null)
        {
            // Codepoints 32 to 255: ASCII and Latin-1. Characters beyond these get no glyph of
            // their own.
            var codepoints = new int[224];
            for (var i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
            var ok = true;
            for (var i = 0; i < Sizes.Length && ok; i++)
            {
                fonts[i] = Raylib.LoadFontEx(path, Sizes[i], codepoints, codepoints.Length);
                // LoadFontEx hands back the built-in font when it fails, which still counts as
                // valid, so the texture ids are compared too.
                ok = Raylib.IsFontValid(fonts[i]) && fonts[i].Texture.Id != Raylib.GetFontDefault().Texture.Id;
                if (ok) Raylib.SetTextureFilter(fonts[i].Texture, TextureFilter.Bilinear);
            }
            if (ok) { loaded = true; return; }
            // Slots after the failed size are still zeroed, hence the test for id 0.
            for (var i = 0; i < Sizes.Length; i++)
                if (fonts[i].Texture.Id != 0 && fonts[i].Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(fonts[i]);
        }
        log(path == null
            ? "No system font found; text uses the built-in font."
            : $"The font {path} could not be loaded; text uses the built-in font.");
        var def = Raylib.GetFontDefault();
        for (var i = 0; i < Sizes.Length; i++) fonts[i] = def;
    }

    public bool IsSystemFont => loaded;

    public static string? FindFont(IEnumerable<string> candidates)
    {
        foreach (var c in candidates)
        {
            try
            {
                if (File.Exists(c)) return c;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    /// <summary>The font rasterised nearest above <paramref name="pixelSize"/>.</summary>
    public Font For(float pixelSize)
    {
        // A request for 21 gets 28; anything above 64 gets 64 and is scaled up.
        for (var i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixelSize) return fonts[i];
        return fonts[^1];
    }

    public void Dispose()
    {
        // After a fallback the slots share Raylib's own font, which is not this object's to
        // unload.
        if (!loaded) return;
        foreach (var f in fonts) Raylib.UnloadFont(f);
    }
}
