/*
 * Checks PictureWriter along two routes: jobs queued with TryEnqueue and finished by Drain, and a
 * direct call to Write with a replaceable function that opens the output stream. The queued route
 * shows that encoding happens off the caller's thread while the callback runs on it. The direct
 * route uses a stream that runs out of room, to show that a failed write leaves the folder as it
 * was. Each test works in its own TempFolder and inspects the names left in it.
 */
using Tarnwick.Engine.Tests.Net;

namespace Tarnwick.Engine.Tests.Storage;

public sealed class PictureWriterTests
{
    /// <summary>A file on a disk that fills up after <paramref name="room"/> bytes; silently when <paramref name="quiet"/>.</summary>
    private sealed class FullDisk(string path, long room, bool quiet) : Stream
    {
        /// <summary>
        /// CreateNew throws if the path already exists, so this stream can't truncate an older
        /// picture.
        /// </summary>
        private readonly FileStream file = new(path, FileMode.CreateNew, FileAccess.Write);

        public override void Write(byte[] buffer, int offset, int count)
        {
            // With room 100, position 90 and count 20, only 10 bytes fit. The clamp gives 0 once
            // the disk is full.
            var fits = (int)Math.Clamp(room - file.Position, 0, count);
            file.Write(buffer, offset, fits);
            if (fits < count && !quiet) throw new IOException("No space left on device");
        }

        protected override void Dispose(bool disposing)
        {
            // Closes the real file too, since an open handle can block deletion of the partial
            // file.
            if (disposing) file.Dispose();
            base.Dispose(disposing);
        }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => file.Length;
        public override long Position { get => file.Position; set => throw new NotSupportedException(); }
        public override void Flush() => file.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    [Fact]
    public void PicturesAreEncodedOnTheWorkerAndPutInPlaceWhole()
    {
        using var folder = new TempFolder();
        using var writer = new PictureWriter();
        var pixels = PictureFixtures.Pixels(40, 30);
        PngImage.FlipRows(pixels, 40, 30);  // as a GPU read-back delivers them
        PictureWriter.Result? result = null;
        var caller = Environment.CurrentManagedThreadId;
        var doneOn = 0;
        Assert.True(writer.TryEnqueue(new PictureWriter.Job(folder.File("shot.png"), pixels, 40, 30, BottomUp: true, r => { result = r; doneOn = Environment.CurrentManagedThreadId; })));
        // Drain must come before the assertions, because until then the result may not be set.
        Assert.True(writer.Drain(TimeSpan.FromSeconds(10)));

        Assert.NotNull(result);
        Assert.Null(result.Error);
        Assert.Equal(caller, doneOn);
        Assert.Equal(["shot.png"], folder.Names());
        var back = ArchiveImage.Decode(File.ReadAllBytes(folder.File("shot.png")), "shot.png");
        // The rows went in flipped with BottomUp set, so finding both pixels at their own
        // coordinates shows the writer turned them back.
        Assert.Equal(PictureFixtures.PixelAt(3, 2), back.GetPixel(3, 2).ToBytes());
        Assert.Equal(PictureFixtures.PixelAt(39, 29), back.GetPixel(39, 29).ToBytes());
    }

    [Theory]
    [InlineData(false, "No space left on device")]
    [InlineData(true, "bytes reached the disk")]
    public void AFullDiskLeavesNoFileAndSaysWhy(bool quiet, string reason)
    {
        using var folder = new TempFolder();
        File.WriteAllBytes(folder.File("older.png"), [1, 2, 3]);
        var job = new PictureWriter.Job(folder.File("shot.png"), PictureFixtures.Pixels(64, 64), 64, 64, BottomUp: false);
        // The quiet disk throws nothing, so only a check of how much was stored can report it.
        var r = PictureWriter.Write(job, p => new FullDisk(p, 100, quiet));
        Assert.NotNull(r.Error);
        Assert.Contains(reason, r.Error);
        Assert.Contains("shot.png could not be written", r.Error);
        Assert.Equal(["older.png"], folder.Names());

        // Over an existing file, a failed write keeps the old one.
        var over = PictureWriter.Write(job with { Path = folder.File("older.png") }, p => new FullDisk(p, 10, quiet));
        Assert.NotNull(over.Error);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(folder.File("older.png")));
    }

    [Fact]
    public void AtMostAFewPicturesWait()
    {
        using var folder = new TempFolder();
        using var gate = new ManualResetEventSlim();
        // The gate holds the worker inside its first open, so no job can finish while the loop
        // fills the queue. The exact count below therefore includes the job already in the
        // worker's hands.
        using var writer = new PictureWriter { Open = p => { gate.Wait(); return AtomicFile.OpenDefault(p); } };
        var accepted = Enumerable.Range(0, PictureWriter.MaxPending + 3)
            .Count(i => writer.TryEnqueue(new PictureWriter.Job(folder.File($"p{i}.png"), new byte[16], 2, 2, false)));
        Assert.Equal(PictureWriter.MaxPending, accepted);
        gate.Set();
        Assert.True(writer.Drain(TimeSpan.FromSeconds(10)));
        Assert.Equal(PictureWriter.MaxPending, folder.Names().Length);
        // Finished jobs must give their places back, or this one would be refused.
        Assert.True(writer.TryEnqueue(new PictureWriter.Job(folder.File("later.png"), new byte[16], 2, 2, false)));
    }
}
