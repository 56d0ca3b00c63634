/*
 * Plays the real scene headless and checks the two ways its sounds reach the player: the captions
 * on the HUD and the mixed audio. Each test builds its own GamePlayWorld, puts the player in the
 * clearing where direction matters, places the monster with Side at a known distance to the left
 * or right, and steps the world so that captions and sources catch up. The captions are read
 * through SoundCaptions.Current, the loudness from the samples a MixerOutput renders. The tests
 * set preferences, muting and volumes on their own world's runtime.
 */
using System.Numerics;
using Tarnwick.Content;
using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Content.Tests.Scenes;

/// <summary>What the hunt sounds like and what its captions say, on the real scene headless.</summary>
[Collection(GameScenesCollection.Name)]
public sealed class HuntSoundTests
{
    private static SoundCaptions Captions(GamePlayWorld w) => w.Find("HUD/Captions").GetComponent<SoundCaptions>()!;

    /// <summary>
    /// Gives the ground point that many metres to the camera's right, or to its left when negative.
    /// The right vector is flattened and normalized again, so a tilted camera does not shorten the
    /// distance. It uses the camera as it is now, so place the player first.
    /// </summary>
    private static Vector3 Side(GamePlayWorld w, float metres)
    {
        var right = Vector3.Transform(Vector3.UnitX, w.Camera.Rotation) with { Y = 0 };
        var p = w.Camera.Position + Vector3.Normalize(right) * metres;
        return w.Ground(p.X, p.Z);
    }

    private static PlaySound Calls(GamePlayWorld w) => w.Rake!.monsterSounds!;

    [Fact]
    public void ScreamsBlowsAndTheAlarmAreCaptionedWithTheirDirectionAndFadeAway()
    {
        using var w = new GamePlayWorld();
        w.PlacePlayer(w.Clearing);
        var captions = Captions(w);
        Assert.Empty(captions.Current);

        GamePlayWorld.Place(w.Rake!, Side(w, -20f));
        // Holds the monster in one state, so that it neither wanders off the chosen side nor makes
        // calls of its own choosing.
        w.Rake!.ForceState("frozen");
        Calls(w).PlayRand("farScream");
        w.Step();
        Assert.Equal(new SoundCaptions.Caption("Distant scream", "left", 1f), captions.Current[0]);
        GamePlayWorld.Place(w.Rake, Side(w, 12f));
        Calls(w).PlayRand("painScream");
        w.Step();
        // The newest caption comes first: the pain scream is now at index 0 and on Line1, with the
        // distant scream behind it.
        Assert.Equal(("Scream of pain", "right"), (captions.Current[0].Text, captions.Current[0].Direction));
        Assert.Equal(2, captions.Current.Count);
        Assert.Equal("Scream of pain - right", w.Find("HUD/Captions/Line1/Text").GetComponent<Text>()!.text);

        // The player's own ragged breathing comes from nowhere in particular.
        w.Player.voiceSounds!.PlayRand("injuredBreaze");
        w.Step();
        Assert.Equal("", captions.Current[0].Direction);

        // A few seconds later they have faded out.
        w.StepSeconds(captions.showSeconds + 0.1);
        Assert.Empty(captions.Current);
        Assert.Equal("", w.Find("HUD/Captions/Line1/Text").GetComponent<Text>()!.text);

        // A name the table does not know, and a call the player turned off, show nothing.
        Calls(w).PlayRand("nothing");
        // The preference is read while the scene runs, so turning it off here takes effect without
        // loading again.
        w.Runtime.Preferences.SetInt(SoundCaptions.PreferenceKey, 0);
        Calls(w).PlayRand("farScream");
        w.Step();
        Assert.Empty(captions.Current);
    }

    [Fact]
    public void WithSoundOffAndCaptionsOffAChargingRakeIsStillAnnouncedBeforeItsFirstBlow()
    {
        using var w = new GamePlayWorld();
        // This preference silences the captions of calls such as screams, yet the footstep warning
        // below must still appear.
        w.Runtime.Preferences.SetInt(SoundCaptions.PreferenceKey, 0);
        w.Runtime.GetSystem<AudioSystem>().Muted = true;
        w.PlacePlayer(w.Clearing);
        var rake = w.Rake!;
        // 28 m away is outside the 20 m within which footsteps are captioned, so the Rake has to
        // run into range before it can warn.
        var start = w.Clearing + new Vector3(0, 0, -28);
        GamePlayWorld.Place(rake, w.Ground(start.X, start.Z));
        rake.ForceState("runToTarget");
        var captions = Captions(w);
        string? firstWarning = null;
        Assert.True(w.StepUntil(() =>
        {
            // Captions fade, so the first one is kept as soon as it shows up during the run,
            // rather than looked for after the blow.
            if (firstWarning == null && captions.Current.Count > 0) firstWarning = captions.Current[0].Text + " - " + captions.Current[0].Direction;
            return w.Player.Health < 100f;
        }, 10), "no blow landed");
        Assert.NotNull(firstWarning);
        // Its steps within 20 m are what warned: it had not screamed.
        Assert.Contains(captions.Current, c => c.Text == "Heavy footsteps");
    }

    [Fact]
    public void AMonsterCalling20MetresToTheLeftIsTwiceAsLoudInTheLeftEarAndTheMasterNeverClips()
    {
        using var w = new GamePlayWorld();
        var audio = w.Runtime.GetSystem<AudioSystem>();
        var mix = new MixerOutput();
        audio.Output = mix;
        // The call alone: the ambience bed is the same in both ears and is measured elsewhere.
        audio.SetGroupVolume(AudioGroup.Ambience, 0f);
        w.PlacePlayer(w.Clearing);
        // Plays one call from the given side and returns the left ear's RMS level divided by the
        // right's, measured over 120 frames, or two seconds.
        double Ratio(float side)
        {
            GamePlayWorld.Place(w.Rake!, Side(w, side));
            w.Rake!.ForceState("frozen");
            w.Step();
            // Left and right samples alternate, so one frame of 1/60 s needs twice SampleRate / 60
            // floats.
            var block = new float[2 * AudioMixer.SampleRate / 60];
            // Renders half a second of stereo and throws it away, so that sound from before the
            // call, such as the previous run's tail, stays out of the sums.
            mix.Render(new float[AudioMixer.SampleRate]);
            Calls(w).PlayRand("farScream");
            double l = 0, r = 0;
            var peak = 0f;
            for (var f = 0; f < 120; f++)
            {
                w.Step();
                mix.Render(block);
                for (var i = 0; i < block.Length; i += 2)
                {
                    l += block[i] * block[i];
                    r += block[i + 1] * block[i + 1];
                    peak = MathF.Max(peak, MathF.Max(MathF.Abs(block[i]), MathF.Abs(block[i + 1])));
                }
            }
            Assert.True(peak <= 1f);
            // Without this a silent run would go on to divide zero by zero.
            Assert.True(peak > 0.01f, "the call is heard");
            // The sums hold squares, so the root turns energy back into amplitude: four times the
            // energy is a ratio of 2.
            return Math.Sqrt(l / r);
        }
        Assert.True(Ratio(-20f) >= 2.0, "left/right");
        Assert.True(1 / Ratio(20f) >= 2.0, "right/left");
    }

    [Fact]
    public void TheNightIsHeardInLayersAndTheCampfireOnlyNearTheCamp()
    {
        using var w = new GamePlayWorld();
        var audio = w.Runtime.GetSystem<AudioSystem>();
        var playing = audio.Sources.Where(s => s.IsPlaying).Select(s => s.clip!.Name).ToList();
        Assert.Contains("ambience.wind", playing);
        Assert.Contains("ambience.insects", playing);
        Assert.Contains("campfire", playing);
        // Nothing but ambience may play at the start, so a call or a footstep already sounding
        // here would fail the test.
        Assert.All(audio.Sources.Where(s => s.IsPlaying), s => Assert.Equal(AudioGroup.Ambience, s.group));
        var fire = audio.Sources.Single(s => s.clip?.Name == "campfire");
        // A blend of 1 makes the fire fully positional, and the distance limit below then keeps it
        // to the camp's surroundings.
        Assert.Equal(1f, fire.spatialBlend);
        Assert.True(fire.maxDistance <= 50f);
    }

    [Fact]
    public void TheBigfootsGrowlIsCaptionedWhileItGrowlsWithinFifteenMetres()
    {
        using var w = new GamePlayWorld(monster: GamePlaySettings.Bigfoot);
        w.PlacePlayer(w.Clearing);
        var bigfoot = (MonsterBigFoot)w.Monster;
        bigfoot.ForceState("frozen");
        GamePlayWorld.Place(bigfoot, Side(w, 10f));
        var captions = Captions(w);
        Assert.True(w.StepUntil(() => captions.Current.Any(c => c.Text == "Low growl"), 1), "no growl caption");
        Assert.Equal("right", captions.Current.First(c => c.Text == "Low growl").Direction);
        // It stays up as long as the growl goes on, longer than a caption's few seconds...
        w.StepSeconds(captions.showSeconds * 2);
        Assert.Contains(captions.Current, c => c.Text == "Low growl");
        // ...and fades once the player is out of its reach.
        GamePlayWorld.Place(bigfoot, Side(w, 40f));
        // At 40 m the growl is beyond its 15 m reach, but the last caption still has its full time
        // to run, hence the wait.
        w.StepSeconds(captions.showSeconds + 0.5);
        Assert.DoesNotContain(captions.Current, c => c.Text == "Low growl");
    }
}
