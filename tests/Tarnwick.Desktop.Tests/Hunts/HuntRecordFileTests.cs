/*
 * Checks that a recorded hunt survives being written and read, stays small, and is refused with a
 * clear message when damaged or foreign. Sample makes an artificial hunt and Bytes writes it to
 * memory; most tests read those bytes back, whole or altered, and one goes through Save and Load
 * on disk. Failures must surface as HuntRecordException, with the file's name in the message.
 */
using System.Buffers.Binary;
using System.Numerics;
using Tarnwick.Desktop.Hunts;

namespace Tarnwick.Desktop.Tests.Hunts;

public sealed class HuntRecordFileTests
{
    /// <summary>A hunt of <paramref name="frames"/> frames at 60 fps with a restless mouse, the worst case for size.</summary>
    private static HuntRecord Sample(int frames, int seed = 5)
    {
        // The fixed seed gives the same mouse movement and hashes on each run, so sizes and
        // failures can be repeated.
        var rnd = new Random(seed);
        var rec = new HuntRecord { Seed = 42, Level = 2, Monster = "Bigfoot", Map = HuntRecord.SmallMap };
        rec.Settings["WatchBF"] = "0";
        for (var i = 0; i < frames; i++)
        {
            // Switches every 120 frames: 0 to 119 walk, 120 to 239 stand still.
            var walking = i / 120 % 2 == 0;
            // Rare values are spread along the hunt, such as the pause at frames 301 to 399, the
            // new screen height at 1000 and the named button at 1200. A sample must be longer than
            // 1200 frames to hold them all.
            rec.Frames.Add(new FrameInput
            {
                Duration = i % 500 == 0 ? 0.0171 : 1.0 / 60.0,
                TimeScale = i is > 300 and < 400 ? 0f : 1f,
                Move = walking ? new Vector2(0, 1) : Vector2.Zero,
                Look = new Vector2((float)rnd.NextDouble() * 4 - 2, (float)rnd.NextDouble() - 0.5f),
                Buttons = (i % 90 == 0 ? FrameButtons.Shoot : 0) | (walking ? FrameButtons.Run : 0),
                Hotkeys = i % 700 == 0 ? 1UL << 8 : 0,
                Pointer = new Vector2(640, 360),
                ScreenWidth = 1280,
                ScreenHeight = (ushort)(i < 1000 ? 720 : 800),
                Actions = i == 350 ? FrameActions.CloseVideo : 0,
                Press = i == 1200 ? "btnRessurection" : null,
            });
            // One hash closes each full second: frame 59 gives second 1, frame 119 second 2. A
            // remainder gets none, so 100 frames have one hash.
            if (i % 60 == 59) rec.Hashes.Add(new StateHash(i, i / 60 + 1, (ulong)rnd.NextInt64()));
        }
        rec.Outcome = HuntOutcome.Won;
        return rec;
    }

    private static byte[] Bytes(HuntRecord rec)
    {
        var ms = new MemoryStream();
        HuntRecordFile.Write(rec, ms);
        return ms.ToArray();
    }

    [Fact]
    public void AHuntReadsBackFrameForFrame()
    {
        var rec = Sample(3000);
        var back = HuntRecordFile.Read(Bytes(rec));
        Assert.Equal((42, 2, "Bigfoot", HuntRecord.SmallMap, HuntOutcome.Won), (back.Seed, back.Level, back.Monster, back.Map, back.Outcome));
        Assert.Equal(rec.Settings, back.Settings);
        // Compared frame by frame for exact equality, so the format may not round durations or
        // mouse movement.
        Assert.Equal(rec.Frames, back.Frames);
        Assert.Equal(rec.Hashes, back.Hashes);
    }

    [Fact]
    public void ATwentyMinuteHuntStaysWellUnderFiveMegabytes()
    {
        // 20 minutes at 60 fps are 72,000 frames, so the limit allows just under 28 bytes a frame.
        var bytes = Bytes(Sample(20 * 60 * 60));
        Assert.True(bytes.Length < 2_000_000, $"{bytes.Length} bytes");
    }

    [Fact]
    public void SavingGoesThroughASideFileAndLoadNamesTheFileInItsMessages()
    {
        var dir = Directory.CreateTempSubdirectory("tarnwick-rec-");
        try
        {
            // The folder "sub" does not exist yet, so Save has to create it.
            var path = Path.Combine(dir.FullName, "sub", "hunt.twk");
            HuntRecordFile.Save(Sample(100), path);
            Assert.Equal(100, HuntRecordFile.Load(path).Frames.Count);
            // Only the hunt itself may remain; a side file left behind would make two.
            Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
            File.WriteAllText(path, "hello");
            var e = Assert.Throws<HuntRecordException>(() => HuntRecordFile.Load(path));
            Assert.Equal($"{path} is not a recorded Tarnwick hunt.", e.Message);
            Assert.Contains("cannot be read", Assert.Throws<HuntRecordException>(() => HuntRecordFile.Load(path + ".missing")).Message);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>
    /// Each entry pairs a kind of damage with a part of the expected message. The names are matched
    /// in the switch of the test below, where one without its own arm is tested as an empty file.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "cut short", "is damaged" },
        { "byte flipped in the content", "is damaged" },
        { "checksum changed", "checksum does not match" },
        { "length changed", "is damaged" },
        { "another file format", "file format 2; this game reads format 1" },
        { "empty", "is not a recorded Tarnwick hunt" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedFileOrOneOfAnotherFormatIsRefusedWithAClearMessage(string damage, string message)
    {
        var b = Bytes(Sample(2000));
        // The offsets follow the file's header: the format number at byte 8, the length at 11 and
        // the checksum at 15. A change of layout has to move them too.
        b = damage switch
        {
            "cut short" => b[..(b.Length / 2)],
            "byte flipped in the content" => Flip(b, b.Length - 40),
            "checksum changed" => Flip(b, 15),
            "length changed" => Flip(b, 11),
            "another file format" => Version(b, 2),
            _ => [],
        };
        var e = Assert.Throws<HuntRecordException>(() => HuntRecordFile.Read(b, "hunt.twk"));
        Assert.StartsWith("hunt.twk ", e.Message);
        Assert.Contains(message, e.Message);

        // XOR with a value other than zero is certain to change the byte. The array is altered in
        // place, which is fine as Bytes made it for this case alone.
        static byte[] Flip(byte[] a, int at) { a[at] ^= 0x5A; return a; }
        static byte[] Version(byte[] a, ushort v) { BinaryPrimitives.WriteUInt16LittleEndian(a.AsSpan(8), v); return a; }
    }

    [Fact]
    public void AHuntOfAnotherGameVersionIsRefused()
    {
        var rec = Sample(10);
        // The version is written from the record, so a file from another version can be made by
        // setting it here.
        rec.GameVersion = "tarnwick-hunt-0";
        var e = Assert.Throws<HuntRecordException>(() => HuntRecordFile.Read(Bytes(rec), "old.twk"));
        Assert.Contains("game version 'tarnwick-hunt-0'", e.Message);
    }
}
