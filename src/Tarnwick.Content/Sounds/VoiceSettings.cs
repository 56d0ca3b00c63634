namespace Tarnwick.Content;

/// <summary>How one voiced sound is made: a pitch contour through vocal-tract formants, with breath and roughness.</summary>
public sealed class VoiceSettings
{
    public float seconds = 1f;
    /// <summary>Fundamental frequency (Hz) over time (s).</summary>
    public Func<float, float> pitch = _ => 150f;
    /// <summary>Loudness 0..1 over time (s).</summary>
    public Func<float, float> amplitude = _ => 1f;
    /// <summary>Formant centre frequencies (Hz) and their gains and sharpness.</summary>
    public float[] formants = [700f, 1200f, 2600f];
    public float[] formantGains = [1f, 0.6f, 0.3f];
    public float formantQ = 6f;
    /// <summary>Formants slide by this factor from start to end (1: fixed).</summary>
    public float formantGlide = 1f;
    /// <summary>Share of noise in the source (0 voiced, 1 whispered).</summary>
    public float breath = 0.1f;
    public float vibratoRate = 5f;
    public float vibratoDepth = 0.01f;
    /// <summary>Random wobble of the pitch, as a fraction.</summary>
    public float jitter = 0.02f;
    /// <summary>Amplitude modulation that makes a growl rough.</summary>
    public float roughRate = 0f;
    public float roughDepth = 0f;
    /// <summary>Saturation; above 1 makes a scream harsh.</summary>
    public float drive = 1f;
    /// <summary>Sub-octave mixed in (big chests).</summary>
    public float subOctave = 0f;
}
