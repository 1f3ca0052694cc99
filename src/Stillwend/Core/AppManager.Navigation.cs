using S = Stillwend.Enums.AppState;
using P = Stillwend.Enums.MenuAccessPath;
using M = Stillwend.Enums.ModularState;

namespace Stillwend;

public sealed partial class AppManager
{
    /// <summary>The state a confirm leads to, by the edition's forward table; may raise a modular sub-state.</summary>
    public Enums.AppState GetForwardState(Enums.NavigationButton button)
    {
        var edition = Overlord.Instance?.SelectedConfig?.AppInformation.StillwendVersion ?? Enums.StillwendVersion.Stillwend;
        return edition switch
        {
            Enums.StillwendVersion.Stillwend => GetStillwendForwardState(button),
            Enums.StillwendVersion.Drowsen => GetDrowsenForwardState(button),
            _ => GetSolenneForwardState(button),
        };
    }

    /// <summary>The state a back action leads to, by the edition's back table.</summary>
    public Enums.AppState GetBackState()
    {
        var edition = Overlord.Instance?.SelectedConfig?.AppInformation.StillwendVersion ?? Enums.StillwendVersion.Stillwend;
        return edition switch
        {
            Enums.StillwendVersion.Stillwend => GetStillwendBackState(),
            Enums.StillwendVersion.Drowsen => GetDrowsenBackState(),
            _ => GetSolenneBackState(),
        };
    }

    private static P Path => AppState.MenuAccessPath;

    private static bool Prepared => Overlord.DownloadManager?.IsDownloaderPrepared ?? false;

    private static bool SpotPrepared => Session.IsSpotPrepared;

    private static bool Timed => Session.SelectedMeditationMode?.Mode == Mode.Timed;

    private static int Categories => Overlord.Instance?.SelectedConfig?.Meditations.MeditationCategories.Count ?? 0;

    private static S Modular(M modular, S answer)
    {
        AppState.ModularState = modular;
        return answer;
    }

    /// <summary>Rows shared by every forward table: a pending spot preparation or download leads into the session.</summary>
    private static bool LeavesModularState(out S answer)
    {
        answer = S.InSpot;
        var modular = AppState.ModularState;
        AppState.ModularState = M.None;
        return modular is M.PrepareSpot or M.DownloadAndPrepareContent;
    }

    private static S PickOnlyCategoryThenSeries()
    {
        var categories = Overlord.Instance?.SelectedConfig?.Meditations.MeditationCategories;
        if (categories is { Count: > 0 }) Session.SelectedMeditationCategory = categories[0];
        return S.MeditationSeriesMenu;
    }

    private static S SpotOrPrepare() => SpotPrepared ? S.InSpot : Modular(M.PrepareSpot, S.PrepareSpot);

    private static S EventForward() => Prepared ? Modular(M.DownloadAndPrepareContent, S.DownloadAndPrepareMeditation) : Modular(M.PrepareSpot, S.PrepareSpot);

    private static bool IsShortcut(Enums.NavigationButton b) => b is Enums.NavigationButton.QuickMeditation or Enums.NavigationButton.FeaturedMeditation;

    private S GetStillwendForwardState(Enums.NavigationButton button)
    {
        if (LeavesModularState(out var inSpot)) return inSpot;
        switch (AppState.AppState)
        {
            case S.NoInternetMenu: return S.FrontMenu;
            case S.OnboardingScreenHello: return S.OnboardingScreenQuestion;
            case S.OnboardingScreenQuestion: return S.OnboardingScreenEnvironments;
            case S.OnboardingScreenEnvironments: return S.OnboardingScreenSounds;
            case S.OnboardingScreenSounds:
            case S.OnboardingScreenAdvancedAudioSettings: return S.OnboardingScreenReverbYesNo;
            case S.FrontMenu: return IsShortcut(button) ? Modular(M.PrepareSpot, S.PrepareSpot) : S.SessionTypeMenu;
            case S.EnvironmentMenu: return Path == P.FrontMenu ? S.MeditationModesMenu : S.PauseMenu;
            case S.EnvironmentGroupsMenu: return S.MeditationModesMenu;
            case S.MeditationModesMenu:
                if (Timed) return S.TimerMenu;
                return Categories > 1 ? S.MeditationCategoriesMenu : PickOnlyCategoryThenSeries();
            case S.MeditationCategoriesMenu: return S.MeditationSeriesMenu;
            case S.MeditationSeriesMenu:
                return Prepared ? Modular(M.SimpleDownloader, S.SimpleDownloader) : StillwendTimerForward();
            case S.TimerMenu: return StillwendTimerForward();
            case S.MusicMenu:
                if (Path != P.FrontMenu) return S.PauseMenu;
                return Timed ? S.TimerMenu : SpotOrPrepare();
            case S.DeepLinkedMeditationLoader:
                AppState.AppState = S.FrontMenu;
                return EventForward();
            case S.EventScreen:
            case S.SessionTypeMenu:
                if (Path == P.FrontMenu) return S.EnvironmentMenu;
                return Session.SelectedSessionType?.TypeOfSession == SessionTypes.Meditation ? S.MeditationModesMenu : S.TimerMenu;
            default: return S.Unset;
        }
    }

    private static S StillwendTimerForward() => Path switch
    {
        P.FrontMenu or P.FloatingThroughScenesFrontMenu => S.MusicMenu,
        P.FloatingThroughScenesPauseMenu => S.FloatingThroughScenesPauseMenu,
        _ => S.PauseMenu,
    };

    private S GetSolenneForwardState(Enums.NavigationButton button)
    {
        if (LeavesModularState(out var inSpot)) return inSpot;
        switch (AppState.AppState)
        {
            case S.NoInternetMenu: return S.FrontMenu;
            case S.FrontMenu: return IsShortcut(button) ? Modular(M.PrepareSpot, S.PrepareSpot) : S.EnvironmentMenu;
            case S.EnvironmentMenu:
                if (Prepared) return Modular(M.SimpleDownloader, S.SimpleDownloader);
                return Path == P.FrontMenu ? S.MeditationModesMenu : S.PauseMenu;
            case S.MeditationModesMenu:
                if (Timed && Path == P.FrontMenu) return S.MusicMenu;
                if (Timed) return S.TimerMenu;
                return Categories > 1 ? S.MeditationCategoriesMenu : PickOnlyCategoryThenSeries();
            case S.MeditationCategoriesMenu: return S.MeditationSeriesMenu;
            case S.MeditationSeriesMenu:
                if (Prepared) return Modular(M.SimpleDownloader, S.SimpleDownloader);
                return Path == P.FrontMenu ? S.MusicMenu : S.PauseMenu;
            case S.TimerMenu: return Path != P.FrontMenu ? S.PauseMenu : SpotOrPrepare();
            case S.MusicMenu:
                if (Path != P.FrontMenu) return S.PauseMenu;
                return Timed ? S.TimerMenu : SpotOrPrepare();
            case S.DeepLinkedMeditationLoader:
                AppState.AppState = S.FrontMenu;
                return EventForward();
            case S.EventScreen: return EventForward();
            default: return S.Unset;
        }
    }

    private S GetDrowsenForwardState(Enums.NavigationButton button)
    {
        if (LeavesModularState(out var inSpot)) return inSpot;
        switch (AppState.AppState)
        {
            case S.NoInternetMenu: return S.FrontMenu;
            case S.FrontMenu:
                if (Prepared) return Modular(M.DownloadAndPrepareContent, S.DownloadAndPrepareMeditation);
                return IsShortcut(button) ? Modular(M.PrepareSpot, S.PrepareSpot) : S.EnvironmentMenu;
            case S.EnvironmentMenu:
                if (Prepared) return Modular(M.SimpleDownloader, S.SimpleDownloader);
                return Path == P.FrontMenu ? S.MusicMenu : S.PauseMenu;
            case S.TimerMenu: return Path != P.FrontMenu ? S.PauseMenu : SpotOrPrepare();
            case S.MusicMenu: return Path == P.FrontMenu ? S.TimerMenu : S.PauseMenu;
            case S.MeditationCategoriesMenu: return S.MeditationSeriesMenu;
            case S.DeepLinkedMeditationLoader:
                AppState.AppState = S.FrontMenu;
                return EventForward();
            case S.EventScreen: return EventForward();
            default: return S.Unset;
        }
    }

    /// <summary>A pending modular sub-state is left by going back to the state it was shown over.</summary>
    private static bool LeavesModularStateBack(out S answer)
    {
        answer = AppState.AppState;
        if (AppState.ModularState == M.None) return false;
        AppState.ModularState = M.None;
        return true;
    }

    private S GetStillwendBackState()
    {
        if (LeavesModularStateBack(out var kept)) return kept;
        switch (AppState.AppState)
        {
            case S.OnboardingScreenEnvironments: return S.OnboardingScreenQuestion;
            case S.OnboardingScreenSounds: return S.OnboardingScreenEnvironments;
            case S.OnboardingScreenAdvancedAudioSettings:
            case S.OnboardingScreenReverbYesNo: return S.OnboardingScreenSounds;
            case S.EnvironmentMenu:
                if (Path != P.FrontMenu) return S.PauseMenu;
                if (Session.SleepModeOn && !userHasSeenLeavingSleepModePanel) return S.LeavingSleepModeInfoPanel;
                if (Session.SleepModeOn) Session.SleepModeOn = false;
                return S.FrontMenu;
            case S.EnvironmentGroupsMenu:
            case S.UserStatsScreen:
            case S.EventScreen: return S.FrontMenu;
            case S.MeditationModesMenu:
                return Path switch
                {
                    P.FrontMenu => S.EnvironmentMenu,
                    P.FloatingThroughScenesFrontMenu => S.EnvironmentGroupsMenu,
                    P.FloatingThroughScenesPauseMenu => S.FloatingThroughScenesPauseMenu,
                    _ => S.PauseMenu,
                };
            case S.MeditationSeriesMenu: return Categories < 2 ? S.MeditationModesMenu : S.MeditationCategoriesMenu;
            case S.TimerMenu:
            case S.MeditationCategoriesMenu: return S.MeditationModesMenu;
            case S.MusicMenu:
                return Path switch
                {
                    P.FrontMenu or P.FloatingThroughScenesFrontMenu => Timed ? S.TimerMenu : S.MeditationCategoriesMenu,
                    P.FloatingThroughScenesPauseMenu => S.FloatingThroughScenesPauseMenu,
                    _ => S.PauseMenu,
                };
            case S.OptionsMenu:
                return Path switch
                {
                    P.FrontMenu => S.FrontMenu,
                    P.FloatingThroughScenesPauseMenu => S.FloatingThroughScenesPauseMenu,
                    _ => S.PauseMenu,
                };
            case S.ExtrasMenu: return Path == P.FloatingThroughScenesPauseMenu ? S.FloatingThroughScenesPauseMenu : S.PauseMenu;
            case S.MeditationSeriesInfo:
                return AppState.MeditationSeriesInfoAccessMenu switch
                {
                    Enums.MeditationSeriesInfoAccessMenu.MeditationSeriesMenu => S.MeditationSeriesMenu,
                    Enums.MeditationSeriesInfoAccessMenu.FloatingThroughScenesPauseMenu => S.FloatingThroughScenesPauseMenu,
                    _ => S.PauseMenu,
                };
            case S.SessionTypeMenu: return Path == P.FrontMenu ? S.FrontMenu : S.PauseMenu;
            default: return S.Unset;
        }
    }

    private S GetSolenneBackState()
    {
        if (LeavesModularStateBack(out var kept)) return kept;
        switch (AppState.AppState)
        {
            case S.EnvironmentMenu: return Path == P.FrontMenu ? S.FrontMenu : S.PauseMenu;
            case S.MeditationModesMenu: return Path == P.FrontMenu ? S.EnvironmentMenu : S.PauseMenu;
            case S.MeditationSeriesMenu: return Categories < 2 ? S.MeditationModesMenu : S.MeditationCategoriesMenu;
            case S.TimerMenu: return Path == P.FrontMenu ? S.MusicMenu : S.MeditationModesMenu;
            case S.MusicMenu:
                if (Path != P.FrontMenu) return S.PauseMenu;
                return Timed ? S.MeditationModesMenu : S.MeditationSeriesMenu;
            case S.MeditationCategoriesMenu: return S.MeditationModesMenu;
            case S.OptionsMenu: return Path == P.FrontMenu ? S.FrontMenu : S.PauseMenu;
            case S.EventScreen: return S.FrontMenu;
            default: return S.Unset;
        }
    }

    private S GetDrowsenBackState()
    {
        if (LeavesModularStateBack(out var kept)) return kept;
        switch (AppState.AppState)
        {
            case S.EnvironmentMenu: return Path == P.FrontMenu ? S.FrontMenu : S.PauseMenu;
            case S.TimerMenu: return Path == P.FrontMenu ? S.MusicMenu : S.PauseMenu;
            case S.MusicMenu: return Path == P.FrontMenu ? S.EnvironmentMenu : S.PauseMenu;
            case S.MeditationCategoriesMenu: return S.MeditationModesMenu;
            case S.OptionsMenu: return Path == P.FrontMenu ? S.FrontMenu : S.PauseMenu;
            case S.EventScreen: return S.FrontMenu;
            default: return S.Unset;
        }
    }
}
