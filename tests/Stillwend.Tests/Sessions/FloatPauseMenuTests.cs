/*
 * Drives the float mode's pause menu from a glide that FloatingFixture has started. Paused boots,
 * presses Start and returns the menu; tests then send inputs with Send and read the state, the
 * labels, the session and the music. The host sits in a field that Paused fills, so Send works
 * only after it, and Dispose can clean up after a failed test. Being paused is also a static flag
 * that outlives a host, which is why it is reset between tests.
 */
using Stillwend.Engine.Objects;
using Stillwend.Engine.Vr;
using Stillwend.Tests.Boot;
using Stillwend.Tests.Ui.Screens;
using static Stillwend.Tests.Sessions.FloatingFixture;

namespace Stillwend.Tests.Sessions;

/// <summary>The float mode's pause menu, opened with Start while gliding: its two layouts, its favourites, its roads and its input table.</summary>
public sealed class FloatPauseMenuTests : IDisposable
{
    private TestHost? host;
    private string? dataFolder;

    /// <summary>
    /// The host goes first because a file-backed one keeps its preferences in the folder deleted
    /// last. Both fields may be null: the host when a boot failed or was already disposed, the
    /// folder in tests that store nothing.
    /// </summary>
    public void Dispose()
    {
        host?.Dispose();
        FloatingThroughScenesPauseMenu.ResetPaused();
        if (dataFolder != null && Directory.Exists(dataFolder)) Directory.Delete(dataFolder, true);
    }

    /// <summary>
    /// Looked up again on each read in the running host's config, so an instance from before a
    /// restart should not be compared with it by reference.
    /// </summary>
    private static Meditation LovingKindness => FloatingFixture.Config.Meditations.GetMeditationByFileName("loving_kindness_01.mp3")!;

    /// <summary>
    /// The fixture runs this in place of its timed default, not after it, so mode, music and
    /// meditation must all be set here.
    /// </summary>
    private static void Audio(Session s)
    {
        s.SelectedMeditationMode = FloatingFixture.Config.MeditationModes.GetAudioMode();
        s.SetMeditationSettingValue(FloatingFixture.Config.Music.MusicCategories[0].MusicTracks[0]);
        s.SetMeditationSettingValue(LovingKindness);
    }

    /// <summary>
    /// Without a choice the session is the fixture's twenty-minute timed one. The state may take up
    /// to 3 s to change; a further 1.5 s passes before the menu is looked up, so callers find it
    /// settled.
    /// </summary>
    private FloatingThroughScenesPauseMenu Paused(Action<Session>? choose = null, HostOptions? options = null)
    {
        host = Start(choose: choose, options: options);
        host.Press(VrInput.Button.Start);
        Assert.True(host.RunUntil(() => host.State == Enums.AppState.FloatingThroughScenesPauseMenu, 3), host.Tail());
        host.RunFor(1.5);
        return Menu();
    }

    /// <summary>
    /// Searches anew on each call, so comparing the result with an earlier menu shows whether the
    /// same object is still up or another has replaced it.
    /// </summary>
    private FloatingThroughScenesPauseMenu Menu() =>
        EngineObject.FindFirst<FloatingThroughScenesPauseMenu>() ?? throw new InvalidOperationException("No float pause menu is up.\n" + host!.Tail());

    /// <summary>
    /// Hands the input straight to the input handler without a click, then runs the host so that
    /// the change of state it causes can finish. Favourites change no state and get by with 0.2 s.
    /// </summary>
    private void Send(Enums.InputType type, object? value = null, double seconds = 1.5)
    {
        Overlord.InputHandler!.ProvideLocalInput(type, value, null, true);
        host!.RunFor(seconds);
    }

    private static string Label(GameObject? button) => button!.GetComponent<PauseMenuButton>()!.text!.text;

    private static string Translate(string id) => FloatingFixture.Config.Localization.GetLocalizationString(id);

    [Fact]
    public void AnAudioSessionShowsTheMeditationWithItsIconAndTheMusicAndNoTimer()
    {
        var menu = Paused(Audio);
        Assert.True(FloatingThroughScenesPauseMenu.IsPaused);
        Assert.Same(Manager, menu.floatingThroughScenesManager);
        Assert.True(menu.MeditationButton!.activeSelf);
        Assert.False(menu.TimerButton!.activeSelf);
        Assert.False(menu.MeditationSeriesInfoButton!.activeSelf);
        Assert.True(menu.MusicButton!.activeSelf);
        Assert.False(menu.MeditationImage!.gameObject.activeSelf);
        // An icon is expected under the spot only if the meditation's category has one set;
        // otherwise an empty spot passes.
        Assert.True(menu.MeditationIconSpot!.transform.childCount > 0 || !LovingKindness.MeditationCategory.Icon.IsSet);
        Assert.Equal(LovingKindness.DisplayName.ToUpperInvariant(), menu.MeditationText!.text);
        Assert.Equal(menu.MeditationText.text, menu.MeditationTextShadow!.text);
        Assert.Equal(FloatingFixture.Config.Music.MusicCategories[0].MusicTracks[0].DisplayName.ToUpperInvariant(), menu.MusicText!.text);
        Assert.True(menu.MusicImage!.gameObject.activeSelf);
        Assert.False(menu.NoMusicImage!.gameObject.activeSelf);
        Assert.NotNull(menu.EnvironmentImage!.sprite);
        Assert.Equal(0f, host!.FadeAlpha);
        Assert.Empty(host.Errors());
    }

    [Theory]
    [InlineData(20)]
    [InlineData(0)]
    public void ATimedSessionShowsItsHeldTimeLeftAndLengthAndAnOpenEndedOneItsMark(int minutes)
    {
        var menu = Paused(s =>
        {
            Timed(s, minutes);
            // Must follow Timed, which has just chosen the first music track; this choice replaces
            // it.
            s.SetMeditationSettingValue(Overlord.Instance!.noMusic);
        });
        Assert.True(menu.TimerButton!.activeSelf);
        Assert.False(menu.MeditationButton!.activeSelf);
        Assert.Equal(minutes == 0, menu.TimerImage!.gameObject.activeSelf);
        Assert.Equal(minutes != 0, menu.TimerValueText!.gameObject.activeSelf);
        Assert.Equal(minutes != 0, menu.TimerLabelText!.gameObject.activeSelf);
        // The figure 20 is written out to match the data row above, so another non-zero row would
        // need this text changed as well.
        Assert.Equal(minutes == 0 ? Translate("prepare_untimed_free_meditation") : "20 " + Translate("prepare_minutes_meditation"), menu.TimerBottomText!.text);
        Assert.True(menu.NoMusicImage!.gameObject.activeSelf);
        Assert.Equal(Translate("prepare_no_music"), menu.MusicText!.text);
        // An open-ended session hides the figure, so there is no time left to compare.
        if (minutes == 0) return;
        // The end is held while the menu is up, so the figure stands still.
        string shown = menu.TimerValueText.text;
        // Some of the twenty minutes went by during the load and the glide, so the text starts
        // with 1, such as 19:40; the pattern takes 10:00 to 19:59.
        Assert.Matches(@"^1\d:\d\d$", shown);
        host!.RunFor(5);
        Assert.Equal(shown, menu.TimerValueText.text);
        Assert.Equal(shown, menu.TimerValueTextShadow!.text);
    }

    [Fact]
    public void AMeditationFavouriteLastsUntilARestartAndAMusicFavouriteIsKept()
    {
        dataFolder = Path.Combine(Path.GetTempPath(), "stillwend-float-fav-" + Guid.NewGuid().ToString("N"));
        // Both boots use these same options, so the second host reads the preferences the first
        // one wrote.
        var options = new HostOptions { Onboarded = true, FileBackedPreferences = true, DataFolder = dataFolder };
        var menu = Paused(Audio, options);
        var track = FloatingFixture.Config.Music.MusicCategories[0].MusicTracks[0];
        Assert.Equal(Translate("navigation_favorite"), Label(menu.FavoriteMeditationButton), ignoreCase: true);
        Send(Enums.InputType.SelectWithValue, Enums.PauseMenuButtonType.FavoriteMeditation, 0.2);
        Send(Enums.InputType.SelectWithValue, Enums.PauseMenuButtonType.FavoriteMusic, 0.2);
        Assert.Same(menu, Menu());
        Assert.Equal(Translate("navigation_unfavorite"), Label(menu.FavoriteMeditationButton), ignoreCase: true);
        Assert.Equal(Translate("navigation_unfavorite"), Label(menu.FavoriteMusicButton), ignoreCase: true);
        Assert.Contains(LovingKindness, host!.Root.favoritedMeditations);
        Assert.Contains(track, host.Root.favoritedMusicTracks);
        host.Dispose();
        // Cleared so that Dispose does not dispose the first host again if the second boot throws.
        host = null;

        host = new TestHost(options);
        host.BootToFirstState();
        // The second host is compared by file name and display name, because its catalogue objects
        // need not be the ones held from the first.
        Assert.DoesNotContain(host.Root.favoritedMeditations, m => m.FileName == LovingKindness.FileName);
        Assert.Contains(host.Root.favoritedMusicTracks, t => t.DisplayName == track.DisplayName);
    }

    [Fact]
    public void ChangeMusicLeadsThroughTheMusicMenuBackToThisMenuAndTheResumePlaysTheNewTrack()
    {
        var menu = Paused();
        // Held from before the detour, so the flag checked later is read from the manager that was
        // gliding when the menu opened.
        var manager = Manager!;
        Send(Enums.InputType.SelectWithValue, Enums.PauseMenuButtonType.ChangeMusic);
        Assert.Equal(Enums.AppState.MusicMenu, host!.State);
        var music = EnvironmentMenuTests.Menu<MusicMenu>();
        var button = music.SpawnedButtons[1].GetComponent<MusicButton>()!;
        // Read from the button before the click, since the music menu is gone afterwards; the
        // checks below follow whichever track this button carries.
        var chosen = (MusicTrack)button.ValueObject!;
        host.Click(button.MusicName!.text);
        host.RunFor(1.5);
        Assert.Equal(Enums.AppState.FloatingThroughScenesPauseMenu, host.State);
        Assert.True(manager.backgroundMusicChanged);
        Assert.Same(chosen, AppManager.Session.MeditationSettings.MusicTrack);
        Assert.Equal(chosen.DisplayName.ToUpperInvariant(), Menu().MusicText!.text);

        // Confirm is the resume. The audio clip is compared only after it, as the new track is
        // taken up when the glide goes on.
        Send(Enums.InputType.Confirm);
        Assert.Equal(Enums.AppState.FloatingThroughScenes, host.State);
        Assert.Equal(chosen.ClipFileName, host.Root.AudioManager!.Music!.clip?.name);
        Assert.True(host.Root.AudioManager.Music.isPlaying);
        Assert.Empty(host.Errors());
    }

    /// <summary>
    /// Columns are the input, the button type sent with it, the state expected afterwards and
    /// whether the static pause flag is still set. A row that names the pause menu itself expects
    /// the input to leave it open. Options is the one row that ends the pause.
    /// </summary>
    public static TheoryData<Enums.InputType, Enums.PauseMenuButtonType?, Enums.AppState, bool> Roads => new()
    {
        { Enums.InputType.SelectWithValue, Enums.PauseMenuButtonType.ChangeMeditation, Enums.AppState.MeditationModesMenu, true },
        { Enums.InputType.SelectWithValue, Enums.PauseMenuButtonType.ChangeTimer, Enums.AppState.MeditationModesMenu, true },
        { Enums.InputType.SelectWithValue, Enums.PauseMenuButtonType.ChangeSpot, Enums.AppState.FloatingThroughScenesPauseMenu, true },
        { Enums.InputType.SelectWithValue, Enums.PauseMenuButtonType.FavoriteEnvironment, Enums.AppState.FloatingThroughScenesPauseMenu, true },
        { Enums.InputType.Options, null, Enums.AppState.OptionsMenu, false },
        { Enums.InputType.Extras, null, Enums.AppState.ExtrasMenu, true },
        { Enums.InputType.AddToFavorites, null, Enums.AppState.FloatingThroughScenesPauseMenu, true },
    };

    [Theory]
    [MemberData(nameof(Roads))]
    public void EachInputLeadsWhereTheTableSays(Enums.InputType input, Enums.PauseMenuButtonType? type, Enums.AppState state, bool stillPaused)
    {
        Paused();
        // A menu whose screen is not built keeps the panel up, with one Warning.
        if (!Overlord.AppManager!.HasScreenFor(state))
        {
            state = Enums.AppState.FloatingThroughScenesPauseMenu;
            stillPaused = true;
        }
        Send(input, type);
        Assert.Equal(state, host!.State);
        Assert.Equal(stillPaused, FloatingThroughScenesPauseMenu.IsPaused);
        // The panel must exist exactly when the pause menu is the state, so this catches both a
        // panel left behind and one lost too early.
        Assert.Equal(state == Enums.AppState.FloatingThroughScenesPauseMenu, EngineObject.FindFirst<FloatingThroughScenesPauseMenu>() != null);
        // The fixture set the float front menu as access path, so this value shows that the pause
        // changed it and that taking a road kept the change.
        Assert.Equal(Enums.MenuAccessPath.FloatingThroughScenesPauseMenu, AppManager.AppState.MenuAccessPath);
    }

    [Fact]
    public void BackAsksForTheQuitConfirmationAndAnInputAfterAnAcceptedResumeIsIgnored()
    {
        var menu = Paused();
        // Compared as a difference, so requests counted before this point do not matter.
        int asked = VrRuntime.Instance.QuitConfirmationRequests;
        Send(Enums.InputType.Back);
        Assert.Equal(asked + 1, VrRuntime.Instance.QuitConfirmationRequests);
        Assert.Same(menu, Menu());

        Overlord.InputHandler!.ProvideLocalInput(Enums.InputType.Confirm, null, null, true);
        // One frame is enough for the resume to be accepted but not finished, which opens the
        // window in which the next two inputs arrive.
        host!.Frames(1);
        Assert.True(menu.IsLeaving);
        Overlord.InputHandler!.ProvideLocalInput(Enums.InputType.Confirm, null, null, true);
        // Had this been obeyed, the state would end as the music menu instead of the glide checked
        // below.
        Overlord.InputHandler!.ProvideLocalInput(Enums.InputType.SelectWithValue, Enums.PauseMenuButtonType.ChangeMusic, null, true);
        host.RunFor(2);
        Assert.Equal(Enums.AppState.FloatingThroughScenes, host.State);
        Assert.False(Manager!.isPaused);
        // The manager allows a new pause a little after the resume, hence a wait of up to 3 s
        // instead of a direct check.
        Assert.True(host.RunUntil(() => Manager!.CanPause(), 3), host.Tail());
    }
}
