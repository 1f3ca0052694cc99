using Stillwend.Engine.Objects;
using Stillwend.Tests.Boot;
using Stillwend.Tests.Ui.Screens;

namespace Stillwend.Tests.Places;

/// <summary>
/// Each place of the first group reached as a user reaches it: the front menu's backdrop draw (which must find every
/// menu place built), the place chosen in the environment menu, then its scene through the application's loader,
/// where the comfort toggles act on the place's own animals and particles.
/// </summary>
public sealed class PlaceArrivalTests
{
    public static TheoryData<PlacesTableTests.Place> Places => PlacesTableTests.BuiltPlaces();

    [Theory]
    [MemberData(nameof(Places))]
    public void APlaceChosenInTheMenuLoadsThroughTheLoaderAndTheTogglesActOnIt(PlacesTableTests.Place place)
    {
        using var host = EnvironmentMenuTests.Arrive();
        Assert.False(host.Logged("left out of the draw"), host.Tail());

        Overlord.AppManager!.SwitchState(Enums.AppState.EnvironmentMenu, true, false, false);
        host.RunFor(1.5);
        var menu = EnvironmentMenuTests.Menu<EnvironmentMenu>();
        int index = menu.FilteredEnvironments.Select(e => e.name).ToList().IndexOf(place.Id);
        Assert.True(index >= 0, $"{place.Id} is not in the random tab");
        if (index >= EnvironmentMenu.MaxSpotsPerPage)
        {
            host.Click((index / EnvironmentMenu.MaxSpotsPerPage + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            host.RunFor(1);
        }
        var button = menu.Buttons.Single(b => ((Environment)b.ValueObject!).name == place.Id);
        host.Click(button.EnvironmentName!.text);
        host.RunFor(1.5);
        Assert.Equal(Enums.AppState.MeditationModesMenu, host.State);
        var environment = AppManager.Session.MeditationSettings.Environment!;
        Assert.Equal(place.Id, environment.name);

        var app = Overlord.AppManager;
        var root = host.Root;
        int warningsBefore = host.At(Enums.LoggingLevel.Warning).Count;
        app.LoadScene(environment.SceneBuildIndex(), null);
        Assert.True(host.RunUntil(() => host.State == Enums.AppState.InSpot && !app.IsLoadingScene, 30), host.Tail());
        // The transition shows the place (and applies the toggles to it) 5.1 s in.
        host.RunFor(6);
        Assert.True(root.currentSceneParent.Alive() && root.currentSceneParent!.activeSelf, host.Tail());
        Assert.Equal(place.Scene, Engine.Scenes.SceneManager.Director.BuildList.TryGet(host.ActiveSceneIndex, out var entry) ? entry.Path : "");
        Assert.Empty(host.At(Enums.LoggingLevel.Warning).Skip(warningsBefore));
        Assert.Empty(host.Errors());

        // The loader hands the place's tagged holders to the toggles, which switch them off and on again.
        foreach (var (toggle, tag, held) in new[] { ("animals", "Animals", root.currentSceneAnimalsParent), ("particles", "Particles", root.currentSceneParticlesParent) })
        {
            Assert.True(held.Alive(), $"the loader found no {tag} in {place.Id}");
            Assert.Equal(tag, held!.tag);
            Assert.Equal("SceneParent", held.transform.root.gameObject.tag);
            bool on = held.activeSelf;
            root.ToggleSetting(toggle);
            Assert.Equal(!on, held.activeSelf);
            root.ToggleSetting(toggle);
            Assert.Equal(on, held.activeSelf);
        }
    }
}
