/*
 * Each call encodes its text into one static buffer and passes Raylib a pointer to it, overwriting
 * the previous text, so calls must not run concurrently.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Tarnwick.Desktop.Rendering;

/// <summary>Draws and measures text from a reused UTF-8 buffer, so drawing allocates nothing.</summary>
internal static class TextDraw
{
    private static byte[] buffer = new byte[512];

    private static int Encode(ReadOnlySpan<char> text)
    {
        // Worst case is (length + 1) * 3 bytes plus the terminator: 169 chars need 511 and fit,
        // 170 need 514 and grow the buffer to 1024.
        var need = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (need > buffer.Length) buffer = new byte[Math.Max(need, buffer.Length * 2)];
        var n = Encoding.UTF8.GetBytes(text, buffer);
        // Ends the text for Raylib, as bytes of a longer earlier text may follow.
        buffer[n] = 0;
        return n;
    }

    public static unsafe void Draw(Font font, ReadOnlySpan<char> text, Vector2 pos, float size, Raylib_cs.Color color)
    {
        Encode(text);
        fixed (byte* p = buffer) Raylib.DrawTextEx(font, (sbyte*)p, pos, size, size * 0.02f, color);
    }

    public static unsafe Vector2 Measure(Font font, ReadOnlySpan<char> text, float size)
    {
        Encode(text);
        fixed (byte* p = buffer) return Raylib.MeasureTextEx(font, (sbyte*)p, size, size * 0.02f);
    }
}
