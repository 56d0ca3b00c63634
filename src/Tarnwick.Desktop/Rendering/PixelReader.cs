using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Reads the bound framebuffer (the screen, or a render texture between BeginTextureMode and
/// EndTextureMode) straight into a managed array, bottom row first. The window library's own
/// read-back allocates twice and flips the rows on the game thread; here the flip is left to
/// the picture writer's worker. Falls back to the library's read-back where no libGL is found.
/// </summary>
internal static unsafe partial class PixelReader
{
    private const uint Rgba = 0x1908;
    private const uint UnsignedByte = 0x1401;
    private const uint PackAlignment = 0x0D05;
    private static bool direct = OperatingSystem.IsLinux();

    [LibraryImport("libGL.so.1", EntryPoint = "glReadPixels")]
    private static partial void ReadPixels(int x, int y, int width, int height, uint format, uint type, void* data);

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void GlFlush();

    /// <summary>Hands the drawing so far to the GPU now, so a target read next frame is ready by then.</summary>
    public static void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        if (!direct) return;
        try
        {
            GlFlush();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            direct = false;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glPixelStorei")]
    private static partial void PixelStore(uint name, int value);

    /// <summary>RGBA rows of the bound framebuffer; <c>bottomUp</c> says which way round they come. <paramref name="fallback"/> reads them without libGL.</summary>
    public static (byte[] pixels, bool bottomUp) Read(int width, int height, Func<Image> fallback, bool fallbackBottomUp)
    {
        Rlgl.DrawRenderBatchActive();
        var bytes = new byte[width * height * 4];
        if (direct)
        {
            try
            {
                PixelStore(PackAlignment, 1);
                fixed (byte* p = bytes) ReadPixels(0, 0, width, height, Rgba, UnsignedByte, p);
                return (bytes, true);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                direct = false;
            }
        }
        var img = fallback();
        try
        {
            new ReadOnlySpan<byte>(img.Data, Math.Min(bytes.Length, img.Width * img.Height * 4)).CopyTo(bytes);
            // The screen comes top row first from the library; a texture bottom row first.
            return (bytes, fallbackBottomUp);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
