using System.Numerics;
using Stillwend.Engine.Objects;

using static Stillwend.PauseMenuText;

namespace Stillwend;

/// <summary>
/// The pause panel of the float-through-scenes mode (state FloatingThroughScenesPauseMenu): the place being floated
/// through, the meditation or timer with the time left and the music, two favourite toggles, and the roads back into
/// floating, into the menus that change the meditation, timer or music, to the options and extras, and out to the
/// front menu. The place cannot be changed here.
/// </summary>
public sealed class FloatingThroughScenesPauseMenu : PauseMenuBase
{
    /// <summary>Local scale of the meditation category's icon in its spot.</summary>
    public static readonly Vector3 IconScale = new(65f, 65f, 75f);

    /// <summary>The mode's manager, found when the panel is made.</summary>
    public FloatingThroughScenesManager? floatingThroughScenesManager;

    private static bool _isPaused;

    /// <summary>True from a panel's opening until it is left by resume, options or the way to the front menu.</summary>
    public static bool IsPaused => _isPaused;

    private static bool HasLength(MeditationSettings s) => s.MeditationMode?.Mode == Mode.Timed && s.MeditationLength != 0;

    /// <inheritdoc/>
    protected override void SetPaused(bool paused) => _isPaused = paused;

    /// <inheritdoc/>
    protected override Enums.MeditationSeriesInfoAccessMenu SeriesInfoAccessMenu => Enums.MeditationSeriesInfoAccessMenu.FloatingThroughScenesPauseMenu;

    /// <inheritdoc/>
    protected override void Awake()
    {
        floatingThroughScenesManager = FindFirst<FloatingThroughScenesManager>();
        SetMusicText();
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        OpenOverScene();
        UpdateFavoriteMeditationButtonText();
        UpdateFavoriteMusicButtonText();

        var settings = Settings;
        ShowMeditationOrTimer(settings, IconScale, relaxationTexts: false);
        SetActive(MusicButton, true);
        if (settings.Environment is { ImageFileName.Length: > 0 } environment) StartRoutine(LoadAndAssignSprite(environment.ImageFileName));
        Overlord.ScreenFader?.Fade(1f, 0f, 1f);
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (HasLength(Settings)) UpdateRemainingTime();
    }

    /// <summary>
    /// Marks the session's meditation in the running list or takes the mark away; nothing is stored, so the next
    /// start shows the stored favourites again.
    /// </summary>
    public void AddOrRemoveMeditationFromFavoritedMeditations()
    {
        if (Overlord.Instance is not { } root || Settings.Meditation is not { } meditation) return;
        if (!root.favoritedMeditations.Remove(meditation)) root.favoritedMeditations.Add(meditation);
        UpdateFavoriteMeditationButtonText();
    }

    /// <inheritdoc/>
    protected override void ReceiveOwnInput(Enums.InputType type)
    {
        switch (type)
        {
            case Enums.InputType.Confirm:
                if (TryStartLeaving()) UnPause();
                break;
            case Enums.InputType.MainMenu:
                if (floatingThroughScenesManager.Alive()) floatingThroughScenesManager!.StartLoadingFrontMenuScene(true);
                else if (Overlord.AppManager is { } menuApp) menuApp.StartRoutine(menuApp.StartLoadingFrontMenuScene(true, false));
                CloseForFrontMenu();
                break;
        }
    }

    /// <inheritdoc/>
    protected override void Press(Enums.PauseMenuButtonType type)
    {
        switch (type)
        {
            case Enums.PauseMenuButtonType.ChangeMeditation:
            case Enums.PauseMenuButtonType.ChangeTimer:
                SwitchAndLeave(Enums.AppState.MeditationModesMenu);
                break;
            case Enums.PauseMenuButtonType.ChangeMusic: SwitchAndLeave(Enums.AppState.MusicMenu); break;
            case Enums.PauseMenuButtonType.FavoriteMeditation: AddOrRemoveMeditationFromFavoritedMeditations(); break;
            case Enums.PauseMenuButtonType.FavoriteMusic: AddOrRemoveMusicFromFavoritedMusicTracks(); break;
        }
    }

    /// <summary>Back to floating: the manager's pause flag is cleared and it resumes the session.</summary>
    public void UnPause()
    {
        var manager = floatingThroughScenesManager.Alive() ? floatingThroughScenesManager : FindFirst<FloatingThroughScenesManager>();
        if (manager == null) return;
        manager.isPaused = false;
        manager.UnPause();
    }

    /// <summary>Clears the class-wide pause flag; for a run that starts over (tests, a new host).</summary>
    internal static void ResetPaused() => _isPaused = false;
}
