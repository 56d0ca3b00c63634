/*
 * Checks the frame rate meter, the rows of the settings page and the key line of the how-to-play
 * card, all without a window. The meter is fed invented end times in seconds, while the rows are
 * stepped and the DesktopSettings behind them read back. Steps within a test add up, so the order
 * of its assertions matters.
 */
using Tarnwick.Engine;
using Tarnwick.Desktop.Input;
using Tarnwick.Desktop.Settings;

namespace Tarnwick.Desktop.Tests;

public sealed class FrameRateAndSettingsRowsTests
{
    /// <summary>
    /// Feeds evenly spaced frames and returns the rate after the last one. The time is passed by
    /// reference so that the next call goes on where this one stopped. The small tolerance keeps
    /// rounding from adding a frame: 0.5 s at 60 fps is 30 frames.
    /// </summary>
    private static double Run(FrameRateMeter m, ref double t, double seconds, double fps)
    {
        var end = t + seconds;
        while (t < end - 1e-9)
        {
            t += 1.0 / fps;
            m.FrameEnded(t);
        }
        return m.Fps;
    }

    [Fact]
    public void TheFrameRateIsTheFramesOfTheLastSecondOfRealTime()
    {
        var m = new FrameRateMeter();
        var t = 100.0;
        // Only half a second has been measured, yet the rate must read 60 and not 30, so the meter
        // may not divide by a full second yet.
        Assert.InRange(Run(m, ref t, 0.5, 60), 59, 61);
        Assert.InRange(Run(m, ref t, 2, 60), 59, 61);
        Assert.InRange(Run(m, ref t, 2, 144), 143, 145);
        // A frame that took 3 s (a scene load): the next second shows the stall, then it is gone.
        t += 3;
        m.FrameEnded(t);
        Assert.InRange(m.Fps, 0, 2);
        // The last second now holds half a second of stall and 30 frames, hence about 30.
        Assert.InRange(Run(m, ref t, 0.5, 60), 29, 31);
        Assert.InRange(Run(m, ref t, 1, 60), 59, 61);
    }

    [Theory]
    [InlineData(720)]
    [InlineData(1080)]
    public void TheSettingsPageKeepsSeveralKeyRowsInViewWithEverySettingRow(int height)
    {
        var rows = SettingRows.For(new DesktopSettings()).Count;
        Assert.True(SettingsPanel.VisibleKeyRows(height, rows) >= SettingsPanel.MinVisibleKeys,
            $"{SettingsPanel.VisibleKeyRows(height, rows)} key rows at {height} px");
        // A short list keeps the full row height.
        var top = height * 0.06f + 70f;
        // At 720 px the list starts at 113.2 px, and five rows fit without being squeezed.
        Assert.Equal(38f, SettingsPanel.ValueRowHeight(height, top, 5));
        // With all rows present the height may shrink, but not below 26 px.
        Assert.True(SettingsPanel.ValueRowHeight(height, top, rows) >= 26f);
    }

    [Fact]
    public void TheSettingsRowsStepTheirValuesWithinTheirLimits()
    {
        var s = new DesktopSettings();
        var rows = SettingRows.For(s);
        Assert.Equal(["Mouse sensitivity", "Invert Y", "Master volume", "Effects volume", "Ambience volume", "Monster volume", "Interface volume", "Captions", "Full screen", "Frame limit", "Graphics quality", "Brightness"], rows.Select(r => r.Name));
        // Single also fails if a name is missing or occurs twice. The rows are built once, so the
        // values read after a step show that they follow the live settings.
        SettingRow Row(string name) => rows.Single(r => r.Name == name);

        Assert.Equal("1.0", Row("Mouse sensitivity").Value);
        Row("Mouse sensitivity").Step(1);
        Assert.Equal(1.1f, s.MouseSensitivity, 3);
        // A hundred steps of 0.1 down from 1.1 would end far below zero; the value must stop at
        // 0.1.
        for (var i = 0; i < 100; i++) Row("Mouse sensitivity").Step(-1);
        Assert.Equal(0.1f, s.MouseSensitivity, 3);

        // A switch flips whichever way it is stepped: stepping down turns it on here.
        Row("Invert Y").Step(-1);
        Assert.True(s.InvertY);
        Assert.Equal("On", Row("Invert Y").Value);

        for (var i = 0; i < 5; i++) Row("Master volume").Step(1);
        Assert.Equal(1f, s.MasterVolume, 3);
        Assert.Equal("100 %", Row("Master volume").Value);

        // A group's volume steps on its own, and captions turn off and back on.
        Row("Monster volume").Step(-1);
        Assert.Equal(0.9f, s.GroupVolume(AudioGroup.Monster), 3);
        Assert.Equal(1f, s.GroupVolume(AudioGroup.Ambience), 3);
        Assert.Equal("On", Row("Captions").Value);
        Row("Captions").Step(1);
        Assert.False(s.Captions);

        Assert.Equal("60", Row("Frame limit").Value);
        Row("Frame limit").Step(1);
        Row("Frame limit").Step(1);
        Row("Frame limit").Step(1);
        Assert.Equal("None", Row("Frame limit").Value);
        // The limit goes round: three steps up from 60 reach None, and one more returns to the
        // lowest, 30.
        Row("Frame limit").Step(1);
        Assert.Equal(30, s.FpsLimit);

        // The graphics rows: quality between low and high, brightness in tenths within its range.
        Assert.Equal("Medium", Row("Graphics quality").Value);
        Row("Graphics quality").Step(1);
        Assert.Equal(GraphicsQuality.High, s.Quality);
        Assert.Equal("1.0", Row("Brightness").Value);
        Row("Brightness").Step(1);
        Assert.Equal(1.1f, s.Brightness, 3);
        // Thirty steps down from 1.1 would pass zero, so this ends on the lower limit.
        for (var i = 0; i < 30; i++) Row("Brightness").Step(-1);
        Assert.Equal(DesktopSettings.MinBrightness, s.Brightness, 3);
    }

    [Fact]
    public void TheCardsKeysLineNamesThePlayersOwnBindings()
    {
        var k = KeyBindings.Defaults();
        Assert.Contains("W A S D move", HowToPlayKeys.Line(k));
        Assert.Contains("E put / take", HowToPlayKeys.Line(k));
        k.Rebind(InputAction.TakePut, InputCodes.Key(Raylib_cs.KeyboardKey.G));
        Assert.Contains("G put / take", HowToPlayKeys.Line(k));
    }
}
