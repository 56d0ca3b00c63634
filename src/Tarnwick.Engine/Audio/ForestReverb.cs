namespace Tarnwick.Engine;

/// <summary>
/// A small, dark reverb for open woodland: four damped combs (25–38 ms) and two all-passes per
/// side, the sides fed with different signs so they decorrelate. Short on purpose: trunks
/// scatter, they do not ring like a hall.
/// </summary>
internal sealed class ForestReverb
{
    private const float Feedback = 0.72f, Damping = 0.35f, AllpassGain = 0.5f, Output = 0.35f;
    private readonly Comb[] combs;
    private readonly Allpass[] left, right;

    public ForestReverb(int sampleRate)
    {
        var k = sampleRate / 48000f;
        combs = [new Comb((int)(1201 * k)), new Comb((int)(1399 * k)), new Comb((int)(1601 * k)), new Comb((int)(1811 * k))];
        left = [new Allpass((int)(347 * k)), new Allpass((int)(541 * k))];
        right = [new Allpass((int)(373 * k)), new Allpass((int)(577 * k))];
    }

    /// <summary>Adds the reverb of <paramref name="input"/> to both sides.</summary>
    public void Process(float[] input, float[] outL, float[] outR, int n)
    {
        Comb c0 = combs[0], c1 = combs[1], c2 = combs[2], c3 = combs[3];
        for (var i = 0; i < n; i++)
        {
            var x = input[i];
            var a = c0.Tick(x);
            var b = c1.Tick(x);
            var c = c2.Tick(x);
            var d = c3.Tick(x);
            var l = left[1].Tick(left[0].Tick(a + b + c + d));
            var r = right[1].Tick(right[0].Tick(a - b + c - d));
            outL[i] += l * Output;
            outR[i] += r * Output;
        }
    }

    private sealed class Comb(int length)
    {
        private readonly float[] buf = new float[Math.Max(1, length)];
        private int pos;
        private float store;

        public float Tick(float x)
        {
            var y = buf[pos];
            store = y + (store - y) * Damping;
            if (MathF.Abs(store) < 1e-20f) store = 0f;
            buf[pos] = x + store * Feedback;
            if (++pos == buf.Length) pos = 0;
            return y;
        }
    }

    private sealed class Allpass(int length)
    {
        private readonly float[] buf = new float[Math.Max(1, length)];
        private int pos;

        public float Tick(float x)
        {
            var b = buf[pos];
            buf[pos] = x + b * AllpassGain;
            if (++pos == buf.Length) pos = 0;
            return b - x;
        }
    }
}
