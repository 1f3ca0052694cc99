using Stillwend.Engine.Logging;

namespace Stillwend.Engine.Vr;

public sealed partial class VrRuntime
{
    // As fed (window focus, F3) and as last raised; the first frame takes the fed state without raising anything.
    private bool inputFocusFed = true, presentFed = true, mountedFed = true;
    private bool inputFocus = true, present = true, mounted = true;
    private bool baselineTaken;
    private bool xrEnabled = true;

    /// <summary>Raised when the application loses input focus (the system's own interface takes over).</summary>
    public event Action? InputFocusLost;

    /// <summary>Raised when the application gets input focus back.</summary>
    public event Action? InputFocusAcquired;

    /// <summary>Raised when the headset stops being reachable.</summary>
    public event Action? HMDLost;

    /// <summary>Raised when the headset is reachable again.</summary>
    public event Action? HMDAcquired;

    /// <summary>Raised when the headset is put on.</summary>
    public event Action? HMDMounted;

    /// <summary>Raised when the headset is taken off.</summary>
    public event Action? HMDUnmounted;

    /// <summary>Raised when the application asks for the quit-confirmation dialog.</summary>
    public event Action? QuitConfirmationRequested;

    /// <summary>Whether the application has input focus (as of this frame).</summary>
    public bool HasInputFocus => inputFocus;

    /// <summary>Whether the headset is reachable (as of this frame).</summary>
    public bool IsHeadsetPresent => present;

    /// <summary>Whether the headset is on the user's head (as of this frame).</summary>
    public bool IsUserPresent => mounted;

    /// <summary>Whether the application's picture is in the headset: the headset is reachable and worn.</summary>
    public bool HasVrFocus => present && mounted;

    /// <summary>Feeds input focus (the desktop: window focus); the event follows at the start of the next frame.</summary>
    public void SetInputFocus(bool hasFocus) => inputFocusFed = hasFocus;

    /// <summary>Feeds whether the headset is reachable.</summary>
    public void SetHeadsetPresent(bool isPresent) => presentFed = isPresent;

    /// <summary>Feeds whether the headset is worn (the desktop: F3 takes it off and puts it on).</summary>
    public void SetMounted(bool isMounted) => mountedFed = isMounted;

    private void RaiseHeadsetEvents()
    {
        if (!baselineTaken)
        {
            baselineTaken = true;
            inputFocus = inputFocusFed;
            present = presentFed;
            mounted = mountedFed;
            return;
        }
        if (inputFocus != inputFocusFed)
        {
            inputFocus = inputFocusFed;
            EngineLog.Info(inputFocus ? "VR input focus acquired" : "VR input focus lost");
            Raise(inputFocus ? InputFocusAcquired : InputFocusLost, inputFocus ? nameof(InputFocusAcquired) : nameof(InputFocusLost));
        }
        if (present != presentFed)
        {
            present = presentFed;
            EngineLog.Info(present ? "VR headset acquired" : "VR headset lost");
            Raise(present ? HMDAcquired : HMDLost, present ? nameof(HMDAcquired) : nameof(HMDLost));
        }
        if (mounted != mountedFed)
        {
            mounted = mountedFed;
            EngineLog.Info(mounted ? "VR headset put on" : "VR headset taken off");
            Raise(mounted ? HMDMounted : HMDUnmounted, mounted ? nameof(HMDMounted) : nameof(HMDUnmounted));
        }
    }

    // ---- headset facts -------------------------------------------------------------------------------------

    /// <summary>The kind of headset, from the desktop's settings.</summary>
    public SystemHeadsetType HeadsetType { get; set; } = SystemHeadsetType.Desktop;

    /// <summary>The headset's product name, from the desktop's settings.</summary>
    public string ProductName { get; set; } = "Desktop";

    /// <summary>Whether the engine's headset output is on; the application switches it off on a plain monitor.</summary>
    public bool XrEnabled
    {
        get => xrEnabled;
        set
        {
            if (xrEnabled == value) return;
            xrEnabled = value;
            EngineLog.Info(value ? "VR output switched on" : "VR output switched off");
        }
    }

    /// <summary>Whether the guardian boundary (the play-area wall) is showing.</summary>
    public bool GuardianBoundaryVisible { get; set; }

    /// <summary>Headset battery charge 0 to 1; the same reading as the host's battery.</summary>
    public float BatteryLevel
    {
        get => World.App.BatteryLevel;
        set => World.App.BatteryLevel = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Headset battery temperature in degrees Celsius.</summary>
    public float BatteryTemperature { get; set; } = 25f;

    /// <summary>Whether the headset battery is charging, full or running down.</summary>
    public BatteryStatus BatteryStatus { get; set; } = BatteryStatus.Full;

    /// <summary>The headset's system volume 0 to 1.</summary>
    public float VolumeLevel { get; set; } = 1f;

    /// <summary>Whether the headset is saving power (slower clocks).</summary>
    public bool IsPowerSavingActive { get; set; }

    /// <summary>Version text of the runtime plug-in.</summary>
    public string PluginVersion { get; set; } = "1.0.0";

    /// <summary>Version text of the runtime's SDK.</summary>
    public string SdkVersion { get; set; } = "1.0.0";

    /// <summary>Version text of the runtime's engine integration.</summary>
    public string UtilitiesVersion { get; set; } = "1.0.0";

    // ---- system dialogs ------------------------------------------------------------------------------------

    /// <summary>How many times the quit-confirmation dialog was asked for.</summary>
    public int QuitConfirmationRequests { get; private set; }

    /// <summary>Asks the system to show its quit-confirmation dialog; the desktop answers through its own window.</summary>
    public void RequestQuitConfirmation()
    {
        QuitConfirmationRequests++;
        EngineLog.Info("VR quit confirmation requested");
        Raise(QuitConfirmationRequested, nameof(QuitConfirmationRequested));
    }
}
