/*
 * Checks the answers of NavigationRules.Forward and NavigationRules.Back against hand-written
 * expectations for each edition, state and access path. Ask is the one way into the rules: it
 * turns a compact set of Given flags into a NavigationInput through Input and then calls the rule
 * for the chosen direction. Rows and ReachableUnsetRows feed theories that ask single questions,
 * while TableRows feeds a theory that sweeps whole tables through AnswersOf. The sweep also reads
 * Rows back to prove that each table row has at least one hand-written case, so a changed rule
 * usually means changing both data sets together. The numeric order of the Given flags matters to
 * the sweep, which relies on the pending flags lying above the others.
 */
using E = Stillwend.Enums.StillwendVersion;
using S = Stillwend.Enums.AppState;
using P = Stillwend.Enums.MenuAccessPath;
using M = Stillwend.Enums.ModularState;
using Fx = Stillwend.NavigationEffects;

namespace Stillwend.Tests.Core;

/// <summary>The six navigation tables, row by row, on the rules alone.</summary>
public class NavigationRulesTests
{
    /// <summary>
    /// Chooses the rule that Ask calls, and with the edition identifies one of the tables in
    /// TableRows. The two directions are separate tables, so a state may answer in one and be Unset
    /// in the other: in the Stillwend edition OptionsMenu leads back to FrontMenu but has no
    /// forward answer.
    /// </summary>
    public enum Way { Forward, Back }

    /// <summary>What holds besides state and access path. Without a flag: one category, no session type, nothing prepared, audio mode.</summary>
    [Flags]
    public enum Given
    {
        /// <summary>
        /// The zero value, so HasFlag(Nothing) is true for every combination and cannot serve as a
        /// test. Through Input it yields the fallback of each conditional: sub-state None,
        /// information opened from the series menu, button None, one category and a null session
        /// type.
        /// </summary>
        Nothing = 0,
        /// <summary>
        /// Becomes DownloadsPrepared. Where a row turns on it, the expected answer is a downloader
        /// state with the matching sub-state in place of the direct step: Stillwend forward from
        /// MeditationSeriesMenu gives SimpleDownloader with it and MusicMenu without it. It does
        /// not decide every case, since Solenne's featured button leads to PrepareSpot even when it
        /// is set.
        /// </summary>
        Prepared = 1 << 0,
        /// <summary>
        /// Decides whether a session can be entered at once: Solenne forward from TimerMenu on the
        /// front menu path expects InSpot with it, and PrepareSpot with the PrepareSpot sub-state
        /// without it.
        /// </summary>
        SpotPrepared = 1 << 1,
        /// <summary>
        /// Takes precedence over other conditions in several rows. Stillwend forward from
        /// MeditationModesMenu with Timed and TwoCategories expects TimerMenu, not the category
        /// menu, and from MusicMenu with Timed and SpotPrepared it expects TimerMenu, not InSpot.
        /// </summary>
        Timed = 1 << 2,
        /// <summary>
        /// Input turns this into a count of 2, and its absence into 1. With one category the
        /// category menu is skipped: Stillwend forward from MeditationModesMenu then expects
        /// MeditationSeriesMenu plus the PickOnlyCategory effect, and back from
        /// MeditationSeriesMenu returns to the modes menu instead of the categories.
        /// </summary>
        TwoCategories = 1 << 3,
        /// <summary>
        /// Excludes Relaxation in meaning, as there is a single SessionType. If both were set,
        /// Input would take Meditation, so EveryGiven leaves that pair out.
        /// </summary>
        Meditation = 1 << 4,
        /// <summary>
        /// Read after Meditation in Input. It matters on the in-session paths: Stillwend forward
        /// from EventScreen on the PauseMenu path expects TimerMenu with this flag and
        /// MeditationModesMenu with Meditation.
        /// </summary>
        Relaxation = 1 << 5,
        /// <summary>
        /// Works together with PanelSeen on Stillwend's way back from EnvironmentMenu to the front
        /// menu. Sleep alone expects LeavingSleepModeInfoPanel, while Sleep with PanelSeen expects
        /// FrontMenu and the EndSleepMode effect. The same step in Solenne expects FrontMenu with
        /// no effect.
        /// </summary>
        Sleep = 1 << 6,
        /// <summary>
        /// Has no effect of its own in the Stillwend row that sets it without Sleep: the answer is
        /// plain FrontMenu, with no EndSleepMode, because there is no sleep mode to end.
        /// </summary>
        PanelSeen = 1 << 7,
        /// <summary>
        /// Wins over Featured in Input, because the two stand for one pressed button. EveryGiven
        /// therefore leaves the pair out, as it would only repeat the questions asked with Quick
        /// alone.
        /// </summary>
        Quick = 1 << 8,
        Featured = 1 << 9,
        /// <summary>
        /// Sets where the series information was opened, independently of the access path.
        /// Stillwend back from MeditationSeriesInfo expects PauseMenu with this flag although the
        /// row's path is FrontMenu, and MeditationSeriesMenu without it although that row's path is
        /// PauseMenu.
        /// </summary>
        InfoFromPause = 1 << 10,
        /// <summary>
        /// Counts in Input when InfoFromPause is absent; EveryGiven drops combinations holding
        /// both. It is the highest flag that the sweep covers, at bit 11.
        /// </summary>
        InfoFromFloatPause = 1 << 11,
        /// <summary>
        /// Must stay the lowest pending flag and above all the others. EveryGiven builds its
        /// combinations from the numbers 0 to 4095, which are bits 0 to 11, and the coverage check
        /// takes each value below this one, 4096, as a case without a pending sub-state. A new
        /// condition that is not pending needs a bit below this one, which moves the pending flags
        /// up and widens the range in EveryGiven.
        /// </summary>
        PendingSimpleDownloader = 1 << 12,
        /// <summary>
        /// Input looks at the pending flags in the order simple downloader, prepare spot, download,
        /// and takes the first one set, since the input carries a single sub-state. Set one of them
        /// per row.
        /// </summary>
        PendingPrepareSpot = 1 << 13,
        /// <summary>
        /// Outranks the pressed button going forward: the Solenne row that combines it with Quick
        /// expects InSpot with sub-state None, where Quick alone from the same front menu expects
        /// PrepareSpot.
        /// </summary>
        PendingDownload = 1 << 14,
    }

    /// <summary>
    /// Translates flags into the full input of the rules. Boolean fields copy one flag each, while
    /// fields with one value out of several use a chain of conditionals whose first match wins and
    /// whose last branch is the default. For example, Timed with TwoCategories gives Timed true,
    /// Categories 2, SessionType null, Button None and Modular None. A new field in NavigationInput
    /// that a rule reads needs a flag here, or neither the rows nor the sweep can vary it.
    /// </summary>
    private static NavigationInput Input(E edition, S state, P path, Given given) => new()
    {
        Edition = edition,
        State = state,
        Path = path,
        Modular = given.HasFlag(Given.PendingSimpleDownloader) ? M.SimpleDownloader
            : given.HasFlag(Given.PendingPrepareSpot) ? M.PrepareSpot
            : given.HasFlag(Given.PendingDownload) ? M.DownloadAndPrepareContent : M.None,
        SeriesInfoOpenedFrom = given.HasFlag(Given.InfoFromPause) ? Enums.MeditationSeriesInfoAccessMenu.PauseMenu
            : given.HasFlag(Given.InfoFromFloatPause) ? Enums.MeditationSeriesInfoAccessMenu.FloatingThroughScenesPauseMenu
            : Enums.MeditationSeriesInfoAccessMenu.MeditationSeriesMenu,
        Button = given.HasFlag(Given.Quick) ? Enums.NavigationButton.QuickMeditation
            : given.HasFlag(Given.Featured) ? Enums.NavigationButton.FeaturedMeditation : Enums.NavigationButton.None,
        DownloadsPrepared = given.HasFlag(Given.Prepared),
        SpotPrepared = given.HasFlag(Given.SpotPrepared),
        Timed = given.HasFlag(Given.Timed),
        Categories = given.HasFlag(Given.TwoCategories) ? 2 : 1,
        SessionType = given.HasFlag(Given.Meditation) ? SessionTypes.Meditation : given.HasFlag(Given.Relaxation) ? SessionTypes.Relaxation : null,
        SleepModeOn = given.HasFlag(Given.Sleep),
        LeavingSleepModePanelSeen = given.HasFlag(Given.PanelSeen),
    };

    /// <summary>
    /// Asks one question of the rules. The single-row theories and the sweep both go through here,
    /// so they build their input in the same way and their answers can be compared.
    /// </summary>
    private static NavigationAnswer Ask(E edition, Way way, S state, P path, Given given)
    {
        var input = Input(edition, state, path, given);
        // Anything other than Forward asks the back rule, so a third Way value would need its own
        // branch here.
        return way == Way.Forward ? NavigationRules.Forward(input) : NavigationRules.Back(input);
    }

    /// <summary>
    /// Columns are edition, direction, current state, access path and conditions, then the expected
    /// state, sub-state and effects. The coverage check reads columns 0, 1, 2 and 4 by position and
    /// unboxes them to their enum types, so moving a column breaks it even if the first theory
    /// still compiles. An expected Unset means that the rule has no answer. Rows that differ in one
    /// flag or path show which condition decides: Solenne back from MusicMenu on the front menu
    /// path expects MeditationModesMenu when Timed and MeditationSeriesMenu otherwise.
    /// </summary>
    public static TheoryData<E, Way, S, P, Given, S, M, Fx> Rows => new()
    {
        // Stillwend, forward.
        { E.Stillwend, Way.Forward, S.NoInternetMenu, P.FrontMenu, Given.Nothing, S.FrontMenu, M.None, Fx.None },
        { E.Stillwend, Way.Forward, S.OnboardingScreenHello, P.FrontMenu, Given.Nothing, S.OnboardingScreenQuestion, M.None, Fx.None },
        { E.Stillwend, Way.Forward, S.OnboardingScreenQuestion, P.FrontMenu, Given.Nothing, S.OnboardingScreenEnvironments, M.None, Fx.None },
        { E.Stillwend, Way.Forward, S.OnboardingScreenEnvironments, P.FrontMenu, Given.Nothing, S.OnboardingScreenSounds, M.None, Fx.None },
        { E.Stillwend, Way.Forward, S.OnboardingScreenSounds, P.FrontMenu, Given.Nothing, S.OnboardingScreenReverbYesNo, M.None, Fx.None },
        { E.Stillwend, Way.Forward, S.OnboardingScreenAdvancedAudioSettings, P.FrontMenu, Given.Nothing, S.OnboardingScreenReverbYesNo, M.None, Fx.None },
        { E.Stillwend, Way.Forward, S.FrontMenu, P.FrontMenu, Given.Quick, S.PrepareSpot, M.PrepareSpot, Fx.None },
        { E.Stillwend, Way.Forward, S.FrontMenu, P.FrontMenu, Given.Featured, S.PrepareSpot, M.PrepareSpot, Fx.None },
        { E.Stillwend, Way.Forward, S.FrontMenu, P.FrontMenu, Given.Nothing, S.SessionTypeMenu, M.None, Fx.None },
        { E.Stillwend, Way.Forward, S.EnvironmentMenu, P.FrontMenu, Given.Nothing, S.MeditationModesMenu, M.None, Fx.None },
        { E.Stillwend, Way.Forward, S.EnvironmentMenu, P.PauseMenu, Given.Nothing, S.PauseMenu, M.None, Fx.None },
        { E.Stillwend, Way.Forward, S.EnvironmentMenu, P.FloatingThroughScenesFrontMenu, Given.Nothing, S.PauseMenu, M.None, Fx.None },
        { E.Stillwend, Way.Forward, S.EnvironmentGroupsMenu, P.FloatingThroughScenesFrontMenu, Given.Nothing, S.MeditationModesMenu, M.None, Fx.None },
        { E.Stillwend, Way.Forward, S.MeditationModesMenu, P.FrontMenu, Given.Timed | Given.TwoCategories, S.TimerMenu, M.None, Fx.None },
        { E.Stillwend, Way.Forward, S.MeditationModesMenu, P.FrontMenu, Given.TwoCategories, S.MeditationCategoriesMenu, M.None, Fx.None },
        { E.Stillwend, Way.Forward, S.MeditationModesMenu, P.FrontMenu, Given.Nothing, S.MeditationSeriesMenu, M.None, Fx.PickOnlyCategory },
        { E.Stillwend, Way.Forward, S.MeditationCategoriesMenu, P.FrontMenu, Given.Nothing, S.MeditationSeriesMenu, M.None, Fx.None },
        { E.Stillwend, Way.Forward, S.MeditationSeriesMenu, P.FrontMenu, Given.Prepared, S.SimpleDownloader, M.SimpleDownloader, Fx.None },
        { E.Stillwend, Way.Forward, S.MeditationSeriesMenu, P.FrontMenu, Given.Nothing, S.MusicMenu, M.None, Fx.None },
        { E.Stillwend, Way.Forward, S.MeditationSeriesMenu, P.PauseMenu, Given.Nothing, S.PauseMenu, M.None, Fx.None },
        { E.Stillwend, Way.Forward, S.TimerMenu, P.FrontMenu, Given.Nothing, S.MusicMenu, M.None, Fx.None },
        { E.Stillwend, Way.Forward, S.TimerMenu, P.FloatingThroughScenesFrontMenu, Given.Nothing, S.MusicMenu, M.None, Fx.None },
        { E.Stillwend, Way.Forward, S.TimerMenu, P.FloatingThroughScenesPauseMenu, Given.Nothing, S.FloatingThroughScenesPauseMenu, M.None, Fx.None },
        { E.Stillwend, Way.Forward, S.TimerMenu, P.PauseMenu, Given.Nothing, S.PauseMenu, M.None, Fx.None },
        { E.Stillwend, Way.Forward, S.TimerMenu, P.MeditationCompleteMenu, Given.Nothing, S.PauseMenu, M.None, Fx.None },
        { E.Stillwend, Way.Forward, S.MusicMenu, P.MeditationCompleteMenu, Given.Timed, S.PauseMenu, M.None, Fx.None },
        { E.Stillwend, Way.Forward, S.MusicMenu, P.FrontMenu, Given.Timed | Given.SpotPrepared, S.TimerMenu, M.None, Fx.None },
        { E.Stillwend, Way.Forward, S.MusicMenu, P.FrontMenu, Given.SpotPrepared, S.InSpot, M.None, Fx.None },
        { E.Stillwend, Way.Forward, S.MusicMenu, P.FrontMenu, Given.Nothing, S.PrepareSpot, M.PrepareSpot, Fx.None },
        { E.Stillwend, Way.Forward, S.DeepLinkedMeditationLoader, P.FrontMenu, Given.Prepared, S.DownloadAndPrepareMeditation, M.DownloadAndPrepareContent, Fx.LeaveForFrontMenu },
        { E.Stillwend, Way.Forward, S.DeepLinkedMeditationLoader, P.FrontMenu, Given.Featured, S.PrepareSpot, M.PrepareSpot, Fx.LeaveForFrontMenu },
        { E.Stillwend, Way.Forward, S.EventScreen, P.FrontMenu, Given.Relaxation, S.EnvironmentMenu, M.None, Fx.None },
        { E.Stillwend, Way.Forward, S.EventScreen, P.PauseMenu, Given.Meditation, S.MeditationModesMenu, M.None, Fx.None },
        { E.Stillwend, Way.Forward, S.EventScreen, P.PauseMenu, Given.Relaxation, S.TimerMenu, M.None, Fx.None },
        { E.Stillwend, Way.Forward, S.SessionTypeMenu, P.FrontMenu, Given.Meditation, S.EnvironmentMenu, M.None, Fx.None },
        { E.Stillwend, Way.Forward, S.SessionTypeMenu, P.FloatingThroughScenesPauseMenu, Given.Meditation, S.MeditationModesMenu, M.None, Fx.None },
        { E.Stillwend, Way.Forward, S.SessionTypeMenu, P.PauseMenu, Given.Relaxation, S.TimerMenu, M.None, Fx.None },
        { E.Stillwend, Way.Forward, S.OnboardingScreenReverbYesNo, P.FrontMenu, Given.Nothing, S.Unset, M.None, Fx.None },
        { E.Stillwend, Way.Forward, S.OptionsMenu, P.FrontMenu, Given.Nothing, S.Unset, M.None, Fx.None },

        // Solenne, forward.
        { E.Solenne, Way.Forward, S.NoInternetMenu, P.FrontMenu, Given.Nothing, S.FrontMenu, M.None, Fx.None },
        { E.Solenne, Way.Forward, S.FrontMenu, P.FrontMenu, Given.Quick, S.PrepareSpot, M.PrepareSpot, Fx.None },
        { E.Solenne, Way.Forward, S.FrontMenu, P.FrontMenu, Given.Featured | Given.Prepared, S.PrepareSpot, M.PrepareSpot, Fx.None },
        { E.Solenne, Way.Forward, S.FrontMenu, P.FrontMenu, Given.Nothing, S.EnvironmentMenu, M.None, Fx.None },
        { E.Solenne, Way.Forward, S.EnvironmentMenu, P.PauseMenu, Given.Prepared, S.SimpleDownloader, M.SimpleDownloader, Fx.None },
        { E.Solenne, Way.Forward, S.EnvironmentMenu, P.FrontMenu, Given.Nothing, S.MeditationModesMenu, M.None, Fx.None },
        { E.Solenne, Way.Forward, S.EnvironmentMenu, P.MeditationCompleteMenu, Given.Nothing, S.PauseMenu, M.None, Fx.None },
        { E.Solenne, Way.Forward, S.MeditationModesMenu, P.FrontMenu, Given.Timed, S.MusicMenu, M.None, Fx.None },
        { E.Solenne, Way.Forward, S.MeditationModesMenu, P.PauseMenu, Given.Timed, S.TimerMenu, M.None, Fx.None },
        { E.Solenne, Way.Forward, S.MeditationModesMenu, P.FrontMenu, Given.TwoCategories, S.MeditationCategoriesMenu, M.None, Fx.None },
        { E.Solenne, Way.Forward, S.MeditationModesMenu, P.PauseMenu, Given.Nothing, S.MeditationSeriesMenu, M.None, Fx.PickOnlyCategory },
        { E.Solenne, Way.Forward, S.MeditationCategoriesMenu, P.FrontMenu, Given.Nothing, S.MeditationSeriesMenu, M.None, Fx.None },
        { E.Solenne, Way.Forward, S.MeditationSeriesMenu, P.FrontMenu, Given.Prepared, S.SimpleDownloader, M.SimpleDownloader, Fx.None },
        { E.Solenne, Way.Forward, S.MeditationSeriesMenu, P.FrontMenu, Given.Nothing, S.MusicMenu, M.None, Fx.None },
        { E.Solenne, Way.Forward, S.MeditationSeriesMenu, P.FloatingThroughScenesPauseMenu, Given.Nothing, S.PauseMenu, M.None, Fx.None },
        { E.Solenne, Way.Forward, S.TimerMenu, P.PauseMenu, Given.SpotPrepared, S.PauseMenu, M.None, Fx.None },
        { E.Solenne, Way.Forward, S.TimerMenu, P.FrontMenu, Given.SpotPrepared, S.InSpot, M.None, Fx.None },
        { E.Solenne, Way.Forward, S.TimerMenu, P.FrontMenu, Given.Nothing, S.PrepareSpot, M.PrepareSpot, Fx.None },
        { E.Solenne, Way.Forward, S.MusicMenu, P.FloatingThroughScenesFrontMenu, Given.Timed, S.PauseMenu, M.None, Fx.None },
        { E.Solenne, Way.Forward, S.MusicMenu, P.FrontMenu, Given.Timed, S.TimerMenu, M.None, Fx.None },
        { E.Solenne, Way.Forward, S.MusicMenu, P.FrontMenu, Given.SpotPrepared, S.InSpot, M.None, Fx.None },
        { E.Solenne, Way.Forward, S.MusicMenu, P.FrontMenu, Given.Nothing, S.PrepareSpot, M.PrepareSpot, Fx.None },
        { E.Solenne, Way.Forward, S.DeepLinkedMeditationLoader, P.FrontMenu, Given.Prepared, S.DownloadAndPrepareMeditation, M.DownloadAndPrepareContent, Fx.LeaveForFrontMenu },
        { E.Solenne, Way.Forward, S.DeepLinkedMeditationLoader, P.FrontMenu, Given.Nothing, S.PrepareSpot, M.PrepareSpot, Fx.LeaveForFrontMenu },
        { E.Solenne, Way.Forward, S.EventScreen, P.FrontMenu, Given.Prepared, S.DownloadAndPrepareMeditation, M.DownloadAndPrepareContent, Fx.None },
        { E.Solenne, Way.Forward, S.EventScreen, P.FrontMenu, Given.Nothing, S.PrepareSpot, M.PrepareSpot, Fx.None },

        // Drowsen, forward.
        { E.Drowsen, Way.Forward, S.NoInternetMenu, P.FrontMenu, Given.Nothing, S.FrontMenu, M.None, Fx.None },
        { E.Drowsen, Way.Forward, S.FrontMenu, P.FrontMenu, Given.Prepared | Given.Quick, S.DownloadAndPrepareMeditation, M.DownloadAndPrepareContent, Fx.None },
        { E.Drowsen, Way.Forward, S.FrontMenu, P.FrontMenu, Given.Prepared, S.DownloadAndPrepareMeditation, M.DownloadAndPrepareContent, Fx.None },
        { E.Drowsen, Way.Forward, S.FrontMenu, P.FrontMenu, Given.Quick, S.PrepareSpot, M.PrepareSpot, Fx.None },
        { E.Drowsen, Way.Forward, S.FrontMenu, P.FrontMenu, Given.Featured, S.PrepareSpot, M.PrepareSpot, Fx.None },
        { E.Drowsen, Way.Forward, S.FrontMenu, P.FrontMenu, Given.Nothing, S.EnvironmentMenu, M.None, Fx.None },
        { E.Drowsen, Way.Forward, S.EnvironmentMenu, P.FrontMenu, Given.Prepared, S.SimpleDownloader, M.SimpleDownloader, Fx.None },
        { E.Drowsen, Way.Forward, S.EnvironmentMenu, P.FrontMenu, Given.Nothing, S.MusicMenu, M.None, Fx.None },
        { E.Drowsen, Way.Forward, S.EnvironmentMenu, P.PauseMenu, Given.Nothing, S.PauseMenu, M.None, Fx.None },
        { E.Drowsen, Way.Forward, S.TimerMenu, P.MeditationCompleteMenu, Given.SpotPrepared, S.PauseMenu, M.None, Fx.None },
        { E.Drowsen, Way.Forward, S.TimerMenu, P.FrontMenu, Given.SpotPrepared, S.InSpot, M.None, Fx.None },
        { E.Drowsen, Way.Forward, S.TimerMenu, P.FrontMenu, Given.Nothing, S.PrepareSpot, M.PrepareSpot, Fx.None },
        { E.Drowsen, Way.Forward, S.MusicMenu, P.FrontMenu, Given.Nothing, S.TimerMenu, M.None, Fx.None },
        { E.Drowsen, Way.Forward, S.MusicMenu, P.FloatingThroughScenesPauseMenu, Given.Nothing, S.PauseMenu, M.None, Fx.None },
        { E.Drowsen, Way.Forward, S.MeditationCategoriesMenu, P.FrontMenu, Given.Nothing, S.MeditationSeriesMenu, M.None, Fx.None },
        { E.Drowsen, Way.Forward, S.DeepLinkedMeditationLoader, P.FrontMenu, Given.Prepared, S.DownloadAndPrepareMeditation, M.DownloadAndPrepareContent, Fx.LeaveForFrontMenu },
        { E.Drowsen, Way.Forward, S.DeepLinkedMeditationLoader, P.FrontMenu, Given.Nothing, S.PrepareSpot, M.PrepareSpot, Fx.LeaveForFrontMenu },
        { E.Drowsen, Way.Forward, S.EventScreen, P.FrontMenu, Given.Prepared, S.DownloadAndPrepareMeditation, M.DownloadAndPrepareContent, Fx.None },
        { E.Drowsen, Way.Forward, S.EventScreen, P.FrontMenu, Given.Nothing, S.PrepareSpot, M.PrepareSpot, Fx.None },

        // Every edition: a pending preparation or download leads into the session; a pending simple download is dropped
        // and the table answers; back drops any pending sub-state and keeps the current state.
        { E.Stillwend, Way.Forward, S.TimerMenu, P.PauseMenu, Given.PendingPrepareSpot, S.InSpot, M.None, Fx.None },
        { E.Solenne, Way.Forward, S.FrontMenu, P.FrontMenu, Given.PendingDownload | Given.Quick, S.InSpot, M.None, Fx.None },
        { E.Drowsen, Way.Forward, S.OptionsMenu, P.FrontMenu, Given.PendingPrepareSpot, S.InSpot, M.None, Fx.None },
        { E.Stillwend, Way.Forward, S.MeditationSeriesMenu, P.FrontMenu, Given.PendingSimpleDownloader, S.MusicMenu, M.None, Fx.None },
        { E.Solenne, Way.Forward, S.OptionsMenu, P.FrontMenu, Given.PendingSimpleDownloader, S.Unset, M.None, Fx.None },
        { E.Stillwend, Way.Back, S.MeditationSeriesMenu, P.FrontMenu, Given.PendingSimpleDownloader, S.MeditationSeriesMenu, M.None, Fx.None },
        { E.Solenne, Way.Back, S.TimerMenu, P.FrontMenu, Given.PendingPrepareSpot, S.TimerMenu, M.None, Fx.None },
        { E.Drowsen, Way.Back, S.FrontMenu, P.FrontMenu, Given.PendingDownload, S.FrontMenu, M.None, Fx.None },

        // An edition outside the three uses the Solenne tables.
        { (E)7, Way.Forward, S.FrontMenu, P.FrontMenu, Given.Nothing, S.EnvironmentMenu, M.None, Fx.None },
        { (E)7, Way.Back, S.TimerMenu, P.PauseMenu, Given.Nothing, S.MeditationModesMenu, M.None, Fx.None },

        // Stillwend, back.
        { E.Stillwend, Way.Back, S.OnboardingScreenEnvironments, P.FrontMenu, Given.Nothing, S.OnboardingScreenQuestion, M.None, Fx.None },
        { E.Stillwend, Way.Back, S.OnboardingScreenSounds, P.FrontMenu, Given.Nothing, S.OnboardingScreenEnvironments, M.None, Fx.None },
        { E.Stillwend, Way.Back, S.OnboardingScreenAdvancedAudioSettings, P.FrontMenu, Given.Nothing, S.OnboardingScreenSounds, M.None, Fx.None },
        { E.Stillwend, Way.Back, S.OnboardingScreenReverbYesNo, P.FrontMenu, Given.Nothing, S.OnboardingScreenSounds, M.None, Fx.None },
        { E.Stillwend, Way.Back, S.EnvironmentMenu, P.PauseMenu, Given.Sleep, S.PauseMenu, M.None, Fx.None },
        { E.Stillwend, Way.Back, S.EnvironmentMenu, P.MeditationCompleteMenu, Given.Nothing, S.PauseMenu, M.None, Fx.None },
        { E.Stillwend, Way.Back, S.EnvironmentMenu, P.FrontMenu, Given.Sleep, S.LeavingSleepModeInfoPanel, M.None, Fx.None },
        { E.Stillwend, Way.Back, S.EnvironmentMenu, P.FrontMenu, Given.Sleep | Given.PanelSeen, S.FrontMenu, M.None, Fx.EndSleepMode },
        { E.Stillwend, Way.Back, S.EnvironmentMenu, P.FrontMenu, Given.PanelSeen, S.FrontMenu, M.None, Fx.None },
        { E.Stillwend, Way.Back, S.EnvironmentGroupsMenu, P.FloatingThroughScenesFrontMenu, Given.Nothing, S.FrontMenu, M.None, Fx.None },
        { E.Stillwend, Way.Back, S.UserStatsScreen, P.FrontMenu, Given.Nothing, S.FrontMenu, M.None, Fx.None },
        { E.Stillwend, Way.Back, S.EventScreen, P.PauseMenu, Given.Nothing, S.FrontMenu, M.None, Fx.None },
        { E.Stillwend, Way.Back, S.MeditationModesMenu, P.FrontMenu, Given.Nothing, S.EnvironmentMenu, M.None, Fx.None },
        { E.Stillwend, Way.Back, S.MeditationModesMenu, P.FloatingThroughScenesFrontMenu, Given.Nothing, S.EnvironmentGroupsMenu, M.None, Fx.None },
        { E.Stillwend, Way.Back, S.MeditationModesMenu, P.FloatingThroughScenesPauseMenu, Given.Nothing, S.FloatingThroughScenesPauseMenu, M.None, Fx.None },
        { E.Stillwend, Way.Back, S.MeditationModesMenu, P.PauseMenu, Given.Nothing, S.PauseMenu, M.None, Fx.None },
        { E.Stillwend, Way.Back, S.MeditationModesMenu, P.MeditationCompleteMenu, Given.Nothing, S.PauseMenu, M.None, Fx.None },
        { E.Stillwend, Way.Back, S.MeditationSeriesMenu, P.FrontMenu, Given.Nothing, S.MeditationModesMenu, M.None, Fx.None },
        { E.Stillwend, Way.Back, S.MeditationSeriesMenu, P.FrontMenu, Given.TwoCategories, S.MeditationCategoriesMenu, M.None, Fx.None },
        { E.Stillwend, Way.Back, S.TimerMenu, P.PauseMenu, Given.Nothing, S.MeditationModesMenu, M.None, Fx.None },
        { E.Stillwend, Way.Back, S.MeditationCategoriesMenu, P.FrontMenu, Given.Nothing, S.MeditationModesMenu, M.None, Fx.None },
        { E.Stillwend, Way.Back, S.MusicMenu, P.FrontMenu, Given.Timed, S.TimerMenu, M.None, Fx.None },
        { E.Stillwend, Way.Back, S.MusicMenu, P.FrontMenu, Given.Nothing, S.MeditationCategoriesMenu, M.None, Fx.None },
        { E.Stillwend, Way.Back, S.MusicMenu, P.FloatingThroughScenesFrontMenu, Given.Timed, S.TimerMenu, M.None, Fx.None },
        { E.Stillwend, Way.Back, S.MusicMenu, P.FloatingThroughScenesFrontMenu, Given.Nothing, S.MeditationCategoriesMenu, M.None, Fx.None },
        { E.Stillwend, Way.Back, S.MusicMenu, P.FloatingThroughScenesPauseMenu, Given.Timed, S.FloatingThroughScenesPauseMenu, M.None, Fx.None },
        { E.Stillwend, Way.Back, S.MusicMenu, P.MeditationCompleteMenu, Given.Nothing, S.PauseMenu, M.None, Fx.None },
        { E.Stillwend, Way.Back, S.OptionsMenu, P.FrontMenu, Given.Nothing, S.FrontMenu, M.None, Fx.None },
        { E.Stillwend, Way.Back, S.OptionsMenu, P.FloatingThroughScenesPauseMenu, Given.Nothing, S.FloatingThroughScenesPauseMenu, M.None, Fx.None },
        { E.Stillwend, Way.Back, S.OptionsMenu, P.FloatingThroughScenesFrontMenu, Given.Nothing, S.PauseMenu, M.None, Fx.None },
        { E.Stillwend, Way.Back, S.ExtrasMenu, P.FloatingThroughScenesPauseMenu, Given.Nothing, S.FloatingThroughScenesPauseMenu, M.None, Fx.None },
        { E.Stillwend, Way.Back, S.ExtrasMenu, P.PauseMenu, Given.Nothing, S.PauseMenu, M.None, Fx.None },
        { E.Stillwend, Way.Back, S.MeditationSeriesInfo, P.PauseMenu, Given.Nothing, S.MeditationSeriesMenu, M.None, Fx.None },
        { E.Stillwend, Way.Back, S.MeditationSeriesInfo, P.FrontMenu, Given.InfoFromFloatPause, S.FloatingThroughScenesPauseMenu, M.None, Fx.None },
        { E.Stillwend, Way.Back, S.MeditationSeriesInfo, P.FrontMenu, Given.InfoFromPause, S.PauseMenu, M.None, Fx.None },
        { E.Stillwend, Way.Back, S.SessionTypeMenu, P.FrontMenu, Given.Nothing, S.FrontMenu, M.None, Fx.None },
        { E.Stillwend, Way.Back, S.SessionTypeMenu, P.FloatingThroughScenesPauseMenu, Given.Nothing, S.PauseMenu, M.None, Fx.None },
        { E.Stillwend, Way.Back, S.OnboardingScreenHello, P.FrontMenu, Given.Nothing, S.Unset, M.None, Fx.None },
        { E.Stillwend, Way.Back, S.FrontMenu, P.FrontMenu, Given.Nothing, S.Unset, M.None, Fx.None },

        // Solenne, back.
        { E.Solenne, Way.Back, S.EnvironmentMenu, P.FrontMenu, Given.Sleep, S.FrontMenu, M.None, Fx.None },
        { E.Solenne, Way.Back, S.EnvironmentMenu, P.FloatingThroughScenesPauseMenu, Given.Nothing, S.PauseMenu, M.None, Fx.None },
        { E.Solenne, Way.Back, S.MeditationModesMenu, P.FrontMenu, Given.Nothing, S.EnvironmentMenu, M.None, Fx.None },
        { E.Solenne, Way.Back, S.MeditationModesMenu, P.FloatingThroughScenesFrontMenu, Given.Nothing, S.PauseMenu, M.None, Fx.None },
        { E.Solenne, Way.Back, S.MeditationSeriesMenu, P.FrontMenu, Given.Nothing, S.MeditationModesMenu, M.None, Fx.None },
        { E.Solenne, Way.Back, S.MeditationSeriesMenu, P.FrontMenu, Given.TwoCategories, S.MeditationCategoriesMenu, M.None, Fx.None },
        { E.Solenne, Way.Back, S.TimerMenu, P.FrontMenu, Given.Nothing, S.MusicMenu, M.None, Fx.None },
        { E.Solenne, Way.Back, S.TimerMenu, P.PauseMenu, Given.Nothing, S.MeditationModesMenu, M.None, Fx.None },
        { E.Solenne, Way.Back, S.MusicMenu, P.PauseMenu, Given.Timed, S.PauseMenu, M.None, Fx.None },
        { E.Solenne, Way.Back, S.MusicMenu, P.FrontMenu, Given.Timed, S.MeditationModesMenu, M.None, Fx.None },
        { E.Solenne, Way.Back, S.MusicMenu, P.FrontMenu, Given.Nothing, S.MeditationSeriesMenu, M.None, Fx.None },
        { E.Solenne, Way.Back, S.MeditationCategoriesMenu, P.FrontMenu, Given.Nothing, S.MeditationModesMenu, M.None, Fx.None },
        { E.Solenne, Way.Back, S.OptionsMenu, P.FrontMenu, Given.Nothing, S.FrontMenu, M.None, Fx.None },
        { E.Solenne, Way.Back, S.OptionsMenu, P.FloatingThroughScenesPauseMenu, Given.Nothing, S.PauseMenu, M.None, Fx.None },
        { E.Solenne, Way.Back, S.EventScreen, P.FrontMenu, Given.Nothing, S.FrontMenu, M.None, Fx.None },

        // Drowsen, back.
        { E.Drowsen, Way.Back, S.EnvironmentMenu, P.FrontMenu, Given.Nothing, S.FrontMenu, M.None, Fx.None },
        { E.Drowsen, Way.Back, S.EnvironmentMenu, P.PauseMenu, Given.Nothing, S.PauseMenu, M.None, Fx.None },
        { E.Drowsen, Way.Back, S.TimerMenu, P.FrontMenu, Given.Nothing, S.MusicMenu, M.None, Fx.None },
        { E.Drowsen, Way.Back, S.TimerMenu, P.MeditationCompleteMenu, Given.Nothing, S.PauseMenu, M.None, Fx.None },
        { E.Drowsen, Way.Back, S.MusicMenu, P.FrontMenu, Given.Nothing, S.EnvironmentMenu, M.None, Fx.None },
        { E.Drowsen, Way.Back, S.MusicMenu, P.FloatingThroughScenesPauseMenu, Given.Nothing, S.PauseMenu, M.None, Fx.None },
        { E.Drowsen, Way.Back, S.MeditationCategoriesMenu, P.FrontMenu, Given.Nothing, S.MeditationModesMenu, M.None, Fx.None },
        { E.Drowsen, Way.Back, S.OptionsMenu, P.FrontMenu, Given.Nothing, S.FrontMenu, M.None, Fx.None },
        { E.Drowsen, Way.Back, S.OptionsMenu, P.FloatingThroughScenesPauseMenu, Given.Nothing, S.PauseMenu, M.None, Fx.None },
        { E.Drowsen, Way.Back, S.EventScreen, P.FrontMenu, Given.Nothing, S.FrontMenu, M.None, Fx.None },
    };

    /// <summary>
    /// Compares the whole answer, so a right state with a wrong sub-state or an unexpected effect
    /// also fails. The expected answer is a new object, which means the check relies on
    /// NavigationAnswer comparing by value.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void EachRowOfTheEditionTablesAnswersItsStateAndSubState(E edition, Way way, S state, P path, Given given, S expected, M modular, Fx effects)
        => Assert.Equal(new NavigationAnswer(expected, modular, effects), Ask(edition, way, state, path, given));

    /// <summary>
    /// States a user reaches whose confirm or back the tables leave at <c>Unset</c>: the switch shows no screen and the
    /// user is stuck. Each row says how the user gets there; the session's screens settle where these lead.
    /// </summary>
    public static TheoryData<E, Way, S, string> ReachableUnsetRows => new()
    {
        { E.Stillwend, Way.Back, S.OnboardingScreenQuestion, "Back on the onboarding questions screen" },
        { E.Solenne, Way.Forward, S.OnboardingScreenHello, "a new user's first screen in every edition" },
        { E.Solenne, Way.Forward, S.OnboardingScreenQuestion, "onboarding outside the Stillwend edition" },
        { E.Solenne, Way.Forward, S.OnboardingScreenEnvironments, "onboarding outside the Stillwend edition" },
        { E.Solenne, Way.Forward, S.OnboardingScreenSounds, "onboarding outside the Stillwend edition" },
        { E.Solenne, Way.Forward, S.OnboardingScreenAdvancedAudioSettings, "onboarding outside the Stillwend edition" },
        { E.Solenne, Way.Back, S.OnboardingScreenQuestion, "onboarding outside the Stillwend edition" },
        { E.Solenne, Way.Back, S.OnboardingScreenEnvironments, "onboarding outside the Stillwend edition" },
        { E.Solenne, Way.Back, S.OnboardingScreenSounds, "onboarding outside the Stillwend edition" },
        { E.Solenne, Way.Back, S.OnboardingScreenAdvancedAudioSettings, "onboarding outside the Stillwend edition" },
        { E.Solenne, Way.Back, S.OnboardingScreenReverbYesNo, "onboarding outside the Stillwend edition" },
        { E.Drowsen, Way.Forward, S.OnboardingScreenHello, "a new user's first screen in every edition" },
        { E.Drowsen, Way.Forward, S.OnboardingScreenQuestion, "onboarding outside the Stillwend edition" },
        { E.Drowsen, Way.Forward, S.OnboardingScreenEnvironments, "onboarding outside the Stillwend edition" },
        { E.Drowsen, Way.Forward, S.OnboardingScreenSounds, "onboarding outside the Stillwend edition" },
        { E.Drowsen, Way.Forward, S.OnboardingScreenAdvancedAudioSettings, "onboarding outside the Stillwend edition" },
        { E.Drowsen, Way.Back, S.OnboardingScreenQuestion, "onboarding outside the Stillwend edition" },
        { E.Drowsen, Way.Back, S.OnboardingScreenEnvironments, "onboarding outside the Stillwend edition" },
        { E.Drowsen, Way.Back, S.OnboardingScreenSounds, "onboarding outside the Stillwend edition" },
        { E.Drowsen, Way.Back, S.OnboardingScreenAdvancedAudioSettings, "onboarding outside the Stillwend edition" },
        { E.Drowsen, Way.Back, S.OnboardingScreenReverbYesNo, "onboarding outside the Stillwend edition" },
        { E.Solenne, Way.Back, S.UserStatsScreen, "the front menu's statistics button" },
        { E.Drowsen, Way.Back, S.UserStatsScreen, "the front menu's statistics button" },
        { E.Solenne, Way.Forward, S.EnvironmentGroupsMenu, "the front menu's float-through-scenes button" },
        { E.Solenne, Way.Back, S.EnvironmentGroupsMenu, "the front menu's float-through-scenes button" },
        { E.Drowsen, Way.Forward, S.EnvironmentGroupsMenu, "the front menu's float-through-scenes button" },
        { E.Drowsen, Way.Back, S.EnvironmentGroupsMenu, "the front menu's float-through-scenes button" },
        { E.Solenne, Way.Back, S.ExtrasMenu, "the pause menus' extras button" },
        { E.Drowsen, Way.Back, S.ExtrasMenu, "the pause menus' extras button" },
        { E.Solenne, Way.Back, S.MeditationSeriesInfo, "the series menu's or a pause menu's information button" },
        { E.Drowsen, Way.Back, S.MeditationSeriesInfo, "a pause menu's information button" },
        { E.Drowsen, Way.Forward, S.MeditationModesMenu, "the pause menus' change-meditation button" },
        { E.Drowsen, Way.Back, S.MeditationModesMenu, "the pause menus' change-meditation button" },
    };

    /// <summary>
    /// Pins the present lack of an answer, so it fails as soon as a table gains one for a listed
    /// state. The entry must then leave ReachableUnsetRows, and the state must join TableRows and
    /// get a case in Rows, or the sweep fails in turn. The reachedBy text takes no part in the
    /// check and appears in the failure message.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReachableUnsetRows))]
    public void StatesAUserReachesThatTheTablesLeaveUnset(E edition, Way way, S state, string reachedBy)
    {
        // Tries each access path, because a rule may answer on one path and not on another; one
        // answer is enough to fail. The conditions stay at Nothing here, but the sweep covers the
        // rest: a state missing from TableRows must be Unset under every combination in
        // EveryGiven. The state alone is compared, not the sub-state or the effects.
        foreach (var path in Enum.GetValues<P>())
            Assert.True(Ask(edition, way, state, path, Given.Nothing).State == S.Unset, $"{edition} {way} from {state} ({reachedBy}), path {path}");
    }

    /// <summary>
    /// The six tables as authored, one entry per table row (states that share a row answer alike): Stillwend forward
    /// 15 rows, Solenne forward 10, Drowsen forward 8, Stillwend back 13, Solenne back 8, Drowsen back 6.
    /// </summary>
    public static TheoryData<E, Way, S[][]> TableRows => new()
    {
        { E.Stillwend, Way.Forward, [
            [S.NoInternetMenu], [S.OnboardingScreenHello], [S.OnboardingScreenQuestion], [S.OnboardingScreenEnvironments],
            [S.OnboardingScreenSounds, S.OnboardingScreenAdvancedAudioSettings], [S.FrontMenu], [S.EnvironmentMenu],
            [S.EnvironmentGroupsMenu], [S.MeditationModesMenu], [S.MeditationCategoriesMenu], [S.MeditationSeriesMenu], [S.TimerMenu],
            [S.MusicMenu], [S.DeepLinkedMeditationLoader], [S.EventScreen, S.SessionTypeMenu]] },
        { E.Solenne, Way.Forward, [
            [S.NoInternetMenu], [S.FrontMenu], [S.EnvironmentMenu], [S.MeditationModesMenu], [S.MeditationCategoriesMenu],
            [S.MeditationSeriesMenu], [S.TimerMenu], [S.MusicMenu], [S.DeepLinkedMeditationLoader], [S.EventScreen]] },
        { E.Drowsen, Way.Forward, [
            [S.NoInternetMenu], [S.FrontMenu], [S.EnvironmentMenu], [S.TimerMenu], [S.MusicMenu], [S.MeditationCategoriesMenu],
            [S.DeepLinkedMeditationLoader], [S.EventScreen]] },
        { E.Stillwend, Way.Back, [
            [S.OnboardingScreenEnvironments], [S.OnboardingScreenSounds], [S.OnboardingScreenAdvancedAudioSettings, S.OnboardingScreenReverbYesNo],
            [S.EnvironmentMenu], [S.EnvironmentGroupsMenu, S.UserStatsScreen, S.EventScreen], [S.MeditationModesMenu], [S.MeditationSeriesMenu],
            [S.TimerMenu, S.MeditationCategoriesMenu], [S.MusicMenu], [S.OptionsMenu], [S.ExtrasMenu], [S.MeditationSeriesInfo],
            [S.SessionTypeMenu]] },
        { E.Solenne, Way.Back, [
            [S.EnvironmentMenu], [S.MeditationModesMenu], [S.MeditationSeriesMenu], [S.TimerMenu], [S.MusicMenu],
            [S.MeditationCategoriesMenu], [S.OptionsMenu], [S.EventScreen]] },
        { E.Drowsen, Way.Back, [
            [S.EnvironmentMenu], [S.TimerMenu], [S.MusicMenu], [S.MeditationCategoriesMenu], [S.OptionsMenu], [S.EventScreen]] },
    };

    // Every combination of what a rule reads besides the state and the path (no pending sub-state).
    private static readonly Given[] EveryGiven = Enumerable.Range(0, 1 << 12).Select(bits => (Given)bits)
        .Where(g => !(g.HasFlag(Given.Meditation) && g.HasFlag(Given.Relaxation)) && !(g.HasFlag(Given.Quick) && g.HasFlag(Given.Featured))
            && !(g.HasFlag(Given.InfoFromPause) && g.HasFlag(Given.InfoFromFloatPause)))
        .ToArray();

    /// <summary>
    /// Lists the answers of one state with paths in the outer loop and conditions in the inner one.
    /// The order is the same for each state, so equal positions in two results belong to the same
    /// path and conditions, which the comparison of shared rows needs. Of the 4096 flag
    /// combinations, each of the three exclusive pairs keeps three of its four settings, which
    /// leaves 4096 × 27 / 64 = 1728 questions per path.
    /// </summary>
    private static NavigationAnswer[] AnswersOf(E edition, Way way, S state) =>
        Enum.GetValues<P>().SelectMany(path => EveryGiven.Select(given => Ask(edition, way, state, path, given))).ToArray();

    /// <summary>
    /// Runs once per table and makes three checks in order: the set of answering states equals the
    /// listed one, states sharing a row give identical answers, and Rows holds a case for each row.
    /// The first catches a rule added or lost without a change to TableRows, and the last catches a
    /// table row without a hand-written expectation.
    /// </summary>
    [Theory]
    [MemberData(nameof(TableRows))]
    public void EachTableListsExactlyItsRowsAndTheStatesOfOneRowAnswerAlike(E edition, Way way, S[][] tableRows)
    {
        // Flattens the grouping away, since the first check asks only which states answer; the
        // groups come back into play in the loop below.
        var listed = tableRows.SelectMany(r => r).ToHashSet();
        // Goes through every AppState value, not just the listed ones, so that an answer for an
        // unexpected state is found. One answer other than Unset on any path and under any
        // conditions makes a state count as answering; it may stay Unset for the rest.
        // OptionsMenu, for instance, is absent from the Solenne forward table and so must give
        // Unset throughout.
        var answering = Enum.GetValues<S>().Where(s => AnswersOf(edition, way, s).Any(a => a.State != S.Unset)).ToHashSet();
        // Set equality ignores the order in which the rows are written. The message shows both
        // differences, and empty brackets mean that there is no mismatch in that direction.
        Assert.True(listed.SetEquals(answering),
            $"{edition} {way}: rules answer for [{string.Join(", ", answering.Except(listed))}] beyond the table, "
            + $"none for [{string.Join(", ", listed.Except(answering))}] of it");

        // Rows with one state have nothing to compare. In the present data the shared rows all
        // belong to the two Stillwend tables, so for Solenne and Drowsen the loop body does not
        // run.
        foreach (var row in tableRows.Where(r => r.Length > 1))
        {
            // The first state serves as the reference and its answers are computed once. Comparing
            // each other state with it is enough, because states equal to the same reference are
            // equal to one another.
            var first = AnswersOf(edition, way, row[0]);
            // Compares state, sub-state and effects at each position. For the row of
            // EnvironmentGroupsMenu, UserStatsScreen and EventScreen this makes two comparisons,
            // both against EnvironmentGroupsMenu. The message names the differing states but not
            // the path or conditions, which have to be found by asking the rules directly.
            foreach (var other in row.Skip(1)) Assert.True(first.SequenceEqual(AnswersOf(edition, way, other)), $"{edition} {way}: {other} answers unlike {row[0]}");
        }

        // Collects the states that Rows tests for this edition and direction. Rows with a pending
        // sub-state are left out, as they exercise its handling and may say nothing about the
        // table. The comparison is numeric: Sleep with PanelSeen is 64 + 128 = 192, below 4096,
        // and is kept, while PendingDownload with Quick is 16384 + 256 = 16640 and is dropped.
        // Rows for edition 7 match no table here, although they are answered from Solenne's.
        var tested = Rows.Select(r => ((ITheoryDataRow)r).GetData()).Where(d => (E)d[0]! == edition && (Way)d[1]! == way && (Given)d[4]! < Given.PendingSimpleDownloader)
            .Select(d => (S)d[2]!).ToHashSet();
        // One tested state per row is enough, because the loop above has shown that the others in
        // the row answer alike. Each table row needs at least one state: the message reads row[0]
        // and is built even when the check passes, so an empty row would throw. Assert.All goes
        // through all the rows before it fails, so one run reports each untested row.
        Assert.All(tableRows, row => Assert.True(row.Any(tested.Contains), $"{edition} {way}: no row of the cases above tests {row[0]}"));
    }
}
