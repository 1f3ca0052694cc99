using System.Collections;
using System.Numerics;
using Stillwend.Engine.Audio;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Routines;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Scenes;
using Stillwend.Engine.Storage;
using Stillwend.Engine.Vr;

namespace Stillwend;

/// <summary>
/// Build scene 1: chooses the first real scene (a menu environment for a returning user, the onboarding scene for a
/// new one), loads it, creates the root object there, hands the menu music to the audio manager and removes itself.
/// </summary>
public sealed class MainMenuLoader : Behaviour
{
    /// <summary>Build index of the scene to load, chosen when the loader starts.</summary>
    public int mainMenuBuildIndex = -1;

    /// <summary>Build index of the video-copy scene.</summary>
    public int videoLoadingSceneIndex = 73;

    /// <summary>Template of the root object.</summary>
    public GameObject? OverlordTemplate;

    /// <summary>The menu music taken over from the start-up loader.</summary>
    public AudioSource? menuMusic1, menuMusic2, menuMusic3;

    /// <summary>The start-up loader of scene 0, found when this loader is created.</summary>
    public StartupSceneLoader? startupSceneLoader;

    /// <summary>The environments among which a returning user's first menu scene is drawn.</summary>
    public List<Environment> mainMenuEnvironments = new();

    /// <summary>File names of the copied videos.</summary>
    public string[] videoFileNamesWithExtensions = Array.Empty<string>();

    /// <summary>Keeps itself across the load and finds the start-up loader.</summary>
    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        startupSceneLoader = FindFirst<StartupSceneLoader>();
    }

    /// <summary>Starts the music take-over, logs the onboarding flag, chooses the first scene and loads it.</summary>
    protected override void Start()
    {
        StartRoutine(TakeOverMenuMusic());
        int completed = Preferences.Current.GetInt(Overlord.userHasCompletedOnboardingKey, 0);
        Logger.Write(Enums.LoggingLevel.Info, $"MainMenuLoader: stored userHasCompletedOnboarding is {completed}");
        mainMenuBuildIndex = ChooseFirstScene(completed == 1, mainMenuEnvironments, VrRuntime.Instance.HeadsetType);
        StartLoadingMainMenu();
    }

    /// <summary>The first scene: a drawn menu environment for a returning user, else the onboarding scene of the headset.</summary>
    public static int ChooseFirstScene(bool returningUser, List<Environment> menuEnvironments, SystemHeadsetType headset)
    {
        if (returningUser && menuEnvironments.Count > 0) return menuEnvironments[Rng.Range(0, menuEnvironments.Count)].SceneBuildIndex();
        if (returningUser) Logger.Write(Enums.LoggingLevel.Error, "MainMenuLoader has no main-menu environments; the onboarding scene is loaded instead.");
        return headset == SystemHeadsetType.Quest ? Overlord.onboardingSceneIndexQuest1 : Overlord.onboardingSceneIndexQuest2;
    }

    /// <summary>Starts the main-menu load routine (again).</summary>
    public void StartLoadingMainMenu() => StartRoutine(LoadMainMenu());

    /// <summary>Creates the root object at the standing position, named "Overlord".</summary>
    public void SpawnOverlord()
    {
        if (OverlordTemplate == null)
        {
            Logger.Write(Enums.LoggingLevel.Error, "MainMenuLoader has no root-object template; the application cannot start.");
            return;
        }
        var root = Instantiate(OverlordTemplate, new Vector3(0f, 1.75f, 0f), Quaternion.Identity);
        root.name = "Overlord";
    }

    /// <summary>Moves the three music objects under the audio manager and gives it their sources; a playing track plays on.</summary>
    public void AttachMenuMusicAudioSourcesToAudioManager()
    {
        var audio = Overlord.Instance?.AudioManager;
        if (audio == null) return;
        foreach (var source in new[] { menuMusic1, menuMusic2, menuMusic3 })
            if (source != null) source.transform.SetParent(audio.transform, true);
        if (menuMusic1 != null) audio.MenuMusic1 = menuMusic1;
        if (menuMusic2 != null) audio.MenuMusic2 = menuMusic2;
        if (menuMusic3 != null) audio.MenuMusic3 = menuMusic3;
    }

    /// <summary>True when every video file name names a file in the folder the videos are copied to and played from.</summary>
    public bool VideosAlreadyLoadedToPersistentData()
    {
        foreach (var name in videoFileNamesWithExtensions)
            if (!PlainFileName.TryResolve(Overlord.videoCopyFolder, name, out var path, out _) || !File.Exists(path)) return false;
        return true;
    }

    /// <summary>Loads the video-copy scene in place of the current scenes.</summary>
    public void LoadVideoLoadingScene() => SceneManager.LoadScene(videoLoadingSceneIndex);

    private IEnumerator TakeOverMenuMusic()
    {
        while (!startupSceneLoader.Alive()) yield return null;
        while (startupSceneLoader!.menuMusic1 == null) yield return null;
        while (startupSceneLoader.menuMusic2 == null) yield return null;
        while (startupSceneLoader.menuMusic3 == null) yield return null;
        menuMusic1 = startupSceneLoader.menuMusic1;
        menuMusic2 = startupSceneLoader.menuMusic2;
        menuMusic3 = startupSceneLoader.menuMusic3;
        Destroy(startupSceneLoader.gameObject);
        yield return null;
    }

    private IEnumerator LoadMainMenu()
    {
        yield return WaitForEndOfFrame.Instance;
        yield return new WaitForSeconds(0.5f);
        var load = SceneManager.LoadSceneAsync(mainMenuBuildIndex);
        while (!load.isDone) yield return null;
        if (load.error != null) Logger.Write(Enums.LoggingLevel.Error, $"MainMenuLoader could not load scene {mainMenuBuildIndex}; the root object starts without it.");
        yield return null;
        SpawnOverlord();
        while (Overlord.Instance == null) yield return null;
        while (Overlord.Instance.AudioManager == null) yield return null;
        AttachMenuMusicAudioSourcesToAudioManager();
        var icon = Overlord.Instance.InGameElements?.LoadingIcon;
        if (icon != null) icon.SetActive(false);
        Destroy(gameObject);
    }
}
