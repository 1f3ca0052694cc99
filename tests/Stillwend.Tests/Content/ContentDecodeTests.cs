/*
 * Decodes the sounds and pictures listed in the manifest, then plays three clips through a real
 * mixer and measures the result. The theories take their file names from the static manifest and
 * look the entry up again by name, so a failing case shows which file it was. The mixing test
 * drives the engine by hand, block by block, and keeps 20 seconds of samples in memory. It judges
 * loudness, clipping and jumps on that array, then writes it as a WAV file and reads it back
 * through the engine.
 */
using Stillwend.Engine.Audio;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Storage;

namespace Stillwend.Tests.Content;

/// <summary>Every generated file decodes through the engine and has the length the manifest gives.</summary>
[Trait("Category", "FullDecode")]
public class ContentDecodeTests : IDisposable
{
    private readonly TestWorld t = new();
    /// <summary>
    /// Static because the MemberData methods are static and xUnit calls them without an instance of
    /// this class.
    /// </summary>
    private static readonly ContentManifestFile Manifest = ContentManifestFile.Load();

    public void Dispose() => t.Dispose();

    public static TheoryData<string> AudioFiles()
    {
        var data = new TheoryData<string>();
        foreach (var f in Manifest.Files)
            if (f.Format is "mp3" or "ogg" or "wav") data.Add(f.Name);
        return data;
    }

    public static TheoryData<string> Pictures()
    {
        var data = new TheoryData<string>();
        foreach (var f in Manifest.Files)
            if (f.Format is "png" or "jpg" or "jpeg") data.Add(f.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(AudioFiles))]
    public void AudioDecodesToItsManifestLength(string name)
    {
        var file = Manifest[name];
        var bytes = Manifest.ReadBytes(file);
        var clip = AudioClip.FromBytes(name, bytes, stream: false);
        Assert.NotNull(clip);
        Assert.True(file.Seconds.HasValue, $"{name} has no length in the manifest");
        // An MP3 holds the encoder's start delay and pads its last frame: up to two frames of 1152 samples more.
        double tolerance = file.Format == "mp3" ? 2 * 1152.0 / clip!.frequency + 0.002 : 0.002;
        // At 44100 Hz an MP3 may run 2 * 1152 / 44100 + 0.002, about 0.054 seconds, over its
        // listed length. The lower bound is 2 ms for every format, so a cut-off file fails.
        Assert.InRange(clip!.lengthAsDouble, file.Seconds!.Value - 0.002, file.Seconds.Value + tolerance);
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void PicturesDecode(string name)
    {
        var bytes = Manifest.ReadBytes(Manifest[name]);
        var tex = Texture2D.Decode(bytes, name);
        Assert.NotNull(tex);
        Assert.True(tex!.width >= 16 && tex.height >= 16);
        // Sized from its header at once, decoded on a worker: the same picture.
        var later = Texture2D.DecodeInBackground(bytes, name)!;
        Assert.Equal((tex.width, tex.height), (later.width, later.height));
        Assert.Equal(tex.Pixels, later.Pixels);
        // Looks for the quoted name only, so log lines about other things do not fail the picture.
        Assert.DoesNotContain(t.Log, e => e.Message.Contains($"'{name}'"));
    }

    [Fact]
    public void ANarrationPlaysOverAmbienceAndMusicWithASnapshotChangeWithoutAClick()
    {
        var engine = t.World.Service<AudioEngine>();
        // The loop below calls Render itself, which keeps the samples in step with the frames it
        // runs.
        engine.AutoPull = false;
        var mixer = AudioMixer.Parse("""
        { "name": "mix", "master": { "name": "Master", "children": [
            { "name": "Narration" }, { "name": "Music", "volume": -6 }, { "name": "Environment", "volume": -4 } ] },
          "snapshots": [ { "name": "Session", "volumes": { "Music": -14, "Environment": -10 } } ] }
        """);
        engine.Attach(mixer);
        // The packs must stay open to the end of the test, because the streamed clips open their
        // entries through these lambdas.
        using var pack = ContentPack.Open(Path.Combine(Manifest.ContentFolder, "audio.obb"))!;
        var narration = AudioClip.FromSource("breath_awareness_01", () => pack.OpenStream("breath_awareness_01")!, stream: true)!;
        var ambience = AudioClip.FromFile(Path.Combine(Manifest.ResourcesFolder, "Audio", "Ambience", "waves.ogg"))!;
        using var musicPack = ContentPack.Open(Path.Combine(Manifest.ContentFolder, "music.obb"))!;
        var music = AudioClip.FromSource("still_water", () => musicPack.OpenStream("still_water")!, stream: true)!;

        AudioSource Play(AudioClip clip, string group, bool loop)
        {
            var s = new GameObject(clip.name).AddComponent<AudioSource>();
            s.playOnAwake = false;
            s.clip = clip;
            s.loop = loop;
            s.outputAudioMixerGroup = mixer.FindGroup(group);
            s.Play();
            return s;
        }
        Play(ambience, "Environment", true);
        Play(music, "Music", true);
        var voice = Play(narration, "Narration", false);

        const int Rate = AudioEngine.DefaultSampleRate;
        // Twenty seconds of interleaved stereo, two floats per sample frame. A block of 1024
        // floats therefore holds 512 sample frames.
        var mix = new float[Rate * 2 * 20];
        var block = new float[1024];
        for (int done = 0; done < mix.Length; done += block.Length)
        {
            // The counter moves in steps of 1024, so Rate * 16 has to be a multiple of 1024 for
            // this to match. At 48000 Hz, for example, 768000 is exactly 750 blocks. Keep that in
            // mind when changing the block size or the moment.
            if (done == Rate * 2 * 8) mixer.FindSnapshot("Session")!.TransitionTo(3f);
            t.Frame(0);
            engine.Render(block);
            // The last block may reach past the end of the array, so only the part that fits is
            // copied.
            block.AsSpan(0, Math.Min(block.Length, mix.Length - done)).CopyTo(mix.AsSpan(done));
        }
        Assert.True(voice.isPlaying);
        Assert.InRange(voice.time, 19.5f, 20.5f);

        // Loud enough to hear and never clipped; no sample-to-sample jump like a click.
        double sum = 0;
        float peak = 0, maxStep = 0;
        // Left and right alternate, so the previous sample of the same channel is two places back.
        // That is why the loop starts at 2.
        for (int i = 2; i < mix.Length; i++)
        {
            sum += mix[i] * mix[i];
            peak = Math.Max(peak, Math.Abs(mix[i]));
            maxStep = Math.Max(maxStep, Math.Abs(mix[i] - mix[i - 2]));
        }
        double rms = Math.Sqrt(sum / mix.Length);
        Assert.True(rms > 0.01, $"rms {rms}");
        Assert.True(peak < 0.99f, $"peak {peak}");
        Assert.True(maxStep < 0.25f, $"largest step {maxStep}");

        var wav = Path.Combine(Path.GetTempPath(), "stillwend-mix-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            WriteWav(wav, mix, Rate);
            var back = AudioClip.FromFile(wav, stream: false)!;
            Assert.Equal(20.0, back.lengthAsDouble, 3);
        }
        finally { File.Delete(wav); }
    }

    private static void WriteWav(string path, float[] stereo, int rate)
    {
        // The RIFF size counts what follows its own 8 bytes: 36 more header bytes plus two bytes
        // for each sample.
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8.ToArray()); w.Write(36 + stereo.Length * 2); w.Write("WAVE"u8.ToArray());
        // The fields follow the WAV layout for 16-bit stereo PCM, and the casts to short matter
        // because they choose the two-byte Write. A frame is 4 bytes, hence rate * 4 bytes per
        // second.
        w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)1); w.Write((short)2); w.Write(rate); w.Write(rate * 4); w.Write((short)4); w.Write((short)16);
        w.Write("data"u8.ToArray()); w.Write(stereo.Length * 2);
        // Clamping comes before the cast, since a value beyond 1 would not fit in a short. 1
        // becomes 32767 and -1 becomes -32767.
        foreach (var s in stereo) w.Write((short)(Math.Clamp(s, -1f, 1f) * 32767));
    }
}
