using System.Diagnostics;
using Tarnwick.Desktop.Rendering;
using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Desktop;

/// <summary>
/// Turns the hunt's trail-camera photos into pictures: the camera's view is rendered with its
/// night-vision look and stamp in one frame and read back on the game thread a few frames later,
/// one photo at a time;
/// the <see cref="PictureWriter"/> encodes it on its worker, and the evidence store lists it
/// once the file is in place. Without a store (no data folder) photos stay events only.
/// </summary>
internal sealed class EvidencePhotos
{
    public const int Width = 640;
    public const int Height = 360;

    /// <summary>
    /// Frames between rendering a photo and reading it back. Read back at once, the frame waits for
    /// the GPU to draw it (6–9 ms on llvmpipe); three frames later it is long drawn (0.3–0.6 ms).
    /// </summary>
    public const int ReadBackAfterFrames = 3;
    private readonly Queue<TrailPhoto> waiting = new();
    private readonly PictureWriter writer;
    private Runtime runtime = null!;
    private TrailPhoto? rendered;
    private int age;

    public EvidencePhotos(PictureWriter writer) => this.writer = writer;

    /// <summary>Takes the photos of <paramref name="next"/>, the runtime the window drives from now on.</summary>
    public void Attach(Runtime next)
    {
        if (ReferenceEquals(runtime, next)) return;
        runtime = next;
        waiting.Clear();
        rendered = null;
        next.GetSystem<TrailPhotos>().Taken += p =>
        {
            // A burst (a herd in front of one camera) is spread over frames; a long one is cut.
            if (ReferenceEquals(runtime, next) && waiting.Count < 16) waiting.Enqueue(p);
        };
    }

    /// <summary>Game-thread milliseconds of the last frame that rendered or read back a photo.</summary>
    public double LastFrameMs { get; private set; }

    public int Waiting => waiting.Count;

    /// <summary>
    /// Reads back the photo rendered <see cref="ReadBackAfterFrames"/> frames ago and hands it to
    /// the writer, then renders the next waiting one; call after the renderer's Prepare.
    /// </summary>
    public Work Render(SceneRenderer renderer)
    {
        var sw = Stopwatch.StartNew();
        var worked = Work.None;
        var store = runtime.FindSystem<Evidence>()?.Store;
        if (rendered != null && ++age > ReadBackAfterFrames)
        {
            var photo = rendered.Value;
            rendered = null;
            worked = Work.ReadBack;
            if (store != null) Hand(store, photo, renderer.ReadPhoto());
        }
        while (rendered == null && waiting.Count > 0)
        {
            var photo = waiting.Dequeue();
            if (store == null || !photo.Camera.Exists()) continue;
            renderer.RenderPhoto(runtime, photo.Camera!, photo.Stamp, Width, Height);
            rendered = photo;
            age = 0;
            worked |= Work.Rendered;
            break;
        }
        if (worked != Work.None) LastFrameMs = sw.Elapsed.TotalMilliseconds;
        return worked;
    }

    /// <summary>What <see cref="Render"/> did in a frame.</summary>
    [Flags]
    public enum Work { None = 0, Rendered = 1, ReadBack = 2 }

    private void Hand(EvidenceStore store, TrailPhoto photo, byte[] pixels)
    {
        var name = store.NewFileName(photo);
        var photos = runtime.GetSystem<TrailPhotos>();
        var job = new PictureWriter.Job(store.PathOf(name), pixels, Width, Height, BottomUp: true, r =>
        {
            if (r.Error != null)
            {
                store.WriteFailed(r.Error);
                return;
            }
            store.Add(photo, name, r.FileBytes);
            photos.Kept(photo, name);
            runtime.Log.Write(LogLevel.Debug, $"Evidence photo {name} kept ({r.FileBytes} bytes, encoded in {r.EncodeMs:0.0} ms).");
        });
        if (!writer.TryEnqueue(job)) store.WriteFailed("too many pictures are waiting to be written");
    }
}
