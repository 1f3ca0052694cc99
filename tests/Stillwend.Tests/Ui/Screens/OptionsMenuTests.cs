/*
 * Boots the application in a test host, drives its options menu and checks the menu, the
 * application state and the stored preferences. Open is the usual way in: it fills the host field,
 * which Click, Tab, PressToggle and Send then rely on, so none of them may run before a host
 * exists. The static accessors look up the live objects at every use and so follow a language
 * change or a second boot. Controls are mostly found by the text they show, so the tab that holds
 * one has to be open before it is clicked. Tests about a restart quit and dispose the first host,
 * then boot again with the same options object.
 */
using System.Numerics;
using Stillwend.Engine.Inputs;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Storage;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Ui;
using Stillwend.Tests.Boot;
using Stillwend.Tests.Support;

namespace Stillwend.Tests.Ui.Screens;

/// <summary>
/// The options menu on the shipped catalogue, walked with the pointer through the real raycaster: its five tabs,
/// the presets and sliders, the ten toggles, the languages, Confirm and Cancel, the controller help screen, and what
/// outlasts a restart.
/// </summary>
public sealed class OptionsMenuTests : IDisposable
{
    /// <summary>
    /// Null until a test boots, and replaced when a test boots a second time. Dispose sees just the
    /// last host, so a test that reboots has to dispose the first one itself.
    /// </summary>
    private TestHost? host;
    private readonly List<string> ownedFolders = new();

    /// <summary>
    /// The host goes first, because it may still hold files in the data folders that are deleted
    /// after it. A test that never booted leaves host null, and a folder that was named but never
    /// created is skipped.
    /// </summary>
    public void Dispose()
    {
        host?.Dispose();
        foreach (var folder in ownedFolders)
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    /// <summary>
    /// Read through the current Overlord instance each time and never cached, so that after a
    /// second boot it yields the new run's configuration.
    /// </summary>
    private static Config Config => Overlord.Instance!.SelectedConfig!;

    private static Overlord Root => Overlord.Instance!;

    /// <summary>
    /// Searches again at each use, so it throws while no menu is found. Tests that hide or close
    /// the menu keep their own reference instead.
    /// </summary>
    private static OptionsMenu Menu => EngineObject.FindFirst<OptionsMenu>() ?? throw new InvalidOperationException("No options menu is up.");

    private static AudioOptionsHolder Holder => Menu.audioOptionsHolder!;

    /// <summary>
    /// Labels are upper-cased by the rules of the language now chosen, since casing differs between
    /// languages. Call it again after a language change, as a string made earlier no longer matches
    /// what the menu shows.
    /// </summary>
    private static string Upper(string text) => text.ToUpper(LanguageCulture.Of(LanguageCulture.Current));

    private static string Tr(string id) => Config.Localization.GetLocalizationString(id);

    /// <summary>
    /// Only picks a unique name and registers it for deletion. The folder itself is not created
    /// here, which is why Dispose checks that it exists.
    /// </summary>
    private string NewFolder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "stillwend-options-" + Guid.NewGuid().ToString("N"));
        ownedFolders.Add(folder);
        return folder;
    }

    /// <summary>Boots a returning user to the front menu, and opens the options with the front menu's own button.</summary>
    private OptionsMenu Open(HostOptions? options = null, Action<TestHost>? beforeBoot = null)
    {
        // Arrive does the booting and hands back the host. Storing it at once lets Dispose clean
        // up even when a later step of Open fails.
        host = EnvironmentMenuTests.Arrive(options, beforeBoot);
        host.RunFor(2);
        host.Click(Upper(Tr("front_menu_options")));
        // The pointer leaves at once, so the menu growing in under it hovers nothing.
        host.Unhover();
        Assert.True(host.RunUntil(() => host.State == Enums.AppState.OptionsMenu && EngineObject.FindFirst<OptionsMenu>() != null, 5), host.Tail());
        // The state changes before the menu has settled, so the test waits on before anything aims
        // a pointer at it.
        host.RunFor(1.5);
        return Menu;
    }

    /// <summary>
    /// Feeds an input straight to the input handler without the pointer, for events that a test
    /// wants to time or order exactly. The two frames let the menu react before the caller asserts.
    /// </summary>
    private void Send(Enums.InputType type, object? value = null)
    {
        Overlord.InputHandler!.ProvideLocalInput(type, value, null, true);
        host!.Frames(2);
    }

    private void Click(string text)
    {
        host!.Click(text);
        host.RunFor(0.5);
    }

    /// <summary>
    /// Translates the id at the moment of the click, so it finds the tab in whatever language the
    /// menu shows by then.
    /// </summary>
    private void Tab(string translationId) => Click(Upper(Tr(translationId)));

    /// <summary>
    /// Finds the toggle by its fixed id and clicks the name it shows. The lookup and the name are
    /// taken afresh on each pass because a press can change the label, as menu_music does. Single
    /// throws when an id is missing or occurs twice.
    /// </summary>
    private void PressToggle(string whatToToggle, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            var toggle = AllToggles().Single(t => t.whatToToggle == whatToToggle);
            Click(Upper(toggle.Name));
        }
    }

    private static IEnumerable<ExtrasMenuToggle> AllToggles() =>
        Root.optionsMenuAudioToggles.Concat(Root.optionsMenuVisualToggles).Concat(Root.optionsMenuOtherToggles);

    /// <summary>
    /// The order is spatial depth, meditation, music, environment, the same as in Stored, so the
    /// two arrays can be compared directly. Tests also index into it: 2 is music and 3 is
    /// environment.
    /// </summary>
    private static float[] Sliders() => new[]
    {
        Holder.SpatialDepthSlider!.SliderValue, Holder.MeditationVolumeSlider!.SliderValue,
        Holder.MusicVolumeSlider!.SliderValue, Holder.EnvironmentVolumeSlider!.SliderValue,
    };

    /// <summary>
    /// A key that was never written comes back as NaN, which no slider level equals, so a missing
    /// value cannot pass for a stored zero.
    /// </summary>
    private static float[] Stored(Preferences prefs) => new[] { "SpatialDepth", "MeditationVolume", "MusicVolume", "EnvironmentVolume" }
        .Select(k => prefs.GetFloat(k, float.NaN)).ToArray();

    private static AudioPreset Preset(string id) => Config.Audio.AudioPresets.Single(p => p.name == id);

    /// <summary>
    /// The filter is lazy and reads the pressed state when enumerated, not when called.
    /// </summary>
    private static IEnumerable<AudioPresetButton> Pressed() => Menu.AudioButtons.Where(b => b.IsDisplayingAsPressed);

    /// <summary>
    /// Checks the freshly opened menu first, then walks the tabs in turn and returns to the first,
    /// so that both leaving and re-entering the audio tab are covered.
    /// </summary>
    [Fact]
    public void TheMenuOpensOnTheAudioTabWithTheDefaultPresetAndFiveTabsAndEachTabShowsItsOwnContent()
    {
        var menu = Open();
        Assert.Single(EngineObject.FindAll<OptionsMenu>());
        var defaults = Config.DefaultObjects;
        // Compares the whole array, so the order and the number of the tabs are fixed as well as
        // their records. Other assertions depend on that order: index 0 is audio and the last is
        // the controller tab.
        Assert.Equal(new object[] { defaults.AudioOptionsCategory!, defaults.VisualOptionsCategory!, defaults.LanguageOptionsCategory!, defaults.OtherOptionsCategory!, defaults.OptionsMenuControllerInfoTab },
            menu.TopButtons.Select(t => t.ValueObject!).ToArray());
        Assert.True(menu.TopButtons[0].IsDisplayingAsPressed);
        // The chosen tab's label is dark on its warm fill, the others white.
        Assert.Equal(ContentButton.PressedLabelColor, menu.TopButtons[0].Label!.color);
        Assert.Equal(Engine.Rendering.Color.white, menu.TopButtons[1].Label!.color);
        Assert.Equal(Upper(Tr("navigation_cancel")), Upper(menu.Elements!.BackButton!.GetComponent<BackButton>()!.text!.text));
        Assert.Equal(Tr("navigation_save_and_return_to_main_menu"), Holder.ConfirmButtonText!.text);

        // Stored nothing yet: the default preset's levels, and it alone shown pressed.
        var balanced = Config.Audio.AudioPresets.First(p => p.IsDefault);
        Assert.Equal(new[] { balanced.SpatialDepth, balanced.MeditationVolume, balanced.MusicVolume, balanced.EnvironmentVolume }, Sliders());
        Assert.Equal(new[] { balanced }, Pressed().Select(b => b.Preset));
        Assert.All(menu.AudioButtons, b => Assert.Equal(b.Preset == balanced ? ContentButton.PressedLabelColor : Engine.Rendering.Color.white, b.Label!.color));
        Assert.True(host!.HasLine(Enums.LoggingLevel.Info, "User has no audio options saved. Loading values from our default audio preset."));
        Assert.Equal(Config.Audio.AudioPresets.Count, menu.AudioButtons.Count);
        Assert.Equal(Config.Localization.LanguagePresets.Count, menu.LanguagePresetButtons.Count);
        Assert.Equal(Root.optionsMenuAudioToggles.Count + Root.optionsMenuVisualToggles.Count + Root.optionsMenuOtherToggles.Count, menu.spawnedToggleButtons.Count);
        Assert.True(Overlord.Instance!.AudioManager!.SampleMeditation!.isPlaying);

        // The fifth grid has no tab of its own. It is reached through the Downloads button on the
        // other-options tab.
        var grids = new[] { Holder.AudioGrid!, Holder.VisualGrid!, Holder.LanguageGrid!, Holder.OtherOptionsGrid!, Holder.FileManagementGrid! };
        // Builds one row of booleans for the wanted grid and one for the active grids. Equality
        // means that the wanted grid is active and the other four are not, so a grid left open
        // behind another fails too.
        void OnlyShown(GameObject grid) => Assert.Equal(grids.Select(g => ReferenceEquals(g, grid)), grids.Select(g => g.activeSelf));
        OnlyShown(Holder.AudioGrid!);
        Tab("options_visual");
        OnlyShown(Holder.VisualGrid!);
        // The sample meditation plays only while the audio tab is open here: it stops on leaving
        // for the visual tab and plays again after the return at the end.
        Assert.False(Overlord.Instance.AudioManager.SampleMeditation.isPlaying);
        Assert.Equal(Engine.Rendering.Color.white, menu.TopButtons[0].Label!.color);
        Tab("options_language");
        OnlyShown(Holder.LanguageGrid!);
        Assert.Equal(new[] { "English" }, menu.LanguagePresetButtons.Where(b => b.IsDisplayingAsPressed).Select(b => b.LanguageString));
        Assert.All(menu.LanguagePresetButtons, b => Assert.NotNull(b.Sprite!.sprite));
        Tab("options_other");
        OnlyShown(Holder.OtherOptionsGrid!);
        Click("Downloads");
        OnlyShown(Holder.FileManagementGrid!);
        Assert.Same(defaults.FileManagementOptionsCategory, menu.optionsCategory);
        Tab("options_audio");
        OnlyShown(Holder.AudioGrid!);
        Assert.True(Overlord.Instance.AudioManager.SampleMeditation.isPlaying);
        Assert.Empty(host.Errors());
    }

    /// <summary>
    /// Changes options of every tab that has them, confirms, shuts the host down and boots a second
    /// one. The second half looks first at the state after boot, before the menu is opened, and
    /// then at the reopened menu.
    /// </summary>
    [Fact]
    public void EveryOptionIsKeptAcrossTwoRunsOnOneDataFolder()
    {
        string data = NewFolder();
        // File-backed preferences and a fixed data folder are what carry the values across. The
        // same object is passed to both boots, so the second run reads what the first one wrote.
        var options = new HostOptions { Onboarded = true, FileBackedPreferences = true, DataFolder = data };
        float[] sliders;
        Open(options);
        {
            Click(Upper(Preset("audio_preset.immersive").Name));
            // The two drags measure the track. Moving 152 units from -380 gives about 0.2 and
            // moving 380 gives about 0.5, so the full range is 760 units.
            host!.Drag("Music Slider", new Vector2(-380, 0), new Vector2(-228, 0));
            host.Drag("Environment Slider", new Vector2(-380, 0), new Vector2(0, 0));
            host.RunFor(2.5);
            sliders = Sliders();
            Assert.InRange(sliders[2], 0.15f, 0.25f);
            Assert.InRange(sliders[3], 0.45f, 0.55f);
            // The dragged levels no longer equal those of the preset clicked before, so no preset
            // button stays pressed.
            Assert.Empty(Pressed());

            // Two presses take the music index from 0 to 2, the value expected after the restart.
            PressToggle("menu_music", 2);
            PressToggle("environment_reverb_zones");
            Tab("options_visual");
            // The slider position is not the stored effect value. After the restart 0.3 appears as
            // a brightness of 0.6, and the contrast position 0.7 as 1.2.
            Holder.BrightnessSlider!.SliderValue = 0.3f;
            Holder.ContrastSlider!.SliderValue = 0.7f;
            // One press flips each from its default. Platform starts off and ends on, while the
            // other four start on and end off.
            foreach (var name in new[] { "particles", "animals", "wind", "environment_color_changes", "platform" }) PressToggle(name);
            PressToggle("menu_gradient", 3);
            Tab("options_other");
            // Keeps the menu object itself, so the next checks can show that this same menu is
            // hidden and later shown again, not replaced.
            var menu = Menu;
            PressToggle("lying_down_mode");
            // The lying-down panel explains the mode over the hidden options menu; its button brings the menu back.
            Assert.True(host.RunUntil(() => host.State == Enums.AppState.LyingDownModeInfoPanelOptionsMenu, 2), host.Tail());
            Assert.False(menu.gameObject.activeInHierarchy);
            host.RunFor(1);
            Click(Upper(Tr("lying_down_ok")));
            Assert.Equal(Enums.AppState.OptionsMenu, host.State);
            Assert.True(menu.gameObject.activeInHierarchy);
            PressToggle("motion_speed");
            Tab("options_language");
            Click(Upper(Tr("language_german")));
            Assert.Equal(Enums.LocalizationLanguage.German, Config.Localization.Language);
            // The language is German by now, so the lookup returns the German label. Taking this
            // text before the language click would leave nothing to find.
            Click(Tr("navigation_save_and_return_to_main_menu"));
            Assert.True(host.RunUntil(() => host.State == Enums.AppState.FrontMenu, 5), host.Tail());
            host.RunFor(1);
            // The first run has to end completely before the second opens the same folder. The
            // field is then overwritten, so this is the last chance to dispose this host.
            host.Quit();
            host.Dispose();
        }

        host = EnvironmentMenuTests.Arrive(options);
        host.RunFor(2);
        var root = Root;
        // Compared as one tuple, so the order of the two sides has to match. Platform and
        // lying-down mode are on, the other six flags are off, and the indexes 2 and 3 come from
        // two music presses and three gradient presses.
        Assert.Equal((false, false, false, false, true, false, true, false, 2, 3),
            (root.particlesToggledOn, root.animalsToggledOn, root.windToggledOn, root.environmentColorChangesToggledOn, root.platformToggledOn,
             root.environmentReverbZonesToggledOn, root.lyingDownModeOn, root.motionSpeedNormal, root.currentMenuMusicToggleIndex, root.currentMenuGradientToggleIndex));
        Assert.False(root.currentSceneAnimalsParent!.activeSelf);
        Assert.False(root.currentSceneParticlesParent!.activeSelf);
        Assert.True(root.InGameElements!.Platform!.activeSelf);
        var audio = root.AudioManager!;
        Assert.True(audio.MenuMusic2!.isPlaying, host.Tail());
        // Index 2 has to start the second music source alone. A leftover first source would mean
        // that boot ignored the stored index.
        Assert.False(audio.MenuMusic1!.isPlaying || audio.MenuMusic3!.isPlaying);
        Assert.Equal(0.6f, root.postEffect!.brightness, 4);
        Assert.Equal(1.2f, root.postEffect.contrast, 4);
        Assert.Equal(Enums.LocalizationLanguage.German, Config.Localization.Language);

        host.Click(Upper(Tr("front_menu_options")));
        Assert.True(host.RunUntil(() => EngineObject.FindFirst<OptionsMenu>() != null, 5), host.Tail());
        host.RunFor(1.5);
        Assert.Equal(3, EngineObject.FindFirst<MenuGradient>()!.CurrentScheme);
        Assert.Equal("Optionen", Menu.Elements!.HeaderText!.Text!.text, ignoreCase: true);
        Assert.Equal(sliders, Sliders());
        // Checks the keys as well as the sliders, and without a tolerance: the levels have to come
        // through the file unchanged.
        Assert.Equal(sliders, Stored(host.Prefs));
        Assert.Equal(Tr("navigation_save_and_return_to_main_menu"), Holder.ConfirmButtonText!.text);
        Assert.Contains("Speichern", Holder.ConfirmButtonText.text, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(Upper(Tr("toggle_menu_music_2")), Menu.spawnedToggleButtons[0].GetComponent<ExtrasMenuToggleButton>()!.Name!.text);
        Assert.Empty(host.Errors());
    }

    /// <summary>
    /// Toggles and language reach their keys as soon as they are pressed, so Cancel has to write
    /// the old values back and cannot simply drop the new ones. The test checks both moments.
    /// </summary>
    [Fact]
    public void CancelPutsTheTogglesTheLanguageAndTheSlidersBackInMemoryAndInTheirKeys()
    {
        var menu = Open();
        var prefs = host!.Prefs;
        // Taken before any change, so that the brightness after Cancel can be compared with the
        // real starting value.
        float effectBrightness = Root.postEffect!.brightness;
        Tab("options_visual");
        PressToggle("animals");
        PressToggle("menu_gradient");
        Holder.BrightnessSlider!.SliderValue = 0.9f;
        Tab("options_language");
        Click(Upper(Tr("language_french")));
        Assert.Equal((false, 1, "French"), (Root.animalsToggledOn, Root.currentMenuGradientToggleIndex, prefs.GetString("Active_Language", "")));
        // The 0 shows that the toggle was already stored before any Confirm. The default of -1
        // tells a missing key from a stored off.
        Assert.Equal(0, prefs.GetInt("animalsToggledOn", -1));
        Assert.Equal(Upper(Tr("navigation_cancel")), Upper(menu.Elements!.BackButton!.GetComponent<BackButton>()!.text!.text));

        // Leaves by the Escape key instead of the Cancel button, so the keyboard route has to
        // restore everything too.
        host.Key(KeyCode.Escape);
        Assert.True(host.RunUntil(() => host.State == Enums.AppState.FrontMenu, 5), host.Tail());
        Assert.Equal((true, 0, Enums.LocalizationLanguage.English), (Root.animalsToggledOn, Root.currentMenuGradientToggleIndex, Config.Localization.Language));
        Assert.Equal((1, 0, "English"), (prefs.GetInt("animalsToggledOn", -1), prefs.GetInt("menuGradientToggleIndex", -1), prefs.GetString("Active_Language", "")));
        Assert.True(Root.currentSceneAnimalsParent!.activeSelf);
        Assert.Equal(effectBrightness, Root.postEffect.brightness, 4);
        // No audio level was stored before: Back writes the four shown at opening.
        var balanced = Config.Audio.AudioPresets.First(p => p.IsDefault);
        Assert.Equal(new[] { balanced.SpatialDepth, balanced.MeditationVolume, balanced.MusicVolume, balanced.EnvironmentVolume }, Stored(prefs));
    }

    /// <summary>
    /// The toggle changes the option at once, but the video of the loaded place keeps its own copy
    /// of the setting until Confirm.
    /// </summary>
    [Fact]
    public void ConfirmHandsAChangedColourLoopToThePlacesVideo()
    {
        Open();
        // Accepts either kind of video manager, whichever the loaded scene has. The cast gives
        // both sides of the fallback a common type.
        var video = (VideoManagerBase?)AppManager.FirstInLoadedScenes<VideoManagerAddOn>() ?? AppManager.FirstInLoadedScenes<VideoManagerBuiltIn>();
        Assert.NotNull(video);
        Assert.True(video.loopEnvironmentColors);
        Tab("options_visual");
        PressToggle("environment_color_changes");
        Assert.True(video.loopEnvironmentColors, "the place follows only on Confirm");
        Click(Tr("navigation_save_and_return_to_main_menu"));
        Assert.True(host!.RunUntil(() => host.State == Enums.AppState.FrontMenu, 5), host.Tail());
        Assert.False(video.loopEnvironmentColors);
        // The initial setting has to change along with the current one, otherwise the two would
        // disagree after Confirm.
        Assert.False(video.initialLoopEnvironmentColorsSetting);
    }

    /// <summary>
    /// Reaches the menu from inside a place, where both the label of the confirm button and the
    /// state it returns to differ from the front-menu route.
    /// </summary>
    [Fact]
    public void OpenedFromAPauseMenuConfirmReadsThePauseTextAndReturnsToThePauseMenu()
    {
        host = new TestHost(new HostOptions { Onboarded = true });
        host.BootToFirstState();
        var lake = Config.Spots.EnvironmentGroups[0].environments.Single(e => e.TranslationID == "environment_moonlit_lake");
        var session = AppManager.Session;
        // The session needs its place, meditation and music before the scene is loaded.
        session.SetMeditationSettingValue(lake);
        session.SetMeditationSettingValue(Config.Meditations.GetMeditationByFileName("loving_kindness_01.mp3")!);
        session.SetMeditationSettingValue(Config.Music.MusicCategories[0].MusicTracks[0]);
        var app = Overlord.AppManager!;
        app.LoadScene(lake.SceneBuildIndex(), null);
        Assert.True(host.RunUntil(() => host.State == Enums.AppState.InSpot && !app.IsLoadingScene, 20), host.Tail());
        host.RunFor(5);
        // Pausing is not allowed at every moment after arrival, so the test waits for the gate to
        // open before it switches the state.
        Assert.True(host.RunUntil(() => app.CanPause(false), 10), host.Tail());
        app.SwitchState(Enums.AppState.PauseMenu, true, false, false);
        host.RunFor(1.5);
        Click(Tr("pause_options"));
        Assert.True(host.RunUntil(() => host.State == Enums.AppState.OptionsMenu && EngineObject.FindFirst<OptionsMenu>() != null, 5), host.Tail());
        host.RunFor(1);
        Assert.Equal(Tr("navigation_save_and_return_to_pause_menu"), Holder.ConfirmButtonText!.text);
        Click(Tr("navigation_save_and_return_to_pause_menu"));
        Assert.True(host.RunUntil(() => host.State == Enums.AppState.PauseMenu, 5), host.Tail());
        host.RunFor(1);
        Assert.NotNull(app.LastSpawnedMenu?.GetComponent<PauseMenu>());
        Assert.Null(EngineObject.FindFirst<OptionsMenu>());
    }

    /// <summary>
    /// The help screen is a separate object, and the menu is only deactivated behind it. Its chosen
    /// tab and its slider levels therefore have to come back untouched.
    /// </summary>
    [Fact]
    public void TheControllerTabHidesTheMenuBehindTheHelpScreenAndItsCloseButtonReturnsToTheMenuAsItWas()
    {
        var menu = Open();
        // Moves a slider off its default first, so that a menu rebuilt from defaults on return
        // would be noticed.
        host!.Drag("Music Slider", new Vector2(-380, 0), new Vector2(0, 0));
        host.RunFor(2.5);
        var sliders = Sliders();
        Click(Upper(Tr("navigation_controller_info")));
        Assert.Equal(Enums.AppState.OptionsMenuControllerInfoScreen, host.State);
        Assert.False(menu.gameObject.activeSelf);
        var screen = EngineObject.FindFirst<OptionsMenuControllerInfoScreen>();
        Assert.NotNull(screen);
        Assert.True(screen!.MonitorHelp!.activeSelf);
        Assert.False(screen.HeadsetHelp!.activeSelf);
        Assert.False(Overlord.AppManager!.canRegisterNewHandPinch);
        // Other inputs do nothing on the help screen.
        Send(Enums.InputType.SelectWithValue, Enums.EventButton.ContinueEvent);
        Send(Enums.InputType.Back);
        Assert.Equal(Enums.AppState.OptionsMenuControllerInfoScreen, host.State);

        Click(Tr("controller_info_close"));
        host.Frames(2);
        Assert.Equal(Enums.AppState.OptionsMenu, host.State);
        Assert.True(menu.gameObject.activeSelf);
        Assert.Null(EngineObject.FindFirst<OptionsMenuControllerInfoScreen>());
        // The controller tab is a passing choice: after closing, the audio tab is pressed again
        // and the category is still audio.
        Assert.False(menu.TopButtons[^1].IsDisplayingAsPressed);
        Assert.True(menu.TopButtons[0].IsDisplayingAsPressed);
        Assert.Same(Config.DefaultObjects.AudioOptionsCategory, menu.optionsCategory);
        Assert.Equal(sliders, Sliders());
    }

    /// <summary>
    /// Goes from English to Arabic, back to English, and to Arabic again before the restart. The
    /// texts and positions taken in English serve as the reference for both directions.
    /// </summary>
    [Fact]
    public void ArabicReLaysEveryTextRightToLeftWithoutMissingGlyphsAndEnglishPutsItBackAndARestartKeepsTheChoice()
    {
        string data = NewFolder();
        var options = new HostOptions { Onboarded = true, FileBackedPreferences = true, DataFolder = data };
        var menu = Open(options);
        // Gathers the code points of all the shipped fonts together, so a character counts as
        // covered when any one of them has it.
        var covered = new HashSet<int>();
        foreach (var font in Directory.GetFiles(Path.Combine(host!.AssetsFolder, "fonts"), "*.ttf")) covered.UnionWith(FontCoverage.Read(File.ReadAllBytes(font)));
        var englishTexts = Texts(menu);
        var headerX = menu.Elements!.BackButton!.transform.localPosition.X;

        Tab("options_language");
        Click(Upper(Tr("language_arabic")));
        Assert.Equal(Enums.LocalizationLanguage.Arabic, Config.Localization.Language);
        Assert.True(menu.IsMirrored);
        Assert.Equal(-headerX, menu.Elements.BackButton.transform.localPosition.X, 3);
        Assert.Equal(Tr("navigation_options"), menu.Elements.HeaderText!.Text!.text);
        // Includes inactive children, so the tabs not on show are checked too. Going by runes
        // keeps characters outside the basic plane whole, and line breaks are left out because
        // they need no glyph.
        foreach (var text in menu.GetComponentsInChildren<Text>(true).Where(t => t.text.Length > 0))
        {
            Assert.Equal("ar", text.languageHint);
            Assert.All(text.text.EnumerateRunes().Where(r => r.Value != '\n'), r => Assert.Contains(r.Value, covered));
        }
        Assert.Equal(new[] { "Arabic" }, menu.LanguagePresetButtons.Where(b => b.IsDisplayingAsPressed).Select(b => b.LanguageString));
        // Every translated text of the menu changed; the seven language names are their own endonyms in every language.
        var arabicTexts = Texts(menu);
        var endonyms = Config.Localization.LanguagePresets.Select(p => Upper(p.Name)).ToHashSet();
        // Texts without a letter, such as bare numbers, are skipped since they may read the same
        // in both languages. The indexer also fails when a text is missing from the Arabic menu.
        Assert.All(englishTexts.Where(t => !endonyms.Contains(t.Value) && t.Value.Any(char.IsLetter)), t => Assert.NotEqual(t.Value, arabicTexts[t.Key]));
        Assert.Equal(Tr("navigation_save_and_return_to_main_menu"), Holder.ConfirmButtonText!.text);
        Assert.Equal(Tr("navigation_cancel"), menu.Elements.BackButton.GetComponent<BackButton>()!.text!.text);
        Assert.DoesNotContain(host.At(Enums.LoggingLevel.Warning), l => l.Contains("Missing translation", StringComparison.Ordinal));

        Click(Upper(Tr("language_english")));
        Assert.False(menu.IsMirrored);
        Assert.Equal(headerX, menu.Elements.BackButton.transform.localPosition.X, 3);
        var restored = Texts(menu);
        // Collects each text that is missing or different as a line with its path and both
        // versions. Comparing that list with an empty one makes a failure name the texts
        // concerned.
        Assert.Equal(englishTexts.Where(t => !restored.TryGetValue(t.Key, out var now) || now != t.Value).Select(t => t.Key + ": " + t.Value + " / " + restored.GetValueOrDefault(t.Key)), Array.Empty<string>());

        Click(Upper(Tr("language_arabic")));
        Click(Tr("navigation_save_and_return_to_main_menu"));
        Assert.True(host.RunUntil(() => host.State == Enums.AppState.FrontMenu && EngineObject.FindFirst<FrontMenu>() != null, 5), host.Tail());
        host.RunFor(1);
        Assert.All(EngineObject.FindFirst<FrontMenu>()!.GetComponentsInChildren<TextLocalizer>(true), l => Assert.Equal("ar", l.GetComponent<Text>()!.languageHint));
        host.Quit();
        host.Dispose();

        host = EnvironmentMenuTests.Arrive(options);
        Assert.Equal(Enums.LocalizationLanguage.Arabic, Config.Localization.Language);
    }

    /// <summary>
    /// The same drag is made in both languages and ends at -228, a fifth of the way from the left.
    /// Read from the left that is 0.2, and read from the right, as when mirrored, it is 1 - 0.2 =
    /// 0.8.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, 0.2f)]
    [InlineData(SystemLanguage.Arabic, 0.8f)]
    public void ADragNearTheLeftEndSetsALowLevelInEnglishAndAHighOneInArabicAndTheFillGrowsFromItsOwnStart(SystemLanguage language, float expected)
    {
        var menu = Open(new HostOptions { Onboarded = true, Language = language });
        bool mirrored = language == SystemLanguage.Arabic;
        Assert.Equal(mirrored, menu.IsMirrored);

        host!.Drag("Music Slider", new Vector2(-370, 0), new Vector2(-228, 0));
        var slider = Holder.MusicVolumeSlider!.Slider!;
        Assert.InRange(slider.value, expected - 0.05f, expected + 0.05f);

        // The fill runs from the slider's start (left, or right when mirrored) to the handle, which sits where the pointer let go.
        var fill = slider.fillRect!;
        // With the expected values, the fill covers 0 to 0.2 in English and 0.2 to 1 in Arabic.
        // The handle sits at 0.2 on the track in both.
        Assert.Equal(mirrored ? 1f - slider.value : 0f, fill.anchorMin.X, 3);
        Assert.Equal(mirrored ? 1f : slider.value, fill.anchorMax.X, 3);
        Assert.Equal(0.2f, slider.handleRect!.anchorMin.X, 0.05f);
    }

    // Every text of the menu by its place in the hierarchy.
    private static Dictionary<string, string> Texts(OptionsMenu menu)
    {
        var texts = new Dictionary<string, string>();
        foreach (var text in menu.GetComponentsInChildren<Text>(true))
        {
            // Empty texts get no entry and take no number, so two snapshots share their keys only
            // while the same texts are filled.
            if (text.text.Length == 0) continue;
            string path = text.gameObject.name;
            // Walks up to the menu and stops there, so the key does not depend on where the menu
            // itself hangs.
            for (var t = text.transform.parent; t != null && t != menu.transform; t = t.parent) path = t.name + "/" + path;
            // Siblings may share a name, so a running number keeps their keys apart: two texts at
            // Grid/Button/Text become Grid/Button/Text#0 and Grid/Button/Text#1.
            texts[path + "#" + texts.Count(p => p.Key.StartsWith(path + "#", StringComparison.Ordinal))] = text.text;
        }
        return texts;
    }

    /// <summary>
    /// Sends the hover events directly, since the result depends on the time between them and a
    /// moving pointer would add events of its own.
    /// </summary>
    [Fact]
    public void APresetPreviewWaitsTwoSecondsBeforeTheNextAndLeavingRestoresTheValuesFromBeforeTheFirst()
    {
        Open();
        var before = Sliders();
        var voice = Preset("audio_preset.voice");
        var nature = Preset("audio_preset.nature");
        Send(Enums.InputType.OnHoverWithValue, voice);
        Assert.Equal(new[] { voice.SpatialDepth, voice.MeditationVolume, voice.MusicVolume, voice.EnvironmentVolume }, Sliders());
        // The preview has to be heard as well as seen, so the playing sample takes the meditation
        // level of the hovered preset.
        Assert.Equal(voice.MeditationVolume, Root.AudioManager!.SampleMeditation!.volume);
        Send(Enums.InputType.OffHoverWithValue, voice);
        // Within the 2 s: the second preview is skipped, and selecting it keeps the sliders; only equal presets show pressed.
        Send(Enums.InputType.OnHoverWithValue, nature);
        Assert.Equal(before, Sliders());
        Send(Enums.InputType.SelectWithValue, nature);
        Assert.Equal(before, Sliders());
        Assert.Equal(new[] { Config.Audio.AudioPresets.First(p => p.IsDefault) }, Pressed().Select(b => b.Preset));
        // Just over the two seconds, so the same hover that was skipped before now moves the
        // sliders.
        host!.RunFor(2.1);
        Send(Enums.InputType.OnHoverWithValue, nature);
        Assert.Equal(nature.EnvironmentVolume, Sliders()[3]);
        Send(Enums.InputType.OffHoverWithValue, nature);
        Assert.Equal(before, Sliders());
        Assert.True(host.HasLine(Enums.LoggingLevel.Info, "Off hover preset. Fading out samples."));
    }

    public static TheoryData<bool> SleepModes => new() { false, true };

    /// <summary>
    /// Runs the same steps with sleep mode off and on. Contrast is changed alongside as the
    /// control: it is stored in both runs, while brightness is stored only with sleep mode off.
    /// </summary>
    [Theory]
    [MemberData(nameof(SleepModes))]
    public void ConfirmAndResetLeaveBrightnessAloneInSleepModeAndTheSliderCannotBeMoved(bool sleepMode)
    {
        Open();
        var prefs = host!.Prefs;
        // Set before the visual tab is opened, so the tab is shown with the mode already decided.
        AppManager.Session.SleepModeOn = sleepMode;
        Tab("options_visual");
        var brightness = Holder.BrightnessSlider!;
        Assert.Equal(!sleepMode, brightness.Slider!.interactable);
        Assert.Equal(sleepMode ? new Engine.Rendering.Color(0.3f, 0.3f, 0.3f, 0.5f) : new Engine.Rendering.Color(1f, 1f, 1f, 0.5f), brightness.FillArea!.color);

        Holder.ContrastSlider!.SliderValue = 0.2f;
        // Assigning the value from code works even when the slider is not interactable, so the
        // test can show that Reset and Confirm skip brightness by themselves.
        brightness.SliderValue = 0.01f;
        Click(Upper(Tr("options_reset")));
        Assert.Equal(1f, prefs.GetFloat("Contrast", float.NaN));
        // NaN is the fallback for an absent key and Assert.Equal treats two NaNs as equal, so in
        // sleep mode this proves that nothing was written.
        Assert.Equal(sleepMode ? float.NaN : 1f, prefs.GetFloat("Brightness", float.NaN));

        // Both sliders are set again because Reset came in between. Position 0.01 would give 2 x
        // 0.01 = 0.02, which is raised to the lower limit of 0.05.
        brightness.SliderValue = 0.01f;
        Holder.ContrastSlider.SliderValue = 0.7f;
        Click(Tr("navigation_save_and_return_to_main_menu"));
        Assert.Equal(1.2f, prefs.GetFloat("Contrast", float.NaN), 4);
        // Below 0.05 on the slider the stored brightness is 2 x position, at least 0.05.
        Assert.Equal(sleepMode ? float.NaN : 0.05f, prefs.GetFloat("Brightness", float.NaN), 4);
        Assert.True(host.HasLine(Enums.LoggingLevel.Info, "Saved the user settings"));
    }

    /// <summary>
    /// Both toggles cycle through a list and wrap round. Music is judged by its index, its key and
    /// its labels, the gradient by the scheme it displays.
    /// </summary>
    [Fact]
    public void TheMenuMusicToggleComesBackToItsStartAfterFivePressesAndTheGradientFollowsItsToggle()
    {
        Open();
        int start = Root.currentMenuMusicToggleIndex;
        var labels = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            PressToggle("menu_music");
            labels.Add(Menu.spawnedToggleButtons[0].GetComponent<ExtrasMenuToggleButton>()!.Name!.text);
        }
        Assert.Equal(start, Root.currentMenuMusicToggleIndex);
        Assert.Equal(start, host!.Prefs.GetInt("menuMusicToggleIndex", -1));
        // Five different labels rule out a toggle that returned to its start by skipping or
        // repeating entries.
        Assert.Equal(5, labels.Distinct().Count());

        var gradient = EngineObject.FindFirst<MenuGradient>()!;
        Assert.Equal(0, gradient.CurrentScheme);
        Tab("options_visual");
        // The scheme starts at 0, so press i leads to i modulo the number of gradients, and the
        // last press comes back to 0.
        for (int i = 1; i <= MenuGradient.numberOfGradients; i++)
        {
            PressToggle("menu_gradient");
            Assert.Equal(i % MenuGradient.numberOfGradients, gradient.CurrentScheme);
        }
        // The wash drifts: a frame later its corners are not where they were.
        var image = gradient.GetComponent<Image>()!;
        // Copies the colours, because an array that is updated in place would always equal itself.
        var corners = image.cornerColors!.ToArray();
        host.RunFor(2);
        Assert.NotEqual(corners, image.cornerColors!);
    }

    [Fact]
    public void DeleteFromTheDownloadsTabEmptiesTheFolderAndReportsSuccess()
    {
        // The file is put in place before boot, so the application starts with a download already
        // there.
        Open(beforeBoot: h =>
        {
            Directory.CreateDirectory(h.Paths.Downloads);
            File.WriteAllText(Path.Combine(h.Paths.Downloads, "some_place.mp4"), "x");
        });
        Tab("options_other");
        Click("Downloads");
        Assert.True(Holder.FileManagementGrid!.activeSelf);
        Click(Upper(Tr("options_delete_downloads")));
        // Exactly one success line is expected, so a deletion that ran or reported twice fails as
        // well.
        Assert.Equal(1, host!.CountLines(Enums.LoggingLevel.Success, "Deleted All Content!"));
        Assert.Empty(Directory.GetFiles(host.Paths.Downloads));

        Assert.DoesNotContain(host.At(Enums.LoggingLevel.Warning), l => l.Contains("Could not delete all content", StringComparison.Ordinal));
    }

    /// <summary>
    /// No button of the menu carries this record, so the test hangs its own under the open menu and
    /// fires it. What counts is the record, not the button that brings it.
    /// </summary>
    [Fact]
    public void AButtonCarryingTheWifiRecordLeavesForStartUpAndTheMenuGoes()
    {
        var menu = Open();
        var fixture = new GameObject("Wi-Fi Fixture");
        fixture.transform.SetParent(Holder.OtherOptionsGrid!.transform);
        var button = fixture.AddComponent<FixtureValueButton>();
        button.SetupButton(Config.DefaultObjects.WifiSetup);
        button.ProvideLocalInputBasedOnButtonType();
        host!.Frames(3);
        Assert.Equal(Enums.AppState.Startup, host.State);
        Assert.False(menu.IsAlive);
    }

    /// <summary>A bare value button for a record no template carries.</summary>
    private sealed class FixtureValueButton : ContentButton
    {
        /// <summary>
        /// The empty override runs no finishing work on the bare object, which has only this
        /// component added to it.
        /// </summary>
        public override void FinishSetup() { }
    }

    /// <summary>
    /// From 0.05 upwards the samples fit 30 x (level - 1): 0.05 gives -28.5, 0.5 gives -15 and 1
    /// gives 0. Below 0.05 the level drops to -80 instead of following the line, as 0.04 shows.
    /// </summary>
    [Theory]
    [InlineData(0.04f, -80f)]
    [InlineData(0.05f, -28.5f)]
    [InlineData(0.5f, -15f)]
    [InlineData(1f, 0f)]
    public void ALevelBecomesDecibelsOnceThroughTheOptionsMenusConversion(float level, float decibels)
    {
        Assert.Equal(decibels, OptionsMenu.GetVolume(level), 4);
        var mixer = new Engine.Audio.AudioMixer();
        mixer.master.children.Add(new Engine.Audio.AudioMixerGroup { name = "Music" });
        // Exposes the parameter under the name that is read back below and ties it to the Music
        // group. This has to be in place before Prepare.
        mixer.exposed["MusicVolume"] = "Music";
        mixer.Prepare();
        var options = new Structs.SavedOptions { MusicVolume = level, EnvironmentVolume = level };
        options.SetVolume(mixer);
        Assert.True(mixer.GetFloat("MusicVolume", out float music));
        // The mixer has to hold the same decibels as the direct call. Converting twice would not
        // leave a value such as -15 as it is.
        Assert.Equal(decibels, music, 4);
    }
}
