using Raylib_cs;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// The lighting shader's variants, compiled when first needed. A view sets its lighting once;
/// each variant takes it up the first time that view draws with it.
/// </summary>
internal sealed class LitShaders : IDisposable
{
    private readonly Dictionary<LitVariant, LitShader> shaders = new();
    private readonly Texture2D crownNoise;
    private FrameLighting? frame;
    private int generation;
    private int torchTaps, flareTaps;
    private bool nightVision, gamma, flat;
    private int spots, points;

    public LitShaders(Texture2D crownNoise)
    {
        this.crownNoise = crownNoise;
        // The plain and instanced lit variants tell whether the shaders compile here at all.
        Valid = Get(new LitVariant(false, false, true, false, 0, 0, false, false)).Valid
            && Get(new LitVariant(true, false, true, false, 0, 0, false, false)).Valid;
    }

    public bool Valid { get; }

    /// <summary>Variants compiled so far.</summary>
    public int Count => shaders.Count;

    /// <summary>The lighting of the view about to be drawn.</summary>
    public void SetFrame(FrameLighting f, bool flat = false)
    {
        this.flat = flat;
        frame = f;
        generation++;
        torchTaps = f.TorchMap != null ? Math.Clamp(f.ShadowTaps, 1, 9) : 0;
        flareTaps = f.FlareMap != null ? Math.Clamp(f.ShadowTaps, 1, 9) : 0;
        nightVision = f.NightVision != 0;
        gamma = f.Gamma != 1f;
        spots = f.SpotCount;
        points = LitVariant.PointSlots(f.PointCount);
    }

    /// <summary>The variant for a material in the current view, its frame uniforms up to date.</summary>
    public LitShader For(bool instanced, bool textured, bool lit, bool eyeShine)
    {
        var s = Get(new LitVariant(instanced, textured, lit, eyeShine, torchTaps, flareTaps, nightVision, gamma, spots, points, flat));
        if (s.Generation != generation && frame != null)
        {
            s.SetFrame(frame);
            s.Generation = generation;
        }
        return s;
    }

    private LitShader Get(LitVariant v)
    {
        v = v.Canonical();
        if (!shaders.TryGetValue(v, out var s))
        {
            shaders[v] = s = new LitShader(v);
            s.SetCrownNoise(crownNoise);
        }
        return s;
    }

    public void Dispose()
    {
        foreach (var s in shaders.Values) s.Dispose();
        shaders.Clear();
    }
}
