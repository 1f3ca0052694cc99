using Stillwend.Engine.Objects;
using Stillwend.Engine.Tweens;

namespace Stillwend;

/// <summary>
/// The onboarding sound set-up, in two states: the simple screen (<see cref="Enums.AppState.OnboardingScreenSounds"/>)
/// and the advanced one (<see cref="Enums.AppState.OnboardingScreenAdvancedAudioSettings"/>), which plays the samples
/// from the start. Hovering a preset previews it on the looping samples and leaving it restores the sliders; choosing
/// it keeps its levels. The four slider levels become the stored audio settings on Confirm, Back and Advanced.
/// </summary>
public sealed class OnboardingScreenSounds : OnboardingMenu
{
    /// <summary>Class and method named by the lines of the initial values and of the save.</summary>
    private const string SettingsClass = "OptionsMenu", SetupMethod = "SetupAudioOptionsMenu", SaveMethod = "SaveAudioSettings";

    /// <summary>Seconds of a preset button's pop-in, and the delay added for each later one.</summary>
    public const float PopInSeconds = 0.5f, PopInStaggerSeconds = 0.05f;

    /// <summary>The four slider levels to return to after a preview.</summary>
    public sealed class SavedAudioSettings
    {
        /// <summary>The levels, 0 to 1.</summary>
        public float SpatialDepth, MeditationVolume, MusicVolume, EnvironmentVolume;
    }

    /// <summary>The holder of the spawned content.</summary>
    public AudioOptionsHolder? audioOptionsHolder;

    /// <summary>The slider levels before the last preview.</summary>
    public readonly SavedAudioSettings lastSettings = new();

    /// <summary>The preset buttons, in preset order.</summary>
    public readonly List<AudioPresetButton> AudioButtons = new();

    /// <summary>The holder's <c>AudioGrid</c>.</summary>
    public GameObject? activeObject;

    /// <summary>Set by Confirm: preset hovers are ignored from then on.</summary>
    public bool loadingFrontMenu;

    // The preset whose preview runs; leaving another preset (its preview was skipped) restores nothing.
    private AudioPreset? _previewedPreset;
    private bool _highlightInitialValues;

    private static bool InAdvancedState => AppManager.AppState.AppState == Enums.AppState.OnboardingScreenAdvancedAudioSettings;

    /// <inheritdoc/>
    protected override void MenuSpecificSetup()
    {
        SetupOnboardingFrame();
        var config = Overlord.Instance?.SelectedConfig;
        var audio = Overlord.Instance?.AudioManager;
        bool advanced = InAdvancedState;
        var content = advanced
            ? SpawnContent(config?.MenuElements.OnboardingScreenAdvancedAudioSettings, nameof(MenuElements.OnboardingScreenAdvancedAudioSettings))
            : SpawnContent(config?.MenuElements.OnboardingScreenSounds, nameof(MenuElements.OnboardingScreenSounds));
        audioOptionsHolder = content?.GetComponentInChildren<AudioOptionsHolder>();
        if (content != null && audioOptionsHolder == null)
            Logger.Write(Enums.LoggingLevel.Warning, nameof(OnboardingScreenSounds), nameof(MenuSpecificSetup),
                "The sound set-up template has no AudioOptionsHolder; the screen shows no presets or sliders.");
        activeObject = audioOptionsHolder?.AudioGrid;
        if (advanced) audio?.StartSamples();

        SpawnPresetButtons(config);
        _highlightInitialValues = SetInitialSliderValues(config);
        if (_highlightInitialValues) HighlightPass();
        UpdateAudioSources();
        StoreSliderValues();
    }

    /// <summary>
    /// The first frame: the highlight pass again, since buttons created under a menu that is still being created
    /// finish their own creation (which shows them released) after the set-up.
    /// </summary>
    protected override void Start()
    {
        if (_highlightInitialValues) HighlightPass();
    }

    private void SpawnPresetButtons(Config? config)
    {
        var grid = audioOptionsHolder?.AudioPresetButtonGrid;
        var template = config?.MenuElements.AudioPresetButton;
        if (grid == null || config == null) return;
        int k = 0;
        foreach (var preset in config.Audio.AudioPresets)
        {
            if (preset == null) continue;
            var spawned = template?.Instantiate(grid);
            var button = spawned?.GetComponent<AudioPresetButton>();
            if (button == null)
            {
                if (spawned != null) Destroy(spawned);
                Logger.Write(Enums.LoggingLevel.Warning, nameof(OnboardingScreenSounds), nameof(MenuSpecificSetup),
                    $"The template MenuElements.AudioPresetButton ('{template?.Text}') gives no AudioPresetButton; the screen shows no presets.");
                return;
            }
            if (IsMirrored) RightToLeft.MirrorChildren(spawned!.transform);
            button.SetupButton(preset);
            (spawned!.GetComponent<AnimatingObject>() ?? spawned.AddComponent<AnimatingObject>()).AnimateIn(PopInSeconds, PopInStaggerSeconds * k, Ease.OutBounce);
            AudioButtons.Add(button);
            k++;
        }
    }

    // The first rule that applies: the stored settings, the first default preset, or full levels. True when a highlight pass follows.
    private bool SetInitialSliderValues(Config? config)
    {
        if (UserSettings.HasUserSavedAnyAudioSettings())
        {
            Logger.Write(Enums.LoggingLevel.Info, SettingsClass, SetupMethod, "User has saved some audio settings. Loading them now...");
            SetSliders(UserSettings.GetUserFloatSetting(Enums.UserSettingType.SpatialDepth),
                UserSettings.GetUserFloatSetting(Enums.UserSettingType.MeditationVolume),
                UserSettings.GetUserFloatSetting(Enums.UserSettingType.MusicVolume),
                UserSettings.GetUserFloatSetting(Enums.UserSettingType.EnvironmentVolume));
            return true;
        }
        var preset = config?.Audio.AudioPresets.FirstOrDefault(p => p is { IsDefault: true });
        if (preset != null)
        {
            Logger.Write(Enums.LoggingLevel.Info, SettingsClass, SetupMethod, "User has no audio options saved. Loading values from our default audio preset.");
            SetSliders(preset.SpatialDepth, preset.MeditationVolume, preset.MusicVolume, preset.EnvironmentVolume);
            return true;
        }
        Logger.Write(Enums.LoggingLevel.Info, SettingsClass, SetupMethod, "User has no audio options saved, and we have no default audio preset. Using max values.");
        SetSliders(1f, 1f, 1f, 1f);
        return false;
    }

    /// <summary>The four slider levels now (0 for a slider the template lacks).</summary>
    public (float SpatialDepth, float MeditationVolume, float MusicVolume, float EnvironmentVolume) SliderLevels
    {
        get
        {
            var h = audioOptionsHolder;
            return (Level(h?.SpatialDepthSlider), Level(h?.MeditationVolumeSlider), Level(h?.MusicVolumeSlider), Level(h?.EnvironmentVolumeSlider));
        }
    }

    /// <summary>Remembers the four slider levels in <see cref="lastSettings"/>.</summary>
    public void StoreSliderValues()
    {
        var (depth, meditation, music, environment) = SliderLevels;
        lastSettings.SpatialDepth = depth;
        lastSettings.MeditationVolume = meditation;
        lastSettings.MusicVolume = music;
        lastSettings.EnvironmentVolume = environment;
    }

    /// <summary>Sets the four sliders to the preset's levels.</summary>
    public void ApplyAudioPreset(AudioPreset preset)
        => SetSliders(preset.SpatialDepth, preset.MeditationVolume, preset.MusicVolume, preset.EnvironmentVolume);

    /// <summary>Sets the four sliders back to <see cref="lastSettings"/>, marks the matching presets and updates the sources.</summary>
    public void RestoreSliderValues()
    {
        SetSliders(lastSettings.SpatialDepth, lastSettings.MeditationVolume, lastSettings.MusicVolume, lastSettings.EnvironmentVolume);
        HighlightPass();
        UpdateAudioSources();
    }

    /// <summary>Every preset whose levels equal the four sliders exactly is shown pressed, every other released.</summary>
    public void HighlightPass()
    {
        var (depth, meditation, music, environment) = SliderLevels;
        foreach (var button in AudioButtons)
        {
            if (!button.Alive()) continue;
            if (button.AudioSliders.Matches(depth, meditation, music, environment)) button.DisplayAsPressed(false);
            else button.DontDisplayAsPressed();
        }
    }

    /// <summary>
    /// The slider levels onto the three samples (the meditation sample's spatial blend and reverb mix follow the depth),
    /// then the stored settings onto the session's sources.
    /// </summary>
    public void UpdateAudioSources()
    {
        var audio = Overlord.Instance?.AudioManager;
        if (audio == null) return;
        var (depth, meditation, music, environment) = SliderLevels;
        if (audio.SampleMeditation is { } sample)
        {
            sample.spatialBlend = depth;
            sample.reverbZoneMix = depth;
            sample.volume = meditation;
        }
        if (audio.SampleMusic != null) audio.SampleMusic.volume = music;
        if (audio.SampleEnvironment != null) audio.SampleEnvironment.volume = environment;
        audio.LoadAudioSettingsIntoMeditation();
    }

    /// <summary>Stores the four slider levels as the user's audio settings.</summary>
    public void SaveAudioSettings()
    {
        var (depth, meditation, music, environment) = SliderLevels;
        UserSettings.SaveUserSetting(Enums.UserSettingType.SpatialDepth, depth);
        UserSettings.SaveUserSetting(Enums.UserSettingType.MeditationVolume, meditation);
        UserSettings.SaveUserSetting(Enums.UserSettingType.MusicVolume, music);
        UserSettings.SaveUserSetting(Enums.UserSettingType.EnvironmentVolume, environment);
        Logger.Write(Enums.LoggingLevel.Info, SettingsClass, SaveMethod, "Saved the user's audio settings.");
    }

    /// <inheritdoc/>
    public override void ReceiveInput(InputWrapper capturedInput)
    {
        base.ReceiveInput(capturedInput);
        var audio = Overlord.Instance?.AudioManager;
        switch (capturedInput.InputType)
        {
            case Enums.InputType.OnHoverWithValue when capturedInput.Value is AudioPreset preset:
                if (FaderIdle && !loadingFrontMenu) Preview(preset);
                break;
            case Enums.InputType.OnHoverWithValue when capturedInput.Value == null:
                if (!FaderIdle) break;
                Logger.Write(Enums.LoggingLevel.Info, nameof(OnboardingScreenSounds), nameof(ReceiveInput), "On hover slider. Fading in samples.");
                audio?.FadeInSamples();
                break;
            case Enums.InputType.OffHoverWithValue when capturedInput.Value is AudioPreset preset:
                Logger.Write(Enums.LoggingLevel.Info, nameof(OnboardingScreenSounds), nameof(ReceiveInput), "Off hover preset. Fading out samples.");
                if (!InAdvancedState) audio?.FadeOutSamples();
                if (ReferenceEquals(_previewedPreset, preset))
                {
                    _previewedPreset = null;
                    RestoreSliderValues();
                }
                break;
            case Enums.InputType.OffHoverWithValue when capturedInput.Value == null:
                Logger.Write(Enums.LoggingLevel.Info, nameof(OnboardingScreenSounds), nameof(ReceiveInput), "Off hover slider. Fading out samples.");
                if (!InAdvancedState) audio?.FadeOutSamples();
                break;
            case Enums.InputType.SelectWithValue when capturedInput.Value is AudioPreset:
                audio?.TriggerSound(Enums.SoundCue.Directional, false, null);
                StoreSliderValues();
                HighlightPass();
                break;
            case Enums.InputType.SliderValue when capturedInput.Value is GenericSlider.SliderValueWrapper wrapper:
                if (wrapper.WasRemote && SliderOf(wrapper.Type) is { } slider) slider.SliderValue = wrapper.Value;
                foreach (var button in AudioButtons)
                    if (button.Alive()) button.DontDisplayAsPressed();
                UpdateAudioSources();
                break;
            case Enums.InputType.Confirm:
                loadingFrontMenu = true;
                SaveAudioSettings();
                PlaySelect();
                Leave(Overlord.AppManager?.GetForwardState(Enums.NavigationButton.None) ?? Enums.AppState.Unset, true);
                break;
            case Enums.InputType.Back:
                var back = BackStateOrStay();
                if (back == Enums.AppState.Unset) break;
                SaveAudioSettings();
                Leave(back, false);
                break;
            case Enums.InputType.AdvancedAudioSettings:
                SaveAudioSettings();
                PlaySelect();
                Overlord.AppManager?.SwitchState(Enums.AppState.OnboardingScreenAdvancedAudioSettings, true, false, false);
                break;
            case Enums.InputType.Delete:
                PlaySelect();
                UserSettings.DeleteAllDownloadedContent(nameof(OnboardingScreenSounds), nameof(ReceiveInput));
                break;
            case Enums.InputType.Skip when FaderIdle:
                PlaySelect();
                CompleteOnboarding();
                break;
        }
    }

    private void Preview(AudioPreset preset)
    {
        StoreSliderValues();
        ApplyAudioPreset(preset);
        _previewedPreset = preset;
        UpdateAudioSources();
        Logger.Write(Enums.LoggingLevel.Info, nameof(OnboardingScreenSounds), nameof(ReceiveInput), "On hover preset. Fading in samples.");
        Overlord.Instance?.AudioManager?.FadeInSamples();
    }

    // The samples stop, the stored settings go onto the session's sources, and the screen leaves; where the edition
    // names no next state, onboarding completes as Skip does.
    private void Leave(Enums.AppState state, bool isForward)
    {
        if (Overlord.Instance?.AudioManager is { } audio)
        {
            audio.FadeOutSamples();
            audio.StopSamples();
            audio.LoadAudioSettingsIntoMeditation();
        }
        if (state == Enums.AppState.Unset)
        {
            Logger.Write(Enums.LoggingLevel.Info, nameof(OnboardingScreenSounds), nameof(ReceiveInput),
                $"No state follows {AppManager.AppState.AppState} in this edition; onboarding completes as Skip does.");
            CompleteOnboarding();
            return;
        }
        SwitchToNewState(state, isForward);
    }

    private GenericSlider? SliderOf(Enums.SliderType type) => type switch
    {
        Enums.SliderType.SpatialDepth => audioOptionsHolder?.SpatialDepthSlider,
        Enums.SliderType.MeditationVolume => audioOptionsHolder?.MeditationVolumeSlider,
        Enums.SliderType.MusicVolume => audioOptionsHolder?.MusicVolumeSlider,
        Enums.SliderType.EnvironmentVolume => audioOptionsHolder?.EnvironmentVolumeSlider,
        _ => null,
    };

    private void SetSliders(float depth, float meditation, float music, float environment)
    {
        var h = audioOptionsHolder;
        if (h == null) return;
        if (h.SpatialDepthSlider != null) h.SpatialDepthSlider.SliderValue = depth;
        if (h.MeditationVolumeSlider != null) h.MeditationVolumeSlider.SliderValue = meditation;
        if (h.MusicVolumeSlider != null) h.MusicVolumeSlider.SliderValue = music;
        if (h.EnvironmentVolumeSlider != null) h.EnvironmentVolumeSlider.SliderValue = environment;
    }

    private static float Level(GenericSlider? slider) => slider != null ? slider.SliderValue : 0f;
}
