/*
 * Filters a signal one sample at a time. The Set methods compute the coefficients and Process
 * applies them to the last two inputs and outputs, so an instance belongs to one signal, and until
 * a Set call is made the output is zero.
 */
namespace Tarnwick.Content;

/// <summary>A second-order filter (low-pass, high-pass, band-pass) whose corner can move while it runs.</summary>
public sealed class Biquad
{
    private float b0, b1, b2, a1, a2;
    private float x1, x2, y1, y2;
    private readonly int sampleRate;

    public Biquad(int sampleRate) => this.sampleRate = sampleRate;

    public void SetLowpass(float frequency, float q = 0.707f) => Set(frequency, q, 0);
    public void SetHighpass(float frequency, float q = 0.707f) => Set(frequency, q, 1);
    public void SetBandpass(float frequency, float q) => Set(frequency, q, 2);

    private void Set(float frequency, float q, int kind)
    {
        // Staying below half the sample rate keeps sin(w), and so alpha, positive.
        var f = Math.Clamp(frequency, 10f, sampleRate * 0.45f);
        var w = 2f * MathF.PI * f / sampleRate;
        var cos = MathF.Cos(w);
        var alpha = MathF.Sin(w) / (2f * Math.Max(q, 0.05f));
        var a0 = 1f + alpha;
        switch (kind)
        {
            case 0: b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = (1 - cos) / 2; break;
            case 1: b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = (1 + cos) / 2; break;
            default: b0 = alpha; b1 = 0; b2 = -alpha; break;
        }
        // Only coefficients change here; the sample history stays, so the corner can move
        // mid-signal.
        b0 /= a0; b1 /= a0; b2 /= a0;
        a1 = -2 * cos / a0;
        a2 = (1 - alpha) / a0;
    }

    public float Process(float x)
    {
        var y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        // Older values must shift first, or x2 and y2 would receive the new sample.
        x2 = x1; x1 = x; y2 = y1; y1 = y;
        return y;
    }
}
