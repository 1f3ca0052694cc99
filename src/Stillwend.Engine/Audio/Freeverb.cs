/*
 * Adds reverberation to blocks of stereo audio. Process folds both input channels to mono, feeds
 * that to eight parallel combs per side, runs each side's sum through four all-passes in series
 * and adds the result to the output. The filters carry their delay lines from one call to the
 * next, so the blocks of a stream must pass in order through one instance. The scratch arrays are
 * shared too, so calls must not overlap.
 */
using System.Runtime.CompilerServices;

namespace Stillwend.Engine.Audio;

/// <summary>A stereo Schroeder-Moorer reverb: eight damped combs and four all-passes per side.</summary>
internal sealed class Freeverb
{
    private static readonly int[] CombTuning = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllpassTuning = [556, 441, 341, 225];
    /// <summary>
    /// Extra delay on the right, which makes the two sides differ although both are fed the same
    /// mono signal.
    /// </summary>
    private const int StereoSpread = 23;
    private const float FixedGain = 0.015f;

    private readonly Comb[] combL, combR;
    private readonly Allpass[] allL, allR;

    public Freeverb(int sampleRate)
    {
        // The tunings are sample counts at 44100 Hz, scaled to keep the same delay times: at
        // 48000, 1116 becomes 1214 on the left and 1139 becomes 1239 on the right.
        double scale = sampleRate / 44100.0;
        combL = new Comb[8];
        combR = new Comb[8];
        for (int i = 0; i < 8; i++)
        {
            combL[i] = new Comb((int)(CombTuning[i] * scale));
            combR[i] = new Comb((int)((CombTuning[i] + StereoSpread) * scale));
        }
        allL = new Allpass[4];
        allR = new Allpass[4];
        for (int i = 0; i < 4; i++)
        {
            allL[i] = new Allpass((int)(AllpassTuning[i] * scale));
            allR[i] = new Allpass((int)((AllpassTuning[i] + StereoSpread) * scale));
        }
        SetParameters(0.5f, 0.5f);
    }

    /// <summary>Room size and damping, both 0..1.</summary>
    public void SetParameters(float roomSize, float damping)
    {
        // Maps 0..1 to 0.7..0.98 (0.5 gives 0.84); staying below 1 is what makes the tail die
        // away.
        float feedback = Math.Clamp(roomSize, 0f, 1f) * 0.28f + 0.7f;
        float damp = Math.Clamp(damping, 0f, 1f) * 0.4f;
        for (int i = 0; i < 8; i++)
        {
            combL[i].feedback = combR[i].feedback = feedback;
            combL[i].damp = combR[i].damp = damp;
        }
    }

    public void Clear()
    {
        foreach (var c in combL) c.Clear();
        foreach (var c in combR) c.Clear();
        foreach (var a in allL) a.Clear();
        foreach (var a in allR) a.Clear();
    }

    private float[] mono = new float[1024];
    private float[] left = new float[1024];
    private float[] right = new float[1024];

    /// <summary>Adds the wet signal of a planar stereo input (left, then right at the stride) into a planar output.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(float[] input, float[] output, int frames, float wet)
    {
        // The filters do not advance here, so a tail still in them resumes when wet rises again,
        // unless Clear is called.
        if (wet <= 0) return;
        if (mono.Length < frames)
        {
            mono = new float[frames];
            left = new float[frames];
            right = new float[frames];
        }
        var m = mono.AsSpan(0, frames);
        var l = left.AsSpan(0, frames);
        var r = right.AsSpan(0, frames);
        // The right channel starts at half the array, not at frames, so output must have the same
        // layout as input.
        int stride = input.Length / 2;
        for (int f = 0; f < frames; f++) m[f] = (input[f] + input[stride + f]) * FixedGain;
        // The combs add into these spans, which still hold the previous block.
        l.Clear();
        r.Clear();
        // Each filter runs over the whole block in turn: the same sums, in tighter loops.
        for (int i = 0; i < 8; i++)
        {
            combL[i].ProcessAdd(m, l);
            combR[i].ProcessAdd(m, r);
        }
        for (int i = 0; i < 4; i++)
        {
            allL[i].ProcessInPlace(l);
            allR[i].ProcessInPlace(r);
        }
        for (int f = 0; f < frames; f++)
        {
            output[f] += l[f] * wet;
            output[stride + f] += r[f] * wet;
        }
    }

    private sealed class Comb(int size)
    {
        private readonly float[] buffer = new float[Math.Max(1, size)];
        private int index;
        private float store;
        public float feedback;
        public float damp;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void ProcessAdd(ReadOnlySpan<float> input, Span<float> sum)
        {
            var b = buffer;
            int i = index;
            float s = store, fb = feedback, d = damp, d1 = 1 - damp;
            for (int f = 0; f < input.Length; f++)
            {
                float output = b[i];
                // A low-pass inside the loop dulls each repeat; its two gains sum to 1, so
                // feedback alone sets how long low frequencies last.
                s = output * d1 + s * d;
                b[i] = input[f] + s * fb;
                if (++i >= b.Length) i = 0;
                sum[f] += output;
            }
            index = i;
            store = s;
        }

        public void Clear()
        {
            Array.Clear(buffer);
            store = 0;
        }
    }

    private sealed class Allpass(int size)
    {
        private readonly float[] buffer = new float[Math.Max(1, size)];
        private int index;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void ProcessInPlace(Span<float> signal)
        {
            var b = buffer;
            int i = index;
            for (int f = 0; f < signal.Length; f++)
            {
                float input = signal[f];
                float bufout = b[i];
                // An impulse of 1 leaves as -1, then returns as 1, 0.5, 0.25, one buffer length
                // apart.
                signal[f] = -input + bufout;
                b[i] = input + bufout * 0.5f;
                if (++i >= b.Length) i = 0;
            }
            index = i;
        }

        public void Clear() => Array.Clear(buffer);
    }
}
