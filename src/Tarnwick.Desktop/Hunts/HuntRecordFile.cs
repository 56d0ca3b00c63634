/*
 * Turns a HuntRecord into bytes and back, keeping no state between calls. Save and Load deal with
 * the disk and hand over to Write and Read, which handle the header, the compression and the
 * checksum; these call WritePayload and ReadPayload for the content. The content carries no field
 * names, so both payload methods must treat the same values in the same order and with the same
 * widths. On reading, the checks run from the outside in: magic, layout version, length,
 * unpacking, checksum, content and last the game version.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace Tarnwick.Desktop.Hunts;

/// <summary>
/// The file of a recorded hunt. A small plain header (a magic, the layout version, the length and
/// checksum of the content), then the content compressed with Brotli. Each frame stores only what
/// changed since the frame before, so a long hunt stays small.
/// </summary>
public static class HuntRecordFile
{
    /// <summary>
    /// Seven letters and one control byte make exactly 8 bytes; the header offsets and the slice
    /// compared in Read depend on that length.
    /// </summary>
    private static readonly byte[] Magic = "TWKHUNT\u001A"u8.ToArray();
    /// <summary>
    /// Magic at 0, version at 8, content length at 10, checksum at 14; the compressed content
    /// starts at 22.
    /// </summary>
    private const int HeaderBytes = 8 + 2 + 4 + 8;
    private const uint EndMarker = 0x21444E45; // "END!"
    /// <summary>More frames than a day at 600 frames per second is no recording of ours.</summary>
    private const int MaxFrames = 60_000_000;
    /// <summary>
    /// Read tests the header's length against this (1,073,741,824 bytes) before it allocates the
    /// buffer for the content.
    /// </summary>
    private const int MaxPayload = 1 << 30;

    public static void Save(HuntRecord record, string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Written beside and moved over, so a failed write never leaves half a file under the name.
        var temp = full + ".part";
        try
        {
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                Write(record, f);
                // The bytes go to the disk before the rename, so the final name does not come to
                // stand for data still held in a cache.
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            // A failed clean-up is swallowed so that the caller gets the exception that stopped
            // the save, not this one.
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    public static HuntRecord Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Wrapped so that a caller such as Replay.RunHeadless can report an unreadable file
            // and a damaged one through the same catch.
            throw new HuntRecordException($"{path} cannot be read: {e.Message}", e);
        }
        return Read(bytes, path);
    }

    public static void Write(HuntRecord record, Stream output)
    {
        var payload = new MemoryStream();
        // The header precedes the content but needs its length and checksum, so the content is
        // built in memory first. Disposing the writer flushes it; leaveOpen is needed because
        // payload.Length throws on a closed stream.
        using (var w = new BinaryWriter(payload, Encoding.UTF8, leaveOpen: true)) WritePayload(record, w);
        // GetBuffer returns the whole backing array, which can be longer than what was written,
        // hence the cut to Length.
        var content = payload.GetBuffer().AsSpan(0, (int)payload.Length);
        Span<byte> header = stackalloc byte[HeaderBytes];
        Magic.CopyTo(header);
        BinaryPrimitives.WriteUInt16LittleEndian(header[8..], HuntRecord.FormatVersion);
        BinaryPrimitives.WriteUInt32LittleEndian(header[10..], (uint)content.Length);
        BinaryPrimitives.WriteUInt64LittleEndian(header[14..], Checksum(content));
        output.Write(header);
        // Disposal at the end of the method writes the last compressed block; leaveOpen lets Save
        // flush the file afterwards.
        using var brotli = new BrotliStream(output, CompressionLevel.Optimal, leaveOpen: true);
        brotli.Write(content);
    }

    /// <summary>Reads a file's bytes; <paramref name="name"/> names it in the messages.</summary>
    public static HuntRecord Read(ReadOnlySpan<byte> bytes, string name = "the file")
    {
        if (bytes.Length < HeaderBytes || !bytes[..8].SequenceEqual(Magic))
            throw new HuntRecordException($"{name} is not a recorded Tarnwick hunt.");
        var version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[8..]);
        if (version != HuntRecord.FormatVersion)
            throw new HuntRecordException($"{name} was recorded in file format {version}; this game reads format {HuntRecord.FormatVersion} only.");
        var length = BinaryPrimitives.ReadUInt32LittleEndian(bytes[10..]);
        var checksum = BinaryPrimitives.ReadUInt64LittleEndian(bytes[14..]);
        if (length > MaxPayload) throw Damaged(name, "its length is out of range");
        var content = new byte[length];
        try
        {
            using var brotli = new BrotliStream(new MemoryStream(bytes[HeaderBytes..].ToArray()), CompressionMode.Decompress);
            // Asks for exactly the length in the header: a stream that ends sooner throws
            // EndOfStreamException and is reported as damaged.
            brotli.ReadExactly(content);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException)
        {
            throw Damaged(name, "its content does not unpack", e);
        }
        // Taken over the unpacked content, as in Write, so it also covers the result of the
        // decompression.
        if (Checksum(content) != checksum) throw Damaged(name, "its checksum does not match");
        HuntRecord record;
        try
        {
            using var r = new BinaryReader(new MemoryStream(content), Encoding.UTF8);
            record = ReadPayload(r);
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or FormatException or ArgumentException or OverflowException)
        {
            throw Damaged(name, "its content does not read", e);
        }
        // The game version lies inside the content, so it can be compared only after the whole
        // content has been read.
        if (record.GameVersion != HuntRecord.CurrentGameVersion)
            throw new HuntRecordException($"{name} was recorded by game version '{record.GameVersion}'; this game is '{HuntRecord.CurrentGameVersion}' and would replay it differently.");
        return record;
    }

    private static HuntRecordException Damaged(string name, string why, Exception? inner = null) =>
        new($"{name} is damaged ({why}); it cannot be replayed.", inner);

    // ---- Content ----

    [Flags]
    private enum Changed : ushort
    {
        /// <summary>
        /// These bits are stored in the file, so renumbering them changes the layout. A mask below
        /// 128 takes one byte, a larger one two: Duration and Look give 9, one byte; Press alone
        /// gives 512, two.
        /// </summary>
        Duration = 1, TimeScale = 2, Move = 4, Look = 8, Buttons = 16, Hotkeys = 32, Pointer = 64, Screen = 128, Actions = 256, Press = 512,
    }

    private static void WritePayload(HuntRecord rec, BinaryWriter w)
    {
        w.Write(rec.GameVersion);
        w.Write(rec.Seed);
        w.Write(rec.Level);
        w.Write(rec.Monster);
        w.Write(rec.Map);
        w.Write7BitEncodedInt(rec.Settings.Count);
        foreach (var (k, v) in rec.Settings)
        {
            w.Write(k);
            w.Write(v);
        }
        w.Write7BitEncodedInt(rec.Frames.Count);
        // Writer and reader both start from a new FrameInput, so the first frame too stores only
        // what differs from its initial values.
        var prev = new FrameInput();
        foreach (var f in rec.Frames)
        {
            Changed c = 0;
            if (f.Duration != prev.Duration) c |= Changed.Duration;
            if (f.TimeScale != prev.TimeScale) c |= Changed.TimeScale;
            if (f.Move != prev.Move) c |= Changed.Move;
            if (f.Look != prev.Look) c |= Changed.Look;
            if (f.Buttons != prev.Buttons) c |= Changed.Buttons;
            if (f.Hotkeys != prev.Hotkeys) c |= Changed.Hotkeys;
            if (f.Pointer != prev.Pointer) c |= Changed.Pointer;
            // Width and height share one bit: going from 1280x720 to 1280x800 writes both again.
            if (f.ScreenWidth != prev.ScreenWidth || f.ScreenHeight != prev.ScreenHeight) c |= Changed.Screen;
            if (f.Actions != prev.Actions) c |= Changed.Actions;
            if (f.Press != prev.Press) c |= Changed.Press;
            w.Write7BitEncodedInt((int)c);
            if ((c & Changed.Duration) != 0) w.Write(f.Duration);
            if ((c & Changed.TimeScale) != 0) w.Write(f.TimeScale);
            if ((c & Changed.Move) != 0) Write(w, f.Move);
            if ((c & Changed.Look) != 0) Write(w, f.Look);
            if ((c & Changed.Buttons) != 0) w.Write((byte)f.Buttons);
            if ((c & Changed.Hotkeys) != 0) w.Write7BitEncodedInt64((long)f.Hotkeys);
            if ((c & Changed.Pointer) != 0) Write(w, f.Pointer);
            if ((c & Changed.Screen) != 0) { w.Write(f.ScreenWidth); w.Write(f.ScreenHeight); }
            if ((c & Changed.Actions) != 0) w.Write((byte)f.Actions);
            // Null is stored as an empty string, and ReadPayload turns an empty string back into
            // null.
            if ((c & Changed.Press) != 0) w.Write(f.Press ?? "");
            prev = f;
        }
        w.Write7BitEncodedInt(rec.Hashes.Count);
        var lastFrame = 0;
        foreach (var h in rec.Hashes)
        {
            // Frame numbers are stored as steps: 20, 41, 60 become 20, 21, 19. They must not
            // decrease, since the reader refuses a negative step.
            w.Write7BitEncodedInt(h.Frame - lastFrame);
            w.Write7BitEncodedInt(h.Second);
            w.Write(h.Hash);
            lastFrame = h.Frame;
        }
        w.Write((byte)rec.Outcome);
        w.Write(EndMarker);
    }

    private static HuntRecord ReadPayload(BinaryReader r)
    {
        var rec = new HuntRecord
        {
            GameVersion = r.ReadString(),
            Seed = r.ReadInt32(),
            Level = r.ReadInt32(),
            Monster = r.ReadString(),
            Map = r.ReadString(),
        };
        var settings = Count(r, 1000);
        // The key is read before the value because C# evaluates the index before the right-hand
        // side, which matches the writer's order.
        for (var i = 0; i < settings; i++) rec.Settings[r.ReadString()] = r.ReadString();
        var frames = Count(r, MaxFrames);
        rec.Frames.Capacity = frames;
        // Lives outside the loop on purpose: a field whose bit is not set keeps the value of the
        // frame before.
        var f = new FrameInput();
        for (var i = 0; i < frames; i++)
        {
            var c = (Changed)r.Read7BitEncodedInt();
            if ((c & Changed.Duration) != 0) f.Duration = r.ReadDouble();
            if ((c & Changed.TimeScale) != 0) f.TimeScale = r.ReadSingle();
            if ((c & Changed.Move) != 0) f.Move = ReadVector(r);
            if ((c & Changed.Look) != 0) f.Look = ReadVector(r);
            if ((c & Changed.Buttons) != 0) f.Buttons = (FrameButtons)r.ReadByte();
            if ((c & Changed.Hotkeys) != 0) f.Hotkeys = (ulong)r.Read7BitEncodedInt64();
            if ((c & Changed.Pointer) != 0) f.Pointer = ReadVector(r);
            if ((c & Changed.Screen) != 0) { f.ScreenWidth = r.ReadUInt16(); f.ScreenHeight = r.ReadUInt16(); }
            if ((c & Changed.Actions) != 0) f.Actions = (FrameActions)r.ReadByte();
            if ((c & Changed.Press) != 0) { var p = r.ReadString(); f.Press = p.Length == 0 ? null : p; }
            // Checked for every frame, changed or not; zero is allowed, while negative, infinite
            // and NaN durations are refused.
            if (!double.IsFinite(f.Duration) || f.Duration < 0) throw new FormatException("a frame's duration is out of range");
            rec.Frames.Add(f);
        }
        var hashes = Count(r, MaxFrames);
        var frame = 0;
        for (var i = 0; i < hashes; i++)
        {
            // Each step is bounded but their sum is not: 36 steps of 60,000,000 pass the int
            // range. The checked addition then throws OverflowException, which Read reports as
            // damage.
            frame = checked(frame + Count(r, MaxFrames));
            rec.Hashes.Add(new StateHash(frame, Count(r, int.MaxValue), r.ReadUInt64()));
        }
        var outcome = r.ReadByte();
        if (outcome > (byte)HuntOutcome.Left) throw new FormatException("unknown outcome");
        rec.Outcome = (HuntOutcome)outcome;
        // Shows that the reader consumed what the writer produced; a mismatch between the two
        // methods would pass the checksum, which knows only the bytes.
        if (r.ReadUInt32() != EndMarker) throw new FormatException("no end marker");
        return rec;
    }

    /// <summary>
    /// Reads a 7-bit encoded number from 0 to max, both included; it serves for frame steps and
    /// seconds as well as counts. The encoding can yield negative values, hence the lower bound.
    /// </summary>
    private static int Count(BinaryReader r, int max)
    {
        var n = r.Read7BitEncodedInt();
        if (n < 0 || n > max) throw new FormatException("a count is out of range");
        return n;
    }

    private static void Write(BinaryWriter w, Vector2 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
    }

    private static Vector2 ReadVector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle());

    /// <summary>FNV-1a, 64 bits: enough to tell a damaged file from a whole one.</summary>
    internal static ulong Checksum(ReadOnlySpan<byte> data)
    {
        var h = 14695981039346656037UL;
        foreach (var b in data)
        {
            h ^= b;
            // Relies on the product wrapping at 64 bits. Empty data skips the loop and returns the
            // starting value.
            h *= 1099511628211UL;
        }
        return h;
    }
}
