using Raylib_cs;
using Stillwend.Engine.Audio;
using Stillwend.Engine.Logging;

namespace Stillwend.Desktop;

/// <summary>
/// Streams the engine's mix to the sound card from a thread of its own, so a stall of the main thread is not heard.
/// With no sound card the engine keeps pulling the mix itself, frame by frame.
/// </summary>
internal sealed unsafe class DesktopAudio : IDisposable
{
    private const int FramesPerBuffer = 1024;

    private readonly AudioEngine engine;
    private readonly Thread? thread;
    private readonly float[] buffer = new float[FramesPerBuffer * 2];
    private AudioStream stream;
    private volatile bool running;
    private bool loggedRenderFailure;

    public DesktopAudio(AudioEngine engine)
    {
        this.engine = engine;
        // Without a sound card or a sound server the engine pulls the mix itself and says so once.
        if (!SoundOutputLikely()) return;
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady()) return;
        Raylib.SetAudioStreamBufferSizeDefault(FramesPerBuffer);
        stream = Raylib.LoadAudioStream((uint)engine.SampleRate, 32, 2);
        Raylib.PlayAudioStream(stream);
        engine.DeviceAttached = true;
        running = true;
        thread = new Thread(Pump) { IsBackground = true, Name = "audio-out", Priority = ThreadPriority.AboveNormal };
        thread.Start();
        EngineLog.Info($"Audio out at {engine.SampleRate} Hz, {FramesPerBuffer} frames per buffer");
    }

    /// <summary>True when the machine has a sound card or a sound server to talk to, so opening one is worth trying.</summary>
    private static bool SoundOutputLikely()
    {
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any()) return true;
        if (!string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = System.Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    private void Pump()
    {
        while (running)
        {
            if (Raylib.IsAudioStreamProcessed(stream))
            {
                try { engine.Render(buffer); }
                catch (Exception e)
                {
                    // The mixer silences a failing voice itself; anything that still escapes costs one buffer, not the program.
                    Array.Clear(buffer);
                    if (!loggedRenderFailure)
                    {
                        loggedRenderFailure = true;
                        EngineLog.Error($"Audio mix failed, a buffer of silence was played: {e.GetType().Name}: {e.Message}");
                    }
                }
                fixed (float* p = buffer) Raylib.UpdateAudioStream(stream, p, FramesPerBuffer);
            }
            else Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        if (running)
        {
            running = false;
            thread?.Join(500);
            engine.DeviceAttached = false;
            Raylib.UnloadAudioStream(stream);
        }
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }
}
