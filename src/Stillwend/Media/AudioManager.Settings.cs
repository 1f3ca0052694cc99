/*
 * Sets the levels of the narration, music and environment sources and of the ambience sources
 * placed in scenes. SetInitialVolumesForEnvironmentAudioSources must run first, since it fills the
 * name-to-volume dictionary that LoadAudioSettingsIntoMeditation looks scene objects up in. The
 * latter picks four levels from one origin, writes them to the manager's own sources, then derives
 * each listed scene source's volume from its table value and the environment level. It can be
 * called again after a settings change or a scene load, because it starts from the table each
 * time.
 */
using Stillwend.Engine.Audio;
using Stillwend.Engine.Objects;

namespace Stillwend;

public sealed partial class AudioManager
{
    /// <summary>Tag of the scene objects whose ambience follows the environment level.</summary>
    public const string AudioEnvironmentTag = "AudioEnvironment";

    /// <summary>
    /// The log entries below carry these names, not those of this class and method, so search the
    /// log for them.
    /// </summary>
    private const string SettingsClass = "OptionsMenu", SettingsMethod = "SetupAudioOptionsMenu";

    // Each listed scene ambience source's level at the reference environment level.
    private static readonly (string Name, float Volume)[] EnvironmentSourceVolumes =
    {
        ("Tropical_Rock_Islands_Environment_Audio_01", 0.035f),
        ("Tropical_Rock_Islands_Environment_Audio_02", 0.02f),
        ("Alien_Scene_01_Environment_Audio_01", 0.3f),
        ("Alien_Scene_01_Environment_Audio_02", 0.25f),
        ("Alien_Scene_02_Environment_Audio_01", 0.25f),
        ("Alien_Scene_02_Environment_Audio_02", 0.2f),
        ("Colorado_Lake_Docks_Environment_Audio_01", 0.25f),
        ("Colorado_Lake_Docks_Environment_Audio_02", 0.1f),
        ("rainforest_ambience", 0.25f),
        ("waterfall_big", 0.25f),
        ("waterfall_little", 0.1f),
        ("waterfall_med", 0.3f),
        ("rainforest_trees", 0.4f),
        ("Deserted_Tropical_Environment_Audio_01", 0.6f),
        ("Deserted_Tropical_Environment_Audio_02", 0.08f),
        ("Redwoods_Environment_Audio_01", 0.3f),
        ("Redwoods_Environment_Audio_02", 0.3f),
        ("Glowing_Beach_Environment_Audio_01", 0.5f),
        ("Glowing_Beach_Environment_Audio_02", 0.2f),
        ("Underwater_Environment_Audio_01", 0.25f),
        ("Underwater_Environment_Audio_02", 0.12f),
        ("River_Meadows_Environment_Audio_01", 0.302f),
        ("River_Meadows_Environment_Audio_02", 0.388f),
        ("Aruba_Environment_Audio_01", 0.032f),
        ("Aruba_Environment_Audio_02", 0.055f),
        ("Big_Island_Tropical_Environment_Audio_01", 0.15f),
        ("Big_Island_Tropical_Environment_Audio_02", 0.07f),
        ("Caves_Environment_Audio_01", 0.044f),
        ("Caves_Environment_Audio_02", 0.007f),
        ("Central_Park_Environment_Audio_01", 0.2f),
        ("Central_Park_Environment_Audio_02", 0.168f),
        ("Colorado_Waterfalls_Environment_Audio_01", 0.25f),
        ("Colorado_Waterfalls_Environment_Audio_02", 0.2f),
        ("Colorado_Waterfalls_Environment_Audio_03", 0.22f),
        ("Deep_Space_02_Environment_Audio_01", 0.1f),
        ("Deep_Space_02_Environment_Audio_02", 0.1f),
        ("Desert_Dunes_Environment_Audio_01", 0.1f),
        ("Desert_Dunes_Environment_Audio_02", 0.1f),
        ("Fjord_Mountains_Environment_Audio_01", 0.052f),
        ("Fjord_Mountains_Environment_Audio_02", 0.018f),
        ("Forest_Area_Environment_Audio_01", 0.4f),
        ("Forest_Area_Environment_Audio_02", 0.3f),
        ("Meadows_Sunrise_Environment_Audio_01", 0.25f),
        ("Meadows_Sunrise_Environment_Audio_02", 0.5f),
        ("Santorini_Environment_Audio_01", 0.2f),
        ("Santorini_Environment_Audio_02", 0.4f),
        ("Santorini_Environment_Audio_03", 0.3f),
        ("Snow_Ice_Environment_Audio_01", 0.5f),
        ("Snow_Ice_Environment_Audio_02", 0.13f),
        ("Snow_Lake_Environment_Audio_01", 0.6f),
        ("Snow_Lake_Environment_Audio_02", 0.2f),
        ("Snow_Mountains_Environment_Audio_01", 0.3f),
        ("Snow_Mountains_Environment_Audio_02", 0.02f),
        ("Japan_Environment_Audio_01", 0.42f),
        ("Japan_Environment_Audio_02", 0.45f),
        ("Waterfalls_Environment_Audio_01", 0.096f),
        ("Waterfalls_Environment_Audio_02", 0.054f),
        ("Hot_Air_Balloon_Environment_Audio_01", 0.2f),
        ("Tall_Rocks_Environment_Audio_01", 0.8f),
    };

    /// <summary>The listed scene ambience sources and their levels at the reference environment level, in table order.</summary>
    internal static IReadOnlyList<(string Name, float Volume)> EnvironmentSourceVolumeTable => EnvironmentSourceVolumes;

    /// <summary>Fills the initial-volume table of the scene ambience sources; done once, when the manager starts.</summary>
    public void SetInitialVolumesForEnvironmentAudioSources()
    {
        // Assigning through the indexer lets a repeated call or a repeated name overwrite the
        // entry, where Add would throw. A name must match its scene object's name, or that object
        // is left out of the scaling.
        foreach (var (name, volume) in EnvironmentSourceVolumes) initialVolumesForEnvironmentAudioSources[name] = volume;
    }

    /// <summary>
    /// Applies the saved audio settings (else the first default preset, else full levels) to the narration, music and
    /// environment sources, then scales the loaded scenes' listed ambience sources by the environment level.
    /// </summary>
    public void LoadAudioSettingsIntoMeditation()
    {
        float spatialDepth, meditationVolume, musicVolume, environmentVolume;
        AudioPreset? preset = DefaultPreset();
        // The choice is all or nothing: one saved setting is enough for all four levels to come
        // from UserSettings, and the preset is then not consulted for those the user never saved.
        if (UserSettings.HasUserSavedAnyAudioSettings())
        {
            Logger.Write(Enums.LoggingLevel.Info, SettingsClass, SettingsMethod, "User has saved some audio settings. Loading them now...");
            spatialDepth = UserSettings.GetUserFloatSetting(Enums.UserSettingType.SpatialDepth);
            meditationVolume = UserSettings.GetUserFloatSetting(Enums.UserSettingType.MeditationVolume);
            musicVolume = UserSettings.GetUserFloatSetting(Enums.UserSettingType.MusicVolume);
            environmentVolume = UserSettings.GetUserFloatSetting(Enums.UserSettingType.EnvironmentVolume);
        }
        else if (preset != null)
        {
            Logger.Write(Enums.LoggingLevel.Info, SettingsClass, SettingsMethod, "User has no audio options saved. Loading values from our default audio preset.");
            spatialDepth = preset.SpatialDepth;
            meditationVolume = preset.MeditationVolume;
            musicVolume = preset.MusicVolume;
            environmentVolume = preset.EnvironmentVolume;
        }
        else
        {
            Logger.Write(Enums.LoggingLevel.Info, SettingsClass, SettingsMethod, "User has no audio options saved, and we have no default audio preset. Using max values.");
            // Reached when there is no configuration as well as when no preset in it is marked as
            // default.
            spatialDepth = meditationVolume = musicVolume = environmentVolume = 1f;
        }

        if (MeditationAudio != null)
        {
            // One setting drives both the spatial blend and the reverb share, so the two cannot be
            // set apart from here.
            MeditationAudio.spatialBlend = spatialDepth;
            MeditationAudio.reverbZoneMix = spatialDepth;
            MeditationAudio.volume = meditationVolume;
        }
        if (Music != null) Music.volume = musicVolume;
        // This must come before the level is read back from SpotFX below; otherwise the scene
        // sources would be scaled by the previous environment level.
        if (SpotFX != null) SpotFX.volume = environmentVolume;

        // The scene sources follow the level the environment source actually took (limited to 0..1).
        // Hidden sources are scaled too: a session's place is hidden when this first runs, 1 s after its load, and
        // would otherwise keep its authored levels for the whole session.
        float level = SpotFX != null ? SpotFX.volume : Math.Clamp(environmentVolume, 0f, 1f);
        foreach (var tagged in GameObject.FindAllWithTag(AudioEnvironmentTag, includeInactive: true))
        {
            // A tagged object whose name is not in the table keeps its present volume and mixer
            // group, so a new scene's ambience needs a table entry to follow the setting.
            if (!initialVolumesForEnvironmentAudioSources.TryGetValue(tagged.name, out float initial)) continue;
            var source = tagged.GetComponent<AudioSource>();
            if (source == null) continue;
            // Scaling starts from the table volume, not the source's current one, so repeated
            // calls do not compound. At the reference level the ratio is 1 and the source gets its
            // table value; for a table value of 0.3, half the reference level gives 0.15 and level
            // 0 gives silence. The reference is a divisor and must not be zero.
            source.volume = initial * (level / environmentAudioVolumeStartingDecimal);
            // Fills in a missing group only; a source already routed to a mixer group keeps it.
            if (source.outputAudioMixerGroup == null && environmentGroup != null) source.outputAudioMixerGroup = environmentGroup;
        }
    }

    /// <summary>
    /// The first marked preset in list order wins, so with several marked the order in the
    /// configuration decides. Empty entries are skipped. A null result sends the caller to full
    /// levels, unless the user has saved settings.
    /// </summary>
    private AudioPreset? DefaultPreset()
    {
        if (_config == null) return null;
        foreach (var preset in _config.AudioPresets)
            if (preset != null && preset.IsDefault) return preset;
        return null;
    }
}
