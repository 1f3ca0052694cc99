/*
 * Mixes a tree of audio groups one block at a time on buffers that persist between blocks. For
 * each block the buffers are cleared, sources are added into the arrays handed out by GroupBuffer,
 * and Mix folds each group into its parent or the output bus. Transition only sets the end points
 * of a move; Mix advances it by the frames it processes. Gains and filter states carry over from
 * one block to the next, so the sound stays continuous across the seam.
 */
using System.Runtime.CompilerServices;

namespace Stillwend.Engine.Audio;

/// <summary>The mixer thread's copy of an authored mixer: current group volumes, transitions, buffers and levels.</summary>
internal sealed class MixerState
{
    public readonly AudioMixer mixer;
    private readonly int count;
    /// <summary>
    /// Index of the parent group, or -1 for a group that feeds the output bus directly.
    /// </summary>
    private readonly int[] parent;
    private readonly float[][] buffers;
    private readonly float[] fromDb, toDb, currentDb, fromCut, toCut, currentCut;
    /// <summary>
    /// Linear gain reached by the previous block, from which the next block's ramp starts.
    /// </summary>
    private readonly float[] gainPrev;
    /// <summary>
    /// A null entry follows the transition; a value hides it, though the transition keeps advancing
    /// underneath.
    /// </summary>
    private readonly float?[] overrides;
    private readonly float[] lpStateL, lpStateR;
    public readonly float[] levels;
    public readonly float[] reportedDb;
    private long transitionFrames;
    private long transitionDone;

    /// <summary>
    /// Offset of the right channel in each buffer, and so the upper limit for the frames in a
    /// block.
    /// </summary>
    private readonly int stride;

    public MixerState(AudioMixer mixer, int sampleRate, int stride)
    {
        this.stride = stride;
        this.mixer = mixer;
        var groups = mixer.Groups;
        count = groups.Count;
        parent = new int[count];
        buffers = new float[count][];
        fromDb = new float[count];
        toDb = new float[count];
        currentDb = new float[count];
        fromCut = new float[count];
        toCut = new float[count];
        currentCut = new float[count];
        gainPrev = new float[count];
        overrides = new float?[count];
        lpStateL = new float[count];
        lpStateR = new float[count];
        levels = new float[count];
        reportedDb = new float[count];
        for (int i = 0; i < count; i++)
        {
            parent[i] = groups[i].parent?.index ?? -1;
            buffers[i] = new float[stride * 2];
            fromDb[i] = toDb[i] = currentDb[i] = reportedDb[i] = groups[i].volume;
            fromCut[i] = toCut[i] = currentCut[i] = groups[i].lowpass;
            // Seeded with the authored gain so the first block doesn't fade in from zero.
            gainPrev[i] = DbToGain(groups[i].volume);
        }
    }

    /// <summary>Adds source times gain into target; returns the sum of squares of what was added.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float ScaleAndAdd(ReadOnlySpan<float> source, Span<float> target, float gain)
    {
        int n = source.Length, w = System.Numerics.Vector<float>.Count, i = 0;
        float sum = 0;
        if (System.Numerics.Vector.IsHardwareAccelerated)
        {
            var g = new System.Numerics.Vector<float>(gain);
            var acc = System.Numerics.Vector<float>.Zero;
            for (; i <= n - w; i += w)
            {
                var v = new System.Numerics.Vector<float>(source[i..]) * g;
                acc += v * v;
                (new System.Numerics.Vector<float>(target[i..]) + v).CopyTo(target[i..]);
            }
            sum = System.Numerics.Vector.Dot(acc, System.Numerics.Vector<float>.One);
        }
        // Finishes what the vector loop left: with 8 lanes and 1027 samples, the last 3. Without
        // hardware acceleration it does all the work.
        for (; i < n; i++)
        {
            float v = source[i] * gain;
            sum += v * v;
            target[i] += v;
        }
        return sum;
    }

    /// <summary>
    /// At or below MinDb the gain is exactly 0, not merely small; otherwise 0 dB gives 1 and -20 dB
    /// gives 0.1.
    /// </summary>
    public static float DbToGain(float db) => db <= AudioMixer.MinDb ? 0f : MathF.Pow(10f, db / 20f);

    public void ClearBuffers()
    {
        // Mix only adds to parent buffers, so without this the last block's sound would pile up.
        for (int i = 0; i < count; i++) Array.Clear(buffers[i]);
    }

    /// <summary>A group's planar stereo buffer (left then right, each a stride long).</summary>
    public float[] GroupBuffer(int index) => buffers[(uint)index < (uint)count ? index : 0];

    public void SetOverride(int group, float? db)
    {
        if ((uint)group < (uint)count) overrides[group] = db;
    }

    public void Transition(float[] targets, float[] cutoffs, double seconds, int sampleRate)
    {
        for (int i = 0; i < count && i < targets.Length; i++)
        {
            // Starting from the current values, not the old target, lets a new transition
            // interrupt a running one without a jump.
            fromDb[i] = currentDb[i];
            toDb[i] = targets[i];
            fromCut[i] = currentCut[i];
            toCut[i] = cutoffs[i];
        }
        transitionFrames = (long)Math.Round(seconds * sampleRate);
        transitionDone = 0;
        // Mix skips its interpolation when the length is 0, so the targets must be put in place
        // here. The gain still ramps over the next block.
        if (transitionFrames == 0)
            for (int i = 0; i < count; i++)
            {
                currentDb[i] = toDb[i];
                currentCut[i] = toCut[i];
            }
    }

    /// <summary>Applies group volumes and low-passes child to parent, then adds the master into the output bus.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Mix(float[] outBus, int n, int sampleRate)
    {
        if (transitionFrames > 0 && transitionDone < transitionFrames)
        {
            // Progress moves first, so the values are those for the block's end. With 6000 of
            // 24000 frames done, t is 0.25 and s 0.15625, so a move from 0 to -20 dB stands at
            // -3.125 dB.
            transitionDone = Math.Min(transitionFrames, transitionDone + n);
            float t = (float)transitionDone / transitionFrames;
            float s = t * t * (3 - 2 * t); // eased, so the move starts and lands softly
            for (int i = 0; i < count; i++)
            {
                currentDb[i] = fromDb[i] + (toDb[i] - fromDb[i]) * s;
                currentCut[i] = fromCut[i] + (toCut[i] - fromCut[i]) * s;
            }
        }
        // Runs from the highest index down, which relies on each parent having a lower index than
        // its children: a parent's buffer must be complete before it is scaled and passed on.
        for (int i = count - 1; i >= 0; i--)
        {
            float db = overrides[i] ?? currentDb[i];
            Volatile.Write(ref reportedDb[i], db);
            float g1 = DbToGain(db), g0 = gainPrev[i];
            gainPrev[i] = g1;
            var b = buffers[i];
            float cutoff = currentCut[i];
            bool filter = cutoff < 20000f;
            // One-pole smoothing factor, fixed for the block: 1000 Hz at 48000 gives about 0.123.
            float alpha = filter ? 1f - MathF.Exp(-2f * MathF.PI * Math.Max(20f, cutoff) / sampleRate) : 1f;
            float l = lpStateL[i], r = lpStateR[i];
            float sum = 0;
            var target = parent[i] >= 0 ? buffers[parent[i]] : outBus;
            if (!filter && g0 == g1)
            {
                // Steady, unfiltered: scale and add a vector at a time.
                sum = ScaleAndAdd(b.AsSpan(0, n), target.AsSpan(0, n), g1) + ScaleAndAdd(b.AsSpan(stride, n), target.AsSpan(stride, n), g1);
            }
            else
            {
                for (int f = 0; f < n; f++)
                {
                    // Stops one step short of g1, which the next block's first frame then uses:
                    // from 0 to 1 over 4 frames gives 0, 0.25, 0.5, 0.75.
                    float g = g0 + (g1 - g0) * f / n;
                    float a = b[f], c = b[stride + f];
                    if (filter)
                    {
                        l += (a - l) * alpha;
                        r += (c - r) * alpha;
                        a = l;
                        c = r;
                    }
                    a *= g;
                    c *= g;
                    sum += a * a + c * c;
                    target[f] += a;
                    target[stride + f] += c;
                }
            }
            lpStateL[i] = l;
            lpStateR[i] = r;
            // Measured after filter and gain, over both channels, hence 2 * n; n must be above
            // zero.
            float rms = MathF.Sqrt(sum / (2 * n));
            // Smoothed per block: in silence a level of 0.5 falls to 0.4, then 0.32.
            Volatile.Write(ref levels[i], levels[i] * 0.8f + rms * 0.2f);
        }
    }
}
