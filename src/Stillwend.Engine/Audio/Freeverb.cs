namespace Stillwend.Engine.Audio;

/// <summary>A stereo Schroeder-Moorer reverb: eight damped combs and four all-passes per side.</summary>
internal sealed class Freeverb
{
    private static readonly int[] CombTuning = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllpassTuning = [556, 441, 341, 225];
    private const int StereoSpread = 23;
    private const float FixedGain = 0.015f;

    private readonly Comb[] combL, combR;
    private readonly Allpass[] allL, allR;

    public Freeverb(int sampleRate)
    {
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

    /// <summary>Adds the wet signal of an interleaved stereo input into an interleaved stereo output.</summary>
    public void Process(ReadOnlySpan<float> input, Span<float> output, int frames, float wet)
    {
        if (wet <= 0) return;
        float w1 = wet * 0.5f + wet * 0.5f;
        for (int f = 0; f < frames; f++)
        {
            float inp = (input[f * 2] + input[f * 2 + 1]) * FixedGain;
            float l = 0, r = 0;
            for (int i = 0; i < 8; i++)
            {
                l += combL[i].Process(inp);
                r += combR[i].Process(inp);
            }
            for (int i = 0; i < 4; i++)
            {
                l = allL[i].Process(l);
                r = allR[i].Process(r);
            }
            output[f * 2] += l * w1;
            output[f * 2 + 1] += r * w1;
        }
    }

    private sealed class Comb(int size)
    {
        private readonly float[] buffer = new float[Math.Max(1, size)];
        private int index;
        private float store;
        public float feedback;
        public float damp;

        public float Process(float input)
        {
            float output = buffer[index];
            store = output * (1 - damp) + store * damp;
            buffer[index] = input + store * feedback;
            if (++index >= buffer.Length) index = 0;
            return output;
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

        public float Process(float input)
        {
            float bufout = buffer[index];
            float output = -input + bufout;
            buffer[index] = input + bufout * 0.5f;
            if (++index >= buffer.Length) index = 0;
            return output;
        }

        public void Clear() => Array.Clear(buffer);
    }
}
