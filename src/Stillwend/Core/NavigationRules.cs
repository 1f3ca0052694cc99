using S = Stillwend.Enums.AppState;
using P = Stillwend.Enums.MenuAccessPath;
using M = Stillwend.Enums.ModularState;

namespace Stillwend;

/// <summary>Everything a navigation rule reads: where the user is, how the chain was entered, and the session being assembled.</summary>
public readonly record struct NavigationInput
{
    /// <summary>The build edition whose tables apply; a value outside the three editions uses the <c>Solenne</c> tables.</summary>
    public Enums.StillwendVersion Edition { get; init; }

    /// <summary>The current state.</summary>
    public S State { get; init; }

    /// <summary>The pending download or preparation sub-state.</summary>
    public M Modular { get; init; }

    /// <summary>How the current chain of menus was entered.</summary>
    public P Path { get; init; }

    /// <summary>The menu that opened the series information screen.</summary>
    public Enums.MeditationSeriesInfoAccessMenu SeriesInfoOpenedFrom { get; init; }

    /// <summary>The front-menu shortcut of a confirm (forward only).</summary>
    public Enums.NavigationButton Button { get; init; }

    /// <summary>Downloads have been queued for the session being assembled.</summary>
    public bool DownloadsPrepared { get; init; }

    /// <summary>The session's spot is prepared.</summary>
    public bool SpotPrepared { get; init; }

    /// <summary>The session's meditation mode is timed (otherwise it follows a narration).</summary>
    public bool Timed { get; init; }

    /// <summary>How many meditation categories the catalogue holds.</summary>
    public int Categories { get; init; }

    /// <summary>The chosen session type, or null before one is chosen.</summary>
    public SessionTypes? SessionType { get; init; }

    /// <summary>Sleep mode is on (back only).</summary>
    public bool SleepModeOn { get; init; }

    /// <summary>The leaving-sleep-mode panel has been shown since the last scene load (back only).</summary>
    public bool LeavingSleepModePanelSeen { get; init; }
}

/// <summary>What a navigation answer asks the caller to change besides the state it names.</summary>
[Flags]
public enum NavigationEffects
{
    /// <summary>Nothing else changes.</summary>
    None = 0,

    /// <summary>The current state becomes <c>FrontMenu</c> before the switch (leaving the deep-linked loader).</summary>
    LeaveForFrontMenu = 1,

    /// <summary>The session's category becomes the catalogue's first (and only) one.</summary>
    PickOnlyCategory = 2,

    /// <summary>Sleep mode is switched off.</summary>
    EndSleepMode = 4,
}

/// <summary>A navigation answer: the state to switch to, the sub-state to hold during that switch, and its other effects.</summary>
public readonly record struct NavigationAnswer(S State, M Modular, NavigationEffects Effects = NavigationEffects.None);

/// <summary>
/// The forward and back tables of the three editions. Pure: the caller gathers the input and applies the answer, so
/// the tables can be read and tested row by row. Within a cell the first condition that holds decides; a state a
/// table does not list answers <c>Unset</c>.
/// </summary>
public static class NavigationRules
{
    /// <summary>Where a confirm leads. A pending spot preparation or download leads into the session; any other pending sub-state is dropped first.</summary>
    public static NavigationAnswer Forward(in NavigationInput at)
    {
        if (at.Modular is M.PrepareSpot or M.DownloadAndPrepareContent) return new(S.InSpot, M.None);
        return at.Edition switch
        {
            Enums.StillwendVersion.Stillwend => StillwendForward(at),
            Enums.StillwendVersion.Drowsen => DrowsenForward(at),
            _ => SolenneForward(at),
        };
    }

    /// <summary>Where a back action leads. A pending sub-state is dropped and the current state's plain screen comes back.</summary>
    public static NavigationAnswer Back(in NavigationInput at)
    {
        if (at.Modular != M.None) return new(at.State, M.None);
        return at.Edition switch
        {
            Enums.StillwendVersion.Stillwend => StillwendBack(at),
            Enums.StillwendVersion.Drowsen => DrowsenBack(at),
            _ => SolenneBack(at),
        };
    }

    private static NavigationAnswer To(S state) => new(state, M.None);

    private static readonly NavigationAnswer Unset = To(S.Unset);
    private static readonly NavigationAnswer PauseMenu = To(S.PauseMenu);
    private static readonly NavigationAnswer PrepareSpot = new(S.PrepareSpot, M.PrepareSpot);
    private static readonly NavigationAnswer SimpleDownloader = new(S.SimpleDownloader, M.SimpleDownloader);
    private static readonly NavigationAnswer DownloadAndPrepare = new(S.DownloadAndPrepareMeditation, M.DownloadAndPrepareContent);

    private static bool IsShortcut(Enums.NavigationButton b) => b is Enums.NavigationButton.QuickMeditation or Enums.NavigationButton.FeaturedMeditation;

    private static NavigationAnswer SpotOrPrepare(in NavigationInput at) => at.SpotPrepared ? To(S.InSpot) : PrepareSpot;

    private static NavigationAnswer CategoriesOrOnlyCategory(in NavigationInput at)
        => at.Categories > 1 ? To(S.MeditationCategoriesMenu) : new(S.MeditationSeriesMenu, M.None, NavigationEffects.PickOnlyCategory);

    private static NavigationAnswer EventForward(in NavigationInput at) => at.DownloadsPrepared ? DownloadAndPrepare : PrepareSpot;

    private static NavigationAnswer LeavingForFrontMenu(NavigationAnswer answer) => answer with { Effects = answer.Effects | NavigationEffects.LeaveForFrontMenu };

    private static NavigationAnswer StillwendForward(in NavigationInput at) => at.State switch
    {
        S.NoInternetMenu => To(S.FrontMenu),
        S.OnboardingScreenHello => To(S.OnboardingScreenQuestion),
        S.OnboardingScreenQuestion => To(S.OnboardingScreenEnvironments),
        S.OnboardingScreenEnvironments => To(S.OnboardingScreenSounds),
        S.OnboardingScreenSounds or S.OnboardingScreenAdvancedAudioSettings => To(S.OnboardingScreenReverbYesNo),
        S.FrontMenu => IsShortcut(at.Button) ? PrepareSpot : To(S.SessionTypeMenu),
        S.EnvironmentMenu => at.Path == P.FrontMenu ? To(S.MeditationModesMenu) : PauseMenu,
        S.EnvironmentGroupsMenu => To(S.MeditationModesMenu),
        S.MeditationModesMenu => at.Timed ? To(S.TimerMenu) : CategoriesOrOnlyCategory(at),
        S.MeditationCategoriesMenu => To(S.MeditationSeriesMenu),
        S.MeditationSeriesMenu => at.DownloadsPrepared ? SimpleDownloader : StillwendTimerForward(at),
        S.TimerMenu => StillwendTimerForward(at),
        S.MusicMenu => at.Path != P.FrontMenu ? PauseMenu : at.Timed ? To(S.TimerMenu) : SpotOrPrepare(at),
        S.DeepLinkedMeditationLoader => LeavingForFrontMenu(EventForward(at)),
        S.EventScreen or S.SessionTypeMenu => at.Path == P.FrontMenu ? To(S.EnvironmentMenu)
            : at.SessionType == SessionTypes.Meditation ? To(S.MeditationModesMenu) : To(S.TimerMenu),
        _ => Unset,
    };

    private static NavigationAnswer StillwendTimerForward(in NavigationInput at) => at.Path switch
    {
        P.FrontMenu or P.FloatingThroughScenesFrontMenu => To(S.MusicMenu),
        P.FloatingThroughScenesPauseMenu => To(S.FloatingThroughScenesPauseMenu),
        _ => PauseMenu,
    };

    private static NavigationAnswer SolenneForward(in NavigationInput at) => at.State switch
    {
        S.NoInternetMenu => To(S.FrontMenu),
        S.FrontMenu => IsShortcut(at.Button) ? PrepareSpot : To(S.EnvironmentMenu),
        S.EnvironmentMenu => at.DownloadsPrepared ? SimpleDownloader : at.Path == P.FrontMenu ? To(S.MeditationModesMenu) : PauseMenu,
        S.MeditationModesMenu => at.Timed ? (at.Path == P.FrontMenu ? To(S.MusicMenu) : To(S.TimerMenu)) : CategoriesOrOnlyCategory(at),
        S.MeditationCategoriesMenu => To(S.MeditationSeriesMenu),
        S.MeditationSeriesMenu => at.DownloadsPrepared ? SimpleDownloader : at.Path == P.FrontMenu ? To(S.MusicMenu) : PauseMenu,
        S.TimerMenu => at.Path != P.FrontMenu ? PauseMenu : SpotOrPrepare(at),
        S.MusicMenu => at.Path != P.FrontMenu ? PauseMenu : at.Timed ? To(S.TimerMenu) : SpotOrPrepare(at),
        S.DeepLinkedMeditationLoader => LeavingForFrontMenu(EventForward(at)),
        S.EventScreen => EventForward(at),
        _ => Unset,
    };

    private static NavigationAnswer DrowsenForward(in NavigationInput at) => at.State switch
    {
        S.NoInternetMenu => To(S.FrontMenu),
        S.FrontMenu => at.DownloadsPrepared ? DownloadAndPrepare : IsShortcut(at.Button) ? PrepareSpot : To(S.EnvironmentMenu),
        S.EnvironmentMenu => at.DownloadsPrepared ? SimpleDownloader : at.Path == P.FrontMenu ? To(S.MusicMenu) : PauseMenu,
        S.TimerMenu => at.Path != P.FrontMenu ? PauseMenu : SpotOrPrepare(at),
        S.MusicMenu => at.Path == P.FrontMenu ? To(S.TimerMenu) : PauseMenu,
        S.MeditationCategoriesMenu => To(S.MeditationSeriesMenu),
        S.DeepLinkedMeditationLoader => LeavingForFrontMenu(EventForward(at)),
        S.EventScreen => EventForward(at),
        _ => Unset,
    };

    private static NavigationAnswer StillwendBack(in NavigationInput at) => at.State switch
    {
        S.OnboardingScreenEnvironments => To(S.OnboardingScreenQuestion),
        S.OnboardingScreenSounds => To(S.OnboardingScreenEnvironments),
        S.OnboardingScreenAdvancedAudioSettings or S.OnboardingScreenReverbYesNo => To(S.OnboardingScreenSounds),
        S.EnvironmentMenu => at.Path != P.FrontMenu ? PauseMenu
            : at.SleepModeOn && !at.LeavingSleepModePanelSeen ? To(S.LeavingSleepModeInfoPanel)
            : at.SleepModeOn ? new(S.FrontMenu, M.None, NavigationEffects.EndSleepMode)
            : To(S.FrontMenu),
        S.EnvironmentGroupsMenu or S.UserStatsScreen or S.EventScreen => To(S.FrontMenu),
        S.MeditationModesMenu => at.Path switch
        {
            P.FrontMenu => To(S.EnvironmentMenu),
            P.FloatingThroughScenesFrontMenu => To(S.EnvironmentGroupsMenu),
            P.FloatingThroughScenesPauseMenu => To(S.FloatingThroughScenesPauseMenu),
            _ => PauseMenu,
        },
        S.MeditationSeriesMenu => at.Categories < 2 ? To(S.MeditationModesMenu) : To(S.MeditationCategoriesMenu),
        S.TimerMenu or S.MeditationCategoriesMenu => To(S.MeditationModesMenu),
        S.MusicMenu => at.Path switch
        {
            P.FrontMenu or P.FloatingThroughScenesFrontMenu => at.Timed ? To(S.TimerMenu) : To(S.MeditationCategoriesMenu),
            P.FloatingThroughScenesPauseMenu => To(S.FloatingThroughScenesPauseMenu),
            _ => PauseMenu,
        },
        S.OptionsMenu => at.Path switch
        {
            P.FrontMenu => To(S.FrontMenu),
            P.FloatingThroughScenesPauseMenu => To(S.FloatingThroughScenesPauseMenu),
            _ => PauseMenu,
        },
        S.ExtrasMenu => at.Path == P.FloatingThroughScenesPauseMenu ? To(S.FloatingThroughScenesPauseMenu) : PauseMenu,
        S.MeditationSeriesInfo => at.SeriesInfoOpenedFrom switch
        {
            Enums.MeditationSeriesInfoAccessMenu.MeditationSeriesMenu => To(S.MeditationSeriesMenu),
            Enums.MeditationSeriesInfoAccessMenu.FloatingThroughScenesPauseMenu => To(S.FloatingThroughScenesPauseMenu),
            _ => PauseMenu,
        },
        S.SessionTypeMenu => at.Path == P.FrontMenu ? To(S.FrontMenu) : PauseMenu,
        _ => Unset,
    };

    private static NavigationAnswer SolenneBack(in NavigationInput at) => at.State switch
    {
        S.EnvironmentMenu => at.Path == P.FrontMenu ? To(S.FrontMenu) : PauseMenu,
        S.MeditationModesMenu => at.Path == P.FrontMenu ? To(S.EnvironmentMenu) : PauseMenu,
        S.MeditationSeriesMenu => at.Categories < 2 ? To(S.MeditationModesMenu) : To(S.MeditationCategoriesMenu),
        S.TimerMenu => at.Path == P.FrontMenu ? To(S.MusicMenu) : To(S.MeditationModesMenu),
        S.MusicMenu => at.Path != P.FrontMenu ? PauseMenu : at.Timed ? To(S.MeditationModesMenu) : To(S.MeditationSeriesMenu),
        S.MeditationCategoriesMenu => To(S.MeditationModesMenu),
        S.OptionsMenu => at.Path == P.FrontMenu ? To(S.FrontMenu) : PauseMenu,
        S.EventScreen => To(S.FrontMenu),
        _ => Unset,
    };

    private static NavigationAnswer DrowsenBack(in NavigationInput at) => at.State switch
    {
        S.EnvironmentMenu => at.Path == P.FrontMenu ? To(S.FrontMenu) : PauseMenu,
        S.TimerMenu => at.Path == P.FrontMenu ? To(S.MusicMenu) : PauseMenu,
        S.MusicMenu => at.Path == P.FrontMenu ? To(S.EnvironmentMenu) : PauseMenu,
        S.MeditationCategoriesMenu => To(S.MeditationModesMenu),
        S.OptionsMenu => at.Path == P.FrontMenu ? To(S.FrontMenu) : PauseMenu,
        S.EventScreen => To(S.FrontMenu),
        _ => Unset,
    };
}
