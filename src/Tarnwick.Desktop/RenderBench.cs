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
/// several quality levels, it measures them in turns over the same stretches of the loop.
/// </summary>
internal sealed class RenderBench(Runtime runtime, SceneRenderer renderer, UIRenderer ui, DebugOverlay overlay, IReadOnlyList<QualityProfile> qualities, string? screenshot = null, ManualClock? clock = null)
{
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
        var levels = qualities.Count > 0 ? qualities : [renderer.Quality];
        // Every level walks the same stretches, taking turns, so a machine that gets busier part way through tilts no level.
        var rounds = levels.Count > 1 ? 3 : 1;
        var block = MeasuredFrames / rounds;
        var times = new double[levels.Count][];
        for (var l = 0; l < levels.Count; l++) times[l] = new double[block * rounds];
        var watch = new Stopwatch();
        for (var f = 0; f < WarmupFrames; f++)
        {
            renderer.Quality = levels[f * levels.Count / WarmupFrames];
            if (!Frame(player, terrain, centre, radius, f)) return 1;
        }
        var allocStart = GC.GetAllocatedBytesForCurrentThread();
        for (var r = 0; r < rounds; r++)
            for (var l = 0; l < levels.Count; l++)
            {
                renderer.Quality = levels[l];
                for (var k = 0; k < block; k++)
                {
                    watch.Restart();
                    if (!Frame(player, terrain, centre, radius, WarmupFrames + r * block + k)) return 1;
                    times[l][r * block + k] = watch.Elapsed.TotalMilliseconds;
                }
            }
        var garbage = (GC.GetAllocatedBytesForCurrentThread() - allocStart) / (double)(block * rounds * levels.Count);
        if (screenshot != null)
        {
            Raylib.BeginDrawing();
            DrawFrame();
            Screenshots.SaveFrame(screenshot, runtime.Log);
            Raylib.EndDrawing();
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
        var fpsOf = new double[levels.Count];
        for (var l = 0; l < levels.Count; l++)
        {
            var t = times[l];
            var fps = fpsOf[l] = t.Length / (t.Sum() / 1000.0);
            Array.Sort(t);
            var p50 = t[t.Length / 2];
            var p99 = t[(int)(t.Length * 0.99)];
            var name = levels.Count > 1 ? "render_" + levels[l].Name.ToLowerInvariant() : "render";
            output.WriteLine(string.Create(c, $"{name}: fps={fps:0.0} p50_ms={p50:0.00} p99_ms={p99:0.00} p99_over_p50={p99 / p50:0.00} empty_fps={emptyFps:0.0} ratio={fps / emptyFps:0.000}"));
        }
        if (levels.Count == 3) output.WriteLine(string.Create(c, $"render_quality: low_over_high={fpsOf[0] / fpsOf[2]:0.00} medium_over_high={fpsOf[1] / fpsOf[2]:0.00}"));
        return 0;
    }

    private bool Frame(SceneObject player, TerrainRenderer? terrain, Vector3 centre, float radius, int f)
    {
        Walk(player.Transform, terrain?.heightField, centre, radius, f);
        clock?.Advance(1.0 / 60.0);
        runtime.Step();
        Raylib.BeginDrawing();
        DrawFrame();
        Raylib.EndDrawing();
        return !Raylib.WindowShouldClose();
    }

    private void DrawFrame()
    {
        renderer.Prepare(runtime);
        renderer.DrawMain(runtime, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        ui.Draw(runtime);
    }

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
