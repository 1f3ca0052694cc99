using Stillwend.Engine.Rendering;

namespace Stillwend;

/// <summary>
/// The user's current choice: what will run or is running, how it was started, which menus led to it, and flags
/// telling the session runner which parts changed since it last prepared them.
/// </summary>
public sealed class Session
{
    /// <summary>Network name reported with the telemetry context.</summary>
    public string SSID { get; set; } = "";

    /// <summary>A client logo; shown when set.</summary>
    public Sprite? ClientLogo { get; set; }

    /// <summary>A client colour; read by nothing.</summary>
    public Color ClientColor { get; set; }

    /// <summary>The event preset chosen by a launch message.</summary>
    public DeepLinkedMeditation? DeepLinkedMeditation { get; set; }

    /// <summary>The current choice.</summary>
    public MeditationSettings MeditationSettings { get; set; } = new();

    /// <summary>How the current meditation was started.</summary>
    public Enums.MeditationEventType MeditationEventType { get; set; }

    /// <summary>Cleared when the meditation or end time changes.</summary>
    public bool HasMeditationStartedAchievementBeenTriggered { get; set; }

    /// <summary>The mode the user is in.</summary>
    public MeditationMode? SelectedMeditationMode { get; set; }

    /// <summary>Meditation or relaxation.</summary>
    public SessionType? SelectedSessionType { get; set; }

    /// <summary>The category being browsed.</summary>
    public MeditationCategory? SelectedMeditationCategory { get; set; }

    /// <summary>The music category being browsed.</summary>
    public MusicCategory? SelectedMusicCategory { get; set; }

    /// <summary>The chosen view is prepared.</summary>
    public bool IsSpotPrepared { get; set; }

    /// <summary>Change flags the session runner clears once it has acted on them.</summary>
    public bool DidEnvironmentChange { get; set; }

    /// <inheritdoc cref="DidEnvironmentChange"/>
    public bool DidMeditationChange { get; set; }

    /// <inheritdoc cref="DidEnvironmentChange"/>
    public bool DidMusicChange { get; set; }

    /// <inheritdoc cref="DidEnvironmentChange"/>
    public bool DidEndTimeChange { get; set; }

    /// <summary>Sleep mode is on.</summary>
    public bool SleepModeOn { get; set; }

    /// <summary>The download manager's pending meditation when there is one, else the chosen meditation.</summary>
    public Meditation? SelectedOrDownloadingMeditation => Overlord.DownloadManager?.MeditationToDownload ?? MeditationSettings.Meditation;

    /// <summary>Replaces the choice and marks environment and meditation as changed.</summary>
    public void SetMeditationSettings(MeditationSettings settings)
    {
        MeditationSettings = settings;
        DidEnvironmentChange = true;
        DidMeditationChange = true;
    }

    /// <summary>
    /// Stores one value of the choice by its run-time type: an environment, group, meditation, music track, end time
    /// (<see cref="DateTime"/>, which makes the choice timed) or length in minutes (<see cref="int"/>); anything else
    /// changes nothing. A meditation must be stored after any end time, since an end time clears it.
    /// </summary>
    public void SetMeditationSettingValue(object? value)
    {
        var settings = MeditationSettings;
        switch (value)
        {
            case null:
                return;
            case Environment environment:
                if (!ReferenceEquals(environment, settings.Environment)) DidEnvironmentChange = true;
                settings.Environment = environment;
                return;
            case EnvironmentGroup group:
                settings.EnvironmentGroup = group;
                return;
            case Meditation meditation:
                HasMeditationStartedAchievementBeenTriggered = false;
                DidMeditationChange = true;
                settings.Meditation = meditation;
                return;
            case MusicTrack track:
                if (!ReferenceEquals(track, settings.MusicTrack)) DidMusicChange = true;
                settings.MusicTrack = track;
                if (Overlord.Instance is { } root && ReferenceEquals(track, root.noMusic) && root.SelectedConfig?.Audio?.AudioManager?.Music is { } music)
                    music.clip = null;
                return;
        }
        if (value.GetType() == typeof(DateTime))
        {
            var endTime = (DateTime)value;
            if (endTime == DateTime.MaxValue) settings.MeditationLength = 0;
            HasMeditationStartedAchievementBeenTriggered = false;
            DidEndTimeChange = true;
            settings.EndTime = endTime;
            settings.Meditation = null;
        }
        else if (value.GetType() == typeof(int))
        {
            settings.MeditationLength = (int)value;
        }
    }
}
