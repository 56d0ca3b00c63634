using Tarnwick.Desktop.Input;
using Tarnwick.Engine;

namespace Tarnwick.Desktop.Settings;

/// <summary>
/// The program's own settings, kept in the stored preferences under keys starting with
/// <see cref="Prefix"/> so they can never clash with the game's. Values out of range read as
/// their defaults.
/// </summary>
public sealed class DesktopSettings
{
    public const string Prefix = "desktop.";
    public const float DefaultSensitivity = 1f;
    /// <summary>The game's captions read this key themselves (see <see cref="Tarnwick.Game.SoundCaptions"/>).</summary>
    private const string CaptionsName = "captions";

    /// <summary>Multiplier on the mouse look speed, 0.1 to 5.</summary>
    public float MouseSensitivity { get; set; } = DefaultSensitivity;
    public bool InvertY { get; set; }
    /// <summary>0..1.</summary>
    public float MasterVolume { get; set; } = 0.8f;
    public bool FullScreen { get; set; }
    /// <summary>Volume of each of the mixer's groups, 0..1, under the master volume.</summary>
    public float[] GroupVolumes { get; } = [1f, 1f, 1f, 1f];
    /// <summary>The sounds that matter shown as text; on unless turned off.</summary>
    public bool Captions { get; set; } = true;
    /// <summary>Frames per second, 0 for no limit.</summary>
    public int FpsLimit { get; set; } = 60;
    public KeyBindings Bindings { get; set; } = KeyBindings.Defaults();
    public GraphicsQuality Quality { get; set; } = GraphicsQuality.Medium;
    /// <summary>Display gamma as a factor, 0.5 (darker) to 2 (brighter); 1 shows the night as drawn.</summary>
    public float Brightness { get; set; } = DefaultBrightness;
    /// <summary>The brightness screen was confirmed once; it is not shown again at start.</summary>
    public bool BrightnessChosen { get; set; }

    public const float DefaultBrightness = 1f;
    public const float MinBrightness = 0.5f;
    public const float MaxBrightness = 2f;

    public float GroupVolume(AudioGroup g) => GroupVolumes[(int)g];

    public static string GroupKey(AudioGroup g) => "volume." + g.ToString().ToLowerInvariant();

    public static string BindingKey(InputAction a, bool secondary) => $"{Prefix}key.{a}{(secondary ? ".2" : "")}";

    public static DesktopSettings Load(IPreferences p)
    {
        var s = new DesktopSettings();
        s.MouseSensitivity = ReadInt(p, "mouseSensitivity", 100, 10, 500) / 100f;
        s.InvertY = ReadInt(p, "invertY", 0, 0, 1) == 1;
        s.MasterVolume = ReadInt(p, "masterVolume", 80, 0, 100) / 100f;
        s.FullScreen = ReadInt(p, "fullScreen", 0, 0, 1) == 1;
        s.FpsLimit = ReadInt(p, "fpsLimit", 60, 0, 1000);
        s.Quality = (GraphicsQuality)ReadInt(p, "graphicsQuality", (int)GraphicsQuality.Medium, 0, 2);
        s.Brightness = ReadInt(p, "brightness", 100, 50, 200) / 100f;
        s.BrightnessChosen = ReadInt(p, "brightnessChosen", 0, 0, 1) == 1;
        foreach (var g in Enum.GetValues<AudioGroup>()) s.GroupVolumes[(int)g] = ReadInt(p, GroupKey(g), 100, 0, 100) / 100f;
        s.Captions = ReadInt(p, CaptionsName, 1, 0, 1) == 1;
        foreach (var a in Enum.GetValues<InputAction>())
        {
            var d1 = s.Bindings.Primary(a);
            var d2 = s.Bindings.Secondary(a);
            var k1 = BindingKey(a, false);
            var k2 = BindingKey(a, true);
            var c1 = p.HasKey(k1) ? ValidCode(p.GetInt(k1), d1) : d1;
            var c2 = p.HasKey(k2) ? ValidCode(p.GetInt(k2), d2) : d2;
            s.Bindings.Set(a, c1, c2);
        }
        return s;
    }

    /// <summary>Writes every setting; unchanged values cost nothing in the preferences.</summary>
    public void Save(IPreferences p)
    {
        p.SetInt(Prefix + "mouseSensitivity", (int)MathF.Round(Math.Clamp(MouseSensitivity, 0.1f, 5f) * 100f));
        p.SetInt(Prefix + "invertY", InvertY ? 1 : 0);
        p.SetInt(Prefix + "masterVolume", (int)MathF.Round(Math.Clamp(MasterVolume, 0f, 1f) * 100f));
        p.SetInt(Prefix + "fullScreen", FullScreen ? 1 : 0);
        p.SetInt(Prefix + "fpsLimit", Math.Clamp(FpsLimit, 0, 1000));
        p.SetInt(Prefix + "graphicsQuality", Math.Clamp((int)Quality, 0, 2));
        p.SetInt(Prefix + "brightness", (int)MathF.Round(Math.Clamp(Brightness, MinBrightness, MaxBrightness) * 100f));
        p.SetInt(Prefix + "brightnessChosen", BrightnessChosen ? 1 : 0);
        foreach (var g in Enum.GetValues<AudioGroup>()) p.SetInt(Prefix + GroupKey(g), (int)MathF.Round(Math.Clamp(GroupVolume(g), 0f, 1f) * 100f));
        p.SetInt(Prefix + CaptionsName, Captions ? 1 : 0);
        foreach (var a in Enum.GetValues<InputAction>())
        {
            p.SetInt(BindingKey(a, false), Bindings.Primary(a));
            p.SetInt(BindingKey(a, true), Bindings.Secondary(a));
        }
    }

    private static int ReadInt(IPreferences p, string name, int def, int min, int max)
    {
        var key = Prefix + name;
        if (!p.HasKey(key)) return def;
        var v = p.GetInt(key, def);
        return v < min || v > max ? def : v;
    }

    private static int ValidCode(int code, int def) => code is >= 0 and < InputCodes.MouseBase + 8 ? code : def;
}
