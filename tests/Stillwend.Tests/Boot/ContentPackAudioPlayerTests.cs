/*
 * Checks the LoadAssetBundles script, which opens a content pack and plays a named clip through an
 * AudioSource in the scene. The application is booted first because the root object supplies the
 * pack's path, and a bare scene is then loaded so that little else is around. The speaker is
 * created before the player, and a few frames let the script run.
 */
using Stillwend.Engine.Audio;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Scenes;

namespace Stillwend.Tests.Boot;

/// <summary>The content-pack audio player scene script, in a bare scene after the boot.</summary>
public class ContentPackAudioPlayerTests
{
    private const int BareScene = 37;

    /// <summary>
    /// The packs named here are left out of the host's content; with no arguments nothing is left
    /// out.
    /// </summary>
    private static TestHost InTheBareScene(params string[] leaveOutPacks)
    {
        var host = new TestHost(new HostOptions { BareSceneIndex = BareScene, LeaveOutContentPacks = leaveOutPacks });
        host.Prefs.SetInt(Overlord.userHasCompletedOnboardingKey, 1);
        host.BootToFirstState();
        SceneManager.LoadScene(BareScene);
        host.RunFor(0.1);
        Assert.Equal(BareScene, host.ActiveSceneIndex);
        return host;
    }

    private static LoadAssetBundles Player(string assetName)
    {
        // The asset name is set right after the component is added, before the next frame runs.
        var player = new GameObject("Pack Player").AddComponent<LoadAssetBundles>();
        player.assetName = assetName;
        return player;
    }

    [Fact]
    public void TheClipPlaysThroughTheScenesSourceFromItsOwnPackWhichClosesWithIt()
    {
        using var host = InTheBareScene();
        var speaker = new GameObject("Speaker").AddComponent<AudioSource>();
        // The menu music is an AudioSource too and outlives the scene change, so its clip is
        // remembered to show that the script did not take that source.
        var menuMusic = Overlord.Instance!.AudioManager!.MenuMusic1!;
        var menuClip = menuMusic.clip;
        var player = Player("breath_awareness_01");
        host.RunFor(0.1);

        Assert.True(speaker.isPlaying);
        Assert.Equal("breath_awareness_01", speaker.clip!.name);
        Assert.Same(menuClip, menuMusic.clip);
        Assert.True(host.Logged("Asset successfully loaded from bundle path " + Overlord.Instance.meditationAudioAssetBundlePath));
        var pack = player.myLoadedAssetBundle!;
        // The script opens a pack of its own, separate from the root's, so closing it cannot cut
        // off narration that uses the shared one.
        Assert.NotSame(Overlord.Instance.loadedMeditationAudioAssetBundle, pack);

        EngineObject.Destroy(player.gameObject);
        host.RunFor(0.1);
        Assert.False(speaker.isPlaying);
        Assert.Null(speaker.clip);
        // A closed pack returns null even for a clip it did contain, which shows that destroying
        // the player closed it.
        Assert.Null(pack.LoadBytes("breath_awareness_01"));
        Assert.Empty(host.Errors());
    }

    /// <summary>
    /// The first row removes the whole pack; the second keeps it (null) but asks for a clip it
    /// lacks. The two failures need different log lines.
    /// </summary>
    [Theory]
    [InlineData("audio.obb", "breath_awareness_01", "Failed to load asset from bundle path ")]
    [InlineData(null, "no_such_clip", "has no clip 'no_such_clip'")]
    public void WithoutThePackOrTheClipNothingPlaysAndTheLogSaysWhy(string? leftOut, string assetName, string line)
    {
        using var host = leftOut == null ? InTheBareScene() : InTheBareScene(leftOut);
        var speaker = new GameObject("Speaker").AddComponent<AudioSource>();
        Player(assetName);
        host.RunFor(0.1);

        Assert.False(speaker.isPlaying);
        Assert.Null(speaker.clip);
        Assert.True(host.Logged(line), host.Tail());
    }
}
