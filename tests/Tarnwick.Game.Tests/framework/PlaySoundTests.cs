/*
 * Checks how PlaySound picks a clip by name, which audio source it uses and how its random groups
 * draw. The constructor sets up one player with a duplicate name, a group that never repeats, a
 * free group and a group with its own source. Tests call Play or PlayRand and then read the clip
 * from the source.
 */
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed class PlaySoundTests : IDisposable
{
    /// <summary>
    /// A fixed seed makes the random draws the same on every run, so the loops below can't fail by
    /// chance.
    /// </summary>
    private readonly TestWorld world = new(seed: 7);
    private readonly PlaySound player;
    private readonly AudioSource main;
    private readonly AudioSource own;
    private static readonly AudioClip A = Clip("A"), B = Clip("B"), C = Clip("C"), Hurt = Clip("hurt");

    public PlaySoundTests()
    {
        var o = world.Create("voice");
        main = o.AddComponent<AudioSource>();
        own = world.Create("other").AddComponent<AudioSource>();
        player = o.AddComponent<PlaySound>();
        player.source = main;
        // Two entries share a name on purpose, to show that the first one wins.
        player.sounds =
        [
            new PlaySound.ClipInfo { name = "hurt", clip = Hurt },
            new PlaySound.ClipInfo { name = "hurt", clip = A },
        ];
        // Only the "own" group names a source; the other two fall back to the player's default
        // source.
        player.randSounds =
        [
            new PlaySound.RandClipInfo { name = "roll", rollByZero = true, clips = [A, B, C] },
            new PlaySound.RandClipInfo { name = "free", clips = [A, B] },
            new PlaySound.RandClipInfo { name = "own", clips = [C], source = own },
        ];
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// 44100 samples at 44100 Hz give one second of sound, so a clip is still playing when it is
    /// checked.
    /// </summary>
    private static AudioClip Clip(string name) => new(name, new float[44100], 44100);

    [Fact]
    public void PlayUsesTheFirstEntryOfTheNameAndEmptyNameStopsTheDefaultSourceOnly()
    {
        player.Play("hurt");
        Assert.Same(Hurt, main.clip);
        Assert.True(main.IsPlaying);

        player.PlayRand("own");
        player.PlayRand("free");
        player.Play("");
        // The empty name stops the default source, while the group with its own source plays on.
        Assert.False(main.IsPlaying);
        Assert.True(own.IsPlaying);
        Assert.Same(C, own.clip);
    }

    [Fact]
    public void UnknownNamesAndMissingSourcesPlayNothing()
    {
        player.Play("nothing");
        player.PlayRand("nothing");
        Assert.False(main.IsPlaying);
        player.source = null;
        player.Play("hurt");
        player.PlayRand("free");
        // The source has had no clip so far, so null shows that none of the four calls reached it.
        Assert.Null(main.clip);
    }

    [Fact]
    public void RollByZeroNeverRepeatsAndNeverStartsWithTheFirstSlot()
    {
        var group = player.randSounds[0];
        AudioClip? last = null;
        var followers = new HashSet<(AudioClip, AudioClip)>();
        for (var i = 0; i < 200; i++)
        {
            var before = group.clips.ToArray();
            player.PlayRand("roll");
            var played = main.clip!;
            // Slot 0 is left out of the draw, and before the first draw it holds A.
            if (i == 0) Assert.NotSame(A, played);
            Assert.NotSame(last, played);
            // The played clip trades places with the first slot; the others keep theirs
            // (A, B, C after playing C is C, B, A).
            var drawn = Array.IndexOf(before, played);
            // After each draw slot 0 holds the clip just played, and leaving it out is what
            // prevents a repeat. From C, B, A the next draw can give only B or A.
            Assert.True(drawn >= 1);
            (before[0], before[drawn]) = (before[drawn], before[0]);
            Assert.Equal(before, group.clips);
            if (last != null) followers.Add((last, played));
            last = played;
        }
        // Any other clip can follow: every ordered pair of different clips occurs.
        Assert.Equal(6, followers.Count);
    }

    [Fact]
    public void FreeGroupKeepsItsOrderAndCanRepeat()
    {
        var repeated = false;
        AudioClip? last = null;
        for (var i = 0; i < 100; i++)
        {
            player.PlayRand("free");
            repeated |= ReferenceEquals(last, main.clip);
            last = main.clip;
        }
        // Some clip has to come twice in a row within the 100 draws, which the other kind of group
        // rules out.
        Assert.True(repeated);
        Assert.Equal([A, B], player.randSounds[1].clips);
    }
}
