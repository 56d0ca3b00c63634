/*
 * Checks, at four window sizes, that the pause screen's pointer position touches no menu item. The
 * same hit test is first shown to find the centre of each item, so a miss at the resting point
 * means something.
 */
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
        var pause = new PauseScreen(null!) { OfferReplay = true };
        pause.Open();
        Assert.Equal(6, pause.Items.Count());
        foreach (var r in items) Assert.True(pause.IsOverItem(new(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f), width, height));

        var rest = PauseScreen.PointerRest(width, height);
        // Missing the items while level with the first one puts the point to its left or right.
        Assert.False(pause.IsOverItem(rest, width, height));
        Assert.InRange(rest.X, 0f, width);
        // Beside the first item, Resume.
        Assert.InRange(rest.Y, items[0].Y, items[0].Y + items[0].Height);
    }
}
