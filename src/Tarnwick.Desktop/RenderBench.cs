using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Tarnwick.Desktop.Rendering;
using Tarnwick.Engine;
using Transform = Tarnwick.Engine.Transform;

namespace Tarnwick.Desktop;

/// <summary>
/// Walks the player along a fixed loop with no frame limit and times each whole frame (step,
/// draw, swap); then times the same window drawing nothing. In the forest test scene the loop
/// circles the start; in the hunt it circles the campfire through the forest's edge.
/// </summary>
internal sealed class RenderBench(Runtime runtime, SceneRenderer renderer, UIRenderer ui, DebugOverlay overlay)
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
        var times = new double[MeasuredFrames];
        var watch = new Stopwatch();
        long allocStart = 0;
        for (var f = 0; f < WarmupFrames + MeasuredFrames; f++)
        {
            if (f == WarmupFrames) allocStart = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            Walk(player.Transform, terrain?.heightField, centre, radius, f);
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
        output.WriteLine(string.Create(c, $"render: fps={fps:0.0} p50_ms={p50:0.00} p99_ms={p99:0.00} empty_fps={emptyFps:0.0} ratio={fps / emptyFps:0.000}"));
        return 0;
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
