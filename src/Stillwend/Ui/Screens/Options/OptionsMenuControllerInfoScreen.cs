using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>
/// The controller help screen over the options menu (state 40): the keys and buttons of this device. Its close button
/// carries <see cref="Enums.EventButton.IgnoreEvent"/> and leads back to the options menu as it was left.
/// </summary>
public sealed class OptionsMenuControllerInfoScreen : Behaviour, InputReceiver
{
    /// <summary>The mouse and keys, shown on a flat monitor; the headset's controllers, shown on a headset.</summary>
    public GameObject? MonitorHelp, HeadsetHelp;

    /// <inheritdoc/>
    protected override void Awake()
    {
        bool monitor = (Overlord.Instance?.SelectedConfig?.DeviceInformation?.DeviceType ?? Enums.DeviceType.Monitor) == Enums.DeviceType.Monitor;
        MonitorHelp?.SetActive(monitor);
        HeadsetHelp?.SetActive(!monitor);
    }

    /// <summary>Only the close button answers.</summary>
    public void ReceiveInput(InputWrapper capturedInput)
    {
        if (capturedInput.InputType != Enums.InputType.SelectWithValue || capturedInput.Value is not Enums.EventButton.IgnoreEvent) return;
        Overlord.Instance?.AudioManager?.TriggerSound(Enums.SoundCue.Select, false);
        BackToOptionsMenu();
    }

    /// <summary>Shows the hidden options menu again with its tab released, returns to its state and goes.</summary>
    public void BackToOptionsMenu()
    {
        if (Overlord.AppManager is { } app) app.canRegisterNewHandPinch = false;
        var root = Overlord.Instance;
        root?.UnhideOptionsMenu();
        if (root?.optionsMenu is { } menu && menu.Alive() && menu.GetComponent<OptionsMenu>() is { } options) options.DeselectControllerTab();
        AppManager.AppState.AppState = Enums.AppState.OptionsMenu;
        Destroy(gameObject);
    }
}
