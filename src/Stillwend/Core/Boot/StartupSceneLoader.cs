using Stillwend.Engine.Audio;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Scenes;
using Stillwend.Engine.Storage;

namespace Stillwend;

/// <summary>
/// Build scene 0: asks for the storage permission, starts the menu music at once for a returning user and hands
/// over to build scene 1.
/// </summary>
public sealed class StartupSceneLoader : Behaviour
{
    /// <summary>Key of the stored menu-music choice: 1 to 3 a fixed track, 4 none, 0 or absent a random one.</summary>
    public const string MenuMusicKey = "menuMusicToggleIndex";

    /// <summary>The three menu-music tracks, each on an object of its own.</summary>
    public AudioSource? menuMusic1, menuMusic2, menuMusic3;

    /// <summary>Keeps itself and the music across the next loads and asks for the storage permission without waiting.</summary>
    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        KeepMusic(menuMusic1);
        KeepMusic(menuMusic2);
        KeepMusic(menuMusic3);
        var app = gameObject.World?.App;
        if (app != null && !app.StoragePermissionGranted) app.RequestStoragePermission(_ => { });
    }

    /// <summary>
    /// Starts the music for a returning user, then loads scene 1 in place of scene 0. Scene 1 creates the root object,
    /// so when it cannot be loaded (its file, its entry in the build list or the root object's template is broken)
    /// nothing can start: the load's Error names the file and the run ends with exit code 1 instead of staying dark.
    /// </summary>
    protected override void Start()
    {
        if (Preferences.Current.GetInt(Overlord.userHasCompletedOnboardingKey, 0) == 1) PlayMenuMusic();
        if (SceneManager.LoadScene(1) == null) gameObject.World?.App.Quit(1);
    }

    /// <summary>Plays the stored menu-music choice, or a random track when none is stored.</summary>
    public void PlayMenuMusic()
    {
        var picked = PickMenuMusic(Preferences.Current.GetInt(MenuMusicKey, -1), Rng.value);
        if (picked == null) return;
        picked.Stop();
        picked.loop = true;
        picked.pitch = 1f;
        picked.Play();
    }

    /// <summary>The track for a stored choice; r (0 to 1) draws one of the three for -1 or 0; none for 4 and unknown values.</summary>
    public AudioSource? PickMenuMusic(int stored, float r) => stored switch
    {
        -1 or 0 => r < 0.33f ? menuMusic1 : r < 0.66f ? menuMusic2 : menuMusic3,
        1 => menuMusic1,
        2 => menuMusic2,
        3 => menuMusic3,
        _ => null,
    };

    private static void KeepMusic(AudioSource? source)
    {
        if (source != null) DontDestroyOnLoad(source.gameObject);
    }
}
