using System.Globalization;
using Tarnwick.Engine;

namespace Tarnwick.Desktop.Settings;

/// <summary>
/// The value rows of the settings pages (the pause screen's and the main menu's), in order.
/// To add a desktop setting: give <see cref="DesktopSettings"/> the field (with Load and Save),
/// add its row here, and apply it where the program reacts to a change
/// (<c>DesktopApp.SettingsChanged</c>). The key bindings follow these rows on every page.
/// </summary>
public static class SettingRows
{
    public static readonly int[] FpsChoices = [30, 60, 120, 144, 0];

    public static List<SettingRow> For(DesktopSettings s) =>
    [
        SettingRow.Range("Mouse sensitivity", () => s.MouseSensitivity, v => s.MouseSensitivity = v, 0.1f, 5f, 0.1f, v => v.ToString("0.0", CultureInfo.InvariantCulture)),
        SettingRow.Toggle("Invert Y", () => s.InvertY, v => s.InvertY = v),
        SettingRow.Range("Master volume", () => s.MasterVolume, v => s.MasterVolume = v, 0f, 1f, 0.1f, Percent),
        Group("Effects volume", AudioGroup.Effects, s),
        Group("Ambience volume", AudioGroup.Ambience, s),
        Group("Monster volume", AudioGroup.Monster, s),
        Group("Interface volume", AudioGroup.Interface, s),
        SettingRow.Toggle("Captions", () => s.Captions, v => s.Captions = v),
        SettingRow.Toggle("Full screen", () => s.FullScreen, v => s.FullScreen = v),
        SettingRow.Choice("Frame limit", FpsChoices, () => s.FpsLimit, v => s.FpsLimit = v, v => v == 0 ? "None" : v.ToString(CultureInfo.InvariantCulture)),
        SettingRow.Choice("Graphics quality", Qualities, () => s.Quality, v => s.Quality = v, v => QualityProfile.For(v).Name),
        SettingRow.Range("Brightness", () => s.Brightness, v => s.Brightness = v, DesktopSettings.MinBrightness, DesktopSettings.MaxBrightness, BrightnessScreen.Step,
            v => v.ToString("0.0", CultureInfo.InvariantCulture)),
    ];

    public static readonly GraphicsQuality[] Qualities = [GraphicsQuality.Low, GraphicsQuality.Medium, GraphicsQuality.High];

    private static string Percent(float v) => $"{MathF.Round(v * 100f):0} %";

    private static SettingRow Group(string name, AudioGroup g, DesktopSettings s) =>
        SettingRow.Range(name, () => s.GroupVolume(g), v => s.GroupVolumes[(int)g] = v, 0f, 1f, 0.1f, Percent);
}
