/*
 * Wraps one shader program and sends it values at two rates: SetFrame for a view's lighting,
 * SetMaterial for what differs between draws. The constructor compiles the variant, looks up its
 * uniform slots once and points three material map slots at the shadow and noise samplers.
 * LitShaders creates these objects, calls SetFrame when Generation lags behind the view, and hands
 * them out for drawing. SetMaterial remembers what it last sent, and SetFrame clears that memory,
 * so the first SetMaterial after it starts afresh.
 */
using System.Numerics;
using Raylib_cs;

namespace Tarnwick.Desktop.Rendering;

/// <summary>One compiled variant of the lighting shader, its uniform slots and the Raylib material that uses it.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    public readonly Shader Shader;
    public Raylib_cs.Material Material;
    private readonly int viewPos, ambient, moonDir, moonColor, emission, fogOn, fogColor, fogStart, fogEnd, flipV;
    private readonly int spotPos, spotDir, spotColor, spotRange, spotCosOuter, spotCosInner;
    private readonly int pointPos, pointColor, pointRange, nightVision, nvTime;
    private readonly int skyColor, gamma, beamHaze, eyeShine, torchVP, flareVP, shadowTexel, torchFar;
    private readonly int sway, time;
    /// <summary>
    /// Last values sent by SetMaterial. The -1 marks "nothing sent yet": fog and flip are only ever
    /// 0 or 1, so their first comparison always differs and sends.
    /// </summary>
    private float lastEyeShine = -1f, lastSway = -1f;
    private Vector3 lastEmission = new(-1);
    private int lastFog = -1, lastFlip = -1;

    public LitShader(LitVariant variant)
    {
        Variant = variant;
        Shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex(variant), Shaders.LitFragment(variant));
        // A failed compile hands back Raylib's default shader, whose slots must stay as they are.
        if (variant.Instanced && Valid)
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        Material = Raylib.LoadMaterialDefault();
        // The struct copy shares the Locs pointer, so the map slots written at the end of the
        // constructor reach the material as well.
        Material.Shader = Shader;
        // A uniform the variant compiles out has no location and comes back as -1, which OpenGL
        // ignores when set. That is why SetFrame and SetMaterial can send values without asking
        // which defines are on.
        viewPos = Loc("viewPos"); ambient = Loc("ambient"); moonDir = Loc("moonDir"); moonColor = Loc("moonColor");
        emission = Loc("emission"); fogOn = Loc("fogOn"); fogColor = Loc("fogColor");
        fogStart = Loc("fogStart"); fogEnd = Loc("fogEnd"); flipV = Loc("flipV");
        spotPos = Loc("spotPos"); spotDir = Loc("spotDir"); spotColor = Loc("spotColor");
        spotRange = Loc("spotRange"); spotCosOuter = Loc("spotCosOuter"); spotCosInner = Loc("spotCosInner");
        pointPos = Loc("pointPos"); pointColor = Loc("pointColor"); pointRange = Loc("pointRange");
        nightVision = Loc("nightVision"); nvTime = Loc("nvTime");
        skyColor = Loc("skyColor"); gamma = Loc("gamma"); beamHaze = Loc("beamHaze"); eyeShine = Loc("eyeShine");
        torchVP = Loc("torchVP"); flareVP = Loc("flareVP");
        shadowTexel = Loc("shadowTexel"); torchFar = Loc("torchFar");
        sway = Loc("sway"); time = Loc("time");
        // The shadow maps ride in material slots 1 and 2, which the draw binds to texture units 1 and 2.
        if (Valid)
        {
            Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Loc("torchShadow");
            Shader.Locs[(int)ShaderLocationIndex.MapNormal] = Loc("flareShadow");
            Shader.Locs[(int)ShaderLocationIndex.MapRoughness] = Loc("crownNoise");
        }
    }

    /// <summary>The moon's patches through the crowns, bound to texture unit 3 with every draw.</summary>
    public void SetCrownNoise(Texture2D noise) => Material.Maps[(int)MaterialMapIndex.Roughness].Texture = noise;

    public LitVariant Variant { get; }

    /// <summary>The frame whose lighting this shader holds (see <see cref="LitShaders"/>).</summary>
    public int Generation = -1;

    /// <summary>
    /// LitShaders tests this on a plain and an instanced variant to decide whether lit drawing
    /// works at all.
    /// </summary>
    public bool Valid => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    /// <summary>
    /// Expects lighting that matches the variant: LitShaders picks the variant from the same
    /// frame's spot count and point slots before calling this. The values stay in the program, so
    /// later draws in the view need only SetMaterial.
    /// </summary>
    public void SetFrame(FrameLighting f)
    {
        Raylib.SetShaderValue(Shader, viewPos, f.ViewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambient, f.Ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, moonDir, f.MoonDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, moonColor, f.MoonColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogColor, f.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogStart, f.FogStart, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, fogEnd, f.FogEnd, ShaderUniformDataType.Float);
        // Here the count is the frame's own, since spot slots are compiled to match it exactly;
        // with no spots there is nothing to send.
        if (f.SpotCount > 0)
        {
            Raylib.SetShaderValueV(Shader, spotPos, f.SpotPos, ShaderUniformDataType.Vec3, f.SpotCount);
            Raylib.SetShaderValueV(Shader, spotDir, f.SpotDir, ShaderUniformDataType.Vec3, f.SpotCount);
            Raylib.SetShaderValueV(Shader, spotColor, f.SpotColor, ShaderUniformDataType.Vec3, f.SpotCount);
            Raylib.SetShaderValueV(Shader, spotRange, f.SpotRange, ShaderUniformDataType.Float, f.SpotCount);
            Raylib.SetShaderValueV(Shader, spotCosOuter, f.SpotCosOuter, ShaderUniformDataType.Float, f.SpotCount);
            Raylib.SetShaderValueV(Shader, spotCosInner, f.SpotCosInner, ShaderUniformDataType.Float, f.SpotCount);
        }
        Raylib.SetShaderValue(Shader, skyColor, f.SkyColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, gamma, f.Gamma, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, beamHaze, f.BeamHaze, ShaderUniformDataType.Float);
        var torch = f.TorchMap;
        var flare = f.FlareMap;
        // A missing map becomes a texture with id 0, which Raylib skips when binding. It also
        // clears the map left from an earlier view.
        Material.Maps[(int)MaterialMapIndex.Metalness].Texture = torch?.Texture ?? default;
        Material.Maps[(int)MaterialMapIndex.Normal].Texture = flare?.Texture ?? default;
        if (torch != null)
        {
            Raylib.SetShaderValueMatrix(Shader, torchVP, torch.ViewProjection);
            Raylib.SetShaderValue(Shader, torchFar, torch.Far, ShaderUniformDataType.Float);
        }
        if (flare != null) Raylib.SetShaderValueMatrix(Shader, flareVP, flare.ViewProjection);
        // Size of one shadow map texel in texture coordinates, shared by both maps: the torch
        // map's size decides, then the flare map's, and 512 stands in when there is neither. A
        // size of 1024 gives about 0.00098.
        var texel = 1f / (torch?.Size ?? flare?.Size ?? 512);
        Raylib.SetShaderValue(Shader, shadowTexel, texel, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, time, f.Time, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, nightVision, f.NightVision, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, nvTime, f.NightVisionTime, ShaderUniformDataType.Float);
        // The variant's slots beyond the lights in view hold dark lights (see FrameLighting).
        var points = Variant.Points;
        // Sends every compiled slot, not just the lights in view, so the frame's arrays must hold
        // at least that many entries. Six lights, for example, use the Shaders.MaxPoints variant,
        // and the spare slots overwrite lights left from an earlier view.
        if (points > 0)
        {
            Raylib.SetShaderValueV(Shader, pointPos, f.PointPos, ShaderUniformDataType.Vec3, points);
            Raylib.SetShaderValueV(Shader, pointColor, f.PointColor, ShaderUniformDataType.Vec3, points);
            Raylib.SetShaderValueV(Shader, pointRange, f.PointRange, ShaderUniformDataType.Float, points);
        }
        // Forget what was sent, so the next SetMaterial sends its values again even if they equal
        // the last ones.
        lastFog = lastFlip = -1;
        lastEmission = new Vector3(-1);
        lastEyeShine = -1f;
        lastSway = -1f;
    }

    /// <summary>Per-material values; only changed ones are sent. Whether it is lit or textured is the variant's.</summary>
    public void SetMaterial(Vector3 emissionColor, bool fogged, bool flip, Raylib_cs.Color color, Texture2D? texture, float shine = 0f, float bend = 0f)
    {
        // Each cached field must change together with its uniform; setting one of these uniforms
        // elsewhere would make a later call skip a needed send.
        if (bend != lastSway) { Raylib.SetShaderValue(Shader, sway, bend, ShaderUniformDataType.Float); lastSway = bend; }
        if (shine != lastEyeShine) { Raylib.SetShaderValue(Shader, eyeShine, shine, ShaderUniformDataType.Float); lastEyeShine = shine; }
        if (emissionColor != lastEmission) { Raylib.SetShaderValue(Shader, emission, emissionColor, ShaderUniformDataType.Vec3); lastEmission = emissionColor; }
        var fo = fogged ? 1 : 0;
        if (fo != lastFog) { Raylib.SetShaderValue(Shader, fogOn, fo, ShaderUniformDataType.Int); lastFog = fo; }
        var fl = flip ? 1 : 0;
        if (fl != lastFlip) { Raylib.SetShaderValue(Shader, flipV, fl, ShaderUniformDataType.Int); lastFlip = fl; }
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        // A null texture leaves the previous one in the slot, which does no harm to a variant
        // compiled without TEXTURED.
        if (texture != null) Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture.Value;
    }

    public void Dispose()
    {
        // The noise and shadow textures in the material maps belong to others and are not unloaded
        // here.
        Raylib.UnloadShader(Shader);
    }
}
