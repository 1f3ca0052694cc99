using Stillwend.Engine.Audio;
using Stillwend.Engine.Runtime;

namespace Stillwend.Bench;

/// <summary>
/// The sound card's share of a frame, done by the bench between frames. On the desktop the mix (and the streamed
/// music's decoding whenever its read-ahead falls behind) runs on the device's thread, never in the frame; headless,
/// the engine would pull it inside the frame and charge the frame for it. Attached, the engine stops pulling and the
/// bench mixes as much as each frame's time asks for, outside what it measures.
/// </summary>
internal sealed class BenchSoundCard
{
    private readonly World world;
    private readonly AudioEngine audio;
    private float[] buffer = [];
    private double remainder;

    public BenchSoundCard(World world)
    {
        this.world = world;
        audio = world.Service<AudioEngine>();
        audio.AutoPull = false;
    }

    /// <summary>Mixes the time of the frame just run.</summary>
    public void Mix()
    {
        double wanted = world.UnscaledDeltaTime * audio.SampleRate + remainder;
        int frames = (int)wanted;
        remainder = wanted - frames;
        if (frames <= 0) return;
        if (buffer.Length < frames * 2) buffer = new float[frames * 2];
        audio.Render(buffer.AsSpan(0, frames * 2));
    }
}
