namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Which parts of the lighting shader one draw needs, compiled in as defines: a software
/// rasteriser pays for every branch of a shader whether a pixel takes it or not. Spots and
/// points are the light slots compiled in; Flat shades with the night's light only (a measurement).
/// </summary>
public readonly record struct LitVariant(bool Instanced, bool Textured, bool Lit, bool EyeShine, int TorchTaps, int FlareTaps, bool NightVision, bool Gamma, int Spots = 1, int Points = 0, bool Flat = false)
{
    /// <summary>The defines for this variant, one a line.</summary>
    public string Defines()
    {
        var d = new System.Text.StringBuilder();
        if (Instanced) d.Append("#define INSTANCED\n");
        if (Flat) d.Append("#define FLAT\n");
        if (Textured) d.Append("#define TEXTURED\n");
        if (Lit) d.Append("#define LIT\n");
        if (EyeShine) d.Append("#define EYESHINE\n");
        if (NightVision) d.Append("#define NIGHT_VISION\n");
        else if (Gamma) d.Append("#define GAMMA\n");
        d.Append("#define SPOTS ").Append(Spots).Append('\n');
        d.Append("#define POINTS ").Append(Lit ? Points : 0).Append('\n');
        d.Append("#define TORCH_TAPS ").Append(Lit && Spots > 0 ? TorchTaps : 0).Append('\n');
        d.Append("#define FLARE_TAPS ").Append(Lit && Points > 0 ? FlareTaps : 0).Append('\n');
        return d.ToString();
    }

    /// <summary>
    /// Point-light slots compiled in for <paramref name="count"/> lights: exact up to four, then
    /// eight, so a flare more or less seldom needs a new variant (unused slots are dark).
    /// </summary>
    public static int PointSlots(int count) => count <= 4 ? Math.Max(0, count) : Shaders.MaxPoints;

    /// <summary>The same shader under one name: what a variant leaves out does not tell it apart.</summary>
    public LitVariant Canonical() => this with
    {
        TorchTaps = Lit && Spots > 0 ? TorchTaps : 0,
        FlareTaps = Lit && Points > 0 ? FlareTaps : 0,
        Points = Lit ? Points : 0,
        EyeShine = EyeShine && Spots > 0,
        Gamma = Gamma && !NightVision,
    };
}
