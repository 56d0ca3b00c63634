/*
 * Plays five cues from one source left of the listener, a frame apart, through a caption box with
 * two lines. It then compares the text on the lines with the component's own list, newest first.
 * Once the show time has passed, both must be empty.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed class SoundCaptionsTests
{
    /// <summary>
    /// The text is the cue in capitals, so an expected "E" can only come from the caption's text,
    /// not from the cue's name.
    /// </summary>
    private static SoundCaptions.CaptionInfo Caption(string cue) => new() { cue = cue, text = cue.ToUpperInvariant() };

    [Fact]
    public void ALinePushedOffTheBottomComesBackForAnotherSoundWithThatSoundsText()
    {
        using var w = new TestWorld();
        w.Runtime.Preferences.SetInt(SoundCaptions.PreferenceKey, 1);
        var ears = w.Create("ears");
        ears.AddComponent<AudioListener>();
        var box = w.CreateInactive("captions");
        var lines = new Text?[2];
        for (var i = 0; i < lines.Length; i++) lines[i] = w.Create("line" + i, box).AddComponent<Text>();
        var captions = box.AddComponent<SoundCaptions>();
        captions.lines = lines;
        captions.listener = ears.Transform;
        captions.captions = [Caption("a"), Caption("b"), Caption("c"), Caption("d"), Caption("e")];
        box.SetActive(true);
        w.Step();

        // Every sound comes from the same side, so a reused line's old direction matches the new one.
        var left = w.Create("left");
        left.Transform.Position = new Vector3(-10f, 0f, 0f);
        var source = left.AddComponent<AudioSource>();
        var audio = w.Runtime.GetSystem<AudioSystem>();
        foreach (var cue in new[] { "a", "b", "c", "d", "e" })
        {
            // With two lines, c pushes out a, d pushes out b and e pushes out c, which leaves E
            // above D.
            audio.Cue(cue, source);
            w.Step();
        }

        Assert.Equal(["E - left", "D - left"], lines.Select(l => l!.text));
        Assert.Equal([("E", "left"), ("D", "left")], captions.Current.Select(c => (c.Text, c.Direction)));
        w.RunFor(captions.showSeconds + 0.1);
        Assert.Empty(captions.Current);
        Assert.Equal(["", ""], lines.Select(l => l!.text));
    }
}
