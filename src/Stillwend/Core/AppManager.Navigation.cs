namespace Stillwend;

// Where confirm and back lead: the input of the edition tables gathered, their answer applied.
public sealed partial class AppManager
{
    /// <summary>The state a confirm leads to, by the edition's forward table; may raise a modular sub-state.</summary>
    public Enums.AppState GetForwardState(Enums.NavigationButton button) => FromPauseMenu(Follow(NavigationRules.Forward(NavigationInputNow(button))), "forward");

    /// <summary>The state a back action leads to, by the edition's back table.</summary>
    public Enums.AppState GetBackState() => FromPauseMenu(Follow(NavigationRules.Back(NavigationInputNow(Enums.NavigationButton.None))), "back");

    // In a chain entered from a pause menu an answer of Unset would show an empty panel and strand the paused
    // session: that pause menu is shown instead.
    private static Enums.AppState FromPauseMenu(Enums.AppState answer, string way)
    {
        if (answer != Enums.AppState.Unset) return answer;
        var pauseMenu = AppState.MenuAccessPath switch
        {
            Enums.MenuAccessPath.PauseMenu => Enums.AppState.PauseMenu,
            Enums.MenuAccessPath.FloatingThroughScenesPauseMenu => Enums.AppState.FloatingThroughScenesPauseMenu,
            _ => Enums.AppState.Unset,
        };
        if (pauseMenu == Enums.AppState.Unset) return answer;
        var edition = Overlord.Instance?.SelectedConfig?.AppInformation.StillwendVersion ?? Enums.StillwendVersion.Stillwend;
        Logger.Write(Enums.LoggingLevel.Warning,
            $"The {edition} edition names no {way} state for {AppState.AppState}; going to {pauseMenu} instead.");
        return pauseMenu;
    }

    /// <summary>What the navigation tables read, gathered from the navigation record, the configuration and the session.</summary>
    private NavigationInput NavigationInputNow(Enums.NavigationButton button)
    {
        var config = Overlord.Instance?.SelectedConfig;
        var session = Session;
        return new NavigationInput
        {
            Edition = config?.AppInformation.StillwendVersion ?? Enums.StillwendVersion.Stillwend,
            State = AppState.AppState,
            Modular = AppState.ModularState,
            Path = AppState.MenuAccessPath,
            SeriesInfoOpenedFrom = AppState.MeditationSeriesInfoAccessMenu,
            Button = button,
            DownloadsPrepared = Overlord.DownloadManager?.IsDownloaderPrepared ?? false,
            SpotPrepared = session.IsSpotPrepared,
            Timed = session.SelectedMeditationMode?.Mode == Mode.Timed,
            Categories = config?.Meditations.MeditationCategories.Count ?? 0,
            SessionType = session.SelectedSessionType?.TypeOfSession,
            SleepModeOn = session.SleepModeOn,
            LeavingSleepModePanelSeen = userHasSeenLeavingSleepModePanel,
        };
    }

    /// <summary>Applies an answer's effects to the navigation record and the session, and names the state to switch to.</summary>
    private static Enums.AppState Follow(NavigationAnswer answer)
    {
        AppState.ModularState = answer.Modular;
        if (answer.Effects.HasFlag(NavigationEffects.LeaveForFrontMenu)) AppState.AppState = Enums.AppState.FrontMenu;
        if (answer.Effects.HasFlag(NavigationEffects.EndSleepMode)) Session.SleepModeOn = false;
        if (answer.Effects.HasFlag(NavigationEffects.PickOnlyCategory))
        {
            var categories = Overlord.Instance?.SelectedConfig?.Meditations.MeditationCategories;
            if (categories is { Count: > 0 }) Session.SelectedMeditationCategory = categories[0];
            else Logger.Write(Enums.LoggingLevel.Warning, "The catalogue holds no meditation category; the series menu opens with none chosen.");
        }
        return answer.State;
    }
}
