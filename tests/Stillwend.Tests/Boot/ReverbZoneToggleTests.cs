using Stillwend.Engine.Audio;
using Stillwend.Engine.Scenes;

namespace Stillwend.Tests.Boot;

/// <summary>The reverb toggle on a booted menu environment whose reverb zone the stored settings switched off.</summary>
public class ReverbZoneToggleTests
{
    [Fact]
    public void ReverbSwitchedBackOnInALoadedSceneIsHeardAtOnceAndTheRootsOwnZoneIsLeftAlone()
    {
        using var host = new TestHost();
        host.Prefs.SetInt(Overlord.userHasCompletedOnboardingKey, 1);
        host.Prefs.SetInt("reverbZonesToggledOn", 0);
        host.BootToFirstState();
        var root = Overlord.Instance!;
        var zone = SceneZone();
        var ownZone = root.AudioManager!.GetComponentInChildren<AudioReverbZone>(includeInactive: true);

        // The mixer hears a zone exactly when it is active and enabled.
        Assert.Same(zone, root.currentSceneReverbZone);
        Assert.False(zone.isActiveAndEnabled);

        root.ToggleSetting("environment_reverb_zones");
        Assert.True(zone.isActiveAndEnabled);
        Assert.Equal(1, host.Prefs.GetInt("reverbZonesToggledOn", -1));
        root.ToggleSetting("environment_reverb_zones");
        Assert.False(zone.isActiveAndEnabled);

        // Applying the settings again after a toggle switches the zone the same way.
        root.ToggleSetting("environment_reverb_zones");
        Overlord.AppManager!.ApplyToggleSettings();
        Assert.True(zone.isActiveAndEnabled);
        Assert.NotNull(ownZone);
        Assert.False(ownZone!.enabled);
        Assert.Empty(host.Errors());
    }

    private static AudioReverbZone SceneZone()
    {
        foreach (var go in SceneManager.GetActiveScene().RootObjects)
            if (go.GetComponentInChildren<AudioReverbZone>(includeInactive: true) is { } zone) return zone;
        throw new InvalidOperationException("The menu environment has no reverb zone.");
    }
}
