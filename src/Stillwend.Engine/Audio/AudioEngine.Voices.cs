/*
 * Renders one voice at a time into a planar stereo bus, left from index 0 and right from Stride.
 * RenderVoice runs the start/stop ramp, has FetchMemory or FetchStream put the source frames into
 * srcA and srcB, applies volume and placement, and then settles a stop, pause or end. Streamed
 * voices read through a sliding window that FillStream tops up from the feeder. The scratch arrays
 * belong to the engine and not to the voice, so voices must be rendered one after another.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Stillwend.Engine.Audio;

public sealed partial class AudioEngine
{
    // Listener pose written by the main thread each frame.
    private Vector3 listenerPosition;
    private Vector3 listenerRight = Vector3.UnitX;
    /// <summary>
    /// While this is false SpatialGains returns 1 for both sides, so the last listener pose is not
    /// used.
    /// </summary>
    private bool hasListener;

    /// <summary>
    /// Ramp gain per frame, filled only while a voice's gain is moving and only up to the frame
    /// where it falls silent.
    /// </summary>
    private readonly float[] rampGain = new float[Block];
    /// <summary>
    /// The voice's left and right source frames; only the first 'got' entries belong to the current
    /// voice, the rest are left over from earlier ones.
    /// </summary>
    private readonly float[] srcA = new float[Block];
    private readonly float[] srcB = new float[Block];

    /// <summary>
    /// Adds up to n frames of the voice to outBuf and, scaled by sendLevel, to send. Both buses are
    /// added to and not cleared here, so voices pile up in them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RenderVoice(Voice v, float[] outBuf, float[] send, float sendLevel, int n)
    {
        if (v.clip == null) { v.gain = 0; return; }
        int ch = v.channels;
        // In-memory data is already at the mixer's rate, so only pitch moves it; a stream also
        // converts its rate, e.g. 44100 Hz into 48000 Hz at pitch 1 steps 0.91875 frames. Zero or
        // negative pitch becomes a tiny forward step.
        double step = v.clip.IsStreamed ? v.clip.frequency / (double)SampleRate * v.pitch : v.pitch;
        if (step <= 0) step = 1e-6;

        // 1. The start/stop/pause ramp, and how many frames sound before it falls silent.
        int m = n;
        bool steady = v.gain == v.gainTarget;
        if (!steady)
        {
            float rampStep = 1f / RampFrames;
            for (int f = 0; f < n; f++)
            {
                if (v.gain < v.gainTarget) v.gain = Math.Min(v.gainTarget, v.gain + rampStep);
                else if (v.gain > v.gainTarget) v.gain = Math.Max(v.gainTarget, v.gain - rampStep);
                rampGain[f] = v.gain;
                // Frame f is the first silent one, so frames 0 to f - 1 sound and no source frames
                // are used up beyond them.
                if (v.gain <= 0 && v.gainTarget <= 0) { m = f; break; }
            }
        }
        // A silent voice that is not in state 1 fetches nothing, so its position stands still; one
        // in state 1 keeps advancing even at zero gain.
        if (v.state != 1 && v.gain <= 0 && v.gainTarget <= 0) m = 0;

        // 2. Source samples for those frames.
        bool ended = false;
        int got;
        if (m == 0) got = 0;
        else if (v.channelData != null) got = FetchMemory(v, step, m, ch, ref ended);
        else
        {
            // An error while decoding goes to FailVoice for this voice alone and does not leave
            // the method, so the mix carries on without it.
            try { got = FetchStream(v, step, m, ch, ref ended); }
            catch (Exception e)
            {
                FailVoice(v, e);
                return;
            }
        }

        // 3. Gains: volume and placement, interpolated across the block so changes never step.
        var (gl, gr) = SpatialGains(v);
        // Pan only turns down the opposite side: 0.25 gives left 0.75 and right 1.
        float p2 = Math.Clamp(v.panStereo, -1f, 1f);
        float flatL = p2 > 0 ? 1 - p2 : 1, flatR = p2 < 0 ? 1 + p2 : 1;
        float blend = v.spatialBlend;
        float vol = v.mute ? 0 : Math.Clamp(v.volume, 0f, 1f);
        // Each block starts from the values the previous one was heading for, which is what joins
        // the blocks without a jump; they are stored even when no frame sounds.
        float vol0 = v.lastVolume, l0 = v.lastL, r0 = v.lastR;
        v.lastVolume = vol;
        v.lastL = gl;
        v.lastR = gr;
        // Per frame: L = g * (cA * a + cP * (a + b)), R = g * (cB * b + cQ * (a + b)), each coefficient moving linearly.
        float half = blend * 0.5f;
        float invN = 1f / n;
        float cA = (1 - blend) * flatL, cB = (1 - blend) * flatR;
        float cP0 = l0 * half, dP = (gl - l0) * half * invN;
        float cQ0 = r0 * half, dQ = (gr - r0) * half * invN;
        float g0 = vol0, dG = (vol - vol0) * invN;
        var outL = outBuf;
        bool toSend = sendLevel > 0;
        // The exact comparisons matter: rampGain is not filled for a steady voice, and the slopes
        // are exactly 0 when volume and placement repeat. With blend 0, no pan and full gain this
        // passes a to the left and b to the right unchanged.
        if (steady && dG == 0 && dP == 0 && dQ == 0)
        {
            // Nothing moves this block: constant gains, L = a * kLa + b * kLb, R = a * kRa + b * kRb.
            float g = v.gain * g0;
            float kLa = g * (cA + cP0), kLb = g * cP0, kRa = g * cQ0, kRb = g * (cB + cQ0);
            MixConstant(srcA.AsSpan(0, got), srcB.AsSpan(0, got), outL, kLa, kLb, kRa, kRb);
            if (toSend) MixConstant(srcA.AsSpan(0, got), srcB.AsSpan(0, got), send, kLa * sendLevel, kLb * sendLevel, kRa * sendLevel, kRb * sendLevel);
        }
        else for (int f = 0; f < got; f++)
        {
            float g = (steady ? v.gain : rampGain[f]) * (g0 + dG * f);
            float a = srcA[f], b = srcB[f], sum = a + b;
            float l = g * (cA * a + (cP0 + dP * f) * sum);
            float r = g * (cB * b + (cQ0 + dQ * f) * sum);
            outL[f] += l;
            outL[Stride + f] += r;
            if (toSend)
            {
                send[f] += l * sendLevel;
                send[Stride + f] += r * sendLevel;
            }
        }

        // A source that ended is left to the branch below. A stop rewinds to the start, while a
        // pause keeps the position so that play can go on from there.
        if (m < n && !ended)
        {
            // The ramp reached silence: finish the stop or the pause here.
            if (v.stopWhenSilent) { v.state = 0; v.stopWhenSilent = false; RewindReport(v); return; }
            if (v.pauseWhenSilent) { v.state = 2; v.pauseWhenSilent = false; }
        }
        if (ended)
        {
            v.state = 0;
            v.gain = 0;
            v.gainTarget = 0;
            // The end is published before RewindReport sets the reported frame back to 0.
            Volatile.Write(ref v.reportedEnded, v.seq);
            RewindReport(v);
            return;
        }
        if (v.state != 0)
        {
            // Reports the position in the clip's own frames. In-memory positions count mixer-rate
            // frames: a clip of 44100 samples held as 48000 frames reports 22050 at position
            // 24000. A looping stream's position keeps growing, so it is wrapped: 2500 in a clip
            // of 1000 samples reports 500.
            double clipFrame = v.channelData != null
                ? v.pos * v.clip.samples / Math.Max(1, v.dataFrames)
                : v.pos % Math.Max(1, v.clip.samples);
            Volatile.Write(ref v.reportedFrame, (long)clipFrame);
        }
    }

    /// <summary>Adds two channels into a planar stereo bus with fixed gains, a vector at a time.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void MixConstant(ReadOnlySpan<float> a, ReadOnlySpan<float> b, float[] bus, float kLa, float kLb, float kRa, float kRb)
    {
        int n = a.Length;
        // Both inputs must have the same run of frames; the length of a decides how much is mixed.
        b = b[..n];
        var left = bus.AsSpan(0, n);
        var right = bus.AsSpan(Stride, n);
        int w = Vector<float>.Count, i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var la = new Vector<float>(kLa);
            var lb = new Vector<float>(kLb);
            var ra = new Vector<float>(kRa);
            var rb = new Vector<float>(kRb);
            for (; i <= n - w; i += w)
            {
                var va = new Vector<float>(a[i..]);
                var vb = new Vector<float>(b[i..]);
                (new Vector<float>(left[i..]) + va * la + vb * lb).CopyTo(left[i..]);
                (new Vector<float>(right[i..]) + va * ra + vb * rb).CopyTo(right[i..]);
            }
        }
        // Finishes what does not fill a vector, or everything without hardware support: with 8
        // lanes, 20 frames leave 4 for this loop.
        for (; i < n; i++)
        {
            float x = a[i], y = b[i];
            left[i] += x * kLa + y * kLb;
            right[i] += x * kRa + y * kRb;
        }
    }

    /// <summary>Folds a run of every channel into srcA (left) and srcB (right) with the clip's downmix gains.</summary>
    private void FoldRun(float[][] channels, int from, int run, int to, float[] left, float[] right)
    {
        var a = srcA.AsSpan(to, run);
        var b = srcB.AsSpan(to, run);
        // The channels are summed into these spans, which still hold older frames, so they are
        // cleared first.
        a.Clear();
        b.Clear();
        for (int c = 0; c < left.Length; c++)
        {
            var x = channels[c].AsSpan(from, run);
            float kl = left[c], kr = right[c];
            for (int k = 0; k < run; k++)
            {
                a[k] += kl * x[k];
                b[k] += kr * x[k];
            }
        }
    }

    /// <summary>
    /// Puts the voice back at frame 0. For a stream the window is emptied together with the
    /// feeder's seek, because FillStream takes the feeder's next frame to be frame bufStart +
    /// bufCount. If the seek throws, the voice goes to FailVoice and no frame is reported.
    /// </summary>
    private static void RewindReport(Voice v)
    {
        v.pos = 0;
        if (v.feeder != null)
        {
            v.bufStart = 0;
            v.bufCount = 0;
            try { v.feeder.Seek(0); }
            catch (Exception e)
            {
                FailVoice(v, e);
                return;
            }
        }
        Volatile.Write(ref v.reportedFrame, 0);
    }

    /// <summary>Reads m frames of an in-memory clip from the voice's position into srcA/srcB; returns frames read.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int FetchMemory(Voice v, double step, int m, int ch, ref bool ended)
    {
        var planar = v.channelData!;
        var second = planar[ch > 1 ? 1 : 0];
        long length = v.dataFrames;
        // At step 1 on a whole frame no interpolation is needed, so runs are copied. A fractional
        // position, left by an earlier pitch, takes the slower path below.
        if (step == 1.0 && v.pos == Math.Floor(v.pos))
        {
            long i = (long)v.pos;
            int f = 0;
            while (f < m)
            {
                if (i >= length)
                {
                    // With 1000 frames, position 900 and m = 256, a loop copies 100 frames, wraps,
                    // copies 156 and ends at position 156. Without a loop it returns 100 with
                    // ended set.
                    if (v.loop) i = 0;
                    else { ended = true; break; }
                }
                int run = (int)Math.Min(m - f, length - i);
                if (v.foldLeft != null) FoldRun(planar, (int)i, run, f, v.foldLeft, v.foldRight!);
                else
                {
                    planar[0].AsSpan((int)i, run).CopyTo(srcA.AsSpan(f));
                    second.AsSpan((int)i, run).CopyTo(srcB.AsSpan(f));
                }
                f += run;
                i += run;
            }
            // A one-shot that stops exactly on the last frame stays at length here, and the next
            // block finds it ended with nothing read.
            v.pos = i >= length && v.loop ? i - length : i;
            return f;
        }
        var r = Resampler.For(step);
        for (int f = 0; f < m; f++)
        {
            if (v.pos >= length)
            {
                // Subtracting keeps the fraction, so a loop crossed at 1000.4 of 1000 frames goes
                // on at 0.4.
                if (v.loop) v.pos -= length;
                else { ended = true; return f; }
            }
            long baseIndex = (long)Math.Floor(v.pos);
            double frac = v.pos - baseIndex;
            // With fold gains every channel is interpolated first and then weighted into left and
            // right.
            if (v.foldLeft is { } kl)
            {
                float a = 0, b = 0;
                for (int c = 0; c < ch; c++)
                {
                    float x = InterpolateMemory(planar[c], length, baseIndex, frac, v.loop, r);
                    a += kl[c] * x;
                    b += v.foldRight![c] * x;
                }
                srcA[f] = a;
                srcB[f] = b;
            }
            else
            {
                srcA[f] = InterpolateMemory(planar[0], length, baseIndex, frac, v.loop, r);
                srcB[f] = ch > 1 ? InterpolateMemory(second, length, baseIndex, frac, v.loop, r) : srcA[f];
            }
            v.pos += step;
        }
        return m;
    }

    /// <summary>
    /// Value of one channel between baseIndex and the next frame. Taps that fall outside the clip
    /// wrap round when looping, so the seam is smooth, and read as silence otherwise.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float InterpolateMemory(float[] channel, long length, long baseIndex, double frac, bool loop, Resampler r)
    {
        long first = baseIndex - (Resampler.Half - 1);
        // Away from the ends the taps are one contiguous run of the channel.
        if (first >= 0 && first + Resampler.Taps <= length) return r.Sample(channel.AsSpan((int)first, Resampler.Taps), frac);
        for (int t = 0; t < Resampler.Taps; t++)
        {
            long s = first + t;
            // The remainder of a negative index is negative in C#: with 1000 frames, -2 stays -2
            // and becomes 998 after the addition.
            if (loop) { s %= length; if (s < 0) s += length; window[t] = channel[s]; }
            else window[t] = s >= 0 && s < length ? channel[s] : 0f;
        }
        return r.Sample(window, frac);
    }

    /// <summary>Reads m frames of a streamed clip into srcA/srcB through its window of decoded frames.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int FetchStream(Voice v, double step, int m, int ch, ref bool ended)
    {
        // Stream positions are absolute: frame p lies at index p - bufStart of each channel's
        // window. A looping voice ignores length and reads on past it, taking whatever the feeder
        // delivers next.
        long length = v.dataFrames;
        var buf = v.buf!;
        var r = step == 1.0 ? null : Resampler.For(step);
        if (r == null && v.pos == Math.Floor(v.pos))
        {
            // Same rate, whole frames: copy runs straight out of the window.
            int f = 0;
            while (f < m)
            {
                long p = (long)v.pos;
                if (!v.loop && p >= length) { ended = true; break; }
                if (p >= v.bufStart + v.bufCount) FillStream(v, p + Math.Min(m - f, 2048));
                int off = (int)(p - v.bufStart);
                int run = Math.Min(m - f, v.bufCount - off);
                // FillStream pads with silence past the end, so a one-shot is cut at its length to
                // keep that padding from being played.
                if (!v.loop) run = (int)Math.Min(run, length - p);
                if (run <= 0) { ended = !v.loop; break; }
                if (v.foldLeft != null) FoldRun(buf, off, run, f, v.foldLeft, v.foldRight!);
                else
                {
                    buf[0].AsSpan(off, run).CopyTo(srcA.AsSpan(f));
                    buf[ch > 1 ? 1 : 0].AsSpan(off, run).CopyTo(srcB.AsSpan(f));
                }
                f += run;
                v.pos += run;
            }
            return f;
        }
        // This path also serves step 1 at a fractional position; r is then null and the frame at
        // or before the position is used without interpolation.
        for (int f = 0; f < m; f++)
        {
            if (!v.loop && v.pos >= length) { ended = true; return f; }
            long baseIndex = (long)Math.Floor(v.pos);
            // One past the last frame needed: the frame itself when copying, or the taps ahead of
            // it when interpolating.
            long need = baseIndex + (r == null ? 1 : Resampler.Half + 1);
            if (need > v.bufStart + v.bufCount) FillStream(v, need);
            if (v.foldLeft is { } kl)
            {
                long off = baseIndex - v.bufStart;
                bool ok = off >= 0 && off < v.bufCount;
                double frac = v.pos - baseIndex;
                float a = 0, b = 0;
                for (int c = 0; c < ch; c++)
                {
                    float x = r == null ? (ok ? buf[c][off] : 0) : InterpolateStream(buf[c], v.bufStart, v.bufCount, baseIndex, frac, r);
                    a += kl[c] * x;
                    b += v.foldRight![c] * x;
                }
                srcA[f] = a;
                srcB[f] = b;
            }
            else if (r == null)
            {
                long off = baseIndex - v.bufStart;
                bool ok = off >= 0 && off < v.bufCount;
                srcA[f] = ok ? buf[0][off] : 0;
                srcB[f] = ok ? buf[ch > 1 ? 1 : 0][off] : 0;
            }
            else
            {
                double frac = v.pos - baseIndex;
                srcA[f] = InterpolateStream(buf[0], v.bufStart, v.bufCount, baseIndex, frac, r);
                srcB[f] = ch > 1 ? InterpolateStream(buf[1], v.bufStart, v.bufCount, baseIndex, frac, r) : srcA[f];
            }
            v.pos += step;
        }
        return m;
    }

    /// <summary>
    /// Like InterpolateMemory, but over the decoded window: taps outside it count as silence, and
    /// there is no wrapping because a loop's later frames follow on in the window itself.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float InterpolateStream(float[] chan, long bufStart, int bufCount, long baseIndex, double frac, Resampler r)
    {
        long first = baseIndex - (Resampler.Half - 1);
        long off = first - bufStart;
        if (off >= 0 && off + Resampler.Taps <= bufCount) return r.Sample(chan.AsSpan((int)off, Resampler.Taps), frac);
        for (int t = 0; t < Resampler.Taps; t++)
        {
            long o = off + t;
            window[t] = o >= 0 && o < bufCount ? chan[o] : 0f;
        }
        return r.Sample(window, frac);
    }

    /// <summary>Takes decoded frames from the feeder until the window holds the frame before 'need', keeping the taps behind it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void FillStream(Voice v, long need)
    {
        var buf = v.buf!;
        int cap = buf[0].Length;
        int ch = v.channels;
        var scratch = v.decodeScratch!;
        while (v.bufStart + v.bufCount < need)
        {
            int keep = Math.Min(v.bufCount, Resampler.Taps * 2);
            // When a full read no longer fits, the newest frames move to the front and bufStart
            // rises by the number dropped, so every kept frame retains its absolute position. The
            // window must be longer than the kept tail, or no room would be gained.
            if (cap - v.bufCount < 2048)
            {
                int drop = v.bufCount - keep;
                for (int c = 0; c < ch; c++) Array.Copy(buf[c], drop, buf[c], 0, keep);
                v.bufStart += drop;
                v.bufCount = keep;
            }
            int want = Math.Min(2048, cap - v.bufCount);
            int got = v.feeder!.Read(scratch.AsSpan(0, want * ch));
            if (got <= 0)
            {
                // Past the end: silence, so the taps at the tail fade out cleanly.
                for (int c = 0; c < ch; c++) Array.Clear(buf[c], v.bufCount, want);
                // Counting the silence as frames is what lets the loop reach 'need' once the
                // feeder has nothing left.
                v.bufCount += want;
                continue;
            }
            for (int f = 0; f < got; f++)
                for (int c = 0; c < ch; c++) buf[c][v.bufCount + f] = scratch[f * ch + c];
            v.bufCount += got;
        }
    }

    /// <summary>
    /// Left and right gains from distance and direction; 1 and 1 when the voice is not spatial or
    /// there is no listener.
    /// </summary>
    private (float L, float R) SpatialGains(Voice v)
    {
        if (v.spatialBlend <= 0 || !hasListener) return (1, 1);
        var d = v.position - listenerPosition;
        float dist = d.Length();
        float min = Math.Max(0.01f, v.minDistance), max = Math.Max(min, v.maxDistance);
        // With min 1 and max 11, a distance of 6 gives 0.5 on the linear curve. The other curve
        // gives 0.25 at distance 4 and levels off at min / max, never reaching silence. The small
        // addend prevents a division by zero when max equals min.
        float atten = v.linearRolloff
            ? 1f - Math.Clamp((dist - min) / (max - min + 1e-6f), 0f, 1f)
            : min / Math.Clamp(dist, min, max);
        // Only the sideways share of the direction counts, so front and back sound alike; a source
        // practically on the listener is centred.
        float pan = dist > 1e-4f ? Math.Clamp(Vector3.Dot(d / dist, listenerRight), -1f, 1f) : 0f;
        // Maps pan -1..1 to 0..90 degrees for constant power: the centre gives about 0.707 on both
        // sides, and fully right gives 0 and 1.
        float angle = (pan + 1f) * MathF.PI / 4f;
        return (MathF.Cos(angle) * atten, MathF.Sin(angle) * atten);
    }
}
