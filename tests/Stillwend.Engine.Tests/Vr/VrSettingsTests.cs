/*
 * Checks the VR display settings, the camera rig's multisampling choice and the headset services
 * of VrRuntime. Most tests change a property and then read it back or look for a line in the log
 * that TestWorld captures. A setting logs when its value changes, stays silent when the same value
 * is set again, and keeps its old value with a warning when the new one is not available.
 */
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Vr;

namespace Stillwend.Engine.Tests.Vr;

public class VrSettingsTests : IDisposable
{
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// A row holds a name used only in the failure message, the change to make, and the exact log
    /// line expected. The tiled and fixed rows share one wording because both set the same
    /// foveation level.
    /// </summary>
    public static TheoryData<string, Action<VrDisplay>, string> Settings => new()
    {
        { "frequency", d => d.DisplayFrequency = 60f, "VR display frequency set to 60 Hz" },
        { "eye buffer", d => d.EyeTextureResolutionScale = 1.2f, "VR eye-buffer scale set to 1.2" },
        { "tiled", d => d.TiledMultiResLevel = TiledMultiResLevel.LMSMedium, "VR foveation level set to Medium" },
        { "fixed", d => d.FixedFoveatedRenderingLevel = FixedFoveatedRenderingLevel.High, "VR foveation level set to High" },
        { "msaa", d => d.MsaaLevel = 2, "VR multisampling level set to 2" },
        { "cpu", d => d.CpuLevel = 4, "VR CPU level set to 4" },
        { "gpu", d => d.GpuLevel = 5, "VR GPU level set to 5" },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void SettingsAreKeptAndLoggedOnceWhenChanged(string name, Action<VrDisplay> set, string line)
    {
        var display = VrRuntime.Instance.Display;
        set(display);
        set(display);
        // The log must hold the line exactly once: none means the change went unreported, two
        // means the repeated set was logged as well. On failure the message lists the whole log.
        Assert.True(t.Log.Count(e => e.Message == line) == 1, $"{name}: {string.Join(" | ", t.Log.Select(e => e.Message))}");
    }

    [Fact]
    public void UnavailableValuesAreRefusedWithAWarning()
    {
        var display = VrRuntime.Instance.Display;
        // 100 Hz is not among the available frequencies and 3 is not an accepted sample count, so
        // the values stay at 72 and 4 with one warning apiece.
        display.DisplayFrequency = 100f;
        display.MsaaLevel = 3;
        Assert.Equal(72f, display.DisplayFrequency);
        Assert.Equal(4, display.MsaaLevel);
        Assert.Equal(2, t.Log.Count(e => e.Level == LogLevel.Warning));

        // The list of frequencies is consulted when the property is set, so replacing it lets 120
        // Hz through.
        display.DisplayFrequenciesAvailable = [60f, 120f];
        display.DisplayFrequency = 120f;
        Assert.Equal(120f, display.DisplayFrequency);
    }

    [Fact]
    public void TiledAndFixedFoveationAreOneLevel()
    {
        var display = VrRuntime.Instance.Display;
        display.TiledMultiResLevel = TiledMultiResLevel.LMSMedium;
        Assert.Equal(FixedFoveatedRenderingLevel.Medium, display.FixedFoveatedRenderingLevel);
        display.FixedFoveatedRenderingLevel = FixedFoveatedRenderingLevel.Off;
        Assert.Equal(TiledMultiResLevel.Off, display.TiledMultiResLevel);
    }

    [Fact]
    public void RigMultisamplingChoiceIsLoggedOnceTheRigIsAwake()
    {
        var template = GameObject.CreateTemplate("Rig");
        var authored = template.AddComponent<CameraRig>();
        authored.useRecommendedMsaaLevel = false;
        // Setting the flag on a template must not log, since the template never wakes.
        Assert.Empty(t.Log);

        // The copy takes over the authored false, so setting true is a real change on an awake rig
        // and gets its line.
        var rig = EngineObject.Instantiate(template).GetComponent<CameraRig>()!;
        Assert.False(rig.useRecommendedMsaaLevel);
        rig.useRecommendedMsaaLevel = true;
        Assert.Contains(t.Log, e => e.Message == "VR rig uses the recommended multisampling level");
    }

    [Fact]
    public void HeadsetFactsDialogsAndOverlays()
    {
        var rt = VrRuntime.Instance;
        Assert.Equal(SystemHeadsetType.Desktop, rt.HeadsetType);
        // Pins the numbers behind the names, so reordering the enum is noticed.
        Assert.Equal(8, (int)SystemHeadsetType.Quest);
        Assert.Equal(9, (int)SystemHeadsetType.Quest2);

        int asked = 0;
        rt.QuitConfirmationRequested += () => asked++;
        rt.RequestQuitConfirmation();
        Assert.Equal(1, asked);
        Assert.Equal(1, rt.QuitConfirmationRequests);

        var layer = new GameObject("Movie").AddComponent<OverlayLayer>();
        Assert.Same(layer, Assert.Single(rt.Overlays));
        // The overlay list follows the enabled state: disabling the layer removes it without
        // destroying its object.
        layer.enabled = false;
        Assert.Empty(rt.Overlays);

        rt.BatteryLevel = 0.4f;
        Assert.Equal(0.4f, t.World.App.BatteryLevel);
    }
}
