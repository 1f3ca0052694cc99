/*
 * Brings the scene's listener, sources and reverb zones over to the mixer. SyncFromScene takes the
 * pose of the first enabled listener, has AudioSource.SyncAll bring the sources over, then picks
 * the zone with the greatest influence at that pose, so the listener must be settled first. The
 * reverb level and influence are handed over by volatile writes and read back through the two
 * properties.
 */
using System.Numerics;

namespace Stillwend.Engine.Audio;

public sealed partial class AudioEngine
{
    internal readonly List<AudioSource> sources = new();
    internal readonly List<AudioListener> listeners = new();
    internal readonly List<AudioReverbZone> zones = new();

    // Reverb settings chosen on the main thread, read by the mixer.
    private float reverbWet;
    private float reverbInfluence;
    /// <summary>
    /// Room size and damping last given to the reverb, so SetParameters runs only when the chosen
    /// zone's values differ.
    /// </summary>
    private float reverbRoom = -1;
    private float reverbDamp = -1;

    private float ReverbWet => Volatile.Read(ref reverbWet);

    private float ReverbInfluence => Volatile.Read(ref reverbInfluence);

    /// <summary>Copies the listener, the sources and the strongest reverb zone to the mixer; once a frame.</summary>
    private void SyncFromScene()
    {
        AudioListener? listener = null;
        for (int i = 0; i < listeners.Count; i++)
            if (listeners[i].isActiveAndEnabled) { listener = listeners[i]; break; }
        if (listener != null)
        {
            listenerPosition = listener.transform.position;
            listenerRight = listener.transform.right;
            hasListener = true;
        }
        else hasListener = false;
        AudioSource.SyncAll(this);

        float best = 0;
        AudioReverbZone? zone = null;
        var at = hasListener ? listenerPosition : Vector3.Zero;
        for (int i = 0; i < zones.Count; i++)
        {
            var z = zones[i];
            if (!z.isActiveAndEnabled) continue;
            float infl = z.InfluenceAt(at);
            // Strictly greater, so a tie keeps the earlier zone and zero influence chooses none.
            if (infl > best) { best = infl; zone = z; }
        }
        if (zone != null && (zone.roomSize != reverbRoom || zone.damping != reverbDamp))
        {
            reverbRoom = zone.roomSize;
            reverbDamp = zone.damping;
            reverb.SetParameters(reverbRoom, reverbDamp);
        }
        Volatile.Write(ref reverbInfluence, best);
        Volatile.Write(ref reverbWet, zone == null ? 0 : zone.wetLevel * 3f);
    }
}
