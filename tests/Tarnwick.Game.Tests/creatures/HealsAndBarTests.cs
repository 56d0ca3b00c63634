/*
 * Checks how a health bar draws a value and how Heals keeps it up to date. The constructor builds
 * a Bar from two rectangles, both 200 wide, and SetValue makes the filled one as wide as the full
 * one times the value. Heals passes its health as a fraction of 100 to the bar when it starts and
 * again on healing and damage.
 */
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed class HealsAndBarTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly Bar bar;
    private readonly UIRect full, filled;

    public HealsAndBarTests()
    {
        var o = world.Create("hpBar");
        bar = o.AddComponent<Bar>();
        full = world.Create("full", o).AddComponent<UIRect>();
        full.sizeDelta = new(200, 20);
        full.Object.AddComponent<Image>().color = new Color(1, 0, 0, 1);
        filled = world.Create("filled", o).AddComponent<UIRect>();
        filled.sizeDelta = new(200, 16);
        filled.Object.AddComponent<Image>().color = new Color(0, 1, 0, 1);
        bar.rtFull = full;
        bar.rtFilled = filled;
    }

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(0.25f, 50f)]
    [InlineData(1f, 200f)]
    [InlineData(0f, 0f)]
    [InlineData(1.5f, 300f)]   // not clamped
    public void FilledWidthIsTheBackgroundWidthTimesTheValue(float value, float width)
    {
        bar.SetValue(value);
        Assert.Equal(width, filled.Width, 3);
        // The two rectangles differ in height, 20 and 16, so this shows that only the width is
        // taken from the background.
        Assert.Equal(16f, filled.Height);
        Assert.True(bar.Object.ActiveSelf);
    }

    /// <summary>
    /// Hiding needs a value of exactly 1; 0.999 shows the bar again at 199.8 wide, so SetValue also
    /// has to switch a hidden bar back on.
    /// </summary>
    [Fact]
    public void FullBarHidesOnlyWhenAskedAndOnlyAtExactlyOne()
    {
        bar.invisibleWhenFull = true;
        bar.SetValue(1f);
        Assert.False(bar.Object.ActiveSelf);
        bar.SetValue(0.999f);
        Assert.True(bar.Object.ActiveSelf);
        Assert.Equal(199.8f, filled.Width, 3);
    }

    [Fact]
    public void AlphaChangesAndColoursStay()
    {
        bar.SetBarAlpha(0.25f);
        Assert.Equal(new Color(1, 0, 0, 0.25f), full.GetComponent<Image>()!.color);
        Assert.Equal(new Color(0, 1, 0, 0.25f), filled.GetComponent<Image>()!.color);
    }

    [Fact]
    public void HealthShowsOnTheBarAtStartAndOnEveryChange()
    {
        var o = world.CreateInactive("deer");
        var heals = o.AddComponent<Heals>();
        // Set before activation, so the bar's first width comes from this value: 25 of 100 is a
        // quarter of 200, which is 50.
        heals.hp = 25f;
        heals.bar = bar;
        o.SetActive(true);
        world.Step();
        Assert.Equal(50f, filled.Width, 3);

        heals.hp = 90f;
        heals.Heal(0.5f);   // sets to half of full health
        Assert.Equal(50f, heals.hp);
        Assert.Equal(100f, filled.Width, 3);

        // 50 minus 70 leaves -20, and the bar follows below zero: -0.2 times 200 is -40.
        heals.TakeDamage(70f);
        Assert.Equal(-20f, heals.hp);   // not clamped
        Assert.Equal(-40f, filled.Width, 3);
    }
}
