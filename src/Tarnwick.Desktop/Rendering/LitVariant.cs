namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Which parts of the lighting shader one draw needs, compiled in as defines: a software
/// rasteriser pays for every branch of a shader whether a pixel takes it or not.
/// </summary>
public readonly record struct LitVariant(bool Instanced, bool Textured, bool Lit, bool EyeShine, int TorchTaps, int FlareTaps, bool NightVision, bool Gamma)
{
    /// <summary>The defines for this variant, one a line.</summary>
    public string Defines()
    {
        var d = new System.Text.StringBuilder();
        if (Instanced) d.Append("#define INSTANCED\n");
        if (Textured) d.Append("#define TEXTURED\n");
        if (Lit) d.Append("#define LIT\n");
        if (EyeShine) d.Append("#define EYESHINE\n");
        if (NightVision) d.Append("#define NIGHT_VISION\n");
        else if (Gamma) d.Append("#define GAMMA\n");
        d.Append("#define TORCH_TAPS ").Append(Lit ? TorchTaps : 0).Append('\n');
        d.Append("#define FLARE_TAPS ").Append(Lit ? FlareTaps : 0).Append('\n');
        return d.ToString();
    }

    /// <summary>The same shader under one name: what a variant leaves out does not tell it apart.</summary>
    public LitVariant Canonical() => this with
    {
        TorchTaps = Lit ? TorchTaps : 0,
        FlareTaps = Lit ? FlareTaps : 0,
        Gamma = Gamma && !NightVision,
    };
}
