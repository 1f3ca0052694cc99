using Stillwend.Engine.Logging;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Vr;

namespace Stillwend;

/// <summary>The configured kind of device and the flags derived from it and from the one Go test made at start.</summary>
public sealed class DeviceInformation : AuthoredRecord
{
    private const string GoProductName = "Oculus Go";

    /// <summary>The configured device; the desktop build is <c>Monitor</c>.</summary>
    public Enums.DeviceType DeviceType = Enums.DeviceType.Monitor;

    /// <summary>Templates to spawn for this device.</summary>
    public DeviceSpecificTemplates DeviceSpecificPrefabs = new();

    private bool _isOculusGo;
    private string _deviceID = "";

    private static DebuggingConfig? Debugging => Overlord.Instance?.SelectedConfig?.Debugging;

    /// <summary>True for a Go headset, or when the debugging record says to act as one.</summary>
    [NotAuthored]
    public bool IsOculusGo
    {
        get => _isOculusGo || (Debugging?.ActAsOculusGo ?? false);
        set => _isOculusGo = value;
    }

    /// <summary>The device's serial number (on the desktop, the machine's id).</summary>
    public string DeviceID => _deviceID;

    /// <summary>True when the Go's lighter performance settings apply.</summary>
    public bool UseGoPerformance => IsOculusGo || DeviceType == Enums.DeviceType.MiVR;

    /// <summary>True for a mobile headset.</summary>
    public bool IsMobileVR => DeviceType is Enums.DeviceType.OculusMobileVR or Enums.DeviceType.MiVR;

    /// <summary>The controller model to show: the debugging override when set, else by device type.</summary>
    public Enums.ControllerType ControllerType
    {
        get
        {
            var overrideType = Debugging?.ControllerTypeOverride ?? Enums.ControllerType.Default;
            if (overrideType != Enums.ControllerType.Default) return overrideType;
            return DeviceType switch
            {
                Enums.DeviceType.OculusMobileVR => IsOculusGo ? Enums.ControllerType.OculusGo : Enums.ControllerType.GearVR,
                Enums.DeviceType.DesktopVR => Enums.ControllerType.OculusGo,
                Enums.DeviceType.MiVR => Enums.ControllerType.MiVR,
                _ => Enums.ControllerType.None,
            };
        }
    }

    /// <summary>The start-up test: a Go only for a mobile device whose headset names itself "Oculus Go"; keeps the device id.</summary>
    public void CheckOculusGo()
    {
        _isOculusGo = DeviceType == Enums.DeviceType.OculusMobileVR && World.Current != null &&
                      string.Equals(VrRuntime.Instance.ProductName, GoProductName, StringComparison.Ordinal);
        _deviceID = World.Current?.App.DeviceSerial ?? "";
        if (_isOculusGo && Overlord.Instance != null)
            EngineLog.Info($"Headset product name: {VrRuntime.Instance.ProductName}, is Oculus Go: {_isOculusGo}");
    }

    /// <summary>Switches the engine's VR output on, or off on a <c>Monitor</c>.</summary>
    public void SetupDevice()
    {
        bool vr = DeviceType != Enums.DeviceType.Monitor;
        string text = vr ? "Enabling VR" : "Disabling VR";
        if (Overlord.Logger != null) Overlord.Logger.Log(Enums.LoggingLevel.Info, "DeviceSettings", "SetupDevice", text + ".");
        else EngineLog.Info(text);
        if (World.Current != null) VrRuntime.Instance.XrEnabled = vr;
    }
}
