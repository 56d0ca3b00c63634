/*
 * Keeps a fixed pool of slots, one per sounding voice, and mixes them into stereo output. Start,
 * Update and Stop only change slot state; Render then cuts its request into blocks, and
 * RenderBlock mixes each active slot, adds the reverb and applies the limiter. Each slot carries
 * its playback position, filter memory and last gains from block to block, which keeps the joins
 * smooth. Nothing here locks, so calls must not overlap.
 */
using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// Renders the engine's voices into interleaved stereo float blocks. One thread calls it (the
/// mixer thread on the desktop, the test itself headless); <see cref="MixerOutput"/> hands it the
/// main thread's changes between blocks. Per voice: distance gain, a two-pole low-pass that closes
/// with distance (air), from behind (the pinnae) and behind the terrain, head shadow and a short
/// interaural delay on the far ear, and a send to a small forest reverb that grows with distance.
/// The master bus has a peak limiter, so no sample leaves beyond full scale. Allocates nothing
/// once built.
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = 48000;
    /// <summary>10 ms.</summary>
    public const int BlockFrames = 480;
    /// <summary>Voices heard at once; beyond this the quietest fade out.</summary>
    public const int MaxVoices = 48;
    /// <summary>Room for voices fading out over the limit.</summary>
    private const int Slots = 64;
    /// <summary>
    /// The ring length must stay a power of two, as the mask wraps indexes, negative ones included.
    /// Its 64 entries leave room for the largest delay of 31.2 samples plus the neighbour Delayed
    /// reads.
    /// </summary>
    private const int DelayMask = 63;
    /// <summary>Largest interaural delay, about 0.65 ms.</summary>
    private const float MaxItdSamples = 0.00065f * SampleRate;
    /// <summary>
    /// At 48 kHz these last 1 ms, 5 ms and 5 ms.
    /// </summary>
    private const int FadeInFrames = 48, SeekFadeInFrames = 240, FadeOutFrames = 240;
    private const float Limit = 0.9f;

    private readonly Slot[] slots = new Slot[Slots];
    private readonly float[] mixL = new float[BlockFrames], mixR = new float[BlockFrames], send = new float[BlockFrames];
    private readonly ForestReverb reverb = new(SampleRate);
    private Vector3 listenerPos;
    private Quaternion listenerInv = Quaternion.Identity;
    private bool paused;
    /// <summary>
    /// Pause gain the last block ended on; the next block ramps from it.
    /// </summary>
    private float hold = 1f;
    private float limiterGain = 1f;
    /// <summary>
    /// Share of the missing gain won back per frame, for a time constant of 0.15 s.
    /// </summary>
    private readonly float limiterRelease = 1f - MathF.Exp(-1f / (0.15f * SampleRate));

    public AudioMixer()
    {
        for (var i = 0; i < slots.Length; i++) slots[i] = new Slot();
    }

    /// <summary>Voices sounding now (fading ones included).</summary>
    public int ActiveVoices
    {
        get
        {
            var n = 0;
            foreach (var s in slots) if (s.active) n++;
            return n;
        }
    }

    /// <summary>Voices dropped because more than <see cref="MaxVoices"/> were asked for.</summary>
    public long Culled { get; private set; }

    public void SetListener(Vector3 position, Quaternion rotation)
    {
        listenerPos = position;
        var q = Quaternion.Normalize(rotation);
        // Normalising a zero quaternion gives NaN, which would spoil every voice's direction, so
        // identity stands in. The conjugate turns world offsets into listener space.
        listenerInv = float.IsFinite(q.W) ? Quaternion.Conjugate(q) : Quaternion.Identity;
    }

    public void SetPaused(bool value) => paused = value;

    public void Start(in AudioVoice voice)
    {
        // Frees any slot still using this id, fading or not, so an id never sounds twice.
        Stop(voice.Id, immediately: true);
        var samples = voice.Clip.Samples;
        if (samples.Length < 2) return;
        var slot = FreeSlot();
        slot.Begin(voice);
    }

    public void Update(in AudioVoice voice)
    {
        // Only the settings are replaced: the samples, rate and position taken in Begin stay. A
        // fading voice keeps its last settings.
        foreach (var s in slots)
            if (s.active && s.id == voice.Id && !s.stopping) { s.voice = voice; return; }
    }

    public void Stop(int id) => Stop(id, immediately: false);

    private void Stop(int id, bool immediately)
    {
        foreach (var s in slots)
        {
            if (!s.active || s.id != id) continue;
            if (immediately) s.active = false;
            else s.FadeOut();
        }
    }

    public void StopAll()
    {
        foreach (var s in slots) if (s.active) s.FadeOut();
    }

    private Slot FreeSlot()
    {
        Slot? quietest = null;
        foreach (var s in slots)
        {
            if (!s.active) return s;
            // With every slot busy, one that is already fading is taken before a live one, and the
            // lowest level decides between equals. Begin overwrites it without a fade.
            if (quietest == null || (s.stopping && !quietest.stopping) || (s.stopping == quietest.stopping && s.level < quietest.level)) quietest = s;
        }
        Culled++;
        return quietest!;
    }

    /// <summary>Renders interleaved stereo frames (any count) into <paramref name="output"/>.</summary>
    public void Render(Span<float> output)
    {
        var frames = output.Length / 2;
        var done = 0;
        while (done < frames)
        {
            // 1200 frames become blocks of 480, 480 and 240.
            var n = Math.Min(BlockFrames, frames - done);
            RenderBlock(output.Slice(done * 2, n * 2), n);
            done += n;
        }
    }

    private void RenderBlock(Span<float> output, int n)
    {
        Array.Clear(mixL, 0, n);
        Array.Clear(mixR, 0, n);
        Array.Clear(send, 0, n);
        var holdFrom = hold;
        var holdTo = paused ? 0f : 1f;
        hold = holdTo;
        // The first paused block still mixes voices, ramping them to silence. Later ones skip
        // them, so positions stand still and resume where they stopped, while the reverb below
        // keeps running and its tail dies away.
        if (holdFrom > 0f || holdTo > 0f)
        {
            CullOverLimit();
            foreach (var s in slots)
                if (s.active) MixVoice(s, n, holdFrom, holdTo);
        }
        reverb.Process(send, mixL, mixR, n);
        var gain = limiterGain;
        for (var i = 0; i < n; i++)
        {
            var l = mixL[i];
            var r = mixR[i];
            // Clamp lets NaN through, so a non-finite sample has to be dropped here.
            if (!float.IsFinite(l)) l = 0f;
            if (!float.IsFinite(r)) r = 0f;
            var peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            // Gain falls at once and recovers slowly: a peak of 1.8 sets it to 0.5, so that sample
            // leaves at 0.9. Both channels share it, which keeps the stereo balance.
            if (peak * gain > Limit) gain = Limit / peak;
            else gain += (1f - gain) * limiterRelease;
            output[2 * i] = Math.Clamp(l * gain, -1f, 1f);
            output[2 * i + 1] = Math.Clamp(r * gain, -1f, 1f);
        }
        limiterGain = gain;
    }

    private void CullOverLimit()
    {
        var live = 0;
        foreach (var s in slots) if (s.active && !s.stopping) live++;
        while (live > MaxVoices)
        {
            Slot? q = null;
            foreach (var s in slots)
                if (s.active && !s.stopping && (q == null || s.level < q.level)) q = s;
            // FadeOut marks the slot as stopping, so the next search passes over it. The level
            // compared is from the last block mixed, or the starting volume for a new voice.
            q!.FadeOut();
            Culled++;
            live--;
        }
    }

    /// <summary>The voice's targets for this block, then its samples, ramping from the last block's values.</summary>
    private void MixVoice(Slot s, int n, float holdFrom, float holdTo)
    {
        ref readonly var v = ref s.voice;
        var blend = Math.Clamp(v.SpatialBlend, 0f, 1f);
        var local = Vector3.Transform(v.Position - listenerPos, listenerInv);
        var d = local.Length();
        // A distance that isn't finite counts as zero, which also leaves the voice centred.
        if (!float.IsFinite(d)) d = 0f;
        var distGain = DistanceGain(d, v.MinDistance, v.MaxDistance);
        var pitch = v.Pitch;
        var vol = float.IsFinite(v.Volume) && pitch > 0f ? Math.Clamp(v.Volume, 0f, 1f) : 0f;
        // Blend 0 ignores distance and 1 applies it fully; a distance gain of 0.25 at blend 0.5
        // gives 0.625.
        vol *= 1f + (distGain - 1f) * blend;
        var side = 0f;
        var back = 0f;
        if (d > 1e-3f)
        {
            // In listener space +X is right and +Z ahead, so a positive side makes the left ear
            // the far one.
            side = Math.Clamp(local.X / d, -1f, 1f) * blend;
            back = Math.Max(0f, -local.Z / d) * blend;
        }
        var occTarget = Math.Clamp(float.IsFinite(v.Occlusion) ? v.Occlusion : 0f, 0f, 1f) * blend;
        // Moves a quarter of the way per block, so a voice passing behind cover is muffled
        // gradually.
        s.occlusion = s.first ? occTarget : s.occlusion + (occTarget - s.occlusion) * 0.25f;
        var occ = s.occlusion;
        var occGain = 1f - 0.72f * occ;
        // At 25 m ahead, fully spatial and unoccluded, the cut-off is 10000 Hz; directly behind it
        // is 2800 Hz.
        var fc = 20000f / (1f + d * blend / 25f) * (1f - 0.72f * back) * (1f - 0.8f * occ);
        var shadow = MathF.Abs(side);
        var nearFc = fc;
        var farFc = fc * (1f - 0.55f * shadow);
        var farGain = 1f - 0.7f * shadow;
        var gL = vol * occGain * (side > 0f ? farGain : 1f);
        var gR = vol * occGain * (side < 0f ? farGain : 1f);
        var aL = Coefficient(side > 0f ? farFc : nearFc);
        var aR = Coefficient(side < 0f ? farFc : nearFc);
        var itd = MaxItdSamples * shadow;
        var dL = side > 0f ? itd : 0f;
        var dR = side < 0f ? itd : 0f;
        // The share sent grows with distance: at 80 m, unoccluded and fully spatial, it is a
        // quarter of vol. Occlusion cuts it less than the direct sound.
        var wet = vol * (1f - 0.4f * occ) * blend * 0.5f * d / (d + 80f);
        s.level = vol * occGain;

        // A new voice has no previous block, so it starts on its targets instead of sliding from
        // values the slot's last voice left.
        if (s.first)
        {
            s.gL = gL; s.gR = gR; s.aL = aL; s.aR = aR; s.dL = dL; s.dR = dR; s.wet = wet;
            s.first = false;
        }
        var inv = 1f / n;
        // The pause gain scales both ends of each ramp, but the slot stores unscaled gains, so
        // resuming returns to the proper level.
        var gl = s.gL * holdFrom; var dgl = (gL * holdTo - gl) * inv;
        var gr = s.gR * holdFrom; var dgr = (gR * holdTo - gr) * inv;
        var sg = s.wet * holdFrom; var dsg = (wet * holdTo - sg) * inv;
        var al = s.aL; var dal = (aL - al) * inv;
        var ar = s.aR; var dar = (aR - ar) * inv;
        var tl = s.dL; var dtl = (dL - tl) * inv;
        var tr = s.dR; var dtr = (dR - tr) * inv;
        s.gL = gL; s.gR = gR; s.wet = wet; s.aL = aL; s.aR = aR; s.dL = dL; s.dR = dR;

        var smp = s.samples!;
        var len = smp.Length;
        var pos = s.pos;
        // A pitch of zero or below holds the position; the volume is zero then too.
        var step = s.step * (pitch > 0f ? pitch : 0f);
        var loop = s.voice.Loop;
        var loopEnd = s.loopEnd;
        var xf = s.crossfade;
        var fade = s.fade;
        var fadeStep = s.fadeStep;
        var ring = s.ring;
        var rp = s.ringPos;
        float l1 = s.l1, l2 = s.l2, r1 = s.r1, r2 = s.r2;
        var ended = false;
        var mL = mixL; var mR = mixR; var sd = send;
        for (var i = 0; i < n; i++)
        {
            float x;
            var ip = (int)pos;
            var fr = (float)(pos - ip);
            if (loop && ip >= loopEnd)
            {
                // The clip's end crossfades into its beginning, so a loop never clicks.
                var t = (float)((pos - loopEnd) / xf);
                // With 1000 samples and a crossfade of 250, loopEnd is 750; position 875 mixes
                // samples 875 and 125 equally.
                var a = Lerp(smp, ip, fr, len);
                var b = Lerp(smp, ip - loopEnd, fr, len);
                x = a + (b - a) * t;
            }
            else if (ip + 1 < len) x = smp[ip] + (smp[ip + 1] - smp[ip]) * fr;
            else if (!loop) { ended = true; break; }
            else x = smp[len - 1];
            pos += step;
            // Steps back by loopEnd, not len, because the crossfade has already played the clip's
            // opening samples.
            if (loop && pos >= len) pos -= loopEnd;

            x *= fade;
            fade += fadeStep;
            if (fade >= 1f) { fade = 1f; fadeStep = 0f; }
            else if (fade <= 0f) { ended = true; break; }

            // Written before the reads, so a delay of zero returns this very sample.
            ring[rp] = x;
            var yl = Delayed(ring, rp, tl);
            var yr = Delayed(ring, rp, tr);
            rp = (rp + 1) & DelayMask;
            // Two one-pole stages in series for each ear.
            l1 += al * (yl - l1); l2 += al * (l1 - l2);
            r1 += ar * (yr - r1); r2 += ar * (r1 - r2);
            mL[i] += l2 * gl;
            mR[i] += r2 * gr;
            sd[i] += x * sg;
            gl += dgl; gr += dgr; sg += dsg; al += dal; ar += dar; tl += dtl; tr += dtr;
        }
        s.pos = pos; s.fade = fade; s.fadeStep = fadeStep; s.ringPos = rp;
        s.l1 = l1; s.l2 = l2; s.r1 = r1; s.r2 = r2;
        if (ended) s.active = false;
    }

    private static float Lerp(float[] smp, int ip, float fr, int len)
    {
        if (ip < 0) ip = 0;
        if (ip >= len - 1) return smp[len - 1];
        return smp[ip] + (smp[ip + 1] - smp[ip]) * fr;
    }

    private static float Delayed(float[] ring, int rp, float delay)
    {
        // A delay of 2.25 takes three quarters of the sample two back and a quarter of the one
        // three back.
        var whole = (int)delay;
        var f = delay - whole;
        var a = ring[(rp - whole) & DelayMask];
        var b = ring[(rp - whole - 1) & DelayMask];
        return a + (b - a) * f;
    }

    /// <summary>One-pole coefficient for a cut-off in Hz.</summary>
    private static float Coefficient(float fc) => 1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(fc, 150f, 20000f) / SampleRate);

    /// <summary>Full within the minimum distance, then min / distance, fading out over the last fifth before the maximum.</summary>
    public static float DistanceGain(float d, float minDistance, float maxDistance)
    {
        var min = MathF.Max(0.01f, minDistance);
        var max = MathF.Max(min + 0.01f, maxDistance);
        if (d <= min) return 1f;
        if (d >= max) return 0f;
        var g = min / d;
        // With a range of 1 to 101 the fade starts at 81, so at 91 the gain is 1/91 halved.
        var fadeStart = max - (max - min) * 0.2f;
        if (d > fadeStart) g *= (max - d) / (max - fadeStart);
        return g;
    }

    /// <summary>
    /// Playback state of one voice. The mixer builds all slots up front and reuses them, so Begin
    /// must reset whatever the last voice left.
    /// </summary>
    private sealed class Slot
    {
        public bool active, stopping, first;
        public int id;
        public AudioVoice voice;
        public float[]? samples;
        public double pos, step;
        public int loopEnd;
        public double crossfade;
        public float fade, fadeStep;
        public float gL, gR, aL, aR, dL, dR, wet, occlusion, level;
        public float l1, l2, r1, r2;
        public readonly float[] ring = new float[DelayMask + 1];
        public int ringPos;

        public void Begin(in AudioVoice v)
        {
            active = true;
            stopping = false;
            first = true;
            id = v.Id;
            voice = v;
            samples = v.Clip.Samples;
            var len = samples.Length;
            // Clip samples per output frame: a 24000 Hz clip advances 0.5.
            step = (double)v.Clip.SampleRate / SampleRate;
            // The loop crossfade is 10 ms, or a quarter of the clip if that is shorter.
            var xf = Math.Min(v.Clip.SampleRate / 100, len / 4);
            crossfade = Math.Max(1, xf);
            loopEnd = len - (int)crossfade;
            // Seeking is an offset into the clip's own samples.
            var offset = float.IsFinite(v.Offset) ? Math.Max(0f, v.Offset) * v.Clip.SampleRate : 0f;
            // A looping offset wraps into the loop; a one-shot started past its end finishes in
            // its first block.
            pos = v.Loop ? offset % Math.Max(1, loopEnd) : offset;
            fade = 0f;
            // Starting inside the clip may land on a loud sample, so it fades in over more frames.
            fadeStep = 1f / (pos > 0 ? SeekFadeInFrames : FadeInFrames);
            l1 = l2 = r1 = r2 = 0f;
            Array.Clear(ring);
            ringPos = 0;
            occlusion = 0f;
            // Gives culling something to rank by before the first mix.
            level = Math.Max(0f, v.Volume);
        }

        public void FadeOut()
        {
            if (stopping) return;
            stopping = true;
            // Runs down from the present fade, so a voice at 0.5 is gone in about 120 frames.
            fadeStep = -1f / FadeOutFrames;
        }
    }
}
