using System.Collections;
using System.Diagnostics;
using Tarnwick.Engine;

namespace Tarnwick.Bench;

/// <summary>
/// The bare frame loop: 10,000 objects with one trivial component each on a manual clock.
/// Reports time and bytes allocated per frame once warmed up; a second pass adds running
/// coroutines and repeating delayed calls so the scheduler's steady state is measured too.
/// </summary>
public sealed class FrameLoopBenchmark : IBenchmark
{
    private const int Objects = 10_000;
    private const int WarmupFrames = 300;
    private const int MeasuredFrames = 2_000;
    private const double FrameSeconds = 1.0 / 60.0;

    public string Name => "frameloop";

    public string Description => "10,000 objects with one trivial component: ms and bytes per frame";

    private sealed class Spinner : Component
    {
        public float speed = 1f;
        public float angle;

        protected override void Update() => angle += speed * Time.DeltaTime;
    }

    private sealed class Ticker : Component
    {
        public int ticks;
        public int pings;

        public void Ping() => pings++;

        public IEnumerator EveryFrame()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    public void Run(TextWriter output)
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        for (var i = 0; i < Objects; i++) new SceneObject(rt, "o").AddComponent<Spinner>();

        var (ms, bytes) = Measure(rt);
        output.WriteLine(FormattableString.Invariant($"components only: {ms:0.000} ms/frame, {bytes:0.#} bytes/frame over {MeasuredFrames} frames"));

        // The same loop with 100 coroutines that resume every frame and 100 delayed calls repeating every 0.1 s.
        for (var i = 0; i < 100; i++)
        {
            var t = new SceneObject(rt, "t").AddComponent<Ticker>();
            t.StartCoroutine(t.EveryFrame());
            t.InvokeRepeating(nameof(Ticker.Ping), 0.1f, 0.1f);
        }
        var (schedMs, schedBytes) = Measure(rt);
        output.WriteLine(FormattableString.Invariant($"with scheduler work: {schedMs:0.000} ms/frame, {schedBytes:0.#} bytes/frame"));

        output.WriteLine(FormattableString.Invariant($"frameloop: ms_per_frame={ms:0.000} bytes_per_frame={bytes:0.#} objects={Objects}"));
    }

    private static (double ms, double bytes) Measure(Runtime rt)
    {
        // Long enough in wall time for the tiered JIT to settle on its optimised code.
        var warm = Stopwatch.GetTimestamp();
        for (var i = 0; i < WarmupFrames || Stopwatch.GetElapsedTime(warm).TotalSeconds < 1.5; i++) rt.Tick(FrameSeconds);
        var (elapsed, bytes) = Measuring.Time(() => rt.Tick(FrameSeconds), MeasuredFrames);
        return (elapsed.TotalMilliseconds / MeasuredFrames, bytes);
    }
}
