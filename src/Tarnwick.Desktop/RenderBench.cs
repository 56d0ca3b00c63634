using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Tarnwick.Desktop.Rendering;
using Tarnwick.Desktop.Settings;
using Tarnwick.Engine;
using Transform = Tarnwick.Engine.Transform;

namespace Tarnwick.Desktop;

/// <summary>
/// Walks the player along a fixed loop with no frame limit and times each whole frame (step,
/// draw, swap); then times the same window drawing nothing. In the forest test scene the loop
/// circles the start; in the hunt it circles the campfire through the forest's edge. Given
/// several quality levels, it measures them in turns over the same stretches of the loop. Then
/// the frames that take a screenshot or a trail-camera photo against the frames around them.
/// </summary>
internal sealed class RenderBench(Runtime runtime, SceneRenderer renderer, UIRenderer ui, DebugOverlay overlay, EvidencePhotos photos, PictureWriter pictures,
    IReadOnlyList<QualityProfile> qualities, string? screenshot = null, ManualClock? clock = null, bool passes = false)
{
    /// <summary>What one turn of the measured frames draws.</summary>
    private readonly record struct Level(string Name, QualityProfile Quality, RenderPasses Passes);

    /// <summary>The passes the pass bench leaves out, one at a time.</summary>
    private static readonly (string Name, RenderPasses Pass)[] Weighed =
    [
        ("shadows", RenderPasses.Shadows), ("meshes", RenderPasses.Meshes), ("terrain", RenderPasses.Terrain),
        ("ground_cover", RenderPasses.GroundCover), ("sky", RenderPasses.Sky), ("lighting", RenderPasses.Lighting),
    ];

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
            Console.Error.WriteLine("Tarnwick: the scene has no Player to walk.");
            return 1;
        }
        var terrain = runtime.FindObjectOfType<TerrainRenderer>();
        var fire = runtime.Find("Campfire");
        var hunt = runtime.FindObjectOfType<Game.Player>() != null;
        // The hunt's loop: 34 m around the fire, just inside the trees beyond the clearing.
        var centre = hunt && fire != null ? fire.Transform.Position : player.Transform.Position;
        var radius = hunt ? 34f : 40f;
        var c = CultureInfo.InvariantCulture;
        var levels = Levels();
        // Every level walks the same stretches, taking turns, so a machine that gets busier part way through tilts no level.
        var rounds = levels.Count > 1 ? 3 : 1;
        var block = MeasuredFrames / rounds;
        var times = new double[levels.Count][];
        for (var l = 0; l < levels.Count; l++) times[l] = new double[block * rounds];
        // CPU time of the whole process (the rasteriser's threads included): the work a frame takes,
        // which a busy machine changes far less than the wall-clock time.
        var cpuMs = new double[levels.Count];
        var mainMs = new double[levels.Count];
        var watch = new Stopwatch();
        for (var f = 0; f < WarmupFrames; f++)
        {
            var warm = levels[f * levels.Count / WarmupFrames];
            renderer.Quality = warm.Quality;
            renderer.Passes = warm.Passes;
            if (!Frame(player, terrain, centre, radius, f)) return 1;
        }
        var allocStart = GC.GetAllocatedBytesForCurrentThread();
        for (var r = 0; r < rounds; r++)
            for (var l = 0; l < levels.Count; l++)
            {
                renderer.Quality = levels[l].Quality;
                renderer.Passes = levels[l].Passes;
                var cpuStart = Environment.CpuUsage.TotalTime;
                var mainStart = ThreadCpu.Now();
                for (var k = 0; k < block; k++)
                {
                    watch.Restart();
                    if (!Frame(player, terrain, centre, radius, WarmupFrames + r * block + k)) return 1;
                    times[l][r * block + k] = watch.Elapsed.TotalMilliseconds;
                }
                cpuMs[l] += (Environment.CpuUsage.TotalTime - cpuStart).TotalMilliseconds;
                mainMs[l] += (ThreadCpu.Now() - mainStart).TotalMilliseconds;
            }
        renderer.Passes = RenderPasses.All;
        var garbage = (GC.GetAllocatedBytesForCurrentThread() - allocStart) / (double)(block * rounds * levels.Count);
        var capture = Captures(player.Transform, terrain?.heightField, centre, radius, trail);
        if (screenshot != null)
        {
            Raylib.BeginDrawing();
            DrawFrame();
            var (px, w, h, bottomUp) = Screenshots.ReadScreen();
            pictures.TryEnqueue(new PictureWriter.Job(screenshot, px, w, h, bottomUp));
            Raylib.EndDrawing();
            pictures.Drain(TimeSpan.FromSeconds(30));
        }

        var empty = Stopwatch.StartNew();
        for (var f = 0; f < EmptyFrames; f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
        }
        var emptyFps = EmptyFrames / empty.Elapsed.TotalSeconds;

        output.WriteLine(string.Create(c, $"frames={block * rounds} size={Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} draw_calls={renderer.DrawCalls} shadow_draw_calls={renderer.ShadowDrawCalls} meshes={renderer.InstancesDrawn} trail_camera_shown={trail?.targetTexture != null && renderer.TargetImage(trail.targetTexture) != null}"));
        output.WriteLine(string.Create(c, $"garbage_bytes_per_frame={garbage:0}"));
        var n = Math.Max(1, mainPhases.Frames);
        output.WriteLine(string.Create(c, $"render_main_thread: step_ms={mainPhases.Step / n:0.00} prepare_ms={mainPhases.Prepare / n:0.00} view_ms={mainPhases.View / n:0.00} ui_ms={mainPhases.Ui / n:0.00} swap_ms={mainPhases.Swap / n:0.00} renderers={renderer.Contents.Renderers.Count} shader_variants={renderer.ShaderVariants}"));
        output.WriteLine(capture);
        var fpsOf = new double[levels.Count];
        for (var l = 0; l < levels.Count; l++)
        {
            var t = times[l];
            var fps = fpsOf[l] = t.Length / (t.Sum() / 1000.0);
            Array.Sort(t);
            var p50 = t[t.Length / 2];
            var p99 = t[(int)(t.Length * 0.99)];
            var name = levels.Count > 1 ? levels[l].Name : "render";
            output.WriteLine(string.Create(c, $"{name}: fps={fps:0.0} p50_ms={p50:0.00} p99_ms={p99:0.00} p99_over_p50={p99 / p50:0.00} cpu_ms_per_frame={cpuMs[l] / t.Length:0.0} main_thread_ms_per_frame={mainMs[l] / t.Length:0.00} empty_fps={emptyFps:0.0} ratio={fps / emptyFps:0.000}"));
        }
        if (passes)
        {
            // A pass's cost: the whole frame's CPU time less that of the frame without it.
            var line = new System.Text.StringBuilder("render_passes:");
            for (var l = 1; l < levels.Count; l++)
                line.Append(string.Create(c, $" {Weighed[l - 1].Name}_cpu_ms={(cpuMs[0] - cpuMs[l]) / times[l].Length:0.0}"));
            output.WriteLine(line.ToString());
        }
        else if (levels.Count == 3) output.WriteLine(string.Create(c, $"render_quality: low_over_high={fpsOf[0] / fpsOf[2]:0.00} medium_over_high={fpsOf[1] / fpsOf[2]:0.00} cpu_high_over_low={cpuMs[2] / cpuMs[0]:0.00} cpu_high_over_medium={cpuMs[2] / cpuMs[1]:0.00}"));
        return 0;
    }

    private List<Level> Levels()
    {
        var list = new List<Level>();
        if (passes)
        {
            var q = renderer.Quality;
            list.Add(new Level("pass_all", q, RenderPasses.All));
            foreach (var (name, pass) in Weighed) list.Add(new Level("pass_without_" + name, q, RenderPasses.All & ~pass));
        }
        else if (qualities.Count > 0)
            foreach (var q in qualities) list.Add(new Level("render_" + q.Name.ToLowerInvariant(), q, RenderPasses.All));
        else list.Add(new Level("render", renderer.Quality, RenderPasses.All));
        return list;
    }

    /// <summary>The game thread's CPU time in each part of the measured frames, summed.</summary>
    private struct Phases
    {
        public double Step, Prepare, View, Ui, Swap;
        public int Frames;
    }

    private Phases mainPhases;

    private bool Frame(SceneObject player, TerrainRenderer? terrain, Vector3 centre, float radius, int f)
    {
        var t0 = ThreadCpu.Now();
        Walk(player.Transform, terrain?.heightField, centre, radius, f);
        clock?.Advance(1.0 / 60.0);
        runtime.Step();
        var t1 = ThreadCpu.Now();
        Raylib.BeginDrawing();
        renderer.Prepare(runtime);
        var t2 = ThreadCpu.Now();
        renderer.DrawMain(runtime, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var t3 = ThreadCpu.Now();
        ui.Draw(runtime);
        var t4 = ThreadCpu.Now();
        Raylib.EndDrawing();
        var t5 = ThreadCpu.Now();
        if (f >= WarmupFrames)
        {
            mainPhases.Step += (t1 - t0).TotalMilliseconds;
            mainPhases.Prepare += (t2 - t1).TotalMilliseconds;
            mainPhases.View += (t3 - t2).TotalMilliseconds;
            mainPhases.Ui += (t4 - t3).TotalMilliseconds;
            mainPhases.Swap += (t5 - t4).TotalMilliseconds;
            mainPhases.Frames++;
        }
        return !Raylib.WindowShouldClose();
    }

    private void DrawFrame()
    {
        renderer.Prepare(runtime);
        renderer.DrawMain(runtime, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        ui.Draw(runtime);
    }

    /// <summary>
    /// Frames that take an F12-style screenshot and frames that take a trail-camera photo, each
    /// against the median of the other frames of the same walk (the worker encodes meanwhile on
    /// another core); the in-frame PNG export the window library would do is timed for comparison.
    /// </summary>
    private string Captures(Transform player, HeightField? field, Vector3 centre, float radius, Camera? trail)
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
            Walk(player, field, centre, radius, WarmupFrames + MeasuredFrames + f);
            clock?.Advance(1.0 / 60.0);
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

    /// <summary>A loop around <paramref name="centre"/>, one lap per 600 frames, looking ahead.</summary>
    private static void Walk(Transform player, HeightField? field, Vector3 centre, float radius, int frame)
    {
        var a = frame * MathF.Tau / 600f;
        var p = centre + new Vector3(MathF.Sin(a) * radius, 0f, MathF.Cos(a) * radius);
        var y = field?.HeightAt(p.X, p.Z) ?? 0f;
        player.Position = new Vector3(p.X, y, p.Z);
        var ahead = new Vector3(MathF.Cos(a), 0f, -MathF.Sin(a));
        player.Rotation = QuaternionMath.LookRotation(ahead);
    }
}
