using Tarnwick.Desktop;

namespace Tarnwick.Desktop.Tests;

public sealed class PauseScreenTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void ThePointerFreedByThePauseRestsBesideResumeOnNoItem(int width, int height)
    {
        // With a replay to save the page holds six items.
        var items = Enumerable.Range(0, 6).Select(i => PauseScreen.ItemRect(i, width, height)).ToArray();
        bool Over(System.Numerics.Vector2 p) => items.Any(r => p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height);

        var rest = PauseScreen.PointerRest(width, height);
        Assert.False(Over(rest));
        Assert.InRange(rest.X, 0f, width);
        // Beside the first item, Resume.
        Assert.InRange(rest.Y, items[0].Y, items[0].Y + items[0].Height);
    }
}
