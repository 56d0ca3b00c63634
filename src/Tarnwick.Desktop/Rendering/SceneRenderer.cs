using System.Numerics;
using Raylib_cs;
using Tarnwick.Engine;
using EngineCamera = Tarnwick.Engine.Camera;
using EngineColor = Tarnwick.Engine.Color;
using EngineMaterial = Tarnwick.Engine.Material;
using RlColor = Raylib_cs.Color;
using Texture2D = Raylib_cs.Texture2D;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Draws what the runtime holds after its step: sky, terrain chunks, meshes (repeated ones
/// instanced, with culling and two levels of detail), lit by the night ambient, the moon, the
/// spot lights and the nearest point lights, fogged. Cameras with a target texture render into
/// it while something shows it. It reads the scene graph and changes nothing in it.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>Batches smaller than this are drawn one by one (an instanced call has a fixed cost).</summary>
    private const int InstancingThreshold = 4;

    /// <summary>Terrain chunks whose nearest point is farther than this draw at half resolution.</summary>
    private const float TerrainLowDetailDistance = 24f;

    private readonly LitShader plain;
    private readonly LitShader instanced;
    private readonly SkyPass sky;
    private readonly MeshUploader meshes = new();
    private readonly TextureUploader textures = new();
    private readonly Dictionary<TerrainRenderer, TerrainChunks> terrains = new();
    private readonly TrailCameraTargets targets;
    private readonly FrameLighting lighting = new();
    private readonly DrawList mainList = new();
    private readonly List<EngineCamera> screenCameras = new();
    private readonly HashSet<int> shownLastFrame = new();
    private readonly HashSet<int> shownNext = new();
    private readonly Texture2D black;
    private Scene? lastScene;
    private RenderTexture2D? photoTarget;

    public SceneRenderer(FontSet fonts)
    {
        plain = new LitShader(false);
        instanced = new LitShader(true);
        sky = new SkyPass();
        targets = new TrailCameraTargets(fonts);
        var img = Raylib.GenImageColor(1, 1, new RlColor(0, 0, 0, 255));
        black = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
    }

    public SceneContents Contents { get; } = new();

    public bool ShadersValid => plain.Valid && instanced.Valid;

    public int DrawCalls { get; private set; }
    public int InstancesDrawn { get; private set; }

    /// <summary>Collects the scene and renders the trail cameras; call before BeginDrawing's screen pass draws anything else.</summary>
    public void Prepare(Runtime runtime)
    {
        // What was shown last frame (on meshes or widgets) decides which cameras render now.
        shownLastFrame.Clear();
        foreach (var id in shownNext) shownLastFrame.Add(id);
        shownNext.Clear();
        if (!ReferenceEquals(runtime.ActiveScene, lastScene))
        {
            // A new scene: forget the batches and terrain of the old one.
            lastScene = runtime.ActiveScene;
            mainList.Reset();
            foreach (var t in terrains.Values) t.Dispose();
            terrains.Clear();
        }
        Contents.Collect(runtime);
        foreach (var t in Contents.Terrains)
        {
            if (!terrains.TryGetValue(t, out var chunks)) terrains[t] = chunks = new TerrainChunks();
            chunks.Sync(t);
        }
        var frame = runtime.Time.FrameCount;
        foreach (var cam in Contents.Cameras)
        {
            var rt = cam.targetTexture;
            if (rt == null) continue;
            var shown = rt.LastShownFrame >= frame - 1 || shownLastFrame.Contains(rt.Id);
            if (!shown) continue;
            var target = targets.Get(rt);
            // Trail cameras refresh at half the frame rate: plenty for a handheld viewer, half the cost.
            if (target.Rendered && frame - target.LastFrame < 2) continue;
            target.LastFrame = frame;
            Raylib.BeginTextureMode(target.Target);
            DrawView(runtime, cam, rt.Width, rt.Height, collectShown: false);
            targets.Stamp(cam, target);
            Raylib.EndTextureMode();
        }
    }

    /// <summary>Draws the main camera's view to the current target (the screen).</summary>
    public void DrawMain(Runtime runtime, int width, int height)
    {
        DrawCalls = 0;
        InstancesDrawn = 0;
        screenCameras.Clear();
        foreach (var c in Contents.Cameras)
            if (c.targetTexture == null) screenCameras.Add(c);
        if (screenCameras.Count == 0)
        {
            Raylib.ClearBackground(ToRl(runtime.RenderSettings.fogColor));
            return;
        }
        // In depth order: the first clears the screen, later ones (hands, weapon) only the depth and draw on top.
        screenCameras.Sort(static (a, b) => a.depth.CompareTo(b.depth));
        for (var i = 0; i < screenCameras.Count; i++)
        {
            if (i > 0 && !DepthClear.Clear()) break;
            DrawView(runtime, screenCameras[i], width, height, collectShown: true, overlay: i > 0);
        }
    }

    /// <summary>
    /// Renders <paramref name="cam"/>'s view with its look (night vision) and <paramref name="stamp"/>
    /// into the photo target; <see cref="ReadPhoto"/> reads it back some frames later, when the GPU is
    /// done with it, so the frame does not wait. Call between <see cref="Prepare"/> and the screen
    /// pass; the camera need not be enabled.
    /// </summary>
    public void RenderPhoto(Runtime runtime, EngineCamera cam, string stamp, int width, int height)
    {
        if (photoTarget is not { } target || target.Texture.Width != width || target.Texture.Height != height)
        {
            if (photoTarget is { } old) Raylib.UnloadRenderTexture(old);
            photoTarget = target = Raylib.LoadRenderTexture(width, height);
        }
        Raylib.BeginTextureMode(target);
        DrawView(runtime, cam, width, height, collectShown: false, photo: true);
        targets.DrawStamp(stamp, height);
        PixelReader.Flush();
        Raylib.EndTextureMode();
    }

    /// <summary>The last photo rendered: RGBA rows, bottom row first.</summary>
    public unsafe byte[] ReadPhoto()
    {
        var target = photoTarget ?? throw new InvalidOperationException("No photo was rendered.");
        Raylib.BeginTextureMode(target);
        var (pixels, bottomUp) = PixelReader.Read(target.Texture.Width, target.Texture.Height, () => Raylib.LoadImageFromTexture(target.Texture), fallbackBottomUp: true);
        Raylib.EndTextureMode();
        if (!bottomUp) PngImage.FlipRows(pixels, target.Texture.Width, target.Texture.Height);
        return pixels;
    }

    private void DrawView(Runtime runtime, EngineCamera cam, int width, int height, bool collectShown, bool overlay = false, bool photo = false)
    {
        var rs = runtime.RenderSettings;
        var fogged = Fogged(rs, cam);
        var fogColor = fogged ? rs.fogColor : cam.backgroundColor;
        var nightVision = cam.targetTexture == null && !photo ? 0 : cam.look switch { CameraLook.NightVisionGreen => 1, CameraLook.NightVisionGrey => 2, _ => 0 };
        if (!overlay) Raylib.ClearBackground(ToRl(nightVision == 0 ? fogColor : NightVisionClear(fogColor, nightVision)));
        var t = cam.Transform;
        var eye = t.Position;
        var fwd = t.Forward;
        var up = t.Up;
        var aspect = width / (float)Math.Max(1, height);
        var far = ViewFar(rs, cam);

        FillLighting(rs, eye, fogged);
        lighting.NightVision = nightVision;
        lighting.NightVisionTime = runtime.Time.RealTimeSinceStart % 100f;
        plain.SetFrame(lighting);
        instanced.SetFrame(lighting);

        var cone = ViewCone.Create(eye, fwd, up, cam.fieldOfView, aspect);
        var rlCam = new Camera3D(RaylibSpace.Point(eye), RaylibSpace.Point(eye + fwd), RaylibSpace.Direction(up), cam.fieldOfView, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(Math.Max(0.01f, cam.nearClipPlane), Math.Max(cam.nearClipPlane + 1f, cam.farClipPlane));
        Raylib.BeginMode3D(rlCam);

        // Views are built and drawn one after the other, so one list serves them all.
        var list = mainList;
        list.Build(Contents.Renderers, cam, cone, far);
        if (collectShown) foreach (var id in list.ShownTextures) shownNext.Add(id);
        // A trail camera's sky is the cleared colour: its look is applied by the lit shader only.
        var drawSky = rs.sky && nightVision == 0 && !overlay;
        // The sky's quad stands just before the far plane, which in depth is a few hundred metres
        // out: a view without fog, which sees that far, draws it first, behind everything.
        if (drawSky && !fogged)
        {
            Rlgl.DisableDepthMask();
            sky.Draw(cam, rs, width, height, fogColor);
            Rlgl.EnableDepthMask();
        }
        DrawBatches(list.Opaque, fogged);
        // Terrain after the meshes in front of it: fewer pixels shaded twice.
        DrawTerrains(cam, cone, far, fogColor, fogged);
        if (drawSky && fogged) sky.Draw(cam, rs, width, height, fogColor);
        if (list.Transparent.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            Raylib.BeginBlendMode(BlendMode.Alpha);
            DrawBatches(list.Transparent, fogged);
            Raylib.EndBlendMode();
            Rlgl.EnableDepthMask();
        }
        Raylib.EndMode3D();
    }

    internal static bool Fogged(RenderSettings rs, EngineCamera cam) => rs.fog && cam.fog;

    /// <summary>How far a view draws: its far clip, and no further than the fog's end where it is fogged.</summary>
    internal static float ViewFar(RenderSettings rs, EngineCamera cam) =>
        Fogged(rs, cam) ? MathF.Min(cam.farClipPlane, rs.fogEndDistance + 1f) : cam.farClipPlane;

    private void FillLighting(RenderSettings rs, Vector3 eye, bool fogged)
    {
        var f = lighting;
        f.ViewPos = RaylibSpace.Point(eye);
        f.Ambient = Rgb(rs.ambientLight);
        f.MoonDir = RaylibSpace.Direction(Vector3.Normalize(rs.moonDirection));
        f.MoonColor = Rgb(rs.moonColor);
        f.FogColor = Rgb(rs.fogColor);
        f.FogStart = fogged ? rs.fogStartDistance : 1e6f;
        f.FogEnd = fogged ? rs.fogEndDistance : 2e6f;
        f.SpotCount = 0;
        f.PointCount = 0;
        Span<float> pointDist = stackalloc float[Shaders.MaxPoints];
        foreach (var l in Contents.Lights)
        {
            if (l.intensity <= 0f) continue;
            var lt = l.Transform;
            var colour = Rgb(l.color) * l.intensity;
            if (l.type == LightType.Spot && f.SpotCount < Shaders.MaxSpots)
            {
                var i = f.SpotCount++;
                f.SpotPos[i] = RaylibSpace.Point(lt.Position);
                f.SpotDir[i] = RaylibSpace.Direction(lt.Forward);
                f.SpotColor[i] = colour;
                f.SpotRange[i] = MathF.Max(0.1f, l.range);
                var half = Math.Clamp(l.spotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f;
                f.SpotCosOuter[i] = MathF.Cos(half);
                f.SpotCosInner[i] = MathF.Cos(half * 0.6f);
            }
            else if (l.type == LightType.Point)
            {
                // Keep the nearest ones: replace the farthest kept light when this one is nearer.
                var d = Vector3.Distance(lt.Position, eye) - l.range;
                int slot;
                if (f.PointCount < Shaders.MaxPoints) slot = f.PointCount++;
                else
                {
                    slot = 0;
                    for (var k = 1; k < Shaders.MaxPoints; k++) if (pointDist[k] > pointDist[slot]) slot = k;
                    if (pointDist[slot] <= d) continue;
                }
                pointDist[slot] = d;
                f.PointPos[slot] = RaylibSpace.Point(lt.Position);
                f.PointColor[slot] = colour;
                f.PointRange[slot] = MathF.Max(0.1f, l.range);
            }
            else if (l.type == LightType.Directional)
            {
                f.MoonDir = RaylibSpace.Direction(lt.Forward);
                f.MoonColor = colour;
            }
        }
    }

    private void DrawTerrains(EngineCamera cam, in ViewCone cone, float far, EngineColor fogColor, bool fog)
    {
        foreach (var t in Contents.Terrains)
        {
            if ((cam.cullingMask & (1 << t.Layer)) == 0) continue;
            var chunks = terrains[t];
            var dist = MathF.Min(far, cam.CullDistanceForLayer(t.Layer));
            var m = t.material;
            plain.SetMaterial(Rgb(m.emission), m.mode == MaterialMode.Lit, fog && !m.noFog, false, ToRl(m.color), TextureFor(m, out _));
            var list = chunks.Chunks;
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (!cone.SphereVisible(c.Centre, c.Radius, dist)) continue;
                var near = Vector3.Distance(c.Centre, cone.Eye) - c.Radius;
                Raylib.DrawMesh(near > TerrainLowDetailDistance ? c.Low : c.Full, plain.Material, Matrix4x4.Identity);
                DrawCalls++;
            }
        }
    }

    private void DrawBatches(List<InstanceBatch> list, bool fog)
    {
        foreach (var b in list)
        {
            if (!meshes.TryGet(b.Mesh, out var gpu)) continue;
            var m = b.Material;
            var tex = TextureFor(m, out var flip);
            var isLit = m.mode == MaterialMode.Lit;
            var fogged = fog && !m.noFog;
            var emission = Rgb(m.emission);
            var colour = ToRl(m.color);
            if (b.Count >= InstancingThreshold && instanced.Valid)
            {
                instanced.SetMaterial(emission, isLit, fogged, flip, colour, tex);
                Raylib.DrawMeshInstanced(gpu, instanced.Material, b.Transforms, b.Count);
                DrawCalls++;
            }
            else
            {
                plain.SetMaterial(emission, isLit, fogged, flip, colour, tex);
                for (var i = 0; i < b.Count; i++)
                {
                    Raylib.DrawMesh(gpu, plain.Material, b.Transforms[i]);
                    DrawCalls++;
                }
            }
            InstancesDrawn += b.Count;
        }
    }

    /// <summary>The material's texture, or null for plain colour (a render texture not yet rendered shows black).</summary>
    private Texture2D? TextureFor(EngineMaterial m, out bool flip)
    {
        flip = false;
        if (m.renderTexture != null)
        {
            var t = targets.Find(m.renderTexture);
            if (t != null) { flip = true; return t.Target.Texture; }
            return black;
        }
        return m.texture != null ? textures.Get(m.texture) : null;
    }

    /// <summary>A widget showed this render texture now: its camera renders in the next frame too.</summary>
    public void MarkShown(Engine.RenderTexture rt) => shownNext.Add(rt.Id);

    public TextureUploader Textures => textures;

    /// <summary>The finished image of a render texture, for the UI (null before its first render).</summary>
    public RenderTexture2D? TargetImage(Engine.RenderTexture rt) => targets.Find(rt)?.Target;

    /// <summary>The fog colour as a trail camera's look shows it (the shader's curve without noise).</summary>
    private static EngineColor NightVisionClear(EngineColor fog, int look)
    {
        var l = Math.Clamp(MathF.Pow((fog.r * 0.3f + fog.g * 0.59f + fog.b * 0.11f) * 3.2f, 0.7f), 0f, 1f);
        return look == 2 ? new EngineColor(l, l, l) : new EngineColor(l * 0.35f, l, l * 0.35f);
    }

    private static Vector3 Rgb(EngineColor c) => new(c.r, c.g, c.b);

    public static RlColor ToRl(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public void Dispose()
    {
        meshes.Dispose();
        textures.Dispose();
        foreach (var t in terrains.Values) t.Dispose();
        targets.Dispose();
        if (photoTarget is { } photo) Raylib.UnloadRenderTexture(photo);
        sky.Dispose();
        plain.Dispose();
        instanced.Dispose();
        Raylib.UnloadTexture(black);
    }
}
