using System.Numerics;
using Raylib_cs;
using Tarnwick.Desktop.Settings;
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

    /// <summary>The first-person pass: hands and held items, in a depth range of their own.</summary>
    private const float ViewModelNear = 0.01f;
    private const float ViewModelFar = 10f;

    private readonly LitShaders lit;
    private readonly DepthShader depthPlain;
    private readonly DepthShader depthInstanced;
    private readonly DrawList shadowList = new();
    private readonly DrawList viewModelList = new();
    private readonly GroundCoverDraw cover = new();
    private ShadowMap? torchShadow;
    private ShadowMap? flareShadow;
    private Light? shadowFlare;
    private int flareFrames;
    private QualityProfile quality = QualityProfile.For(GraphicsQuality.Medium);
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
    private readonly Texture2D crownNoise;
    private readonly Texture2D glintDot;
    private Scene? lastScene;
    private RenderTexture2D? photoTarget;
    private readonly ShaderWarmUp warm = new();
    private Raylib_cs.Mesh warmMesh;
    private bool hasWarmMesh, glintsWarmed;
    private readonly Matrix4x4[] warmTransforms = new Matrix4x4[InstancingThreshold];

    public SceneRenderer(FontSet fonts)
    {
        crownNoise = CrownNoise.Upload();
        lit = new LitShaders(crownNoise);
        glintDot = EyeGlints.MakeDot();
        depthPlain = new DepthShader(false);
        depthInstanced = new DepthShader(true);
        sky = new SkyPass();
        targets = new TrailCameraTargets(fonts);
        var img = Raylib.GenImageColor(1, 1, new RlColor(0, 0, 0, 255));
        black = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
    }

    public SceneContents Contents { get; } = new();

    public bool ShadersValid => lit.Valid;

    /// <summary>Display gamma factor (the Brightness setting); 1 draws the night as it is.</summary>
    public float Gamma { get; set; } = 1f;

    /// <summary>Shadow map size, ground cover and draw distance.</summary>
    public QualityProfile Quality
    {
        get => quality;
        set
        {
            if (value == quality) return;
            quality = value;
            torchShadow?.Dispose();
            flareShadow?.Dispose();
            torchShadow = flareShadow = null;
        }
    }

    /// <summary>What is drawn: everything, but for the render bench's measurements of each pass.</summary>
    public RenderPasses Passes { get; set; } = RenderPasses.All;

    private bool Off(RenderPasses p) => (Passes & p) == 0;

    public int DrawCalls { get; private set; }
    public int ShadowDrawCalls { get; private set; }
    public int InstancesDrawn { get; private set; }

    /// <summary>Lighting shader variants compiled so far.</summary>
    public int ShaderVariants => lit.Count;

    /// <summary>
    /// How long a frame may spend drawing the shader variants a new scene can need before its view
    /// (see <see cref="ShaderWarmUp"/>); what is left waits for the next frame. Unlimited unless set.
    /// </summary>
    public double WarmUpBudgetMs { get; set; } = double.PositiveInfinity;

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
            cover.Reset();
            foreach (var t in terrains.Values) t.Dispose();
            terrains.Clear();
        }
        Contents.Collect(runtime);
        // A scene the player walks in: its lighting variants are built ahead, before a light coming into view needs one.
        if (Contents.Controllers.Count > 0 && lit.Valid)
            warm.Plan(runtime.ActiveScene, runtime.PersistentScene, quality, Gamma != 1f);
        foreach (var t in Contents.Terrains)
        {
            if (!terrains.TryGetValue(t, out var chunks)) terrains[t] = chunks = new TerrainChunks();
            chunks.Sync(t);
        }
        DrawCalls = 0;
        InstancesDrawn = 0;
        RenderShadows(runtime);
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
        RenderTexture2D? scaled = quality.RenderScale < 0.99f ? ScaledTarget(width, height) : null;
        if (scaled is { } rt)
        {
            Raylib.BeginTextureMode(rt);
            width = rt.Texture.Width;
            height = rt.Texture.Height;
        }
        // Drawn where the view is about to be cleared: into the same target, so the driver builds for it.
        if (warm.Pending > 0) WarmShaders(runtime, screenCameras[0], width, height);
        for (var i = 0; i < screenCameras.Count; i++)
        {
            if (i > 0 && !DepthClear.Clear()) break;
            DrawView(runtime, screenCameras[i], width, height, collectShown: true, overlay: i > 0);
        }
        if (scaled is { } done)
        {
            Raylib.EndTextureMode();
            var src = new Rectangle(0, 0, done.Texture.Width, -done.Texture.Height);
            Raylib.DrawTexturePro(done.Texture, src, new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0f, RlColor.White);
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
        var far = ViewFar(rs, cam, quality.DrawDistance);

        var playerView = cam.targetTexture == null && !overlay;
        var cone = ViewCone.Create(eye, fwd, up, cam.fieldOfView, aspect);
        FillLighting(rs, eye, fogged, playerView, cone, far);
        lighting.NightVision = nightVision;
        lighting.NightVisionTime = runtime.Time.RealTimeSinceStart % 100f;
        lighting.Time = (float)(runtime.Time.NowDouble % 600.0);
        lit.SetFrame(lighting, flat: Off(RenderPasses.Lighting));

        var rlCam = new Camera3D(RaylibSpace.Point(eye), RaylibSpace.Point(eye + fwd), RaylibSpace.Direction(up), cam.fieldOfView, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(Math.Max(0.01f, cam.nearClipPlane), Math.Max(cam.nearClipPlane + 1f, cam.farClipPlane));
        Raylib.BeginMode3D(rlCam);

        // Views are built and drawn one after the other, so one list serves them all.
        var list = mainList;
        list.Build(Contents.Renderers, cam, cone, far);
        if (collectShown) foreach (var id in list.ShownTextures) shownNext.Add(id);
        if (!Off(RenderPasses.Meshes)) DrawBatches(list.Opaque, fogged);
        // A camera drawing into a render texture shows the cover too (it is drawn only: nothing in the game sees it).
        if (!overlay && Contents.GroundCovers.Count > 0 && !Off(RenderPasses.GroundCover)) DrawGroundCover(cone, fogged);
        // Terrain after the meshes in front of it: fewer pixels shaded twice.
        if (!Off(RenderPasses.Terrain)) DrawTerrains(cam, cone, far, fogColor, fogged);
        // A trail camera's sky is the cleared colour: its look is applied by the lit shader only.
        // The sky lies on the far plane: drawn last among the opaque, it fills only what nothing covers.
        if (rs.sky && nightVision == 0 && !overlay && !Off(RenderPasses.Sky)) sky.Draw(cam, rs, width, height, fogColor, lighting, Contents.Lights.Count > 0 ? shadowTorch : null);
        if (list.Transparent.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            Raylib.BeginBlendMode(BlendMode.Alpha);
            DrawBatches(list.Transparent, fogged);
            Raylib.EndBlendMode();
            Rlgl.EnableDepthMask();
        }
        if (playerView && fogged && shadowTorch != null && nightVision == 0) BeamDust.Draw(shadowTorch, eye, t.Right, up, lighting.Time, DustStrength);
        if (playerView && shadowTorch != null && nightVision == 0 && list.Shiny.Count > 0)
            EyeGlints.Draw(list.Shiny, shadowTorch, eye, t.Right, up, 2f * MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f) / Math.Max(1, height), glintDot, lighting.FogStart, lighting.FogEnd);
        Raylib.EndMode3D();
        if (playerView && Contents.ViewModels.Count > 0) DrawViewModels(cam, rlCam, eye, fwd, up, aspect, fogged);
    }

    /// <summary>
    /// Draws queued warm-up items, a speck each in front of <paramref name="cam"/>, with the
    /// textures, shadow maps, blending and target the real draws will have, until the frame's
    /// budget is spent. The view drawn next clears them away.
    /// </summary>
    private void WarmShaders(Runtime runtime, EngineCamera cam, int width, int height)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        if (quality.Shadows && depthPlain.Valid)
        {
            torchShadow ??= new ShadowMap(quality.ShadowMapSize);
            if (quality.FlareShadow) flareShadow ??= new ShadowMap(Math.Max(256, quality.ShadowMapSize / 2));
        }
        var torchReady = torchShadow?.Ready ?? false;
        var flareReady = flareShadow?.Ready ?? false;
        var rs = runtime.RenderSettings;
        var t = cam.Transform;
        var eye = t.Position;
        var fwd = t.Forward;
        var up = t.Up;
        var far = ViewFar(rs, cam, quality.DrawDistance);
        var cone = ViewCone.Create(eye, fwd, up, cam.fieldOfView, width / (float)Math.Max(1, height));
        // The torch's map is bound as in play, whether the torch shines now or not (the same variant).
        if (torchShadow != null) torchShadow.Ready = true;
        FillLighting(rs, eye, Fogged(rs, cam), true, cone, far);
        lighting.NightVision = 0;
        if (!hasWarmMesh)
        {
            warmMesh = MeshUploader.Upload([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
                [Vector2.Zero, Vector2.UnitX, Vector2.UnitY], [EngineColor.White, EngineColor.White, EngineColor.White], [0, 1, 2]);
            hasWarmMesh = true;
        }
        var speck = RaylibSpace.Model(Matrix4x4.CreateScale(1e-4f) * Matrix4x4.CreateTranslation(eye + fwd * 0.5f));
        Array.Fill(warmTransforms, speck);
        var rlCam = new Camera3D(RaylibSpace.Point(eye), RaylibSpace.Point(eye + fwd), RaylibSpace.Direction(up), cam.fieldOfView, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(Math.Max(0.01f, cam.nearClipPlane), Math.Max(cam.nearClipPlane + 1f, cam.farClipPlane));
        Raylib.BeginMode3D(rlCam);
        while (warm.TryNext(out var item))
        {
            lighting.PointCount = item.Points;
            lighting.ClearUnusedPoints();
            if (flareShadow != null) flareShadow.Ready = item.FlareMap;
            lighting.FlareShadow = item.FlareMap ? flareShadow : null;
            lit.SetFrame(lighting);
            var m = item.Material;
            var tex = TextureFor(m, out var flip);
            var shader = lit.For(item.Instanced, tex != null, item.Look.Lit, item.Look.EyeShine);
            shader.SetMaterial(Rgb(m.emission), Fogged(rs, cam) && !m.noFog, flip, ToRl(m.color), tex, m.eyeShine);
            if (item.Look.Transparent)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Raylib.BeginBlendMode(BlendMode.Alpha);
            }
            if (item.Instanced) Raylib.DrawMeshInstanced(warmMesh, shader.Material, warmTransforms, warmTransforms.Length);
            else Raylib.DrawMesh(warmMesh, shader.Material, speck);
            if (item.Look.Transparent)
            {
                Raylib.EndBlendMode();
                Rlgl.EnableDepthMask();
            }
            if (System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds >= WarmUpBudgetMs) break;
        }
        if (!glintsWarmed)
        {
            EyeGlints.Warm(glintDot, RaylibSpace.Point(eye + fwd * 0.5f));
            glintsWarmed = true;
        }
        Raylib.EndMode3D();
        if (torchShadow != null) torchShadow.Ready = torchReady;
        if (flareShadow != null) flareShadow.Ready = flareReady;
    }

    private RenderTexture2D scaledView;
    private bool hasScaledView;

    /// <summary>The smaller target the view is drawn into at a render scale below 1, made again when the window's size changes.</summary>
    private RenderTexture2D ScaledTarget(int width, int height)
    {
        var w = Math.Max(16, (int)(width * quality.RenderScale));
        var h = Math.Max(16, (int)(height * quality.RenderScale));
        if (hasScaledView && scaledView.Texture.Width == w && scaledView.Texture.Height == h) return scaledView;
        if (hasScaledView) Raylib.UnloadRenderTexture(scaledView);
        scaledView = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(scaledView.Texture, TextureFilter.Bilinear);
        hasScaledView = true;
        return scaledView;
    }

    /// <summary>The grass, ferns and leaves near the view's eye, thinned with distance as the quality says.</summary>
    private void DrawGroundCover(in ViewCone cone, bool fog)
    {
        cover.Build(Contents.GroundCovers, cone, quality.GroundCoverDistance, quality.GroundCoverDensity);
        if (!lit.Valid) return;
        foreach (var b in cover.Batches)
        {
            if (b.Count == 0 || !meshes.TryGet(b.Layer.mesh!, out var gpu)) continue;
            var m = b.Layer.material!;
            var tex = TextureFor(m, out _);
            var shader = lit.For(true, tex != null, m.mode == MaterialMode.Lit, false);
            shader.SetMaterial(Rgb(m.emission), fog && !m.noFog, false, ToRl(m.color), tex, 0f, b.Layer.sway);
            Raylib.DrawMeshInstanced(gpu, shader.Material, b.Transforms, b.Count);
            DrawCalls++;
            InstancesDrawn += b.Count;
        }
    }

    /// <summary>The hands and what they hold, over a cleared depth buffer, so they never sink into a wall or a crate.</summary>
    private void DrawViewModels(EngineCamera cam, Camera3D rlCam, Vector3 eye, Vector3 fwd, Vector3 up, float aspect, bool fogged)
    {
        if (!DepthClear.Clear()) return;
        Rlgl.SetClipPlanes(ViewModelNear, ViewModelFar);
        Raylib.BeginMode3D(rlCam);
        var cone = ViewCone.Create(eye, fwd, up, cam.fieldOfView, aspect);
        viewModelList.Build(Contents.ViewModels, cam, cone, ViewModelFar);
        DrawBatches(viewModelList.Opaque, fogged);
        if (viewModelList.Transparent.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginBlendMode(BlendMode.Alpha);
            DrawBatches(viewModelList.Transparent, fogged);
            Raylib.EndBlendMode();
        }
        Raylib.EndMode3D();
    }

    /// <summary>The torch's and the brightest flare's shadow maps, drawn before any view that samples them.</summary>
    private void RenderShadows(Runtime runtime)
    {
        ShadowDrawCalls = 0;
        if (torchShadow != null) torchShadow.Ready = false;
        var lastFlare = shadowFlare;
        var flareWasReady = flareShadow is { Ready: true };
        if (flareShadow != null) flareShadow.Ready = false;
        shadowTorch = null;
        shadowFlare = null;
        EngineCamera? cam = null;
        foreach (var c in Contents.Cameras)
            if (c.targetTexture == null && (cam == null || c.depth < cam.depth)) cam = c;
        if (cam == null) return;
        var eye = cam.Transform.Position;
        // The torch is the spot light the player carries: the one nearest the view.
        var best = 3f;
        foreach (var l in Contents.Lights)
        {
            if (l.type != LightType.Spot || l.intensity <= 0f) continue;
            var d = Vector3.Distance(l.Transform.Position, eye);
            if (d < best) { best = d; shadowTorch = l; }
        }
        // The brightest point light that lights what is around the player.
        var brightest = 0f;
        foreach (var l in Contents.Lights)
        {
            if (l.type != LightType.Point || l.intensity <= 0f || l.range < 4f) continue;
            if (Vector3.Distance(l.Transform.Position, eye) > l.range + 25f) continue;
            var b = l.intensity * l.range;
            if (b > brightest) { brightest = b; shadowFlare = l; }
        }
        if (Off(RenderPasses.Shadows) || !quality.Shadows || !depthPlain.Valid || !depthInstanced.Valid) return;
        var far = ViewFar(runtime.RenderSettings, cam, quality.DrawDistance);
        if (shadowTorch != null)
        {
            torchShadow ??= new ShadowMap(quality.ShadowMapSize);
            var lt = shadowTorch.Transform;
            var fov = Math.Clamp(shadowTorch.spotAngle * 1.5f, 10f, 110f);
            if (torchShadow.Valid) RenderShadow(torchShadow, cam, lt.Position, lt.Forward, fov, MathF.Min(MathF.Min(shadowTorch.range, quality.ShadowDistance), far));
        }
        if (shadowFlare != null && quality.FlareShadow)
        {
            flareShadow ??= new ShadowMap(Math.Max(256, quality.ShadowMapSize / 2));
            // Looking from the flare at what the player sees: the shadows that matter fall there.
            var at = shadowFlare.Transform.Position;
            var toward = eye + cam.Transform.Forward * 8f - at;
            if (toward.LengthSquared() < 0.01f) toward = Vector3.UnitZ;
            // A flare drifts slowly and the campfire not at all: below high quality its map is
            // redrawn every other frame (the map keeps its own matrix, so it stays right in between).
            var reuse = !quality.FlareShadowEveryFrame && flareWasReady && ReferenceEquals(lastFlare, shadowFlare) && (++flareFrames & 1) == 0;
            if (reuse) flareShadow.Ready = true;
            else if (flareShadow.Valid) RenderShadow(flareShadow, cam, at, Vector3.Normalize(toward), 120f, shadowFlare.range);
        }
    }

    private void RenderShadow(ShadowMap map, EngineCamera cam, Vector3 at, Vector3 forward, float fov, float range)
    {
        var up = MathF.Abs(forward.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var cone = ViewCone.Create(at, forward, up, fov, 1f);
        shadowList.Build(Contents.Casters, cam, cone, range, castersOnly: true);
        map.Begin(RaylibSpace.Point(at), RaylibSpace.Point(at + forward), RaylibSpace.Direction(up), fov, 0.2f, range);
        foreach (var b in shadowList.Opaque)
        {
            if (!meshes.TryGet(b.Mesh, out var gpu)) continue;
            if (b.Count >= InstancingThreshold)
            {
                Raylib.DrawMeshInstanced(gpu, depthInstanced.Material, b.Transforms, b.Count);
                ShadowDrawCalls++;
            }
            else
                for (var i = 0; i < b.Count; i++)
                {
                    Raylib.DrawMesh(gpu, depthPlain.Material, b.Transforms[i]);
                    ShadowDrawCalls++;
                }
        }
        map.End();
    }

    internal static bool Fogged(RenderSettings rs, EngineCamera cam) => rs.fog && cam.fog;

    /// <summary>
    /// How far a view draws: its far clip, and no further than the fog's end where it is fogged;
    /// a quality below full (<paramref name="scale"/> &lt; 1) brings the fog and the distance in.
    /// </summary>
    internal static float ViewFar(RenderSettings rs, EngineCamera cam, float scale = 1f) =>
        Fogged(rs, cam) ? MathF.Min(cam.farClipPlane, rs.fogEndDistance * scale + 1f) : cam.farClipPlane;

    /// <summary>
    /// The view's lights: the spots, the moon, and the nearest point lights whose reach the view
    /// can see (each light a pixel cannot receive still costs every pixel on a software rasteriser).
    /// </summary>
    private void FillLighting(RenderSettings rs, Vector3 eye, bool fogged, bool playerView, in ViewCone cone, float far)
    {
        var f = lighting;
        f.Gamma = Gamma;
        f.SkyColor = SkyPass.SkyColor(Rgb(rs.fogColor));
        f.BeamHaze = fogged && playerView && shadowTorch != null ? BeamHaze : 0f;
        f.TorchShadow = torchShadow;
        f.FlareShadow = flareShadow;
        f.ShadowTaps = quality.ShadowFilterTaps;
        f.ViewPos = RaylibSpace.Point(eye);
        f.Ambient = Rgb(rs.ambientLight);
        f.MoonDir = RaylibSpace.Direction(Vector3.Normalize(rs.moonDirection));
        f.MoonColor = Rgb(rs.moonColor);
        f.FogColor = Rgb(rs.fogColor);
        var near = MathF.Min(1f, quality.DrawDistance);
        f.FogStart = fogged ? rs.fogStartDistance * near : 1e6f;
        f.FogEnd = fogged ? rs.fogEndDistance * near : 2e6f;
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
                // The torch takes slot 0: its profile, shadow and haze are that slot's.
                if (ReferenceEquals(l, shadowTorch) && i > 0) { MoveSpot(f, 0, i); i = 0; }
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
                if (!ReferenceEquals(l, shadowFlare) && !cone.SphereVisible(lt.Position, l.range, far)) continue;
                // Keep the nearest ones: replace the farthest kept light when this one is nearer.
                // The flare with the shadow map counts as nearest, so it is always kept.
                var d = ReferenceEquals(l, shadowFlare) ? float.MinValue : Vector3.Distance(lt.Position, eye) - l.range;
                int slot;
                if (f.PointCount < Shaders.MaxPoints) slot = f.PointCount++;
                else
                {
                    slot = 0;
                    for (var k = 1; k < Shaders.MaxPoints; k++) if (pointDist[k] > pointDist[slot]) slot = k;
                    if (pointDist[slot] <= d) continue;
                }
                pointDist[slot] = d;
                pointLights[slot] = l;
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
        // Slot 0 carries the flare's shadow map; without that flare among the kept lights, no map.
        var shadowSlot = -1;
        for (var n = 0; n < f.PointCount; n++) if (ReferenceEquals(pointLights[n], shadowFlare)) shadowSlot = n;
        if (shadowSlot > 0)
        {
            (f.PointPos[0], f.PointPos[shadowSlot]) = (f.PointPos[shadowSlot], f.PointPos[0]);
            (f.PointColor[0], f.PointColor[shadowSlot]) = (f.PointColor[shadowSlot], f.PointColor[0]);
            (f.PointRange[0], f.PointRange[shadowSlot]) = (f.PointRange[shadowSlot], f.PointRange[0]);
        }
        if (shadowSlot < 0) f.FlareShadow = null;
        f.DarkTorchIfNone();
        f.ClearUnusedPoints();
        Array.Clear(pointLights);
    }

    /// <summary>Render-only strength of the dust in the torch beam, in fog.</summary>
    public const float BeamHaze = 0.012f;

    /// <summary>Render-only brightness of the dust motes in the torch beam, in fog.</summary>
    public const float DustStrength = 0.35f;

    private Light? shadowTorch;

    private static void MoveSpot(FrameLighting f, int to, int from)
    {
        f.SpotPos[from] = f.SpotPos[to]; f.SpotDir[from] = f.SpotDir[to]; f.SpotColor[from] = f.SpotColor[to];
        f.SpotRange[from] = f.SpotRange[to]; f.SpotCosOuter[from] = f.SpotCosOuter[to]; f.SpotCosInner[from] = f.SpotCosInner[to];
    }

    private readonly Light?[] pointLights = new Light?[Shaders.MaxPoints];

    private void DrawTerrains(EngineCamera cam, in ViewCone cone, float far, EngineColor fogColor, bool fog)
    {
        foreach (var t in Contents.Terrains)
        {
            if ((cam.cullingMask & (1 << t.Layer)) == 0) continue;
            var chunks = terrains[t];
            var dist = MathF.Min(far, cam.CullDistanceForLayer(t.Layer));
            var m = t.material;
            var tex = TextureFor(m, out _);
            var shader = lit.For(false, tex != null, m.mode == MaterialMode.Lit, false);
            shader.SetMaterial(Rgb(m.emission), fog && !m.noFog, false, ToRl(m.color), tex);
            var list = chunks.Chunks;
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (!cone.SphereVisible(c.Centre, c.Radius, dist)) continue;
                var near = Vector3.Distance(c.Centre, cone.Eye) - c.Radius;
                Raylib.DrawMesh(near > TerrainLowDetailDistance ? c.Low : c.Full, shader.Material, Matrix4x4.Identity);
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
            var many = b.Count >= InstancingThreshold;
            var shader = lit.For(many, tex != null, isLit, m.eyeShine > 0f);
            shader.SetMaterial(emission, fogged, flip, colour, tex, m.eyeShine);
            if (many)
            {
                Raylib.DrawMeshInstanced(gpu, shader.Material, b.Transforms, b.Count);
                DrawCalls++;
            }
            else
            {
                for (var i = 0; i < b.Count; i++)
                {
                    Raylib.DrawMesh(gpu, shader.Material, b.Transforms[i]);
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
        torchShadow?.Dispose();
        flareShadow?.Dispose();
        depthPlain.Dispose();
        depthInstanced.Dispose();
        lit.Dispose();
        Raylib.UnloadTexture(black);
        Raylib.UnloadTexture(crownNoise);
        Raylib.UnloadTexture(glintDot);
        if (hasScaledView) Raylib.UnloadRenderTexture(scaledView);
        if (hasWarmMesh) Raylib.UnloadMesh(warmMesh);
    }
}
