/*
 * Checks how the saved audio levels, or a preset in their absence, reach the audio sources when
 * LoadAudioSettingsIntoMeditation runs. Each test builds its own AudioMix, puts preferences,
 * presets or scene objects in place, and only then calls the load, because a stored value shows in
 * the sources after that call. Two tests read the volumes straight from the sources, while the
 * last one renders sound and measures the mixer group's output.
 */
using Stillwend.Engine.Audio;
using Stillwend.Engine.Objects;

namespace Stillwend.Tests.Media;

public class AudioSettingsTests
{
    private const string Saved = "User has saved some audio settings. Loading them now...";
    private const string FromPreset = "User has no audio options saved. Loading values from our default audio preset.";
    private const string MaxValues = "User has no audio options saved, and we have no default audio preset. Using max values.";

    private static AudioPreset Preset(bool isDefault, float depth, float meditation, float music, float environment) =>
        new() { IsDefault = isDefault, SpatialDepth = depth, MeditationVolume = meditation, MusicVolume = music, EnvironmentVolume = environment };

    /// <summary>
    /// In the first row one stored key is enough to count as saved settings: the three missing
    /// levels become 1, not the default preset's 0.5, 0.5 and 0.45.
    /// </summary>
    public static TheoryData<string, string, float[]> LevelCases => new()
    {
        // stored "key=value;...", presets, then expected spatial depth, narration, music, environment
        { "MeditationVolume=0.4", "presets", new[] { 1f, 0.4f, 1f, 1f } },
        { "SpatialDepth=0.2;MeditationVolume=0.6;MusicVolume=0.3;EnvironmentVolume=0.7", "presets", new[] { 0.2f, 0.6f, 0.3f, 0.7f } },
        { "", "presets", new[] { 0.5f, 0.85f, 0.5f, 0.45f } },
        { "", "none", new[] { 1f, 1f, 1f, 1f } },
        { "", "no default", new[] { 1f, 1f, 1f, 1f } },
    };

    [Theory]
    [MemberData(nameof(LevelCases))]
    public void LevelsComeFromSavedSettingsElseTheFirstDefaultPresetElseFull(string stored, string presets, float[] expected)
    {
        using var bed = new AudioMix();
        foreach (var pair in stored.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            // The invariant culture keeps "0.4" readable on machines that use a decimal comma.
            var kv = pair.Split('=');
            bed.Prefs.SetFloat(kv[0], float.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        var list = bed.Config.Audio.AudioPresets;
        // The order matters: a non-default preset comes first and two defaults follow, so an
        // expected depth of 0.5 rules out both the first entry (0.1) and the last default (0.9).
        if (presets == "presets")
            list.AddRange(new[] { Preset(false, 0.1f, 0.1f, 0.1f, 0.1f), Preset(true, 0.5f, 0.85f, 0.5f, 0.45f), Preset(true, 0.9f, 0.9f, 0.9f, 0.9f) });
        if (presets == "no default") list.Add(Preset(false, 0.1f, 0.1f, 0.1f, 0.1f));
        // Start-up has already logged by now, so clearing ties the line found below to this load.
        bed.Log.Clear();

        bed.Manager.LoadAudioSettingsIntoMeditation();

        var m = bed.Manager;
        Assert.Equal(expected[0], m.MeditationAudio!.spatialBlend);
        // Spatial depth drives two properties of the narration source, its blend and its reverb
        // mix.
        Assert.Equal(expected[0], m.MeditationAudio.reverbZoneMix);
        Assert.Equal(expected[1], m.MeditationAudio.volume);
        Assert.Equal(expected[2], m.Music!.volume);
        Assert.Equal(expected[3], m.SpotFX!.volume);
        string line = stored.Length > 0 ? Saved : presets == "presets" ? FromPreset : MaxValues;
        Assert.Contains(bed.Log, e => e.Message.Contains("[OptionsMenu] [SetupAudioOptionsMenu] " + line));
    }

    /// <summary>
    /// The table value applies at level 0.5, so the volume is table value * level / 0.5. Tall rocks
    /// at level 0.25 give 0.8 * 0.5 = 0.4, and at level 1 the 1.6 is cut to 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.007f, 0.8f)]
    [InlineData(1f, 0.014f, 1f)] // twice the table value, at most full volume
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.25f, 0.0035f, 0.4f)]
    public void ListedSceneAmbienceFollowsTheEnvironmentLevel(float level, float caves, float tallRocks)
    {
        using var bed = new AudioMix();
        // The starting volume of 0.33 matches no expected result, so a source that still has it
        // was not scaled.
        AudioSource Ambience(string name, bool active = true, string tag = AudioManager.AudioEnvironmentTag)
        {
            var go = new GameObject(name) { tag = tag };
            var source = go.AddComponent<AudioSource>();
            source.volume = 0.33f;
            go.SetActive(active);
            return source;
        }
        var cavesSource = Ambience("Caves_Environment_Audio_02");
        var rocks = Ambience("Tall_Rocks_Environment_Audio_01");
        // Scaling needs both the tag and a listed name: this object has only the tag, and the
        // Japan one below lacks it.
        var unlisted = Ambience("Lake_Loons");
        var hidden = Ambience("Forest_Area_Environment_Audio_01", active: false);
        var untagged = Ambience("Japan_Environment_Audio_01", tag: "Untagged");
        new GameObject("Redwoods_Environment_Audio_01") { tag = AudioManager.AudioEnvironmentTag }; // no source: skipped
        bed.Prefs.SetFloat("EnvironmentVolume", level);

        bed.Manager.LoadAudioSettingsIntoMeditation();

        Assert.Equal(level, bed.Manager.SpotFX!.volume);
        Assert.Equal(caves, cavesSource.volume, 5);
        Assert.Equal(tallRocks, rocks.volume, 5);
        Assert.Equal(Math.Min(1f, 0.4f * level / 0.5f), hidden.volume, 5); // a session's place is hidden at the first scaling
        Assert.Equal("Environment", cavesSource.outputAudioMixerGroup?.name);
        foreach (var untouched in new[] { unlisted, untagged }) Assert.Equal(0.33f, untouched.volume);
    }

    [Fact]
    public void ASavedMusicLevelIsWhatTheMixPlays()
    {
        using var bed = new AudioMix();
        var m = bed.Manager;
        m.SwitchToInMeditationSnapshot(0f);
        m.Music!.clip = m.SampleMusic!.clip;
        // The harness's clips last one second, as long as both measuring runs together, so looping
        // keeps the music from running out before the second reading.
        m.Music.loop = true;
        m.Music.Play();
        bed.Seconds(0.5);
        float full = bed.Level(m.Music);

        bed.Prefs.SetFloat("MusicVolume", 0.25f);
        m.LoadAudioSettingsIntoMeditation();
        bed.Seconds(0.5);

        // A ratio taken over near silence would mean nothing, so the first level must be clearly
        // audible.
        Assert.True(full > 0.05f);
        // The level is measured from rendered sound, hence a band around the expected 0.25 and not
        // an exact match.
        Assert.InRange(bed.Level(m.Music) / full, 0.2f, 0.3f);
    }
}
