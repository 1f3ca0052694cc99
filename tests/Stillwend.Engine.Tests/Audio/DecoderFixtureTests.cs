using System.Buffers.Binary;
using Stillwend.Engine.Audio;
using Stillwend.Engine.Logging;

namespace Stillwend.Engine.Tests.Audio;

/// <summary>
/// The decoders against files other tools made (Fixtures/make.sh), compared with the decodes of reference decoders
/// committed beside them.
/// </summary>
public class DecoderFixtureTests : IDisposable
{
    private readonly AudioFixture a = new();

    public void Dispose() => a.Dispose();

    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", name);

    /// <summary>Interleaved samples of a 16-bit PCM WAV file.</summary>
    private static float[] ReadWav16(string name)
    {
        var bytes = File.ReadAllBytes(Fixture(name));
        int pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(pos + 4));
            if (bytes.AsSpan(pos, 4).SequenceEqual("data"u8))
            {
                var data = new float[Math.Min(size, bytes.Length - pos - 8) / 2];
                for (int i = 0; i < data.Length; i++) data[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(pos + 8 + i * 2)) / 32768f;
                return data;
            }
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }

    private static AudioClip Load(string name, bool stream = false) => AudioClip.FromFile(Fixture(name), stream) ?? throw new InvalidDataException(name + " did not load");

    /// <summary>Signal-to-noise ratio of a decode against a reference over the reference's first samples, in dB.</summary>
    private static double Snr(ReadOnlySpan<float> ours, ReadOnlySpan<float> reference)
    {
        double signal = 0, noise = 0;
        int n = Math.Min(ours.Length, reference.Length);
        for (int i = 0; i < n; i++)
        {
            signal += reference[i] * reference[i];
            double e = ours[i] - reference[i];
            noise += e * e;
        }
        return 10 * Math.Log10(signal / Math.Max(noise, 1e-30));
    }

    private static float[] ReadAll(IPcmReader r)
    {
        var all = new List<float>();
        var buf = new float[1000 * r.Channels];
        int n;
        while ((n = r.Read(buf)) > 0) all.AddRange(buf.AsSpan(0, n * r.Channels));
        return all.ToArray();
    }

    [Theory]
    // Opened by decoding a little and seeking back, this file lost its alignment (-3 dB against libvorbis).
    [InlineData("lowq8k.ogg", "lowq8k.ref.wav", 80)]
    // Without the delays dropped every sample sat 1105 frames late (-3 dB). The file ends on short blocks, which NLayer
    // decodes wrongly: its final 10 ms differ from ffmpeg's and lame's decodes, which keeps the whole figure near 44 dB.
    [InlineData("tone48k.mp3", "tone48k.ref.wav", 40)]
    [InlineData("tagged48k.mp3", "tone48k.ref.wav", 40)]
    public void DecodesLikeTheReferenceDecoder(string file, string reference, double minSnr)
    {
        var expected = ReadWav16(reference);
        foreach (bool streamed in new[] { false, true })
        {
            var clip = Load(file, streamed);
            float[] ours;
            if (streamed)
            {
                using var reader = clip.OpenReader();
                ours = ReadAll(reader);
            }
            else ours = clip.Data!;
            Assert.Equal(expected.Length, ours.Length);
            Assert.Equal(expected.Length / clip.channels, clip.samples);
            double snr = Snr(ours, expected);
            Assert.True(snr >= minSnr, $"{file}: {snr:F1} dB");
        }
        Assert.DoesNotContain(a.T.Log, e => e.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData("lowq8k.ogg")]
    [InlineData("pages22k.ogg")]
    // Long and short blocks side by side: a decoder opened on a page whose first packet is a long block before a
    // short one is told a position 448 frames early.
    [InlineData("stereo44k.ogg")]
    // The same packets with pages that begin by ending a packet from the page before.
    [InlineData("continued44k.ogg")]
    [InlineData("tone48k.mp3")]
    // Frames whose main data starts back in the reservoir: a seek that starts the decoder on a frame whose successor
    // cannot be decoded leaves the reservoir reading stale bytes.
    [InlineData("attacks12k.mp3")]
    public void SeeksLandOnTheSameSamplesAsReadingThrough(string file)
    {
        var clip = Load(file, stream: true);
        using var reader = clip.OpenReader();
        var through = ReadAll(reader);
        int ch = reader.Channels;
        Assert.Equal(clip.samples, through.Length / ch);
        long frames = clip.samples;
        var buf = new float[700 * ch];
        // Named edges, then a sweep that lands on every page and frame of these short files.
        var targets = new List<long> { 0, 1, 575, 576, 1105, 2048, 4000, frames / 3, frames / 2 + 17, frames - 701, frames - 1, 0 };
        for (long t = 37; t < frames; t += 499) targets.Add(t);
        foreach (long target in targets)
        {
            reader.Seek(target);
            int n = reader.Read(buf);
            Assert.Equal((int)Math.Min(700, frames - target), n);
            for (int i = 0; i < n * ch; i++)
                Assert.True(Math.Abs(buf[i] - through[target * ch + i]) < 1e-5f, $"{file} seek {target}: sample {i} is {buf[i]}, read through {through[target * ch + i]}");
        }
        foreach (long past in new[] { frames, frames + 1000, -20 })
        {
            reader.Seek(past);
            Assert.Equal(past < 0 ? 700 : 0, reader.Read(buf));
        }
    }

    [Fact]
    public void PacketsSpanningPagesDecodeAsWhenTheyDoNot()
    {
        var expected = Load("stereo44k.ogg").Data!;
        foreach (bool streamed in new[] { false, true })
        {
            var clip = Load("continued44k.ogg", streamed);
            float[] ours;
            if (streamed)
            {
                using var reader = clip.OpenReader();
                ours = ReadAll(reader);
            }
            else ours = clip.Data!;
            Assert.Equal(expected, ours);
        }
    }

    [Fact]
    public void SettingTheTimeOfAStreamedOggNeverHangsOrThrows()
    {
        var clip = Load("pages22k.ogg", stream: true);
        var s = a.Source(clip);
        s.loop = true;
        s.Play();
        a.Render(2048);
        foreach (float t in new[] { 0f, 0.01f, 0.05f, 0.3f, 1.1f, 1.7f, clip.length - 0.001f, clip.length, clip.length + 5, -1f, float.NaN })
        {
            s.time = t;
            var o = a.Render(4096);
            Assert.All(o, x => Assert.True(float.IsFinite(x)));
        }
        s.loop = false;
        s.time = clip.length;
        a.Render(4096);
        a.Render(512);
        Assert.False(s.isPlaying);
        Assert.Equal(0, a.T.Errors);
    }

    [Fact]
    public void AFailingDecoderSilencesItsVoiceWithOneErrorAndTheMixGoesOn()
    {
        var wav = AudioFixture.Wav(AudioFixture.Sine(300, 48000, 30), 1, 48000);
        int opens = 0;
        // The first open reads the format, the second opens the decoder that the first play uses: that one fails.
        var broken = AudioClip.FromSource("breaks", () => opens++ < 1 ? new MemoryStream(wav) : new FailingStream(wav, 200_000), stream: true)!;
        var tone = a.Source(AudioClip.Create("tone", 1, 48000, AudioFixture.Sine(440, 48000, 3)), "tone");
        tone.loop = true;
        tone.Play();
        var s = a.Source(broken, "broken");
        s.Play();
        // The decoder reads ahead on its own worker, so the failure lands when that worker reaches it: render until
        // the voice has stopped (its data ends at about 100,000 frames), then hear what is left.
        for (int i = 0; i < 200 && s.isPlaying; i++) a.Render(4800);
        Assert.False(s.isPlaying);
        var after = a.Render(4800);
        Assert.True(tone.isPlaying);
        Assert.InRange(AudioFixture.Rms(after, 0), 0.3, 0.4);   // the other voice alone, a 0.5 sine
        Assert.Single(a.T.Log, e => e.Level == LogLevel.Error && e.Message.Contains("'breaks'"));
    }

    [Fact]
    public void ADamagedPageOrAChainedFileGivesOneWarningAndPlaysWhatIsWhole()
    {
        var whole = Load("pages22k.ogg");
        var damaged = Load("damaged22k.ogg");
        Assert.InRange(damaged.samples, 1, whole.samples - 1);
        Assert.True(Snr(damaged.Data, whole.Data.AsSpan(0, damaged.Data!.Length)) > 100);
        // lowq8k.ogg (8 kHz mono) then pages22k.ogg (22 kHz stereo): the second link cannot follow the first.
        var chained = Load("chained.ogg");
        Assert.Equal(Load("lowq8k.ogg").samples, chained.samples);
        Assert.Single(a.T.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("'damaged22k'"));
        Assert.Single(a.T.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("'chained'") && e.Message.Contains("only the first"));
        Assert.Equal(2, a.T.Log.Count(e => e.Level >= LogLevel.Warning));
    }

    [Fact]
    public void ChainedStreamsOfOneFormatPlayThrough()
    {
        var first = Load("lowq8k.ogg").Data!;
        var second = Load("lowq8k2.ogg").Data!;
        foreach (bool streamed in new[] { false, true })
        {
            var clip = Load("chained8k.ogg", streamed);
            Assert.Equal(first.Length + second.Length, clip.samples);
            if (!streamed)
            {
                Assert.True(Snr(clip.Data, first) > 100);
                Assert.True(Snr(clip.Data.AsSpan(first.Length), second) > 100);
                continue;
            }
            using var reader = clip.OpenReader();
            var all = ReadAll(reader);
            Assert.Equal(first.Length + second.Length, all.Length);
            Assert.True(Snr(all, first) > 100);
            Assert.True(Snr(all.AsSpan(first.Length), second) > 100);
            // A seek into the second stream lands where reading through does.
            reader.Seek(first.Length + 5000);
            var buf = new float[500];
            Assert.Equal(500, reader.Read(buf));
            Assert.True(Snr(buf, second.AsSpan(5000, 500)) > 100);
        }
        Assert.DoesNotContain(a.T.Log, e => e.Level >= LogLevel.Warning);
    }

    [Theory]
    // Short blocks whose first two Huffman regions use different tables: NLayer puts the boundary where other rates
    // have it, and those frames decode as noise.
    [InlineData("low8k.mp3", "low8k.ref.wav", true)]
    // No short blocks: decoded as lame's own decoder does, and nothing to say.
    [InlineData("fade8k.mp3", "fade8k.ref.wav", false)]
    public void An8KhzMp3SaysSoWhenItsDecoderGetsItWrong(string file, string reference, bool misread)
    {
        // Lengths and alignment match lame's own decoder either way.
        var expected = ReadWav16(reference);
        var clip = Load(file);
        Assert.Equal(expected.Length, clip.Data!.Length);
        var warnings = a.T.Log.Where(e => e.Level >= LogLevel.Warning).ToList();
        if (misread) Assert.Single(warnings, e => e.Message.Contains($"'{Path.GetFileNameWithoutExtension(file)}'") && e.Message.Contains("8 kHz"));
        else
        {
            Assert.Empty(warnings);
            Assert.True(Snr(clip.Data, expected) > 80);
        }
    }

    [Fact]
    public void AnMp3CutInsideAFramePlaysItsWholeFrames()
    {
        var expected = ReadWav16("tone48k.ref.wav");
        var cut = Load("cut48k.mp3");
        Assert.InRange(cut.samples, expected.Length - 2 * 1152, expected.Length - 1);
        Assert.True(Snr(cut.Data, expected.AsSpan(0, cut.Data!.Length)) > 60);
        Assert.Single(a.T.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("'cut48k'"));
    }

    /// <summary>Six tones, one per speaker, in WAV order: FL, FR, FC, LFE, BL, BR.</summary>
    private static readonly double[] SpeakerTones = [200, 300, 400, 100, 500, 600];

    [Theory]
    [InlineData("surround.ogg", false)]
    [InlineData("surround.ogg", true)]
    [InlineData("wav", false)]
    public void ClipsWithSixChannelsFoldToStereoWithTheDownmixGains(string file, bool streamed)
    {
        AudioClip clip;
        if (file == "wav")
        {
            var d = new float[16000 * 6];
            for (int i = 0; i < 16000; i++)
                for (int c = 0; c < 6; c++) d[i * 6 + c] = (float)(0.3 * Math.Sin(2 * Math.PI * SpeakerTones[c] * i / 16000));
            clip = AudioClip.FromBytes("wav", AudioFixture.Wav(d, 6, 16000), streamed)!;
        }
        else clip = Load(file, streamed);
        Assert.Equal(6, clip.channels);
        var s = a.Source(clip);
        s.Play();
        a.Render(4800);
        var o = a.Render(24000);
        double Level(int side, double hz)
        {
            double sn = 0, cs = 0;
            for (int i = 0; i < 24000; i++)
            {
                double t = 2 * Math.PI * hz * i / 48000;
                sn += o[i * 2 + side] * Math.Sin(t);
                cs += o[i * 2 + side] * Math.Cos(t);
            }
            return 2 * Math.Sqrt(sn * sn + cs * cs) / 24000;
        }
        double c3 = 0.3 * Math.Sqrt(0.5);
        // Left: front left whole, centre and back left at -3 dB; right mirrors it; the low-frequency channel is left out.
        double[] left = [0.3, 0, c3, 0, c3, 0], right = [0, 0.3, c3, 0, 0, c3];
        for (int c = 0; c < 6; c++)
        {
            Assert.Equal(left[c], Level(0, SpeakerTones[c]), 1.5e-2);
            Assert.Equal(right[c], Level(1, SpeakerTones[c]), 1.5e-2);
        }
    }

    /// <summary>A stream that reads normally up to a byte count, then fails as a dying disk would.</summary>
    private sealed class FailingStream(byte[] bytes, int failAfter) : MemoryStream(bytes, writable: false)
    {
        public override int Read(byte[] buffer, int offset, int count)
        {
            if (Position + count > failAfter) throw new IOException("read error");
            return base.Read(buffer, offset, count);
        }

        public override int Read(Span<byte> buffer)
        {
            var bytes = new byte[buffer.Length];
            int n = Read(bytes, 0, bytes.Length);
            bytes.AsSpan(0, n).CopyTo(buffer);
            return n;
        }
    }
}
