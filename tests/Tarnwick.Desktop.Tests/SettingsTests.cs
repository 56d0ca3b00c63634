/*
 * Checks how DesktopSettings is saved to and loaded from a preferences store, with
 * MemoryPreferences standing in for the disk. One test saves changed values and loads them into a
 * second object. The other loads an empty store, then one filled with unusable values, and expects
 * defaults. The desktop's keys carry DesktopSettings.Prefix, which keeps them apart from the
 * game's keys in the same store.
 */
using Raylib_cs;
using Tarnwick.Desktop.Input;
using Tarnwick.Desktop.Settings;
using Tarnwick.Engine;

namespace Tarnwick.Desktop.Tests;

public sealed class SettingsTests
{
    [Fact]
    public void SettingsRoundTripThroughThePreferencesUnderTheirOwnKeys()
    {
        var prefs = new MemoryPreferences();
        // The game's key has the same bare name as a desktop setting. Without the prefix, Save
        // would replace this 7 with the FpsLimit of 0 set below.
        prefs.SetInt("fpsLimit", 7);
        prefs.SetString("playerName", "game's own");
        var s = new DesktopSettings { MouseSensitivity = 2.3f, InvertY = true, MasterVolume = 0.35f, FullScreen = true, FpsLimit = 0, Quality = GraphicsQuality.High, Brightness = 1.3f, BrightnessChosen = true };
        s.GroupVolumes[(int)AudioGroup.Ambience] = 0.4f;
        s.Captions = false;
        s.Bindings.Rebind(InputAction.Shoot, InputCodes.Key(KeyboardKey.Space));
        s.Bindings.Set(InputAction.Map, InputCodes.Key(KeyboardKey.Tab), InputCodes.Mouse(MouseButton.Middle));
        s.Save(prefs);

        var back = DesktopSettings.Load(prefs);
        // Compared to three decimals, so a stored form that rounds slightly still passes.
        Assert.Equal(2.3f, back.MouseSensitivity, 3);
        Assert.True(back.InvertY);
        Assert.Equal(0.35f, back.MasterVolume, 3);
        Assert.True(back.FullScreen);
        // Zero is a value of its own here and must not be taken for a missing one, which would
        // read as 60.
        Assert.Equal(0, back.FpsLimit);
        Assert.Equal(GraphicsQuality.High, back.Quality);
        Assert.Equal(1.3f, back.Brightness, 3);
        Assert.True(back.BrightnessChosen);
        Assert.Equal(0.4f, back.GroupVolume(AudioGroup.Ambience), 3);
        // Only Ambience was changed, so Monster still at 1 shows that the groups are stored
        // separately.
        Assert.Equal(1f, back.GroupVolume(AudioGroup.Monster), 3);
        Assert.False(back.Captions);
        // The game's captions read the same key.
        Assert.Equal(0, prefs.GetInt(Tarnwick.Game.SoundCaptions.PreferenceKey, 1));
        // Goes through the whole enum and not just Shoot and Map, so any effect that Rebind or Set
        // had on another action must survive the round trip too.
        foreach (var a in Enum.GetValues<InputAction>())
        {
            Assert.Equal(s.Bindings.Primary(a), back.Bindings.Primary(a));
            Assert.Equal(s.Bindings.Secondary(a), back.Bindings.Secondary(a));
        }
        // The game's keys are untouched.
        Assert.Equal(7, prefs.GetInt("fpsLimit"));
        Assert.Equal("game's own", prefs.GetString("playerName"));
    }

    [Fact]
    public void AbsentOrDamagedValuesReadAsDefaults()
    {
        var fresh = DesktopSettings.Load(new MemoryPreferences());
        Assert.Equal(60, fresh.FpsLimit);
        // A first start: the night as drawn, the brightness screen still to come, the middle quality.
        Assert.Equal(DesktopSettings.DefaultBrightness, fresh.Brightness);
        Assert.False(fresh.BrightnessChosen);
        Assert.Equal(GraphicsQuality.Medium, fresh.Quality);
        Assert.Equal(InputCodes.Key(KeyboardKey.W), fresh.Bindings.Primary(InputAction.MoveForward));
        Assert.Equal(InputCodes.Mouse(MouseButton.Left), fresh.Bindings.Primary(InputAction.Shoot));

        var prefs = new MemoryPreferences();
        prefs.SetInt(DesktopSettings.Prefix + "mouseSensitivity", -40);
        prefs.SetInt(DesktopSettings.Prefix + "masterVolume", 900);
        prefs.SetInt(DesktopSettings.Prefix + "volume.monster", -3);
        // Text under a key that is read as a number: loading must yield the default of 60 instead
        // of throwing.
        prefs.SetString(DesktopSettings.Prefix + "fpsLimit", "fast");
        prefs.SetInt(DesktopSettings.BindingKey(InputAction.Reload, false), 999_999);
        prefs.SetInt(DesktopSettings.Prefix + "graphicsQuality", 7);
        prefs.SetInt(DesktopSettings.Prefix + "brightness", 5000);
        var s = DesktopSettings.Load(prefs);
        // Values out of range give the default and are not clamped to the nearest limit: a stored
        // 900 reads as master volume 0.8, and -3 as monster volume 1.
        Assert.Equal(DesktopSettings.DefaultSensitivity, s.MouseSensitivity);
        Assert.Equal(0.8f, s.MasterVolume, 3);
        Assert.Equal(1f, s.GroupVolume(AudioGroup.Monster), 3);
        // Captions were not stored in this second store, so true is their default.
        Assert.True(s.Captions);
        Assert.Equal(60, s.FpsLimit);
        Assert.Equal(InputCodes.Key(KeyboardKey.R), s.Bindings.Primary(InputAction.Reload));
        Assert.Equal(GraphicsQuality.Medium, s.Quality);
        Assert.Equal(DesktopSettings.DefaultBrightness, s.Brightness);
    }
}
