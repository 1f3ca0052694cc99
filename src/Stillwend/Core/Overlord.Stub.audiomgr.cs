using Stillwend.Engine.Storage;

namespace Stillwend;

// Least stub of the content packs the audio manager reads; the content-pack loader's own fields replace it when merged.
public sealed partial class Overlord
{
    /// <summary>The meditation-audio packs, first to sixth, and the music pack.</summary>
    public ContentPack? loadedMeditationAudioAssetBundle, loadedMeditationAudioAssetBundle2, loadedMeditationAudioAssetBundle3,
        loadedMeditationAudioAssetBundle4, loadedMeditationAudioAssetBundle5, loadedMeditationAudioAssetBundle6, loadedMusicAssetBundle;
}
