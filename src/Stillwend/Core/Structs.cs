using Stillwend.Engine.Audio;
using Stillwend.Engine.Storage;

namespace Stillwend;

/// <summary>Small plain records shared across the application.</summary>
public static class Structs
{
    /// <summary>The one navigation state of the application.</summary>
    public sealed class AppStateWrapper
    {
        /// <summary>The current application state.</summary>
        public Enums.AppState AppState;

        /// <summary>The download or preparation sub-state shown over it.</summary>
        public Enums.ModularState ModularState;

        /// <summary>How the current chain of menus was entered.</summary>
        public Enums.MenuAccessPath MenuAccessPath;

        /// <summary>Where the series information screen returns to.</summary>
        public Enums.MeditationSeriesInfoAccessMenu MeditationSeriesInfoAccessMenu;
    }

    /// <summary>What the achievement rules are told about a meditation; never changed after it is built.</summary>
    public readonly struct MeditationEvent
    {
        /// <summary>Builds the event from its five values, in field order.</summary>
        public MeditationEvent(Meditation? meditation, Enums.MeditationEventType eventType, Enums.MeditationProgress progress,
            DateTime currentTime, DateTime lastMeditationCompleteTime)
        {
            Meditation = meditation;
            EventType = eventType;
            Progress = progress;
            CurrentTime = currentTime;
            LastMeditationCompleteTime = lastMeditationCompleteTime;
        }

        /// <summary>The meditation concerned; none for a timed session.</summary>
        public Meditation? Meditation { get; }

        /// <summary>How the meditation was started.</summary>
        public Enums.MeditationEventType EventType { get; }

        /// <summary>Started or completed.</summary>
        public Enums.MeditationProgress Progress { get; }

        /// <summary>When the event happened.</summary>
        public DateTime CurrentTime { get; }

        /// <summary>When the previous meditation was completed.</summary>
        public DateTime LastMeditationCompleteTime { get; }
    }

    /// <summary>A compact options record with its own stored keys.</summary>
    public sealed class SavedOptions
    {
        /// <summary>Stored flags and levels.</summary>
        public bool InvertVibration;

        /// <inheritdoc cref="InvertVibration"/>
        public bool EnableVibration = true;

        /// <inheritdoc cref="InvertVibration"/>
        public bool SmallGuardianMode;

        /// <inheritdoc cref="InvertVibration"/>
        public float MusicVolume = 1f, EnvironmentVolume = 1f;

        /// <summary>Not stored.</summary>
        public float PlayerScale = 1f;

        /// <summary>Reads the five stored values; an absent key keeps its default, and a flag is true only for a stored 1.</summary>
        public void Load()
        {
            var p = Preferences.Current;
            InvertVibration = p.GetInt("VibrationInverted", 0) == 1;
            EnableVibration = p.GetInt("VibrationEnabled", 1) == 1;
            SmallGuardianMode = p.GetInt("SmallGuardianMode", 0) == 1;
            MusicVolume = p.GetFloat("MusicVolume", 1f);
            EnvironmentVolume = p.GetFloat("EnvironmentVolume", 1f);
        }

        /// <summary>Stores the five values, saves the store and keeps them.</summary>
        public void Save(bool vibrationEnabled, bool vibrationInverted, float musicVolume, float environmentVolume, bool smallGuardianMode)
        {
            var p = Preferences.Current;
            p.SetInt("VibrationInverted", vibrationInverted ? 1 : 0);
            p.SetInt("VibrationEnabled", vibrationEnabled ? 1 : 0);
            p.SetInt("SmallGuardianMode", smallGuardianMode ? 1 : 0);
            p.SetFloat("MusicVolume", musicVolume);
            p.SetFloat("EnvironmentVolume", environmentVolume);
            p.Save();
            EnableVibration = vibrationEnabled;
            InvertVibration = vibrationInverted;
            MusicVolume = musicVolume;
            EnvironmentVolume = environmentVolume;
            SmallGuardianMode = smallGuardianMode;
        }

        /// <summary>Sets the mixer's "MusicVolume" and "EnvironmentVolume" parameters from the two levels.</summary>
        public void SetVolume(AudioMixer mixer)
        {
            mixer.SetFloat("MusicVolume", OptionsMenu.GetVolume(MusicVolume));
            mixer.SetFloat("EnvironmentVolume", OptionsMenu.GetVolume(EnvironmentVolume));
        }
    }
}

/// <summary>Legacy values of one meditation run, kept with their defaults; nothing of the application reads them.</summary>
public static class StateVariables
{
    /// <summary>Cached level-button object.</summary>
    public static object? levelButton;

    /// <summary>File names of the current run.</summary>
    public static string currentMeditationAudioFileName = "", currentLongMeditationAudioFileName = "", currentEnvironmentImageFileName = "",
        currentEnvironmentVideoFileName = "", currentEnvironmentAudioFileName = "", currentEnvironmentParticlesName = "", currentFadeKey = "";

    /// <summary>Flags and numbers of the current run.</summary>
    public static bool timedMeditationSelected, userHasCompletedTheMeditation, skipHRM, quickMeditationSelected, selectEnvironmentFromMeditation;

    /// <inheritdoc cref="timedMeditationSelected"/>
    public static int timedMeditationMinutes, ButtonIndex;

    /// <summary>The music clip of the run.</summary>
    public static AudioClip? musicClip;

    /// <summary>Downloaded asset names.</summary>
    public static List<string> downloadedAssets = new();

    /// <summary>Category texts of the run.</summary>
    public static string MeditationCategoryText = "", MeditationDurationCategory = "";

    /// <summary>Play positions of the run.</summary>
    public static float currentMeditationTimePlayedInSeconds, currentMusicTimePlayedInSeconds;

    /// <summary>Random choices of the run.</summary>
    public static string randomMeditationAudio = "", randomEnvironmentImage = "", randomEnvironmentVideo = "", randomEnvironmentAudio = "",
        randomParticlesName = "", randomFadeKey = "";

    /// <summary>What the meditation space shows.</summary>
    public static string meditationSpaceEnvironment = "", meditationSpaceMeditation = "", meditationSpaceMusic = "";

    /// <summary>Sprite index, height and width of the environment and meditation shown.</summary>
    public static int environmentSpriteIndex, environmentSpriteHeight, environmentSpriteWidth, meditationSpriteIndex, meditationSpriteHeight, meditationSpriteWidth;

    /// <summary>Download state of the run.</summary>
    public static bool currentEnvrionmentDownloaded, isDownloading;

    /// <summary>Sort number of the current cube map.</summary>
    public static int currentCubemapSortNumber;

    /// <summary>Second-screen flags.</summary>
    public static bool secondScreenFeatureIsControllering = true, secondScreenFeatureEnabled = true, secondScreenSimpleUI, secondScreenOptionsOpen,
        secondScreenResetMouse, isConsumerVersion;

    /// <summary>Second-screen frame wait.</summary>
    public static int secondScreenFrameWait = 45;

    /// <summary>Second-screen key names.</summary>
    public static string secondScreenKeyName1 = "", secondScreenKeyName2 = "", secondScreenKeyName3 = "", secondScreenKeyName4 = "",
        secondScreenKeyName5 = "", secondScreenKeyName6 = "";
}
