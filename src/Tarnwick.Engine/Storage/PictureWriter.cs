using System.Collections.Concurrent;
using System.Diagnostics;

namespace Tarnwick.Engine;

/// <summary>
/// Encodes pixels read back on the game thread as PNG files on one worker thread and writes them
/// through <see cref="AtomicFile"/>, so the frame that asks pays only for the read-back. The
/// results come back on the thread that calls <see cref="Poll"/> (the game's, once per frame).
/// At most <see cref="MaxPending"/> pictures wait at once: each holds a whole frame of pixels.
/// </summary>
public sealed class PictureWriter : IDisposable
{
    public const int MaxPending = 8;

    /// <summary>One picture: RGBA rows, bottom row first when <paramref name="BottomUp"/>.</summary>
    public sealed record Job(string Path, byte[] Pixels, int Width, int Height, bool BottomUp, Action<Result>? Done = null);

    /// <summary>How a job ended: <see cref="Error"/> is null when the file is in place.</summary>
    public sealed record Result(Job Job, string? Error, long FileBytes, double EncodeMs);

    private readonly BlockingCollection<Job> jobs = new();
    private readonly ConcurrentQueue<Result> finished = new();
    private readonly Thread worker;
    private int pending;

    public PictureWriter()
    {
        worker = new Thread(Work) { IsBackground = true, Name = "picture writer", Priority = ThreadPriority.BelowNormal };
        worker.Start();
    }

    /// <summary>Opens the temporary file of a picture; tests put a failing disk here.</summary>
    public Func<string, Stream>? Open { get; set; }

    /// <summary>Jobs handed in and not yet taken back by <see cref="Poll"/>.</summary>
    public int Pending => Volatile.Read(ref pending);

    /// <summary>False when too many pictures wait already (the caller says so); the job is dropped.</summary>
    public bool TryEnqueue(Job job)
    {
        if (Interlocked.Increment(ref pending) > MaxPending)
        {
            Interlocked.Decrement(ref pending);
            return false;
        }
        jobs.Add(job);
        return true;
    }

    /// <summary>Hands the finished jobs to their callbacks; returns how many finished.</summary>
    public int Poll()
    {
        var n = 0;
        while (finished.TryDequeue(out var r))
        {
            Interlocked.Decrement(ref pending);
            n++;
            r.Job.Done?.Invoke(r);
        }
        return n;
    }

    /// <summary>Waits until every job handed in has finished and been polled; false on time-out.</summary>
    public bool Drain(TimeSpan timeout)
    {
        var sw = Stopwatch.StartNew();
        while (true)
        {
            Poll();
            if (Pending == 0) return true;
            if (sw.Elapsed > timeout) return false;
            Thread.Sleep(2);
        }
    }

    /// <summary>Encodes and writes one picture on the calling thread.</summary>
    public static Result Write(Job job, Func<string, Stream>? open = null)
    {
        var sw = Stopwatch.StartNew();
        try
        {
            if (job.BottomUp) PngImage.FlipRows(job.Pixels, job.Width, job.Height);
            using var ms = new MemoryStream();
            PngImage.Encode(job.Pixels, job.Width, job.Height, ms, opaque: true);
            var encodeMs = sw.Elapsed.TotalMilliseconds;
            AtomicFile.Write(job.Path, ms.GetBuffer().AsSpan(0, (int)ms.Length), open);
            return new Result(job, null, ms.Length, encodeMs);
        }
        catch (Exception e) when (e is IOException or ArgumentException)
        {
            return new Result(job, e.Message, 0, sw.Elapsed.TotalMilliseconds);
        }
    }

    private void Work()
    {
        foreach (var job in jobs.GetConsumingEnumerable())
            finished.Enqueue(Write(job, Open));
    }

    public void Dispose()
    {
        jobs.CompleteAdding();
        worker.Join(TimeSpan.FromSeconds(10));
        jobs.Dispose();
    }
}
