using System.Collections;
using Stillwend.Engine.Audio;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Routines;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Tweens;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>
/// The options menu: five tabs (audio presets, four sliders and the audio toggles; brightness, contrast and the
/// visual toggles; the seven languages; the other toggles; the controller help screen). Toggles and the language take
/// effect and are stored at once; the audio sliders, brightness and contrast are stored on Confirm. Everything the
/// menu can change is recorded when it opens, and Back (shown as Cancel) puts all of it back, in memory and in the
/// store. A language button re-lays every text of the menu in the new language and reading direction.
/// </summary>
public sealed class OptionsMenu : ContentMenu
{
    /// <summary>Four audio levels: spatial depth, meditation, music and environment.</summary>
    public sealed class SavedAudioSettings
    {
        /// <summary>The levels, 0 to 1.</summary>
        public float SpatialDepth, MeditationVolume, MusicVolume, EnvironmentVolume;
    }

    /// <summary>Seconds of a preset button's pop-in, and the added delay per button.</summary>
    public const float PopInSeconds = 0.5f, PopInDelayPerButton = 0.05f;

    /// <summary>The holder of the spawned layout.</summary>
    public AudioOptionsHolder? audioOptionsHolder;

    /// <summary>The tab record shown.</summary>
    public OptionsCategory? optionsCategory;

    /// <summary>The levels to return to after a preset preview, and those found when the menu opened.</summary>
    public SavedAudioSettings lastSettings = new(), initialSettings = new();

    /// <summary>The brightness and contrast slider positions found when the menu opened.</summary>
    public float initialBrightnessSetting, initialContrastSetting;

    /// <summary>The slider positions of Reset: brightness 1 and contrast 1.</summary>
    public float defaultBrightnessSetting = 0.5f, defaultContrastSetting = 0.5f;

    /// <summary>The toggles found when the menu opened.</summary>
    public bool initialReverbZonesSetting, initialMotionSpeedNormalSetting, initialWindSetting, initialAnimalsSetting,
        initialParticlesSetting, initialPlatformSetting, initialLyingDownModeSetting, initialEnvironmentColorsSetting;

    /// <summary>The menu-music and menu-gradient indices found when the menu opened.</summary>
    public int initialMenuMusicIndex, initialMenuGradientIndex;

    /// <summary>The language found when the menu opened.</summary>
    public Enums.LocalizationLanguage initialLanguageSetting;

    /// <summary>The spawned preset buttons, in preset order.</summary>
    public readonly List<AudioPresetButton> AudioButtons = new();

    /// <summary>The spawned language buttons, in list order.</summary>
    public readonly List<LanguagePresetButton> LanguagePresetButtons = new();

    /// <summary>Copies of the root object's visual and other toggle lists.</summary>
    public List<ExtrasMenuToggle> visualOptionsMenuToggles = new(), otherOptionsMenuToggles = new();

    /// <summary>Every spawned toggle-button object, all tabs.</summary>
    public readonly List<GameObject> spawnedToggleButtons = new();

    /// <summary>Every spawned button of the tabs' content.</summary>
    public readonly List<ContentButton> spawnedContentButtons = new();

    /// <summary>The tab content shown.</summary>
    public GameObject? activeObject;

    /// <summary>False for <see cref="hoverCooldown"/> seconds after a preset preview: at most one preview per 2 s.</summary>
    public bool hoverCooldownComplete = true;

    /// <summary>Seconds between two preset previews.</summary>
    public float hoverCooldown = 2f;

    private bool _reportedMissingButton;

    private static Overlord? Root => Overlord.Instance;

    private static Config? SelectedConfig => Overlord.Instance?.SelectedConfig;

    private static AudioManager? Audio => Overlord.Instance?.AudioManager is { } audio && audio.Alive() ? audio : null;

    private static bool SleepModeOn => AppManager.Session.SleepModeOn;

    /// <summary>
    /// A slider level as decibels for the mixer: -80 (silent) below 0.05, else linear from -30 at 0 to 0 at 1. The one
    /// conversion of a level to the mixer's scale.
    /// </summary>
    public static float GetVolume(float sliderValue) => sliderValue < 0.05f ? -80f : -30f + 30f * sliderValue;

    /// <inheritdoc/>
    protected override void MenuSpecificSetup() => SetupOptionsMenu();

    /// <inheritdoc/>
    protected override void MenuSpecificDisplay(bool isForward)
    {
        var animation = GetComponent<AnimationBehaviour>();
        if (animation == null) return;
        animation.Setup();
        animation.ManualEnable();
        animation.AnimateIn();
    }

    /// <summary>The tab records in bar order: audio, visual, language, other, controller information.</summary>
    public static List<object> TabRecords(Config config)
    {
        var defaults = config.DefaultObjects;
        var tabs = new List<object>();
        foreach (var tab in new[] { defaults.AudioOptionsCategory, defaults.VisualOptionsCategory, defaults.LanguageOptionsCategory, defaults.OtherOptionsCategory })
            if (tab != null) tabs.Add(tab);
        tabs.Add(defaults.OptionsMenuControllerInfoTab);
        return tabs;
    }

    /// <summary>Builds the menu: frame and tabs, the layout, each tab's buttons, then records every setting it can change.</summary>
    public void SetupOptionsMenu()
    {
        var config = SelectedConfig;
        var root = Root;
        if (config == null || root == null) return;

        // 1. Frame, tabs, one page; the back button reads Cancel.
        SetupMenu(Translate("navigation_options"), TabRecords(config), 1, false);
        MusicMenu.HintLanguage(this);
        FitTabLabels();
        BackButtonComponent?.SetTextToCancel();

        // 2. The layout; the audio tab is shown first.
        var container = _elements?.MainContentContainer;
        var layout = container != null ? config.MenuElements.OptionsMenuLayout.Instantiate(container.transform) : null;
        audioOptionsHolder = layout != null ? layout.GetComponent<AudioOptionsHolder>() : null;
        if (audioOptionsHolder == null)
        {
            Logger.Write(Enums.LoggingLevel.Error, nameof(OptionsMenu), nameof(SetupOptionsMenu),
                $"The template MenuElements.OptionsMenuLayout ('{config.MenuElements.OptionsMenuLayout.Text}') gives no AudioOptionsHolder; the options menu shows no options. Back still leaves it.");
            if (layout != null) Destroy(layout);
            return;
        }
        if (IsMirrored) RightToLeft.MirrorChildren(layout!.transform);
        optionsCategory = config.DefaultObjects.AudioOptionsCategory;
        SetActiveTopButton(optionsCategory);
        activeObject = audioOptionsHolder.AudioGrid;
        ShowOnly(activeObject);

        // 3. Audio tab.
        SetupAudioOptionsMenu(config, root);

        // 4. Visual tab (its two sliders set themselves up when shown).
        visualOptionsMenuToggles = new List<ExtrasMenuToggle>(root.optionsMenuVisualToggles);
        foreach (var toggle in visualOptionsMenuToggles) SpawnToggle(toggle, audioOptionsHolder.VisualOptionsButtonGrid);

        // 5. Language tab.
        foreach (var preset in config.Localization.LanguagePresets)
        {
            var button = Spawn<LanguagePresetButton>(config.MenuElements.LanguagePresetButton, audioOptionsHolder.LanguagePresetButtonGrid, nameof(MenuElements.LanguagePresetButton));
            if (button == null) break;
            button.SetupButton(preset);
            LanguagePresetButtons.Add(button);
        }

        // 6. Other tab.
        otherOptionsMenuToggles = new List<ExtrasMenuToggle>(root.optionsMenuOtherToggles);
        foreach (var toggle in otherOptionsMenuToggles) SpawnToggle(toggle, audioOptionsHolder.OtherOptionsButtonGrid);

        // 7 and 8. What Back puts back.
        StoreInitialSliderValues();
        SaveInitialSettings();
    }

    // A layout button authored with the id of a tab record (the Downloads button, say) sends that id: the record it names.
    private static OptionsCategory? CategoryNamed(string id)
    {
        var d = SelectedConfig?.DefaultObjects;
        if (d == null) return null;
        foreach (var category in new[] { d.AudioOptionsCategory, d.VisualOptionsCategory, d.LanguageOptionsCategory, d.OtherOptionsCategory, d.FileManagementOptionsCategory, d.WifiSetup })
            if (category != null && string.Equals(category.name, id, StringComparison.OrdinalIgnoreCase)) return category;
        return null;
    }

    /// <summary>The audio tab: samples, preset buttons, audio toggles, the initial slider values and Confirm's label.</summary>
    private void SetupAudioOptionsMenu(Config config, Overlord root)
    {
        Audio?.StartSamples();
        int k = 0;
        foreach (var preset in config.Audio.AudioPresets)
        {
            var button = Spawn<AudioPresetButton>(config.MenuElements.AudioPresetButton, audioOptionsHolder!.AudioPresetButtonGrid, nameof(MenuElements.AudioPresetButton));
            if (button == null) break;
            button.SetupButton(preset);
            if (button.GetComponent<AnimatingObject>() is { } pop) pop.AnimateIn(PopInSeconds, PopInDelayPerButton * k, Ease.OutBounce);
            AudioButtons.Add(button);
            k++;
        }
        foreach (var toggle in root.optionsMenuAudioToggles) SpawnToggle(toggle, audioOptionsHolder!.AudioSettingsButtonGrid);

        bool highlight = true;
        if (UserSettings.HasUserSavedAnyAudioSettings())
        {
            Logger.Write(Enums.LoggingLevel.Info, nameof(OptionsMenu), nameof(SetupAudioOptionsMenu), "User has saved some audio settings. Loading them now...");
            SetSliders(UserSettings.GetUserFloatSetting(Enums.UserSettingType.SpatialDepth), UserSettings.GetUserFloatSetting(Enums.UserSettingType.MeditationVolume),
                UserSettings.GetUserFloatSetting(Enums.UserSettingType.MusicVolume), UserSettings.GetUserFloatSetting(Enums.UserSettingType.EnvironmentVolume));
        }
        else if (config.Audio.AudioPresets.FirstOrDefault(p => p.IsDefault) is { } preset)
        {
            Logger.Write(Enums.LoggingLevel.Info, nameof(OptionsMenu), nameof(SetupAudioOptionsMenu), "User has no audio options saved. Loading values from our default audio preset.");
            SetSliders(preset.SpatialDepth, preset.MeditationVolume, preset.MusicVolume, preset.EnvironmentVolume);
        }
        else
        {
            Logger.Write(Enums.LoggingLevel.Info, nameof(OptionsMenu), nameof(SetupAudioOptionsMenu), "User has no audio options saved, and we have no default audio preset. Using max values.");
            SetSliders(1f, 1f, 1f, 1f);
            highlight = false;
        }
        if (highlight) HighlightPresets();
        UpdateAudioSources();
        SetConfirmButtonText();
    }

    /// <summary>Confirm reads "save and return to the pause menu" when the options were opened from a session, else "... main menu".</summary>
    public void SetConfirmButtonText()
    {
        var label = audioOptionsHolder?.ConfirmButtonText;
        if (label == null) return;
        var localizer = label.GetComponent<TextLocalizer>() ?? label.gameObject.AddComponent<TextLocalizer>();
        localizer.TranslationID = AppManager.AppState.MenuAccessPath != Enums.MenuAccessPath.FrontMenu
            ? "navigation_save_and_return_to_pause_menu"
            : "navigation_save_and_return_to_main_menu";
        localizer.StillwendTranslationID = localizer.RelaxationTranslationID = "";
        var owner = label.GetComponentInParent<GenericButton>();
        if (owner != null && owner.Name == label) owner.UpdateText();
        else localizer.ReadText();
    }

    /// <summary>Records the four audio levels and the picture sliders' positions (from the effect's brightness and contrast).</summary>
    public void StoreInitialSliderValues()
    {
        initialSettings = CurrentAudioSettings();
        var holder = audioOptionsHolder;
        var effect = Root?.postEffect;
        if (holder?.BrightnessSlider is { } brightness)
        {
            if (effect != null) brightness.SliderValue = effect.brightness * 0.5f;
            initialBrightnessSetting = brightness.SliderValue;
        }
        if (holder?.ContrastSlider is { } contrast)
        {
            if (effect != null) contrast.SliderValue = effect.contrast - 0.5f;
            initialContrastSetting = contrast.SliderValue;
        }
    }

    /// <summary>Records the eight toggle flags, the two indices and the language.</summary>
    public void SaveInitialSettings()
    {
        var root = Root;
        if (root == null) return;
        initialReverbZonesSetting = root.environmentReverbZonesToggledOn;
        initialMotionSpeedNormalSetting = root.motionSpeedNormal;
        initialWindSetting = root.windToggledOn;
        initialAnimalsSetting = root.animalsToggledOn;
        initialParticlesSetting = root.particlesToggledOn;
        initialPlatformSetting = root.platformToggledOn;
        initialLyingDownModeSetting = root.lyingDownModeOn;
        initialEnvironmentColorsSetting = root.environmentColorChangesToggledOn;
        initialMenuMusicIndex = root.currentMenuMusicToggleIndex;
        initialMenuGradientIndex = root.currentMenuGradientToggleIndex;
        initialLanguageSetting = LanguageCulture.Current;
    }

    /// <inheritdoc/>
    public override void ReceiveInput(InputWrapper capturedInput)
    {
        base.ReceiveInput(capturedInput);
        switch (capturedInput.InputType)
        {
            case Enums.InputType.SelectWithValue:
                switch (capturedInput.Value)
                {
                    case OptionsCategory category: ChangeTab(category); break;
                    case string id when CategoryNamed(id) is { } named: ChangeTab(named); break;
                    case OptionsMenuControllerInfoTab: Root?.ShowOptionsMenuControllerInfoScreen(); break;
                    case ExtrasMenuToggle toggle:
                        Cue(Enums.SoundCue.Select);
                        Root?.ToggleSetting(toggle.whatToToggle);
                        UpdateToggleButtonsText();
                        break;
                    case LanguagePreset language: ChooseLanguage(language); break;
                    case AudioPreset:
                        Cue(Enums.SoundCue.Directional);
                        StoreSliderValues();
                        HighlightPresets();
                        break;
                }
                break;
            case Enums.InputType.OnHoverWithValue:
                if (capturedInput.Value is AudioPreset hovered) PreviewPreset(hovered);
                else if (capturedInput.Value == null && OnAudioTab)
                {
                    Logger.Write(Enums.LoggingLevel.Info, nameof(OptionsMenu), nameof(ReceiveInput), "On hover slider. Fading in samples.");
                    Audio?.FadeInSamples();
                }
                break;
            case Enums.InputType.OffHoverWithValue:
                if (capturedInput.Value is AudioPreset)
                {
                    Logger.Write(Enums.LoggingLevel.Info, nameof(OptionsMenu), nameof(ReceiveInput), "Off hover preset. Fading out samples.");
                    RestoreSliderValues();
                }
                else if (capturedInput.Value == null)
                {
                    Logger.Write(Enums.LoggingLevel.Info, nameof(OptionsMenu), nameof(ReceiveInput), "Off hover slider. Fading out samples.");
                }
                break;
            case Enums.InputType.SliderValue when capturedInput.Value is GenericSlider.SliderValueWrapper wrapper && OnAudioTab:
                if (wrapper.WasRemote && AudioSlider(wrapper.Type) is { } slider) slider.SliderValue = wrapper.Value;
                foreach (var button in AudioButtons)
                    if (button.Alive()) button.DontDisplayAsPressed();
                UpdateAudioSources();
                Audio?.FadeInSamples();
                break;
            case Enums.InputType.Confirm:
                SaveSliderSettings();
                // The place's video picks up a change of its colour-loop toggle: the add-on player's manager if the
                // loaded scenes have one, else the built-in player's.
                ((VideoManagerBase?)AppManager.FirstInLoadedScenes<VideoManagerAddOn>() ?? AppManager.FirstInLoadedScenes<VideoManagerBuiltIn>())
                    ?.CheckIfLoopEnvironmentColorsSettingChanged();
                Cue(Enums.SoundCue.Select);
                Leave();
                break;
            case Enums.InputType.Back:
                RestoreInitialSliderSettings();
                RestoreInitialSettings();
                Leave();
                break;
            case Enums.InputType.Delete:
                Cue(Enums.SoundCue.Select);
                UserSettings.DeleteAllDownloadedContent(nameof(OptionsMenu), nameof(ReceiveInput));
                break;
            case Enums.InputType.Reset:
                Cue(Enums.SoundCue.Select);
                ResetBrightnessAndContrast();
                break;
        }
    }

    private bool OnAudioTab => optionsCategory != null && ReferenceEquals(optionsCategory, SelectedConfig?.DefaultObjects.AudioOptionsCategory);

    /// <summary>Shows a tab's content; the Wi-Fi record leaves for the start-up screen instead.</summary>
    public void ChangeTab(OptionsCategory category)
    {
        var defaults = SelectedConfig?.DefaultObjects;
        var holder = audioOptionsHolder;
        if (defaults == null || holder == null) return;
        if (ReferenceEquals(category, defaults.WifiSetup))
        {
            Overlord.AppManager?.SwitchState(Enums.AppState.Startup, true, false, false);
            Tween.Cancel(gameObject, includeChildren: true);
            Destroy(gameObject);
            return;
        }
        GameObject? content;
        if (ReferenceEquals(category, defaults.AudioOptionsCategory)) content = holder.AudioGrid;
        else if (ReferenceEquals(category, defaults.VisualOptionsCategory)) content = holder.VisualGrid;
        else if (ReferenceEquals(category, defaults.LanguageOptionsCategory)) content = holder.LanguageGrid;
        else if (ReferenceEquals(category, defaults.OtherOptionsCategory)) content = holder.OtherOptionsGrid;
        else if (ReferenceEquals(category, defaults.FileManagementOptionsCategory)) content = holder.FileManagementGrid;
        else return;
        if (content == null || (ReferenceEquals(content, activeObject) && content.activeSelf)) return;

        bool fileManagement = ReferenceEquals(category, defaults.FileManagementOptionsCategory);
        if (ReferenceEquals(category, defaults.AudioOptionsCategory)) Audio?.StartSamples();
        else
        {
            Audio?.StopSamples();
            if (!fileManagement) Cue(Enums.SoundCue.MenuMusic);
        }

        if (activeObject != null) activeObject.SetActive(false);
        content.SetActive(true);
        activeObject = content;
        optionsCategory = category;
        SetActiveTopButton(category);
        if (!fileManagement) ApplyOverlayMaterials();

        if (ReferenceEquals(category, defaults.VisualOptionsCategory)) CheckForSleepMode();
        else if (ReferenceEquals(category, defaults.LanguageOptionsCategory)) HighlightLanguage();
    }

    /// <summary>In sleep mode the brightness slider cannot be moved and its fill is dimmed; otherwise it works as usual.</summary>
    public void CheckForSleepMode()
    {
        if (audioOptionsHolder?.BrightnessSlider is not { } slider) return;
        bool sleeping = SleepModeOn;
        if (slider.Slider != null) slider.Slider.interactable = !sleeping;
        var fill = slider.FillArea ?? (slider.Slider?.fillRect != null ? slider.Slider.fillRect.GetComponent<Image>() : null);
        if (fill != null) fill.color = sleeping ? new Color(0.3f, 0.3f, 0.3f, 0.5f) : new Color(1f, 1f, 1f, 0.5f);
    }

    /// <summary>Shows the current language's button selected and every other released.</summary>
    public void HighlightLanguage()
    {
        string current = LanguageCulture.Current.ToString();
        foreach (var button in LanguagePresetButtons)
        {
            if (!button.Alive()) continue;
            if (button.LanguageString == current) button.DisplayAsPressed(false);
            else button.DontDisplayAsPressed();
        }
    }

    private void ChooseLanguage(LanguagePreset preset)
    {
        Cue(Enums.SoundCue.Directional);
        if (SelectedConfig?.Localization is not { } localization) return;
        localization.Language = preset.language;
        UserSettings.SaveLanguageSetting(preset.language);
        RelayTexts();
        HighlightLanguage();
    }

    /// <summary>
    /// Reads every text under the menu again in the current language, and mirrors the whole menu when the reading
    /// direction changed: header, tabs, translated labels, buttons, toggles, Confirm and Cancel.
    /// </summary>
    public void RelayTexts()
    {
        MatchLanguageDirection();
        SetHeaderText(Translate("navigation_options"));
        foreach (var tab in TopButtons)
            if (tab.Alive()) tab.FinishSetup();
        MusicMenu.HintLanguage(this);
        FitTabLabels();
        foreach (var localizer in GetComponentsInChildren<TextLocalizer>(true)) localizer.ReadText();
        foreach (var button in GetComponentsInChildren<GenericButton>(true)) button.UpdateText();
        foreach (var button in AudioButtons)
            if (button.Alive()) button.FinishSetup();
        foreach (var button in LanguagePresetButtons)
            if (button.Alive()) button.FinishSetup();
        UpdateToggleButtonsText();
        SetConfirmButtonText();
        BackButtonComponent?.SetTextToCancel();
        ApplyOverlayMaterials();
    }

    // A long tab name ("Controllers", or any name in German) steps its size down until it fits its tab on one line.
    private void FitTabLabels()
    {
        foreach (var tab in TopButtons)
        {
            if (!tab.Alive() || tab.Label is not { } label) continue;
            label.fontSize = _tabLabelSize ??= label.fontSize;
            float width = label.rectTransform.rect.width;
            while (label.fontSize > MeditationSeriesMenu.MinimumLabelFontSize && label.preferredWidth > width) label.fontSize -= 1;
        }
    }

    private int? _tabLabelSize;

    /// <summary>Every spawned toggle button re-reads its label.</summary>
    public void UpdateToggleButtonsText()
    {
        foreach (var button in spawnedToggleButtons)
            if (button.Alive() && button.GetComponent<ExtrasMenuToggleButton>() is { } toggle) toggle.UpdateText();
    }

    private void PreviewPreset(AudioPreset preset)
    {
        if (!hoverCooldownComplete) return;
        hoverCooldownComplete = false;
        StartRoutine(HoverCooldown());
        StoreSliderValues();
        SetSliders(preset.SpatialDepth, preset.MeditationVolume, preset.MusicVolume, preset.EnvironmentVolume);
        UpdateAudioSources();
        Logger.Write(Enums.LoggingLevel.Info, nameof(OptionsMenu), "ApplyAudioPreset", "On hover preset. Fading in samples.");
        Audio?.FadeInSamples();
    }

    private IEnumerator HoverCooldown()
    {
        yield return new WaitForSeconds(hoverCooldown);
        hoverCooldownComplete = true;
    }

    /// <summary>Keeps the sliders' values as the ones to return to after a preview.</summary>
    public void StoreSliderValues() => lastSettings = CurrentAudioSettings();

    /// <summary>Puts the sliders back to the values kept before a preview.</summary>
    public void RestoreSliderValues()
    {
        SetSliders(lastSettings.SpatialDepth, lastSettings.MeditationVolume, lastSettings.MusicVolume, lastSettings.EnvironmentVolume);
        HighlightPresets();
        UpdateAudioSources();
    }

    /// <summary>Shows pressed every preset whose four levels equal the sliders exactly, and every other released.</summary>
    public void HighlightPresets()
    {
        var now = CurrentAudioSettings();
        foreach (var button in AudioButtons)
        {
            if (!button.Alive()) continue;
            if (button.AudioSliders.Matches(now.SpatialDepth, now.MeditationVolume, now.MusicVolume, now.EnvironmentVolume)) button.DisplayAsPressed(false);
            else button.DontDisplayAsPressed();
        }
    }

    /// <summary>The sample sources take the sliders' levels; the session sources keep the stored ones.</summary>
    public void UpdateAudioSources()
    {
        var audio = Audio;
        if (audio == null) return;
        var now = CurrentAudioSettings();
        if (audio.SampleMeditation is { } meditation)
        {
            meditation.spatialBlend = now.SpatialDepth;
            meditation.reverbZoneMix = now.SpatialDepth;
            meditation.volume = now.MeditationVolume;
        }
        if (audio.SampleMusic is { } music) music.volume = now.MusicVolume;
        if (audio.SampleEnvironment is { } environment) environment.volume = now.EnvironmentVolume;
        audio.LoadAudioSettingsIntoMeditation();
    }

    /// <summary>Stores the four levels, brightness (not in sleep mode) and contrast, and applies the picture's two.</summary>
    public void SaveSliderSettings()
    {
        var now = CurrentAudioSettings();
        UserSettings.SaveUserSetting(Enums.UserSettingType.SpatialDepth, now.SpatialDepth);
        UserSettings.SaveUserSetting(Enums.UserSettingType.MeditationVolume, now.MeditationVolume);
        UserSettings.SaveUserSetting(Enums.UserSettingType.MusicVolume, now.MusicVolume);
        UserSettings.SaveUserSetting(Enums.UserSettingType.EnvironmentVolume, now.EnvironmentVolume);
        var holder = audioOptionsHolder;
        if (holder?.BrightnessSlider is { } brightness && !SleepModeOn) StoreBrightness(brightness.SliderValue);
        if (holder?.ContrastSlider is { } contrast) StoreContrast(contrast.SliderValue);
        Logger.Write(Enums.LoggingLevel.Info, nameof(OptionsMenu), "SaveAudioSettings", "Saved the user settings: the four audio levels, brightness and contrast.");
    }

    /// <summary>Stores the four levels found at opening and puts brightness (not in sleep mode) and contrast back.</summary>
    public void RestoreInitialSliderSettings()
    {
        UserSettings.SaveUserSetting(Enums.UserSettingType.SpatialDepth, initialSettings.SpatialDepth);
        UserSettings.SaveUserSetting(Enums.UserSettingType.MeditationVolume, initialSettings.MeditationVolume);
        UserSettings.SaveUserSetting(Enums.UserSettingType.MusicVolume, initialSettings.MusicVolume);
        UserSettings.SaveUserSetting(Enums.UserSettingType.EnvironmentVolume, initialSettings.EnvironmentVolume);
        var holder = audioOptionsHolder;
        if (holder?.BrightnessSlider is { } brightness && !SleepModeOn)
        {
            brightness.SliderValue = initialBrightnessSetting;
            StoreBrightness(brightness.SliderValue);
        }
        if (holder?.ContrastSlider is { } contrast)
        {
            contrast.SliderValue = initialContrastSetting;
            StoreContrast(contrast.SliderValue);
        }
    }

    /// <summary>Puts the toggles and the language found at opening back, in memory and in the store, and re-applies their scene objects.</summary>
    public void RestoreInitialSettings()
    {
        var root = Root;
        if (root == null) return;
        root.environmentReverbZonesToggledOn = initialReverbZonesSetting;
        root.currentMenuMusicToggleIndex = initialMenuMusicIndex;
        root.currentMenuGradientToggleIndex = initialMenuGradientIndex;
        root.motionSpeedNormal = initialMotionSpeedNormalSetting;
        root.windToggledOn = initialWindSetting;
        root.animalsToggledOn = initialAnimalsSetting;
        root.particlesToggledOn = initialParticlesSetting;
        root.platformToggledOn = initialPlatformSetting;
        root.lyingDownModeOn = initialLyingDownModeSetting;
        root.environmentColorChangesToggledOn = initialEnvironmentColorsSetting;
        if (SelectedConfig?.Localization is { } localization) localization.Language = initialLanguageSetting;

        var store = Engine.Storage.Preferences.Current;
        store.SetInt("reverbZonesToggledOn", Flag(initialReverbZonesSetting));
        store.SetInt("menuMusicToggleIndex", initialMenuMusicIndex);
        store.SetInt("menuGradientToggleIndex", initialMenuGradientIndex);
        UserSettings.SaveLanguageSetting(initialLanguageSetting);
        store.SetInt("motionSpeedNormal", Flag(initialMotionSpeedNormalSetting));
        store.SetInt("windToggledOn", Flag(initialWindSetting));
        store.SetInt("animalsToggledOn", Flag(initialAnimalsSetting));
        store.SetInt("particlesToggledOn", Flag(initialParticlesSetting));
        store.SetInt("platformToggledOn", Flag(initialPlatformSetting));
        store.SetInt("lyingDownModeOn", Flag(initialLyingDownModeSetting));
        store.SetInt("environmentColorChangesToggledOn", Flag(initialEnvironmentColorsSetting));
        store.Save();

        if (root.currentSceneReverbZone.Alive()) root.currentSceneReverbZone!.enabled = initialReverbZonesSetting;
        Overlord.AppManager?.ReplaceWindMaterials();
        if (root.currentSceneAnimalsParent.Alive()) root.currentSceneAnimalsParent!.SetActive(initialAnimalsSetting);
        if (root.currentSceneParticlesParent.Alive()) root.currentSceneParticlesParent!.SetActive(initialParticlesSetting);
        if (root.InGameElements?.Platform is { } platform && platform.Alive()) platform.SetActive(initialPlatformSetting);
        if (!initialLyingDownModeSetting) root.LevelRootObject();
    }

    /// <summary>Brightness and contrast back to 1 (brightness left alone in sleep mode), stored and applied.</summary>
    public void ResetBrightnessAndContrast()
    {
        var holder = audioOptionsHolder;
        if (holder?.BrightnessSlider is { } brightness && !SleepModeOn)
        {
            brightness.SliderValue = defaultBrightnessSetting;
            StoreBrightness(brightness.SliderValue);
        }
        if (holder?.ContrastSlider is { } contrast)
        {
            contrast.SliderValue = defaultContrastSetting;
            StoreContrast(contrast.SliderValue);
        }
    }

    /// <summary>The stored brightness of a slider position: twice it, at least 0.05 and at most 2.</summary>
    public static float BrightnessOf(float slider) => Math.Clamp(2f * slider, 0.05f, 2f);

    /// <summary>The stored contrast of a slider position: the position plus 0.5.</summary>
    public static float ContrastOf(float slider) => slider + 0.5f;

    private static void StoreBrightness(float slider)
    {
        float b = BrightnessOf(slider);
        UserSettings.SaveUserSetting(Enums.UserSettingType.Brightness, b);
        if (Root?.postEffect is { } effect) effect.brightness = b;
    }

    private static void StoreContrast(float slider)
    {
        float c = ContrastOf(slider);
        UserSettings.SaveUserSetting(Enums.UserSettingType.Contrast, c);
        if (Root?.postEffect is { } effect) effect.contrast = c;
    }

    /// <summary>Closes the help screen's tab again: the controller-information tab shows released.</summary>
    public void DeselectControllerTab()
    {
        foreach (var tab in TopButtons)
            if (tab.Alive() && tab.ValueObject is OptionsMenuControllerInfoTab) tab.DontDisplayAsPressed();
    }

    private void Leave()
    {
        var audio = Audio;
        audio?.FadeOutSamples();
        audio?.StopSamples();
        Cue(Enums.SoundCue.MenuMusic);
        audio?.LoadAudioSettingsIntoMeditation();
        BackButtonComponent?.SetTextToBack();
        if (Overlord.AppManager is { } app) SwitchToNewState(app.GetBackState(), false);
    }

    private BackButton? BackButtonComponent => _elements?.BackButton != null ? _elements.BackButton.GetComponent<BackButton>() : null;

    private SavedAudioSettings CurrentAudioSettings()
    {
        var holder = audioOptionsHolder;
        return new SavedAudioSettings
        {
            SpatialDepth = holder?.SpatialDepthSlider?.SliderValue ?? 1f,
            MeditationVolume = holder?.MeditationVolumeSlider?.SliderValue ?? 1f,
            MusicVolume = holder?.MusicVolumeSlider?.SliderValue ?? 1f,
            EnvironmentVolume = holder?.EnvironmentVolumeSlider?.SliderValue ?? 1f,
        };
    }

    private void SetSliders(float spatialDepth, float meditation, float music, float environment)
    {
        var holder = audioOptionsHolder;
        if (holder == null) return;
        if (holder.SpatialDepthSlider != null) holder.SpatialDepthSlider.SliderValue = spatialDepth;
        if (holder.MeditationVolumeSlider != null) holder.MeditationVolumeSlider.SliderValue = meditation;
        if (holder.MusicVolumeSlider != null) holder.MusicVolumeSlider.SliderValue = music;
        if (holder.EnvironmentVolumeSlider != null) holder.EnvironmentVolumeSlider.SliderValue = environment;
    }

    private GenericSlider? AudioSlider(Enums.SliderType type) => type switch
    {
        Enums.SliderType.SpatialDepth => audioOptionsHolder?.SpatialDepthSlider,
        Enums.SliderType.MeditationVolume => audioOptionsHolder?.MeditationVolumeSlider,
        Enums.SliderType.MusicVolume => audioOptionsHolder?.MusicVolumeSlider,
        Enums.SliderType.EnvironmentVolume => audioOptionsHolder?.EnvironmentVolumeSlider,
        _ => null,
    };

    private void ShowOnly(GameObject? shown)
    {
        var holder = audioOptionsHolder;
        if (holder == null) return;
        foreach (var grid in new[] { holder.AudioGrid, holder.VisualGrid, holder.LanguageGrid, holder.OtherOptionsGrid, holder.FileManagementGrid })
            if (grid != null) grid.SetActive(ReferenceEquals(grid, shown));
    }

    private void SpawnToggle(ExtrasMenuToggle toggle, Transform? grid)
    {
        var button = Spawn<ExtrasMenuToggleButton>(SelectedConfig?.MenuElements.OptionsMenuToggleButton, grid, nameof(MenuElements.OptionsMenuToggleButton));
        if (button == null) return;
        spawnedToggleButtons.Add(button.gameObject);
        button.SetupButton(toggle);
    }

    private T? Spawn<T>(TemplateRef? template, Transform? parent, string field) where T : ContentButton
    {
        var spawned = parent != null ? template?.Instantiate(parent) : null;
        var button = spawned != null ? spawned.GetComponent<T>() : null;
        if (button == null)
        {
            if (spawned != null) Destroy(spawned);
            if (!_reportedMissingButton)
            {
                _reportedMissingButton = true;
                Logger.Write(Enums.LoggingLevel.Warning, nameof(OptionsMenu), nameof(SetupOptionsMenu),
                    $"The template MenuElements.{field} ('{template?.Text}') gives no {typeof(T).Name} under its grid; that part of the options menu stays empty.");
            }
            return null;
        }
        if (IsMirrored) RightToLeft.MirrorChildren(spawned!.transform);
        spawnedContentButtons.Add(button);
        return button;
    }

    private static int Flag(bool on) => on ? 1 : 0;

    private static void Cue(Enums.SoundCue cue) => Audio?.TriggerSound(cue, false);

    private static string Translate(string id) => SelectedConfig?.Localization?.GetLocalizationString(id) ?? "";

    private static void ApplyOverlayMaterials()
    {
        var canvas = Overlord.Instance?.InGameElements?.CanvasObject;
        if (canvas.Alive()) canvas!.GetComponent<WorldSpaceOverlayUI>()?.ApplyUIMaterialsToAllCanvasChildren();
    }
}
