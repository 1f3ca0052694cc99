using System.Numerics;
using Stillwend.Engine.Audio;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Storage;

namespace Stillwend;

// The options menu's toggles: their stored flags and indexes, what switching one does (to the scene, the menu
// music, the rig), and the information panels a toggle opens over the options menu.
public sealed partial class Overlord
{
    /// <summary>Number of menu-music positions: random, the three tracks, none.</summary>
    public const int menuMusicToggleCount = 5;

    /// <summary>The scene's animals object, shown or hidden by the "animals" toggle; set by each toggle apply.</summary>
    public GameObject? currentSceneAnimalsParent;

    /// <summary>The scene's particles object, shown or hidden by the "particles" toggle.</summary>
    public GameObject? currentSceneParticlesParent;

    /// <summary>The scene's reverb zone, enabled or disabled by the "environment_reverb_zones" toggle.</summary>
    public AudioReverbZone? currentSceneReverbZone;

    /// <summary>The wind-swaying materials and their still twins, swapped by the wind toggle.</summary>
    public List<Material> windMaterials = new(), noWindMaterials = new();

    /// <summary>The options menu's object while it is hidden behind one of its info panels.</summary>
    public GameObject? optionsMenu;

    private static Preferences Store => Preferences.Current;

    /// <summary>Sets the toggle defaults and reads the stored toggles over them; called once at creation.</summary>
    public void GetToggleSettings()
    {
        SetToggleDefaults();
        ReadFlag("animalsToggledOn", ref animalsToggledOn);
        ReadFlag("particlesToggledOn", ref particlesToggledOn);
        ReadFlag("platformToggledOn", ref platformToggledOn);
        ReadFlag("reverbZonesToggledOn", ref environmentReverbZonesToggledOn);
        ReadFlag("motionSpeedNormal", ref motionSpeedNormal);
        ReadIndex("menuMusicToggleIndex", menuMusicToggleCount, ref currentMenuMusicToggleIndex);
        ReadFlag("windToggledOn", ref windToggledOn);
        ReadFlag("highContrastModeToggledOn", ref highContrastModeToggledOn);
        ReadFlag("lyingDownModeOn", ref lyingDownModeOn);
        ReadIndex("menuGradientToggleIndex", MenuGradient.numberOfGradients, ref currentMenuGradientToggleIndex);
        ReadFlag("environmentColorChangesToggledOn", ref environmentColorChangesToggledOn);
    }

    /// <summary>The toggle defaults of a fresh store.</summary>
    public void SetToggleDefaults()
    {
        currentMenuMusicToggleIndex = 0;
        currentMenuGradientToggleIndex = 0;
        lyingDownModeOn = false;
        animalsToggledOn = true;
        particlesToggledOn = true;
        platformToggledOn = false;
        environmentReverbZonesToggledOn = true;
        motionSpeedNormal = true;
        windToggledOn = true;
        highContrastModeToggledOn = false;
        environmentColorChangesToggledOn = true;
    }

    /// <summary>Flips or advances the named toggle, stores it and applies its immediate effect; the store is saved in every case.</summary>
    public void ToggleSetting(string whatToToggle)
    {
        switch (whatToToggle)
        {
            case "wind":
                windToggledOn = !windToggledOn;
                StoreFlag("windToggledOn", windToggledOn);
                AppManager?.ReplaceWindMaterials();
                break;
            case "menu_gradient":
                currentMenuGradientToggleIndex = (currentMenuGradientToggleIndex + 1) % MenuGradient.numberOfGradients;
                Store.SetInt("menuGradientToggleIndex", currentMenuGradientToggleIndex);
                break;
            case "lying_down_mode":
                lyingDownModeOn = !lyingDownModeOn;
                StoreFlag("lyingDownModeOn", lyingDownModeOn);
                if (lyingDownModeOn) OpenOptionsMenuPanel(Enums.AppState.LyingDownModeInfoPanelOptionsMenu, SelectedConfig?.MenuElements.LyingDownModeInfoPanelOptionsMenu);
                else LevelRootObject();
                break;
            case "platform":
                platformToggledOn = !platformToggledOn;
                StoreFlag("platformToggledOn", platformToggledOn);
                if (InGameElements?.Platform is { } platform && platform.Alive()) platform.SetActive(platformToggledOn);
                break;
            case "environment_color_changes":
                environmentColorChangesToggledOn = !environmentColorChangesToggledOn;
                StoreFlag("environmentColorChangesToggledOn", environmentColorChangesToggledOn);
                break;
            case "motion_speed":
                motionSpeedNormal = !motionSpeedNormal;
                StoreFlag("motionSpeedNormal", motionSpeedNormal);
                break;
            case "particles":
                particlesToggledOn = !particlesToggledOn;
                StoreFlag("particlesToggledOn", particlesToggledOn);
                if (currentSceneParticlesParent.Alive()) currentSceneParticlesParent!.SetActive(particlesToggledOn);
                break;
            case "animals":
                animalsToggledOn = !animalsToggledOn;
                StoreFlag("animalsToggledOn", animalsToggledOn);
                if (currentSceneAnimalsParent.Alive()) currentSceneAnimalsParent!.SetActive(animalsToggledOn);
                break;
            case "environment_reverb_zones":
                environmentReverbZonesToggledOn = !environmentReverbZonesToggledOn;
                StoreFlag("reverbZonesToggledOn", environmentReverbZonesToggledOn);
                if (currentSceneReverbZone.Alive()) currentSceneReverbZone!.enabled = environmentReverbZonesToggledOn;
                break;
            case "menu_music":
                currentMenuMusicToggleIndex = currentMenuMusicToggleIndex + 1 >= menuMusicToggleCount ? 0 : currentMenuMusicToggleIndex + 1;
                Store.SetInt("menuMusicToggleIndex", currentMenuMusicToggleIndex);
                PlayChosenMenuMusic();
                break;
        }
        Store.Save();
    }

    /// <summary>Opens the controller-information screen over the options menu.</summary>
    public void ShowOptionsMenuControllerInfoScreen() =>
        OpenOptionsMenuPanel(Enums.AppState.OptionsMenuControllerInfoScreen, SelectedConfig?.MenuElements.OptionsMenuControllerInfoScreen);

    /// <summary>Hides the scene's options menu, remembering it in <see cref="optionsMenu"/>.</summary>
    public void HideOptionsMenu()
    {
        if (FindFirst<OptionsMenu>() is not { } menu) return;
        optionsMenu = menu.gameObject;
        optionsMenu.SetActive(false);
    }

    /// <summary>Shows the options menu hidden by <see cref="HideOptionsMenu"/> again.</summary>
    public void UnhideOptionsMenu()
    {
        if (optionsMenu.Alive()) optionsMenu!.SetActive(true);
    }

    private void PlayChosenMenuMusic()
    {
        int stored = Store.GetInt("menuMusicToggleIndex", 0);
        if (AudioManager is not { } audio || !audio.Alive()) return;
        if (stored != 0 && stored != menuMusicToggleCount - 1)
        {
            audio.StopSamples();
            audio.SwitchToMainMenuSnapshot();
            audio.StopMenuMusic();
            audio.TriggerSound(Enums.SoundCue.MenuMusic, false, null);
        }
        else
        {
            audio.StopMenuMusic();
            if (audio.SampleMeditation is not { isPlaying: true }) audio.StartSamples();
        }
    }

    private void OpenOptionsMenuPanel(Enums.AppState state, TemplateRef? template)
    {
        // A panel not built yet would hide the options menu behind a state nothing answers: the menu stays.
        if (AppManager is { } app && !app.HasScreenFor(state))
        {
            Logger.Write(Enums.LoggingLevel.Warning, "Overlord", "ToggleSetting", $"The {state} panel is not built yet; the options menu stays shown.");
            return;
        }
        if (AppManager is { } manager) manager.canRegisterNewHandPinch = false;
        HideOptionsMenu();
        Stillwend.AppManager.AppState.AppState = state;
        var canvas = InGameElements?.CanvasObject;
        if (template?.Instantiate(canvas?.transform) is { } panel) panel.transform.SetAsFirstSibling();
        else Logger.Write(Enums.LoggingLevel.Warning, "Overlord", "ToggleSetting", $"The {state} panel has no template; only the state changed.");
        if (canvas.Alive() && canvas!.GetComponent<WorldSpaceOverlayUI>() is { } overlay) overlay.ApplyUIMaterialsToAllCanvasChildren();
    }

    /// <summary>Levels the rig (pitch 0, yaw and roll kept) and puts the canvas in front of the user again.</summary>
    public void LevelRootObject()
    {
        var euler = transform.eulerAngles;
        transform.eulerAngles = new Vector3(0f, euler.Y, euler.Z);
        AppManager?.MoveCanvasToInFrontOfUser();
    }

    private static void StoreFlag(string key, bool on) => Store.SetInt(key, on ? 1 : 0);

    private static void ReadFlag(string key, ref bool flag)
    {
        int value = Store.GetInt(key, -1);
        if (value != -1) flag = value == 1;
    }

    // An index past the toggle's positions would pick no label and no scheme: keep the default.
    private static void ReadIndex(string key, int count, ref int index)
    {
        int value = Store.GetInt(key, -1);
        if (value == -1) return;
        if (value < 0 || value >= count)
        {
            Logger.Write(Enums.LoggingLevel.Warning, "Overlord", "GetToggleSettings", $"The stored {key} {value} is not one of 0 to {count - 1}; the default {index} is kept.");
            return;
        }
        index = value;
    }
}
