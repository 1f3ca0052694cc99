/*
 * Checks what the application derives from its device: the device flags and controller type, the
 * file names of a spot, and the scene of an environment. Boot puts the product name into the
 * shared VrRuntime.Instance and the other inputs into a fresh configuration, then creates the
 * root, whose device setup fills in the results that the tests read. The scene test needs no root
 * and sets only the headset type.
 */
using Stillwend.Engine.Vr;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Platform;

public sealed class DeviceTests : IDisposable
{
    private readonly TestHost bed = new();

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// The inputs must all be set before CreateRoot, because the device setup runs during that
    /// call. The returned configuration then carries the derived values in DeviceInformation.
    /// </summary>
    private Config Boot(Enums.DeviceType device, string productName = "Desktop", bool actAsGo = false,
        Enums.StillwendVersion edition = Enums.StillwendVersion.Stillwend, Enums.ControllerType controllerOverride = Enums.ControllerType.Default)
    {
        VrRuntime.Instance.ProductName = productName;
        var config = Fixtures.Config(edition: edition);
        config.DeviceInformation.DeviceType = device;
        config.Debugging.ActAsOculusGo = actAsGo;
        config.Debugging.ControllerTypeOverride = controllerOverride;
        bed.CreateRoot(config);
        return config;
    }

    /// <summary>
    /// The product name "Oculus Go" makes a Go only together with OculusMobileVR. MiVR still gets
    /// the Go performance setting, and DesktopVR gets neither. In the last row the debug switch
    /// turns on both Go flags on a monitor, which still does not count as mobile, and the override
    /// replaces the controller type None.
    /// </summary>
    [Theory]
    [InlineData(Enums.DeviceType.OculusMobileVR, "Oculus Go", false, Enums.ControllerType.Default, true, true, true, Enums.ControllerType.OculusGo)]
    [InlineData(Enums.DeviceType.OculusMobileVR, "Oculus Quest", false, Enums.ControllerType.Default, false, false, true, Enums.ControllerType.GearVR)]
    [InlineData(Enums.DeviceType.MiVR, "Oculus Go", false, Enums.ControllerType.Default, false, true, true, Enums.ControllerType.MiVR)]
    [InlineData(Enums.DeviceType.DesktopVR, "Oculus Go", false, Enums.ControllerType.Default, false, false, false, Enums.ControllerType.OculusGo)]
    [InlineData(Enums.DeviceType.Monitor, "Desktop", false, Enums.ControllerType.Default, false, false, false, Enums.ControllerType.None)]
    [InlineData(Enums.DeviceType.Monitor, "Desktop", true, Enums.ControllerType.GearVR, true, true, false, Enums.ControllerType.GearVR)]
    public void DeviceFlagsFollowTheTypeTheGoTestAndTheDebugSwitches(Enums.DeviceType device, string product, bool actAsGo, Enums.ControllerType controllerOverride,
        bool isGo, bool goPerformance, bool mobile, Enums.ControllerType controller)
    {
        var info = Boot(device, product, actAsGo, controllerOverride: controllerOverride).DeviceInformation;

        Assert.Equal(isGo, info.IsOculusGo);
        Assert.Equal(goPerformance, info.UseGoPerformance);
        Assert.Equal(mobile, info.IsMobileVR);
        Assert.Equal(controller, info.ControllerType);
        Assert.Equal(bed.World.App.DeviceSerial, info.DeviceID);
        // VR depends on the device type alone: acting as a Go on a monitor leaves it off.
        Assert.Equal(device != Enums.DeviceType.Monitor, VrRuntime.Instance.XrEnabled);
        Assert.Contains(device == Enums.DeviceType.Monitor ? "[DeviceSettings] [SetupDevice] Disabling VR." : "[DeviceSettings] [SetupDevice] Enabling VR.", bed.At(Enums.LoggingLevel.Info));
    }

    /// <summary>
    /// A monitor without a flat name borrows the strips name with an .mp4 ending, except in the
    /// Solenne row, where both names stay empty. A Go prefers the strips file and then reports
    /// Video3D, and it falls back to the flat file when there is none.
    /// </summary>
    [Theory]
    // edition, device, Go headset, flat name, strips name, expected video, expected audio, expected type
    [InlineData(Enums.StillwendVersion.Stillwend, Enums.DeviceType.Monitor, false, "", "lake.strips", "lake.mp4", "lake.wav", Enums.VideoType.Video2D)]
    [InlineData(Enums.StillwendVersion.Solenne, Enums.DeviceType.Monitor, false, "", "lake.strips", "", "", Enums.VideoType.Video2D)]
    [InlineData(Enums.StillwendVersion.Stillwend, Enums.DeviceType.Monitor, false, "lake_2d.mp4", "lake.strips", "lake_2d.mp4", "lake_2d.wav", Enums.VideoType.Video2D)]
    [InlineData(Enums.StillwendVersion.Stillwend, Enums.DeviceType.OculusMobileVR, true, "lake_2d.mp4", "lake.strips", "lake.strips", "lake.wav", Enums.VideoType.Video3D)]
    [InlineData(Enums.StillwendVersion.Stillwend, Enums.DeviceType.OculusMobileVR, true, "lake_2d.mp4", "", "lake_2d.mp4", "lake_2d.wav", Enums.VideoType.Video2D)]
    [InlineData(Enums.StillwendVersion.Drowsen, Enums.DeviceType.OculusMobileVR, false, "lake_2d.mp4", "lake.strips", "lake_2d.mp4", "lake_2d.wav", Enums.VideoType.Video2D)]
    public void SpotFileNamesFollowEditionDeviceAndHeadset(Enums.StillwendVersion edition, Enums.DeviceType device, bool go, string flat, string strips,
        string video, string audio, Enums.VideoType type)
    {
        Boot(device, go ? "Oculus Go" : "Oculus Quest", edition: edition);
        var spot = new Spot { Environment = new Environment(), Video2DFileName = flat, Video3DFileName = strips };

        Assert.Equal(video, spot.VideoFileName);
        // The audio name follows whichever video was chosen, with the ending replaced: lake.strips
        // gives lake.wav and lake_2d.mp4 gives lake_2d.wav.
        Assert.Equal(audio, spot.AudioFileName);
        Assert.Equal(type, spot.VideoType);
    }

    /// <summary>
    /// Only the Quest headset type takes the Quest 1 index of 12. The Go and the desktop share the
    /// Quest 2 index of 40, so that index acts as the default in these rows.
    /// </summary>
    [Theory]
    [InlineData(SystemHeadsetType.Quest, 12)]
    [InlineData(SystemHeadsetType.Quest2, 40)]
    [InlineData(SystemHeadsetType.Go, 40)]
    [InlineData(SystemHeadsetType.Desktop, 40)]
    public void EnvironmentScenesFollowTheHeadsetGeneration(SystemHeadsetType headset, int index)
    {
        VrRuntime.Instance.HeadsetType = headset;
        Assert.Equal(index, new Environment { sceneBuildIndexQuest1 = 12, sceneBuildIndexQuest2 = 40 }.SceneBuildIndex());
    }
}
