using Tarnwick.Engine;

namespace Tarnwick.Content.Tests.Textures;

public sealed class GameIconTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(64)]
    [InlineData(256)]
    public void TheIconIsTheRakeAgainstTheMoonOnARoundedSquare(int size)
    {
        var icon = GameIcon.Draw(size);
        Assert.Equal((size, size), (icon.Width, icon.Height));

        // Rounded corners are transparent; the middle of each edge is opaque sky.
        Assert.Equal(0, Pixel(icon, 0.0f, 0.0f).a);
        Assert.Equal(0, Pixel(icon, 0.99f, 0.99f).a);
        Assert.Equal(255, Pixel(icon, 0.5f, 0.1f).a);
        // The moon is pale, the Rake's back in front of it nearly black, the ground dark.
        var moon = Pixel(icon, 0.72f, 0.30f);
        Assert.True(moon.r > 200 && moon.g > 200 && moon.b > 150, $"moon {moon}");
        var back = Pixel(icon, 0.53f, 0.46f);
        Assert.True(back.r < 20 && back.g < 20 && back.b < 20, $"back {back}");
        var sky = Pixel(icon, 0.12f, 0.12f);
        Assert.True(sky.b > sky.r && sky.r < 60, $"sky {sky}");
    }

    [Fact]
    public void SmallSizesAreSmoothedNotJagged()
    {
        // Averaging samples gives in-between shades along the moon's rim even at 16 pixels.
        var icon = GameIcon.Draw(16);
        var shades = new HashSet<int>();
        for (var i = 0; i < icon.Pixels.Length; i += 4) shades.Add(icon.Pixels[i]);
        Assert.True(shades.Count > 20, $"{shades.Count} shades of red");
    }

    private static (byte r, byte g, byte b, byte a) Pixel(Texture2D t, float u, float v) =>
        t.GetPixel((int)(u * t.Width), (int)(v * t.Height)).ToBytes();
}
