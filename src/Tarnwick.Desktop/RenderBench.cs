using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Tarnwick.Desktop.Rendering;
using Tarnwick.Engine;
using Transform = Tarnwick.Engine.Transform;

namespace Tarnwick.Desktop;

/// <summary>
/// Walks the player of the forest test scene along a fixed loop with no frame limit and times
/// each whole frame (step, draw, swap); then the frames that take a screenshot or a trail-camera
/// photo against the frames around them; then times the same window drawing nothing.
/// </summary>
internal sealed class RenderBench(Runtime runtime, SceneRenderer renderer, UIRenderer ui, DebugOverlay overlay, EvidencePhotos photos, PictureWriter pictures)
{
    public const int CaptureFrames = 480;
    public const int CaptureEvery = 24;

    /// <summary>One whole lap, so every mesh on the path has been uploaded and batched before measuring.</summary>
    public const int WarmupFrames = 600;
    public const int MeasuredFrames = 900;
    public const int EmptyFrames = 400;

    public int Run(TextWriter output)
    {
        overlay.Visible = false;
        var trail = runtime.FindObjectsOfType<Camera>().FirstOrDefault(k => k.targetTexture != null);
        var player = runtime.Find("Player");
        if (player == null)
        {
            Console.Error.WriteLine("Tarnwick: the forest test scene has no Player to walk.");
            return 1;
        }
        var terrain = runtime.FindObjectOfType<TerrainRenderer>();
        var centre = player.Transform.Position;
        var times = new double[MeasuredFrames];
        var watch = new Stopwatch();
        long allocStart = 0;
        for (var f = 0; f < WarmupFrames + MeasuredFrames; f++)
        {
            if (f == WarmupFrames) allocStart = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            Walk(player.Transform, terrain?.heightField, centre, f);
            runtime.Step();
            Raylib.BeginDrawing();
            renderer.Prepare(runtime);
            renderer.DrawMain(runtime, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            ui.Draw(runtime);
            Raylib.EndDrawing();
            if (f >= WarmupFrames) times[f - WarmupFrames] = watch.Elapsed.TotalMilliseconds;
            if (Raylib.WindowShouldClose()) return 1;
        }
        var garbage = (GC.GetAllocatedBytesForCurrentThread() - allocStart) / (double)MeasuredFrames;
        var capture = Captures(player.Transform, terrain?.heightField, centre, trail);

        var empty = Stopwatch.StartNew();
        for (var f = 0; f < EmptyFrames; f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
        }
        var emptyFps = EmptyFrames / empty.Elapsed.TotalSeconds;

        var total = times.Sum();
        var fps = MeasuredFrames / (total / 1000.0);
        Array.Sort(times);
        var p50 = times[MeasuredFrames / 2];
        var p99 = times[(int)(MeasuredFrames * 0.99)];
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(c, $"frames={MeasuredFrames} size={Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} draw_calls={renderer.DrawCalls} meshes={renderer.InstancesDrawn} trail_camera_shown={trail?.targetTexture != null && renderer.TargetImage(trail.targetTexture) != null}"));
        output.WriteLine(string.Create(c, $"garbage_bytes_per_frame={garbage:0}"));
        output.WriteLine(capture);
        output.WriteLine(string.Create(c, $"render: fps={fps:0.0} p50_ms={p50:0.00} p99_ms={p99:0.00} empty_fps={emptyFps:0.0} ratio={fps / emptyFps:0.000}"));
        return 0;
    }

    /// <summary>
    /// Frames that take an F12-style screenshot and frames that take a trail-camera photo, each
    /// against the median of the other frames of the same walk (the worker encodes meanwhile on
    /// another core); the in-frame PNG export the window library would do is timed for comparison.
    /// </summary>
    private string Captures(Transform player, HeightField? field, Vector3 centre, Camera? trail)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tarnwick-bench-" + Guid.NewGuid().ToString("N"));
        runtime.GetSystem<Tarnwick.Game.Evidence>().Open(folder);
        var shots = new List<double>();
        var photoFrames = new List<double>();
        var readFrames = new List<double>();
        var others = new List<double>();
        var renderGameThread = new List<double>();
        var readGameThread = new List<double>();
        var watch = new Stopwatch();
        double export = 0;
        for (var f = 0; f < CaptureFrames; f++)
        {
            // 1: screenshot, 2: photo rendered, 3: a photo read back.
            var kind = f % CaptureEvery == CaptureEvery / 2 ? 1 : 0;
            var photo = trail != null && f % CaptureEvery == 0;
            watch.Restart();
            Walk(player, field, centre, WarmupFrames + MeasuredFrames + f);
            runtime.Step();
            pictures.Poll();
            if (photo) runtime.GetSystem<Tarnwick.Game.TrailPhotos>().Raise(BenchPhoto(trail!, f));
            Raylib.BeginDrawing();
            renderer.Prepare(runtime);
            var work = photos.Render(renderer);
            if (work != EvidencePhotos.Work.None) kind = work.HasFlag(EvidencePhotos.Work.ReadBack) ? 3 : 2;
            renderer.DrawMain(runtime, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            ui.Draw(runtime);
            if (kind == 1)
            {
                var (px, w, h, bottomUp) = Screenshots.ReadScreen();
                pictures.TryEnqueue(new PictureWriter.Job(Path.Combine(folder, $"shot{f}.png"), px, w, h, bottomUp));
            }
            Raylib.EndDrawing();
            var ms = watch.Elapsed.TotalMilliseconds;
            (kind switch { 1 => shots, 2 => photoFrames, 3 => readFrames, _ => others }).Add(ms);
            if (kind == 2) renderGameThread.Add(photos.LastFrameMs);
            if (kind == 3) readGameThread.Add(photos.LastFrameMs);
            if (f == CaptureFrames - 1)
            {
                // What the window library's own F12 did inside the frame: read back and encode there.
                var img = Raylib.LoadImageFromScreen();
                var sw = Stopwatch.StartNew();
                Raylib.ExportImage(img, Path.Combine(folder, "inframe.png"));
                export = sw.Elapsed.TotalMilliseconds;
                Raylib.UnloadImage(img);
            }
        }
        pictures.Drain(TimeSpan.FromSeconds(60));
        var store = runtime.GetSystem<Tarnwick.Game.Evidence>().Store!;
        var kept = store.Count;
        var photoBytes = kept > 0 ? store.TotalBytes / kept : 0;
        store.Flush();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        var baseline = Median(others);
        return string.Create(CultureInfo.InvariantCulture,
            $"captures: frame_ms={baseline:0.00} screenshot_frame_ms={Median(shots):0.00} screenshot_extra_ms={Median(shots) - baseline:0.00} photo_render_extra_ms={Median(photoFrames) - baseline:0.00} photo_read_extra_ms={Median(readFrames) - baseline:0.00} photo_render_ms={Median(renderGameThread):0.00} photo_read_ms={Median(readGameThread):0.00} photos_kept={kept} photo_bytes={photoBytes} inframe_png_export_ms={export:0.0}");
    }

    private static double Median(List<double> v)
    {
        if (v.Count == 0) return 0;
        var s = v.Order().ToList();
        return s[s.Count / 2];
    }

    private Tarnwick.Game.TrailPhoto BenchPhoto(Camera cam, int frame) => new()
    {
        CameraNumber = 1, CreatureKind = "Deer", IsMonster = false, HuntTime = runtime.Time.NowDouble, Position = cam.Transform.Position,
        Level = "NORMAL", Distance = 8, OffAxis = 2, Score = 0.3f, TakenUtc = DateTime.UtcNow.AddSeconds(frame), Camera = cam,
    };

    /// <summary>A loop of 40 m radius around the start, one lap per 600 frames, looking ahead.</summary>
    private static void Walk(Transform player, HeightField? field, Vector3 centre, int frame)
    {
        var a = frame * MathF.Tau / 600f;
        var p = centre + new Vector3(MathF.Sin(a) * 40f, 0f, MathF.Cos(a) * 40f);
        var y = field?.HeightAt(p.X, p.Z) ?? 0f;
        player.Position = new Vector3(p.X, y, p.Z);
        var ahead = new Vector3(MathF.Cos(a), 0f, -MathF.Sin(a));
        player.Rotation = QuaternionMath.LookRotation(ahead);
    }
}
