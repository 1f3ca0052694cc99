/*
 * Measures how much faster than real time the audio engine mixes, and how many bytes the mixing
 * thread allocates per block. Run builds a world, mixer, listener, reverb zone and sixteen
 * sources, steps the world once, then calls Render directly for a warm-up and for the timed
 * stretch. StreamedClips supplies the streamed sources: it writes Noise through WriteWav and
 * re-encodes it if FindFfmpeg finds an encoder. The clip files live in a temporary folder that is
 * deleted at the end, even when a step throws.
 */
using System.Diagnostics;
using System.Numerics;
using Stillwend.Engine.Audio;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;

namespace Stillwend.Bench;

/// <summary>
/// Sixteen playing sources (four streamed narrations and music tracks, twelve looping in-memory clips, half of them
/// spatial, one reverb zone, a snapshot transition running) rendered for 60 s of audio.
/// </summary>
internal static class AudioBench
{
    public static void Run()
    {
        EngineLog.WriteToConsole = false;
        var clock = new ManualClock();
        var world = new World(clock);
        var engine = world.Service<AudioEngine>();
        // With automatic pulling off, audio is mixed by the Render calls below and not by the
        // world step.
        engine.AutoPull = false;
        var mixer = AudioMixer.Parse("""
        { "name": "bench", "master": { "name": "Master", "children": [
            { "name": "Music" }, { "name": "Environment" }, { "name": "Meditation" } ] },
          "exposed": { "MusicVolume": "Music" },
          "snapshots": [ { "name": "A", "volumes": { "Music": -6 } }, { "name": "B", "volumes": { "Music": 0, "Environment": -10 } } ] }
        """);
        engine.Attach(mixer);
        new GameObject("listener").AddComponent<AudioListener>();
        var zone = new GameObject("zone").AddComponent<AudioReverbZone>();
        zone.reverbPreset = AudioReverbPreset.Forest;
        // The sources stand at x from -8 to 7 and z 3, at most about 8.5 units from the origin,
        // well inside this distance.
        zone.minDistance = 20;

        var dir = Directory.CreateTempSubdirectory("stillwend-audio-bench");
        try
        {
            var streamed = StreamedClips(dir.FullName);
            var sources = new List<AudioSource>();
            for (int i = 0; i < 16; i++)
            {
                var s = new GameObject("src" + i).AddComponent<AudioSource>();
                s.playOnAwake = false;
                s.loop = true;
                if (i < 4) s.clip = streamed[i % streamed.Count];
                else s.clip = AudioClip.Create("loop" + i, i % 2 == 0 ? 1 : 2, i % 3 == 0 ? 44100 : 48000, Noise(i, i % 2 == 0 ? 1 : 2, 10 * 48000));
                s.spatialBlend = i % 2;
                s.transform.position = new Vector3(i - 8, 0, 3);
                // The index runs from 1 to 3, so group 0 gets no source directly.
                s.outputAudioMixerGroup = mixer.Groups[1 + i % 3];
                s.Play();
                sources.Add(s);
            }
            clock.Advance(0.01);
            world.Step();
            mixer.FindSnapshot("A")!.TransitionTo(30f);

            var block = new float[512 * 2];
            // Warm up: a few seconds so every stream and table is ready.
            for (int i = 0; i < 48000 * 2 / 512; i++) engine.Render(block);

            // Exactly 5625 blocks of 512 stereo frames, taking the output rate as 48000.
            int blocks = 48000 * 60 / 512;
            // The stopwatch is made before the count starts: it is the only object the loop would otherwise see made.
            var sw = new Stopwatch();
            // Counts this thread's allocations; work done on other threads does not show in the
            // figure.
            long alloc0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Start();
            for (int i = 0; i < blocks; i++) engine.Render(block);
            sw.Stop();
            long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
            double audioSeconds = blocks * 512 / 48000.0;
            // Seconds of audio per second of work: 60 s mixed in 0.5 s gives 120.
            Report.Figure("audio.realtime_factor", audioSeconds / sw.Elapsed.TotalSeconds, "x");
            Report.Figure("audio.alloc_bytes_per_block", (double)alloc / blocks, "bytes");
        }
        finally
        {
            dir.Delete(true);
        }
    }

    private static float[] Noise(int seed, int channels, int frames)
    {
        var r = new Random(seed);
        var d = new float[frames * channels];
        float lp = 0;
        for (int i = 0; i < d.Length; i++)
        {
            // Each step moves 5% of the way to a random value between -1 and 1, which damps the
            // high frequencies. From 0, a draw of 0.9 becomes 0.8, lp becomes 0.04 and the sample
            // 0.012. Interleaved channels share this one filter state.
            lp += ((float)r.NextDouble() * 2 - 1 - lp) * 0.05f;
            d[i] = lp * 0.3f;
        }
        return d;
    }

    /// <summary>Two MP3 and two Ogg files of a minute each, made with ffmpeg when it is there, else WAV files.</summary>
    private static List<AudioClip> StreamedClips(string dir)
    {
        var clips = new List<AudioClip>();
        string? ffmpeg = FindFfmpeg();
        for (int i = 0; i < 4; i++)
        {
            string wav = Path.Combine(dir, $"s{i}.wav");
            // 70 s of mono at 24000 Hz, longer than the roughly 62 s of warm-up and measurement
            // together.
            WriteWav(wav, Noise(100 + i, 1, 24000 * 70), 24000);
            string path = wav;
            if (ffmpeg != null)
            {
                path = Path.Combine(dir, i % 2 == 0 ? $"s{i}.mp3" : $"s{i}.ogg");
                var psi = new ProcessStartInfo(ffmpeg) { RedirectStandardError = true };
                foreach (var a in new[] { "-v", "error", "-y", "-i", wav }) psi.ArgumentList.Add(a);
                if (i % 2 == 0) foreach (var a in new[] { "-c:a", "libmp3lame", "-b:a", "64k" }) psi.ArgumentList.Add(a);
                else foreach (var a in new[] { "-c:a", "libvorbis", "-q:a", "3" }) psi.ArgumentList.Add(a);
                psi.ArgumentList.Add(path);
                using var p = Process.Start(psi)!;
                // A timeout or a failed encode falls back to the WAV for this clip alone, so the
                // run goes on with a different decoding load.
                if (!p.WaitForExit(60000) || p.ExitCode != 0) path = wav;
            }
            clips.Add(AudioClip.FromFile(path, stream: true) ?? throw new InvalidOperationException("bench clip failed to open"));
        }
        return clips;
    }

    private static string? FindFfmpeg()
    {
        foreach (var p in (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var f = Path.Combine(p, "ffmpeg");
            // The first match in PATH order wins; with none, the caller keeps the WAV files.
            if (File.Exists(f)) return f;
        }
        return null;
    }

    private static void WriteWav(string path, float[] mono, int rate)
    {
        using var w = new BinaryWriter(File.Create(path));
        // The tags go out as byte arrays because BinaryWriter puts a length before a string. The
        // RIFF size is the data plus 36 header bytes: 1680000 samples give 3360036.
        w.Write("RIFF"u8.ToArray()); w.Write(36 + mono.Length * 2); w.Write("WAVE"u8.ToArray());
        // The casts choose the field widths: PCM, one channel, rate, bytes per second, 2 bytes per
        // frame, 16 bits.
        w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8.ToArray()); w.Write(mono.Length * 2);
        // Clamping keeps the product within a short; 0.5 becomes 16383, as the cast drops the
        // fraction.
        foreach (var s in mono) w.Write((short)(Math.Clamp(s, -1f, 1f) * 32767));
    }
}
