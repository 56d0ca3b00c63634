using System.Numerics;

namespace Tarnwick.Desktop.Rendering;

/// <summary>The lights and fog of one view, in Raylib space, ready for the shader.</summary>
internal sealed class FrameLighting
{
    public Vector3 ViewPos, Ambient, MoonDir, MoonColor, FogColor, SkyColor;
    public float FogStart, FogEnd;
    /// <summary>Display gamma factor (1: as drawn).</summary>
    public float Gamma = 1f;
    /// <summary>Strength of the torch beam's haze in the fog (0: none).</summary>
    public float BeamHaze;
    /// <summary>The shadow maps of spot 0 (the torch) and of point light 0 (the brightest flare), when drawn this frame.</summary>
    public ShadowMap? TorchShadow, FlareShadow;
    /// <summary>
    /// The torch's map when the shader samples it: drawn this frame, with a spot light in slot 0; or,
    /// with the torch switched off (<see cref="TorchDark"/>), the last one drawn, which then darkens nothing.
    /// </summary>
    public ShadowMap? TorchMap => TorchShadow is { Valid: true } t && (t.Ready || TorchDark) && SpotCount > 0 ? t : null;
    /// <summary>Spot slot 0 holds a dark torch: the view has no spot light of its own.</summary>
    public bool TorchDark;
    /// <summary>The flare's map when the shader samples it: drawn this frame, with a point light in slot 0.</summary>
    public ShadowMap? FlareMap => FlareShadow is { Ready: true } && PointCount > 0 ? FlareShadow : null;
    public int ShadowTaps = 4;
    /// <summary>Seconds, for the ground cover's sway.</summary>
    public float Time;
    /// <summary>0 none, 1 green, 2 grey: the trail-camera look.</summary>
    public int NightVision;
    public float NightVisionTime;
    public int SpotCount;
    public readonly Vector3[] SpotPos = new Vector3[Shaders.MaxSpots];
    public readonly Vector3[] SpotDir = new Vector3[Shaders.MaxSpots];
    public readonly Vector3[] SpotColor = new Vector3[Shaders.MaxSpots];
    public readonly float[] SpotRange = new float[Shaders.MaxSpots];
    public readonly float[] SpotCosOuter = new float[Shaders.MaxSpots];
    public readonly float[] SpotCosInner = new float[Shaders.MaxSpots];
    public int PointCount;
    public readonly Vector3[] PointPos = new Vector3[Shaders.MaxPoints];
    public readonly Vector3[] PointColor = new Vector3[Shaders.MaxPoints];
    public readonly float[] PointRange = new float[Shaders.MaxPoints];

    /// <summary>
    /// Puts a dark torch in spot slot 0 when the view has no spot light: switching the torch off
    /// then draws with the variant it was drawn with when on (no new shader build at the switch),
    /// and costs what a frame with it on costs. It adds no light, shine or haze.
    /// </summary>
    public void DarkTorchIfNone()
    {
        TorchDark = SpotCount == 0;
        if (!TorchDark) return;
        SpotCount = 1;
        SpotPos[0] = new Vector3(0f, -1e5f, 0f);
        SpotDir[0] = new Vector3(0f, -1f, 0f);
        SpotColor[0] = Vector3.Zero;
        SpotRange[0] = 0.1f;
        SpotCosOuter[0] = 0.5f;
        SpotCosInner[0] = 0.6f;
    }

    /// <summary>Darkens the point slots from <see cref="PointCount"/> on: a shader compiled for more lights finds nothing there.</summary>
    public void ClearUnusedPoints()
    {
        for (var i = PointCount; i < Shaders.MaxPoints; i++)
        {
            PointPos[i] = new Vector3(0f, -1e5f, 0f);
            PointColor[i] = Vector3.Zero;
            PointRange[i] = 0.1f;
        }
    }
}
