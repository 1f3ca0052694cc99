using System.Numerics;

namespace Stillwend.Engine.Audio;

public sealed partial class AudioEngine
{
    // Listener pose written by the main thread each frame.
    private Vector3 listenerPosition;
    private Vector3 listenerRight = Vector3.UnitX;
    private bool hasListener;

    private void RenderVoice(Voice v, Span<float> outBuf, int n)
    {
        if (v.clip == null) { v.gain = 0; return; }
        int ch = v.channels;
        double step = v.clip.IsStreamed ? v.clip.frequency / (double)SampleRate * v.pitch : v.pitch;
        if (step <= 0) step = 1e-6;
        var (gl, gr) = SpatialGains(v);
        float p2 = Math.Clamp(v.panStereo, -1f, 1f);
        float flatL = p2 > 0 ? 1 - p2 : 1, flatR = p2 < 0 ? 1 + p2 : 1;
        float vol = v.mute ? 0 : Math.Clamp(v.volume, 0f, 1f);
        float vol0 = v.lastVolume;
        float l0 = v.lastL, r0 = v.lastR;
        v.lastVolume = vol;
        v.lastL = gl;
        v.lastR = gr;
        var resampler = step == 1.0 ? null : Resampler.For(step);
        float rampStep = 1f / RampFrames;
        bool ended = false;

        for (int f = 0; f < n; f++)
        {
            // Start, stop and pause ramps.
            if (v.gain < v.gainTarget) v.gain = Math.Min(v.gainTarget, v.gain + rampStep);
            else if (v.gain > v.gainTarget) v.gain = Math.Max(v.gainTarget, v.gain - rampStep);
            if (v.state != 1 && v.gain <= 0) break;
            if (v.gain <= 0 && v.gainTarget <= 0)
            {
                if (v.stopWhenSilent) { v.state = 0; v.stopWhenSilent = false; RewindReport(v); }
                else if (v.pauseWhenSilent) { v.state = 2; v.pauseWhenSilent = false; }
                break;
            }
            if (ended) break;

            float a, b;
            if (v.data != null) (a, b) = ReadMemory(v, resampler, ch);
            else (a, b) = ReadStream(v, resampler, ch);

            float t = (float)f / n;
            float g = v.gain * (vol0 + (vol - vol0) * t);
            float pl = l0 + (gl - l0) * t, pr = r0 + (gr - r0) * t;
            // 2D part keeps the channels; the spatial part is a mono downmix panned by direction.
            float blend = v.spatialBlend;
            float mono = (a + b) * 0.5f;
            outBuf[f * 2] += g * ((1 - blend) * a * flatL + blend * mono * pl);
            outBuf[f * 2 + 1] += g * ((1 - blend) * b * flatR + blend * mono * pr);

            v.pos += step;
            long length = v.dataFrames;
            if (v.data != null)
            {
                if (v.pos >= length)
                {
                    if (v.loop) v.pos -= length;
                    else ended = true;
                }
            }
            else if (!v.loop && v.pos >= length) ended = true;
        }

        if (ended)
        {
            v.state = 0;
            v.gain = 0;
            v.gainTarget = 0;
            Volatile.Write(ref v.reportedEnded, v.seq);
            RewindReport(v);
            return;
        }
        if (v.state == 1 || v.state == 2)
        {
            double clipFrame = v.data != null
                ? v.pos * v.clip.samples / Math.Max(1, v.dataFrames)
                : v.pos % Math.Max(1, v.clip.samples);
            Volatile.Write(ref v.reportedFrame, (long)clipFrame);
        }
    }

    private static void RewindReport(Voice v)
    {
        v.pos = 0;
        if (v.reader != null)
        {
            v.reader.Seek(0);
            v.bufStart = 0;
            v.bufCount = 0;
            v.decodedUpTo = 0;
        }
        Volatile.Write(ref v.reportedFrame, 0);
    }

    private (float, float) ReadMemory(Voice v, Resampler? resampler, int ch)
    {
        var data = v.data!;
        long length = v.dataFrames;
        if (resampler == null)
        {
            long i = (long)v.pos;
            if (i >= length) return (0, 0);
            float a = data[i * ch];
            return (a, ch > 1 ? data[i * ch + 1] : a);
        }
        long baseIndex = (long)Math.Floor(v.pos);
        double frac = v.pos - baseIndex;
        float left = InterpolateMemory(data, ch, 0, length, baseIndex, frac, v.loop, resampler);
        float right = ch > 1 ? InterpolateMemory(data, ch, 1, length, baseIndex, frac, v.loop, resampler) : left;
        return (left, right);
    }

    private float InterpolateMemory(float[] data, int ch, int c, long length, long baseIndex, double frac, bool loop, Resampler r)
    {
        for (int t = 0; t < Resampler.Taps; t++)
        {
            long s = baseIndex - (Resampler.Half - 1) + t;
            if (loop) { s %= length; if (s < 0) s += length; window[t] = data[s * ch + c]; }
            else window[t] = s >= 0 && s < length ? data[s * ch + c] : 0f;
        }
        return r.Sample(window, frac);
    }

    private (float, float) ReadStream(Voice v, Resampler? resampler, int ch)
    {
        long baseIndex = (long)Math.Floor(v.pos);
        long need = baseIndex + (resampler == null ? 1 : Resampler.Half + 1);
        if (need > v.bufStart + v.bufCount) FillStream(v, need);
        var buf = v.buf!;
        if (resampler == null)
        {
            long off = baseIndex - v.bufStart;
            if (off < 0 || off >= v.bufCount) return (0, 0);
            float a = buf[0][off];
            return (a, ch > 1 ? buf[1][off] : a);
        }
        double frac = v.pos - baseIndex;
        float left = InterpolateStream(buf[0], v.bufStart, v.bufCount, baseIndex, frac, resampler);
        float right = ch > 1 ? InterpolateStream(buf[1], v.bufStart, v.bufCount, baseIndex, frac, resampler) : left;
        return (left, right);
    }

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

    /// <summary>Decodes forward until the window holds the frame before 'need', keeping the taps behind it.</summary>
    private static void FillStream(Voice v, long need)
    {
        var buf = v.buf!;
        int cap = buf[0].Length;
        int ch = v.channels;
        var scratch = v.decodeScratch!;
        while (v.bufStart + v.bufCount < need)
        {
            // Keep the last taps' worth of frames, drop the rest to make room.
            int keep = Math.Min(v.bufCount, Resampler.Taps * 2);
            int room = cap - v.bufCount;
            if (room < 2048)
            {
                int drop = v.bufCount - keep;
                for (int c = 0; c < ch; c++) Array.Copy(buf[c], drop, buf[c], 0, keep);
                v.bufStart += drop;
                v.bufCount = keep;
            }
            int want = Math.Min(2048, cap - v.bufCount);
            int got = v.reader!.Read(scratch.AsSpan(0, want * ch));
            if (got <= 0)
            {
                if (!v.loop || v.clip!.samples <= 0)
                {
                    // Past the end: silence, so the taps at the tail fade out cleanly.
                    for (int c = 0; c < ch; c++) Array.Clear(buf[c], v.bufCount, want);
                    v.bufCount += want;
                    v.decodedUpTo += want;
                    continue;
                }
                v.reader.Seek(0);
                continue;
            }
            for (int f = 0; f < got; f++)
                for (int c = 0; c < ch; c++) buf[c][v.bufCount + f] = scratch[f * ch + c];
            v.bufCount += got;
            v.decodedUpTo += got;
        }
    }

    private (float L, float R) SpatialGains(Voice v)
    {
        if (v.spatialBlend <= 0 || !hasListener) return (1, 1);
        var d = v.position - listenerPosition;
        float dist = d.Length();
        float min = Math.Max(0.01f, v.minDistance), max = Math.Max(min, v.maxDistance);
        float atten = v.linearRolloff
            ? 1f - Math.Clamp((dist - min) / (max - min + 1e-6f), 0f, 1f)
            : min / Math.Clamp(dist, min, max);
        float pan = dist > 1e-4f ? Math.Clamp(Vector3.Dot(d / dist, listenerRight), -1f, 1f) : 0f;
        float angle = (pan + 1f) * MathF.PI / 4f;
        return (MathF.Cos(angle) * atten, MathF.Sin(angle) * atten);
    }
}
