namespace Tarnwick.Desktop.Settings;

/// <summary>How much the renderer spends per frame; chosen in Settings or with --quality.</summary>
public enum GraphicsQuality
{
    Low = 0,
    Medium = 1,
    High = 2,
}

/// <summary>What one quality level buys: render-only, it changes nothing the game's rules see.</summary>
/// <param name="FlareShadow">The brightest flare (or the campfire) has a shadow map too.</param>
/// <param name="FlareShadowEveryFrame">False: the flare's shadow map is redrawn every other frame.</param>
/// <param name="RenderScale">The 3D view is drawn at this share of the window's size and stretched to it (the HUD stays sharp).</param>
/// <param name="ShadowDistance">The torch casts shadows this far (they fade out over its last quarter).</param>
public readonly record struct QualityProfile(string Name, int ShadowMapSize, float GroundCoverDensity, float GroundCoverDistance, float DrawDistance, int ShadowFilterTaps, bool FlareShadow = true, bool FlareShadowEveryFrame = false, float RenderScale = 1f, float ShadowDistance = 36f)
{
    public bool Shadows => ShadowMapSize > 0;

    public static QualityProfile For(GraphicsQuality q) => q switch
    {
        // Low: no shadow map, sparse near cover, the fog and the forest brought in to 70 %,
        // the view drawn at three quarters of the window (the software rasteriser's cost is its pixels).
        GraphicsQuality.Low => new QualityProfile("Low", 0, 0.3f, 14f, 0.7f, 0, RenderScale: 0.75f),
        GraphicsQuality.High => new QualityProfile("High", 1024, 1f, 32f, 1f, 9, FlareShadowEveryFrame: true),
        // Medium: the torch's shadows only (the flare's map cost 12 % of the frame in the hunt), out
        // to 24 m, where the torch is down to a tenth: the casters past it cost a fifth of the frame's CPU.
        _ => new QualityProfile("Medium", 512, 0.6f, 22f, 1f, 4, FlareShadow: false, ShadowDistance: 24f),
    };

    /// <summary>Reads "low", "medium" or "high" (any case); null for anything else.</summary>
    public static GraphicsQuality? Parse(string text) => text.ToLowerInvariant() switch
    {
        "low" => GraphicsQuality.Low,
        "medium" => GraphicsQuality.Medium,
        "high" => GraphicsQuality.High,
        _ => null,
    };
}
