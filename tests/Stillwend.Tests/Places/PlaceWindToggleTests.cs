using Stillwend.Engine.Rendering;
using Stillwend.Engine.Scenes;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Places;

/// <summary>The wind comfort toggle on a real place: its moving plants change to their still twins and back.</summary>
public class PlaceWindToggleTests
{
    [Theory]
    [InlineData(6, "Palms", "WindyLeaves", "StillLeaves")]
    [InlineData(9, "Wild Grass", "WindyGrass", "StillGrass")]
    [InlineData(13, "Bank Trees", "WindyBranches", "StillBranches")]
    public void TheWindToggleStillsAPlacesPlantsAndWakesThemAgain(int index, string plants, string windy, string still)
    {
        using var host = new TestHost(new HostOptions { Onboarded = true });
        host.BootToFirstState();
        var scene = SceneManager.LoadScene(index, LoadSceneMode.Additive);
        Assert.NotNull(scene);
        host.Frames(3);
        // The menu place drawn at start may be the same place: look only in the scene loaded here.
        var renderer = scene!.RootObjects.SelectMany(r => r.GetComponentsInChildren<MeshRenderer>()).Single(r => r.gameObject.name == plants);
        Assert.Equal(windy, renderer.sharedMaterial!.name);
        Assert.True(host.Root.windToggledOn);

        host.Root.ToggleSetting("wind");
        Assert.Equal(still, renderer.sharedMaterial!.name);
        Assert.Equal(0f, renderer.sharedMaterial.GetFloat(WindSway.SwayProperty));

        host.Root.ToggleSetting("wind");
        Assert.Equal(windy, renderer.sharedMaterial!.name);
        Assert.True(renderer.sharedMaterial.GetFloat(WindSway.SwayProperty) > 0f);
    }
}
