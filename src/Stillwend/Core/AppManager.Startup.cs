using System.Numerics;
using Stillwend.Engine.Audio;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.PlatformSdk;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Scenes;
using Stillwend.Engine.Storage;
using Stillwend.Engine.Tweens;
using Stillwend.Engine.Vr;

namespace Stillwend;

// The start step and the start-up sequence with its platform continuation, the internet answer and the deep links; the
// two operations every scene load uses (the comfort toggles onto the scene, the canvas to its level position); the
// small offered operations; and the end of the run.
public sealed partial class AppManager
{
    /// <summary>Eye-buffer scale and refresh rate with the Go-class performance settings.</summary>
    public const float GoMenuRenderScale = 1.2f, GoDisplayRateMenu = 72f;

    /// <summary>Eye-buffer scale on other mobile headsets.</summary>
    public const float GearVRMenuRenderScale = 0.8f;

    /// <summary>The centre-eye camera (the object tagged "MainCamera").</summary>
    public Transform? CenterEyeAnchor;

    /// <summary>The main camera's transform; the same object as <see cref="CenterEyeAnchor"/>.</summary>
    public Transform? CameraRootTransform { get; set; }

    /// <summary>The root object's transform.</summary>
    public Transform? CameraRootTransformParent { get; set; }

    /// <summary>The root object's local Euler angles at start.</summary>
    public Vector3 OriginalCameraRootRotation { get; set; }

    /// <summary>The logged-in platform user's id and name.</summary>
    public ulong m_myID;

    /// <inheritdoc cref="m_myID"/>
    public string m_myOculusID = "";

    /// <summary>False while the cloud-storage folder is being asked for; the favourites file writers wait for it.</summary>
    public bool cloudStorageDirectoryPathCheckCompleted = true;

    /// <summary>The scene the front menu loads for a featured item.</summary>
    public int featuredMeditationSceneIndex = 1;

    private VrPointerInputModule? _ovrInputModule;

    private static IPlatformSdk? Sdk => World.Current?.GetSystem<IPlatformSdk>();

    /// <summary>Start step: the achievement pop-up loop runs for the whole run.</summary>
    protected override void Start() => StartRoutine(CheckForAchievements());

    /// <summary>The start-up sequence, run once by the root object before its first frame.</summary>
    public void StartApp()
    {
        var root = Overlord.Instance!;
        var config = root.SelectedConfig!;
        if (config.Debugging.ValidateData) DataValidator.ValidateData();
        if (config.AppInformation.StillwendVersion == Enums.StillwendVersion.Drowsen)
            Session.SelectedMeditationMode = config.MeditationModes.GetTimedMode();

        var camera = GameObject.FindWithTag("MainCamera")?.transform;
        if (camera == null) Logger.Write(Enums.LoggingLevel.Error, "Start-up found no object tagged \"MainCamera\"; the rig cannot be placed.");
        CenterEyeAnchor = camera;
        CameraRootTransform = camera;
        CameraRootTransformParent = root.transform;
        OriginalCameraRootRotation = root.transform.localEulerAngles;

        ApplyMobileRenderSettings(config.DeviceInformation);

        foreach (var achievement in config.Achievements.EnabledAchievements) achievement.HasBeenUnlockedByPlatform = true;
        config.Platform.InitializePlatform(OnPlatformReady);

        if (!_ovrInputModule.Alive())
        {
            _ovrInputModule = FindFirst<VrPointerInputModule>();
            if (_ovrInputModule != null) _ovrInputModule.dominantHand = RightHand;
        }
        if (_lastSpawnedMenu.Alive())
        {
            Destroy(_lastSpawnedMenu);
            _lastSpawnedMenu = null;
        }
        MoveCanvasToInLevelPosition();
        ApplyToggleSettings();

        var headset = VrRuntime.Instance.HeadsetType;
        if (headset is SystemHeadsetType.Quest or SystemHeadsetType.Quest2)
        {
            if (root.OVRCameraRig != null) root.OVRCameraRig.useRecommendedMsaaLevel = headset == SystemHeadsetType.Quest2;
            VrRuntime.Instance.Display.FixedFoveatedRenderingLevel = FixedFoveatedRenderingLevel.Off;
        }
        if (root.FPSCounter != null) root.FPSCounter.SetActive(false);

        SwitchState(HasCompletedOnboarding ? Enums.AppState.FrontMenu : Enums.AppState.OnboardingScreenHello, true, false, false);
    }

    private static bool HasCompletedOnboarding => Preferences.Current.GetInt(Overlord.userHasCompletedOnboardingKey, 0) == 1;

    private static void ApplyMobileRenderSettings(DeviceInformation device)
    {
        if (!device.IsMobileVR) return;
        var display = VrRuntime.Instance.Display;
        if (device.UseGoPerformance)
        {
            Logger.Write(Enums.LoggingLevel.Info, string.Format("Setting eyebuffer scale to {0}", GoMenuRenderScale));
            display.EyeTextureResolutionScale = GoMenuRenderScale;
            Logger.Write(Enums.LoggingLevel.Info, string.Format("Setting display refresh rate to {0} hz.", GoDisplayRateMenu));
            display.DisplayFrequency = GoDisplayRateMenu;
            Logger.Write(Enums.LoggingLevel.Info, "Setting foveated rendering level to TiledMultiResLevel.LMSMedium");
            display.TiledMultiResLevel = TiledMultiResLevel.LMSMedium;
        }
        else
        {
            Logger.Write(Enums.LoggingLevel.Info, string.Format("Setting eyebuffer scale to {0}", GearVRMenuRenderScale));
            display.EyeTextureResolutionScale = GearVRMenuRenderScale;
        }
    }

    /// <summary>The platform layer is ready: ask for the user and the user id, then check the internet.</summary>
    private void OnPlatformReady()
    {
        var config = Overlord.Config;
        Sdk?.GetLoggedInUser(GetLoggedInUserCallback);
        config.Platform.GetUserID(GetUsernameCallback);
        config.CloudStorage.InternetCheck(CheckInternetResult);
    }

    /// <summary>The logged-in user's answer: keeps the id and name; an error answer changes nothing.</summary>
    public void GetLoggedInUserCallback(PlatformMessage<PlatformUser> answer)
    {
        if (answer.IsError) return;
        Overlord.OculusID = answer.Data.Id;
        m_myID = answer.Data.Id;
        m_myOculusID = answer.Data.Handle;
    }

    /// <summary>The platform adapter's user-id answer.</summary>
    public void GetUsernameCallback(string userID)
    {
        EngineLog.Info("userID: " + userID);
        Overlord.Config.Debugging.SetUserID(userID);
    }

    /// <summary>The internet answer: achievement sync, the first sounds, the first fade-in and the deep-link check.</summary>
    public void CheckInternetResult(bool hasInternet)
    {
        var root = Overlord.Instance;
        if (root == null) return;
        var config = root.SelectedConfig!;
        if (hasInternet || config.Debugging.SyncAchievementsWithoutInternet) config.Platform.SyncAchievementsFromPlatform(null);
        var audio = config.Audio.AudioManager;
        if (audio != null)
        {
            audio.TriggerSound(Enums.SoundCue.IntroSound, false, null);
            audio.TriggerSound(Enums.SoundCue.WindSound, true, null);
        }
        Tween.DelayedCall(0.2f, () => Overlord.ScreenFader?.Fade(1f, 0f, 2f));
        ToggleControllerLines(true);
        if (root.readFavoritesFromTextFile) GetCloudStorageDirectoryPath();
        Tween.DelayedCall(0.1f, CheckForDeeplinkMessage);
    }

    /// <summary>Asks the platform for the user's cloud-storage folder; the favourites text file lives there.</summary>
    public void GetCloudStorageDirectoryPath()
    {
        cloudStorageDirectoryPathCheckCompleted = false;
        var sdk = Sdk;
        if (sdk == null)
        {
            EngineLog.Info("Error getting user directory path: no platform");
            cloudStorageDirectoryPathCheckCompleted = true;
            return;
        }
        sdk.GetUserDirectoryPath(GetUserDirectoryPathCallback);
    }

    /// <summary>The cloud-storage folder's answer.</summary>
    public void GetUserDirectoryPathCallback(PlatformMessage<string> answer)
    {
        if (answer.IsError) EngineLog.Info("Error getting user directory path: " + answer.ErrorMessage);
        else if (Overlord.Instance is { } root)
        {
            root.pathToFavoritesTextFile = System.IO.Path.Combine(answer.Data, Overlord.favoritesTextFileName);
            root.GetSavedFavoritedGroupings();
        }
        cloudStorageDirectoryPathCheckCompleted = true;
    }

    /// <summary>Reads the launch details and acts on a deep link; without one a returning user gets the opened front menu.</summary>
    public void CheckForDeeplinkMessage()
    {
        var details = Sdk?.GetLaunchDetails();
        string message = "", destination = "";
        if (details is { LaunchType: LaunchType.Deeplink })
        {
            message = details.DeeplinkMessage ?? "";
            destination = details.DestinationApiName ?? "";
        }
        if (message.Length > 0)
        {
            Logger.Write(Enums.LoggingLevel.Info, "Had a deep link message: " + message);
            CheckDeepLinks(message, destination);
        }
        else if (HasCompletedOnboarding)
        {
            SwitchState(Enums.AppState.FrontMenu, true, false, false);
        }
    }

    /// <summary>Acts on a deep link: an event meditation by its message, or a destination by its name.</summary>
    public void CheckDeepLinks(string deeplinkMessage, string destinationApiName)
    {
        Logger.Write(Enums.LoggingLevel.Info, "Have a deep link message: " + deeplinkMessage);
        var featured = Overlord.Config.FeaturedContent;
        if (string.IsNullOrEmpty(destinationApiName))
        {
            foreach (var entry in featured.DeepLinkedMeditations)
            {
                if (!string.Equals(entry.DeepLinkMessage, deeplinkMessage, StringComparison.Ordinal)) continue;
                Session.DeepLinkedMeditation = entry;
                showingEventScreen = true;
                EventMenu.deepLinkMessage = deeplinkMessage;
                Logger.Write(Enums.LoggingLevel.Info, "We're starting an event!");
                MarkOnboardingComplete();
                SwitchState(Enums.AppState.EventScreen, true, false, false);
                return;
            }
            Logger.Write(Enums.LoggingLevel.Warning, "No matching deep linked meditation.");
            SwitchState(Enums.AppState.FrontMenu, true, false, false);
            return;
        }

        foreach (var environment in featured.Destinations)
        {
            if (!string.Equals(environment.destinationApiName, destinationApiName, StringComparison.Ordinal)) continue;
            Session.SetMeditationSettingValue(environment);
            Session.SetMeditationSettingValue(DateTime.MaxValue);
            Session.SetMeditationSettingValue(Overlord.Instance!.noMusic);
            Logger.Write(Enums.LoggingLevel.Info, "We're heading to a destination!");
            MarkOnboardingComplete();
            // The start-up has already put up its first screen (the front menu, or onboarding's greeting on a first
            // run): it goes, or it would stand over the session.
            if (LastSpawnedMenu is { } shown)
            {
                Tween.Cancel(shown, true);
                Destroy(shown);
            }
            StartRoutine(LoadMeditationScene(environment.SceneBuildIndex(), null));
            return;
        }
        Logger.Write(Enums.LoggingLevel.Warning, "No matching destination.");
        SwitchState(Enums.AppState.FrontMenu, true, false, false);
    }

    private static void MarkOnboardingComplete()
    {
        if (Overlord.Instance is { } root) root.userHasCompletedOnboarding = true;
        Preferences.Current.SetInt(Overlord.userHasCompletedOnboardingKey, 1);
        Preferences.Current.Save();
    }

    /// <summary>Starts the meditation load of an environment scene.</summary>
    public void LoadScene(int levelIndex, Action? finishedSetup) => StartRoutine(LoadMeditationScene(levelIndex, finishedSetup));

    /// <summary>Applies the comfort toggles to the loaded scene: animals, particles, platform, reverb zone, then brightness and contrast.</summary>
    public void ApplyToggleSettings()
    {
        var root = Overlord.Instance;
        if (root == null) return;
        var animals = GameObject.FindWithTag("Animals");
        if (animals != null)
        {
            root.currentSceneAnimalsParent = animals;
            animals.SetActive(root.animalsToggledOn);
        }
        var particles = GameObject.FindWithTag("Particles");
        if (particles != null)
        {
            root.currentSceneParticlesParent = particles;
            particles.SetActive(root.particlesToggledOn);
        }
        var platform = root.InGameElements?.Platform;
        if (platform != null) platform.SetActive(root.platformToggledOn);

        // The zone is switched by its component, as the toggle does, so switching it back on is heard at once.
        var zone = FirstInLoadedScenes<AudioReverbZone>();
        var state = AppState.AppState;
        bool onboardingQuestion = state is >= Enums.AppState.OnboardingScreenQuestion and <= Enums.AppState.OnboardingScreenReverbYesNo;
        if (zone != null && !onboardingQuestion && SceneManager.GetActiveScene().buildIndex != Overlord.onboardingSceneIndexQuest2)
        {
            root.currentSceneReverbZone = zone;
            zone.enabled = root.environmentReverbZonesToggledOn;
        }
        StartRoutine(ApplyBrightnessAndContrastSettings());
    }

    /// <summary>Puts the menu canvas back in its level position ahead of the root object.</summary>
    public void MoveCanvasToInLevelPosition()
    {
        var root = Overlord.Instance;
        var canvas = root?.InGameElements?.CanvasObject;
        if (root == null || canvas == null) return;
        canvas.transform.localPosition = new Vector3(0f, root.normalCanvasY, root.normalCanvasZ);
        canvas.transform.localRotation = Quaternion.Identity;
    }

    /// <summary>Set once the front menu has opened.</summary>
    public bool HasLoadedFrontMenu { get; private set; }

    /// <summary>Called by the front menu when it opens.</summary>
    public void LoadedFrontMenu() => HasLoadedFrontMenu = true;

    /// <summary>The business colour, an HTML colour text ("#RRGGBB" or "#RRGGBBAA"), that <see cref="SetupBusinessMode"/> applies; nothing sets it yet.</summary>
    public string businessColor = "";

    /// <summary>Offered to the scenes: the intro sound, then menu music and wind looping; the picture fades in over 2 s; the controller lines come on; the start-up screen.</summary>
    public void ShowWifiSetup()
    {
        var audio = Overlord.Instance?.SelectedConfig?.Audio.AudioManager;
        audio?.TriggerSound(Enums.SoundCue.IntroSound, false, () =>
        {
            audio.TriggerSound(Enums.SoundCue.MenuMusic, true, null);
            audio.TriggerSound(Enums.SoundCue.WindSound, true, null);
        });
        Overlord.ScreenFader?.Fade(1f, 0f, 2f);
        ToggleControllerLines(true);
        SwitchState(Enums.AppState.Startup, true, false, false);
    }

    /// <summary>Offered to the scenes: the business colour becomes the highlight, pressed, raised-button and header colour; a colour that does not parse changes nothing.</summary>
    public void SetupBusinessMode()
    {
        if (!Color.TryParseHtml(businessColor, out var color))
        {
            Logger.Write(Enums.LoggingLevel.Warning, $"The business colour '{businessColor}' is not an HTML colour; the colours stay as they are.");
            return;
        }
        var colors = Overlord.Config.Colors;
        colors.HighlightColor = color;
        colors.PressedColor = color;
        colors.Button3DColor = color;
        colors.HeaderBGColor = color;
    }

    /// <summary>The text without its dots.</summary>
    public static string RemoveDots(string text) => text.Replace(".", "", StringComparison.Ordinal);

    /// <summary>End of the run: keeps the hours meditated.</summary>
    protected override void OnApplicationQuit()
    {
        if (Overlord.Instance is not { } root) return;
        Preferences.Current.SetFloat("totalHoursMeditated", (float)root.totalHoursMeditated);
        Preferences.Current.Save();
    }

    private TrackedHand? RightHand => Overlord.Instance?.InGameElements?.RightHand?.GetComponent<TrackedHand>();

    private TrackedHand? LeftHand => Overlord.Instance?.InGameElements?.LeftHand?.GetComponent<TrackedHand>();

    /// <summary>
    /// The first component of the type on an active object of the loaded scenes; the root object's own objects,
    /// kept across loads, are not part of any scene.
    /// </summary>
    internal static T? FirstInLoadedScenes<T>() where T : Component
    {
        for (int i = 0; i < SceneManager.sceneCount; i++)
            foreach (var go in SceneManager.GetSceneAt(i).RootObjects)
                if (go.GetComponentInChildren<T>() is { } found) return found;
        return null;
    }
}
