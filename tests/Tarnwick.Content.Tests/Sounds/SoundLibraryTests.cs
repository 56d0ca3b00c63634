/*
 * Checks the generated sounds as numbers, since nobody listens during a test: levels, clean edges,
 * loop seams, repeatability by seed and the difference between the two monsters' voices. Most
 * tests read one shared library made from a fixed seed. The last two follow the samples out of the
 * program, first into WAV bytes and then into files in a temporary folder.
 */
using System.Buffers.Binary;
using Tarnwick.Content;
using Tarnwick.Engine;

namespace Tarnwick.Content.Tests.Sounds;

public sealed class SoundLibraryTests
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test; this way the tests
    /// share one library and the clips it has already made.
    /// </summary>
    private static readonly SoundLibrary Library = new(seed: 1);

    [Fact]
    public void EveryClipIsFiniteBelowFullScaleAndStartsAndEndsWithoutAClick()
    {
        foreach (var name in Library.Names)
        {
            var clip = Library.Get(name);
            Assert.Equal(SoundLibrary.SampleRate, clip.SampleRate);
            // A fiftieth of a second, or 20 milliseconds, is the shortest clip allowed.
            Assert.True(clip.SampleCount > SoundLibrary.SampleRate / 50, $"{name} is too short");
            var peak = 0f;
            foreach (var s in clip.Samples)
            {
                Assert.True(float.IsFinite(s), $"{name} has a non-finite sample");
                peak = Math.Max(peak, MathF.Abs(s));
            }
            // The lower bound catches a clip that is nearly silent, the upper one a clip that
            // comes too close to full scale.
            Assert.InRange(peak, 0.2f, 0.97f);
            // A loop is joined end to start and need not touch zero there; its seam has a test of
            // its own.
            if (Library.IsLoop(name)) continue;
            Assert.True(MathF.Abs(clip.Samples[0]) < 1e-3f, $"{name} starts with a click");
            Assert.True(MathF.Abs(clip.Samples[^1]) < 1e-3f, $"{name} ends with a click");
        }
    }

    [Fact]
    public void LoopsRunOnAcrossTheSeam()
    {
        var loops = Library.Names.Where(Library.IsLoop).ToList();
        Assert.Equal(["bigfoot.growl", "flare.burning", "ambience.wind", "ambience.insects", "campfire"], loops);
        foreach (var name in loops)
        {
            var s = Library.Get(name).Samples;
            var diffs = new float[s.Length - 1];
            for (var i = 0; i + 1 < s.Length; i++) diffs[i] = MathF.Abs(s[i + 1] - s[i]);
            Array.Sort(diffs);
            // The step that 99% of neighbouring samples do not exceed. With 1000 sorted steps this
            // is index 990, so a few sharp peaks in the clip cannot excuse a large jump at the
            // seam.
            var typical = diffs[(int)(diffs.Length * 0.99)];
            Assert.True(MathF.Abs(s[0] - s[^1]) <= typical, $"{name} jumps by {MathF.Abs(s[0] - s[^1])} at the seam (99% of steps ≤ {typical})");
            // Also no level jump: the loudness just before and just after the seam match.
            var w = SoundLibrary.SampleRate / 10;
            float Rms(int from) { var a = 0f; for (var i = from; i < from + w; i++) a += s[i] * s[i]; return MathF.Sqrt(a / w); }
            var end = Rms(s.Length - w); var start = Rms(0);
            // The bounds are reciprocals (1 / 2.5 = 0.4), so a rise and a fall are judged alike.
            // Silence before the seam gives infinity or NaN, and both fail the pattern.
            Assert.True(start / end is >= 0.4f and <= 2.5f, $"{name}: the level jumps by {start / end} at the seam");
        }
    }

    [Fact]
    public void SameSeedSameSamplesOtherSeedOtherSamples()
    {
        var again = new SoundLibrary(seed: 1);
        var other = new SoundLibrary(seed: 2);
        foreach (var name in new[] { "rake.aggrScream.2", "bigfoot.growl", "footstep.3", "ambience.wind", "twig.2" })
        {
            Assert.Equal(Library.Get(name).Samples, again.Get(name).Samples);
            Assert.NotEqual(Library.Get(name).Samples, other.Get(name).Samples);
        }
        // Asking twice returns the same clip object, not an equal copy.
        Assert.Same(Library.Get("punch.1"), Library.Get("punch.1"));
    }

    [Fact]
    public void MonsterGroupsHaveDistinctTakesAndTheTwoVoicesDiffer()
    {
        foreach (var call in SoundLibrary.MonsterCalls)
        {
            var rake = Library.MonsterGroup("rake", call);
            var bigfoot = Library.MonsterGroup("bigfoot", call);
            Assert.True(rake.Count >= 3 && bigfoot.Count >= 3);
            // As many different lengths as takes: two takes of equal length would fail, even with
            // different samples.
            Assert.Equal(rake.Count, rake.Select(c => c.SampleCount).Distinct().Count());
            // The Rake shrieks high, the Bigfoot roars low: compare where their energy sits.
            var rakeBright = rake.Average(c => Brightness(c.Samples));
            var bigfootBright = bigfoot.Average(c => Brightness(c.Samples));
            Assert.True(rakeBright > bigfootBright * 1.8, $"{call}: rake {rakeBright:0.000} vs bigfoot {bigfootBright:0.000}");
        }
        Assert.Throws<KeyNotFoundException>(() => Library.Group("rake.sing"));
        Assert.Throws<KeyNotFoundException>(() => Library.Get("nothing"));
    }

    // Share of sign changes, weighted by loudness: a rough measure of pitch and brightness.
    private static double Brightness(float[] s)
    {
        // Each sample after the first adds its size to the weight, and also to the crossings when
        // its sign differs from the one before; zero counts as positive. For 0.5, -0.5, -0.5, 0.5
        // the result is 1.0 / 1.5, about 0.67. A silent clip gives NaN, which fails the comparison
        // in the caller.
        double crossings = 0, weight = 0;
        for (var i = 1; i < s.Length; i++)
        {
            var a = Math.Abs(s[i]);
            weight += a;
            if ((s[i] >= 0) != (s[i - 1] >= 0)) crossings += a;
        }
        return crossings / weight;
    }

    [Fact]
    public void WavBytesCarryACorrectHeaderAndTheSamples()
    {
        var clip = new AudioClip("t", [0f, 0.5f, -0.5f, 1f, -1f, float.NaN], 22050);
        var b = WavWriter.ToBytes(clip);
        // A 44-byte header and six samples of two bytes each.
        Assert.Equal(44 + 12, b.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        // The RIFF size leaves out its own field and the tag before it: 56 - 8 = 48.
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(b, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(16)));
        // From here the fields are format 1 (plain PCM), one channel, the sample rate, bytes per
        // second (22050 * 2 = 44100), bytes per sample frame and bits per sample.
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(28)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(b, 36, 4));
        Assert.Equal(12, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40)));
        // Full scale maps to 32767 and NaN becomes silence. The tolerance of one below leaves the
        // rounding open, as 0.5 * 32767 is 16383.5.
        short[] expected = [0, 16384, -16384, 32767, -32767, 0];
        for (var i = 0; i < expected.Length; i++)
            Assert.InRange(BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + i * 2)), expected[i] - 1, expected[i] + 1);
    }

    [Fact]
    public void ExportWritesEveryClipIntoTheFolderAndRejectsBadFolders()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tarnwick-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Neither the folder nor its parent exists yet, so the export has to create both; the
            // plain file written below relies on that.
            var files = Library.ExportAll(Path.Combine(dir, "out"));
            Assert.Equal(Library.Names.Count, files.Count);
            Assert.All(files, f =>
            {
                Assert.StartsWith(Path.Combine(dir, "out") + Path.DirectorySeparatorChar, f);
                Assert.EndsWith(".wav", f);
                Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(File.ReadAllBytes(f), 0, 4));
            });
            Assert.Contains(files, f => Path.GetFileName(f) == "rake.aggrScream.1.wav");

            var aFile = Path.Combine(dir, "plain.txt");
            File.WriteAllText(aFile, "keep me");
            // A path that names an existing file is refused, and the file must keep its contents.
            Assert.Throws<ArgumentException>(() => Library.ExportAll(aFile));
            Assert.Equal("keep me", File.ReadAllText(aFile));
            Assert.Throws<ArgumentException>(() => Library.ExportAll("  "));
            Assert.Throws<ArgumentException>(() => Library.ExportAll("bad\0name"));
        }
        finally
        {
            // Asked first because a failure before the export leaves no folder to delete.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
