using System.Globalization;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>A headset row of the remote-control screen; its value is the headset's address text.</summary>
public class RemoteDeviceButton : ContentButton
{
    public Text? HeadsetName;
    public Text? IPAddress;
    public Text? AppState;
    public Text? InSession;
    public Text? BatteryLevel;

    /// <inheritdoc/>
    public override void FinishSetup() { }

    /// <summary>Fills the row for a headset: its name from the address's last part, address, state, connection and battery.</summary>
    public void SetDeviceInformation(string ip, Enums.AppState appState, bool isConnected, float batteryLevel)
    {
        _valueObject = ip;
        string name = string.IsNullOrEmpty(ip) ? "DEVICE" : "DEVICE " + (ip.LastIndexOf('.') is int dot and >= 0 ? ip[(dot + 1)..] : ip);
        Set(HeadsetName, name);
        Set(IPAddress, "IP: " + ip);
        Set(AppState, "STATE: " + appState);
        Set(InSession, "CONNECTED: " + (isConnected ? "True" : "False"));
        Set(BatteryLevel, "BATTERY: " + (batteryLevel * 100).ToString(CultureInfo.InvariantCulture) + "%");
    }

    private static void Set(Text? text, string value)
    {
        if (text != null) text.text = value;
    }
}
