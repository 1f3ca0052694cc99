using System.Collections;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Routines;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>
/// The director's overlay of the commercial edition: a row of control buttons over the application, an options panel
/// with two toggles, the list of discovered headsets with connect, and the connecting screen. No transport exists
/// here; one would drive the screen through <see cref="WifiIsSetup"/>, <see cref="NowEnable"/>,
/// <see cref="ConnectedCallback"/>, <see cref="DisconnectedCallback"/> and <see cref="DeviceFound"/>, and would bind to
/// loopback by default. The double press and the found-address times read the engine's monotonic clock.
/// </summary>
public class RemoteControlInterface : Behaviour, InputReceiver
{
    /// <summary>Seconds within which a second press of back-to-device-list opens the list.</summary>
    public const double DoublePressSeconds = 0.5;

    /// <summary>Seconds after which a headset not seen again is pruned from the list.</summary>
    public const double StaleSeconds = 10;

    /// <summary>Seconds a connection attempt may wait for its result before the failure screen shows.</summary>
    public const float ConnectTimeoutSeconds = 15f;

    public GameObject? ButtonsOverlay;
    public GameObject? OptionsMenu;
    public GameObject? DeviceListMenu;
    public GameObject? ConnectingScreen;
    public Text? IPAddress;
    public Text? Version;
    public Text? DevicesFound;
    public Text? ConnectingText;
    public Text? FailedText;
    public Button? ConnectButton;
    public Button? CancelConnectButton;

    /// <summary>Discovered headsets by address, with the monotonic time each was last seen.</summary>
    internal readonly Dictionary<string, double> _foundIPs = new();

    /// <summary>Where the device rows go.</summary>
    public Transform? HeadsetButtonsTransform;

    internal readonly List<RemoteDeviceButton> _spawnedDeviceButtons = new();
    public ToggleButton? ControlModeToggle;
    public ToggleButton? UserInterface;
    internal bool _shouldRefreshDeviceList;
    internal bool _shouldBeShowingApp = true;
    internal bool _haveBlockedApp;
    internal string _lastIP = "";
    internal bool _showingButton = true;
    internal double _lastPress = double.NegativeInfinity;

    private bool _pruning;
    private int _connectAttempt;

    /// <summary>The number of device rows shown (read for the telemetry snapshot).</summary>
    public int DiscoveredDevices => _spawnedDeviceButtons.Count;

    private static double Now => Time.realtimeSinceStartupAsDouble;

    /// <inheritdoc/>
    protected override void Start()
    {
        ButtonsOverlay?.SetActive(false);
        OptionsMenu?.SetActive(false);
        DeviceListMenu?.SetActive(false);
        ConnectingScreen?.SetActive(false);
        _shouldBeShowingApp = true;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!_shouldBeShowingApp && !_haveBlockedApp) BlockChildren();

        var app = Overlord.AppManager;
        if (app == null) return;
        if (app.CanPause(false))
        {
            if (_shouldBeShowingApp && !_showingButton)
            {
                EngineLog.Info("Showing buttons.");
                ButtonsOverlay?.SetActive(true);
                _showingButton = true;
            }
        }
        else if (_showingButton)
        {
            EngineLog.Info("Hiding buttons.");
            ButtonsOverlay?.SetActive(false);
            _showingButton = false;
        }
    }

    // Every other child of the main canvas gets an invisible group that takes no pointer, so the application stays
    // in place but cannot be seen or pointed at.
    private void BlockChildren()
    {
        var canvas = Overlord.AppManager?.MainCanvasTransform;
        if (canvas == null) return;
        bool added = false;
        for (int i = 0; i < canvas.childCount; i++)
        {
            var child = canvas.GetChild(i).gameObject;
            if (ReferenceEquals(child, gameObject) || child.GetComponent<CanvasGroup>() != null) continue;
            var group = child.AddComponent<CanvasGroup>();
            group.alpha = 0f;
            group.interactable = false;
            group.blocksRaycasts = false;
            added = true;
        }
        if (added) _haveBlockedApp = true;
    }

    /// <summary>Reacts to the screen's buttons and device rows; other inputs are ignored.</summary>
    public virtual void ReceiveInput(InputWrapper capturedInput)
    {
        if (capturedInput.InputType != Enums.InputType.SelectWithValue || capturedInput.CallingButton == null) return;
        if (capturedInput.CallingButton is RemoteDeviceButton row)
        {
            foreach (var other in _spawnedDeviceButtons)
                if (!ReferenceEquals(other, row) && other.IsAlive) other.DontDisplayAsPressed();
            row.DisplayAsPressed(false);
            string ip = capturedInput.Value?.ToString() ?? "";
            if (ip.Length > 0)
            {
                _lastIP = ip;
                SetConnectVisible(true);
            }
            else SetConnectVisible(false);
            return;
        }
        if (capturedInput.CallingButton is not RemoteControlButton || capturedInput.Value is not Enums.RemoteControlButtonType type) return;
        switch (type)
        {
            case Enums.RemoteControlButtonType.RestartHeadset:
                break;
            case Enums.RemoteControlButtonType.SettingsMenu:
                BlockApp();
                ButtonsOverlay?.SetActive(false);
                ShowOptionsMenu();
                break;
            case Enums.RemoteControlButtonType.BackToDeviceList:
                double now = Now;
                if (now - _lastPress < DoublePressSeconds)
                {
                    BlockApp();
                    ButtonsOverlay?.SetActive(false);
                    ShowDeviceScreen();
                }
                else _lastPress = now;
                break;
            case Enums.RemoteControlButtonType.Connect:
                EngineLog.Info("Connecting to " + _lastIP);
                _shouldRefreshDeviceList = false;
                if (ConnectingText != null) ConnectingText.text = "CONNECTING TO " + _lastIP + "\nPLEASE WAIT...";
                ConnectingScreen?.SetActive(true);
                DeviceListMenu?.SetActive(false);
                ShowConnectionScreen(_lastIP);
                StartRoutine(WaitForConnection(++_connectAttempt));
                break;
            case Enums.RemoteControlButtonType.CancelConnect:
                _connectAttempt++;
                ConnectingScreen?.SetActive(false);
                ShowDeviceScreen();
                break;
            case Enums.RemoteControlButtonType.ConfirmSettings:
                HideOptionsMenu();
                ButtonsOverlay?.SetActive(true);
                UnblockApp();
                break;
            case Enums.RemoteControlButtonType.WifiSetup:
                DeviceListMenu?.SetActive(false);
                Overlord.AppManager?.SwitchState(Enums.AppState.Startup, true, false, false);
                break;
        }
    }

    // A connection that never reports back ends on the failure screen, so cancel is offered again.
    private IEnumerator WaitForConnection(int attempt)
    {
        yield return new WaitForSecondsRealtime(ConnectTimeoutSeconds);
        if (attempt != _connectAttempt) yield break;
        _connectAttempt++;
        Logger.Write(Enums.LoggingLevel.Info, $"No connection result after {ConnectTimeoutSeconds:0} s; showing the failure screen");
        ShowFailedConnectionScreen();
    }

    /// <summary>Hides the application behind invisible layers (next frame) and posts "Loaded Remote Control Interface".</summary>
    public void BlockApp()
    {
        _shouldBeShowingApp = false;
        _haveBlockedApp = false;
        if (ConnectionHelper.IsEnabled) ConnectionHelper.AddLogEntry(AppManager.LogContext.LoadedRemoteControlInterface(false, ""));
    }

    /// <summary>Shows the application again: every canvas group on the main canvas's other children is removed.</summary>
    public void UnblockApp()
    {
        _shouldBeShowingApp = true;
        var canvas = Overlord.AppManager?.MainCanvasTransform;
        if (canvas == null) return;
        for (int i = 0; i < canvas.childCount; i++)
        {
            var child = canvas.GetChild(i).gameObject;
            if (ReferenceEquals(child, gameObject)) continue;
            if (child.GetComponent<CanvasGroup>() is { } group) DestroyImmediate(group);
        }
    }

    /// <summary>Both toggles off, then the options panel shown.</summary>
    public void ShowOptionsMenu()
    {
        ControlModeToggle?.SetToggle(false);
        UserInterface?.SetToggle(false);
        OptionsMenu?.SetActive(true);
    }

    /// <summary>Both toggles off, then the options panel hidden.</summary>
    public void HideOptionsMenu()
    {
        ControlModeToggle?.SetToggle(false);
        UserInterface?.SetToggle(false);
        OptionsMenu?.SetActive(false);
    }

    /// <summary>An empty device list, refreshed from now on.</summary>
    public void ShowDeviceScreen()
    {
        _lastIP = "";
        SetConnectVisible(false);
        _foundIPs.Clear();
        foreach (var row in _spawnedDeviceButtons)
            if (row.IsAlive) Destroy(row.gameObject);
        _spawnedDeviceButtons.Clear();
        if (DevicesFound != null) DevicesFound.text = "DEVICES FOUND: 0";
        _shouldRefreshDeviceList = true;
        DeviceListMenu?.SetActive(true);
    }

    /// <summary>The connecting message, with cancel hidden until a result or the time-out.</summary>
    public void ShowConnectionScreen(string ip)
    {
        ConnectingText?.gameObject.SetActive(true);
        FailedText?.gameObject.SetActive(false);
        CancelConnectButton?.gameObject.SetActive(false);
    }

    /// <summary>The failure message and cancel.</summary>
    public void ShowFailedConnectionScreen()
    {
        ConnectingText?.gameObject.SetActive(false);
        FailedText?.gameObject.SetActive(true);
        CancelConnectButton?.gameObject.SetActive(true);
    }

    /// <summary>Shows the application and opens the front menu.</summary>
    public void LoadFrontMenu()
    {
        UnblockApp();
        Overlord.AppManager?.SwitchState(Enums.AppState.FrontMenu, true, false, false);
    }

    /// <summary>Does nothing: the toggles have no effect in this system.</summary>
    public void ToggleChanged(Enums.RemoteControlToggleType toggleType, bool toggled) { }

    /// <summary>The device's first IPv4 address, or empty text.</summary>
    public static string LocalIPAddress() => AppManager.LocalIPAddress();

    /// <summary>The transport has Wi-Fi: the application is hidden and the device list opens; a client logo shows.</summary>
    public void WifiIsSetup()
    {
        BlockApp();
        _shouldBeShowingApp = false;
        NowEnable();
        if (GameObject.FindWithTag("ClientLogo") is { } logo && logo.GetComponent<Image>() is { } image) image.enabled = true;
    }

    /// <summary>Hides the panels, writes the version and address lines, starts pruning and opens the device list.</summary>
    public void NowEnable()
    {
        ButtonsOverlay?.SetActive(false);
        OptionsMenu?.SetActive(false);
        DeviceListMenu?.SetActive(false);
        ConnectingScreen?.SetActive(false);
        if (Version != null) Version.text = "VERSION: " + Application.version;
        if (IPAddress != null) IPAddress.text = "IP: " + LocalIPAddress();
        if (!_pruning)
        {
            _pruning = true;
            StartRoutine(Prune());
        }
        ShowDeviceScreen();
    }

    /// <summary>The connection's result: the failure screen, or the application at the front menu with the control row.</summary>
    public void ConnectedCallback(bool connected)
    {
        _connectAttempt++;
        if (!connected)
        {
            ShowFailedConnectionScreen();
            return;
        }
        ConnectingScreen?.SetActive(false);
        ButtonsOverlay?.SetActive(true);
        LoadFrontMenu();
    }

    /// <summary>The connection ended: the application is hidden and the device list opens.</summary>
    public void DisconnectedCallback()
    {
        BlockApp();
        ButtonsOverlay?.SetActive(false);
        ShowDeviceScreen();
    }

    /// <summary>
    /// A discovery's report: the headset is seen now; its row is made from the row template (under
    /// <see cref="HeadsetButtonsTransform"/>) when it has none, and filled.
    /// </summary>
    public RemoteDeviceButton? DeviceFound(string ip, Enums.AppState appState, bool isConnected, float batteryLevel)
    {
        ip ??= "";
        _foundIPs[ip] = Now;
        RemoteDeviceButton? row = null;
        foreach (var existing in _spawnedDeviceButtons)
            if (existing.IsAlive && Equals(existing.ValueObject, ip)) row = existing;
        if (row == null)
        {
            var spawned = Overlord.Instance?.SelectedConfig?.MenuElements?.RemoteHeadsetButton.Instantiate(HeadsetButtonsTransform ?? transform);
            row = spawned?.GetComponent<RemoteDeviceButton>();
            if (row == null)
            {
                if (spawned != null) Destroy(spawned);
                Logger.Write(Enums.LoggingLevel.Warning, "RemoteControlInterface", "DeviceFound", "The RemoteHeadsetButton template gives no RemoteDeviceButton; the headset " + ip + " is not listed.");
                return null;
            }
            _spawnedDeviceButtons.Add(row);
            LayOutRows();
        }
        row.SetDeviceInformation(ip, appState, isConnected, batteryLevel);
        if (DevicesFound != null) DevicesFound.text = "DEVICES FOUND: " + _spawnedDeviceButtons.Count;
        return row;
    }

    private IEnumerator Prune()
    {
        var stale = new List<string>();
        while (true)
        {
            if (!_shouldRefreshDeviceList) yield return new WaitForSecondsRealtime(0.2f);
            double now = Now;
            stale.Clear();
            foreach (var (ip, seen) in _foundIPs)
                if (now - seen > StaleSeconds) stale.Add(ip);
            foreach (var ip in stale)
            {
                _foundIPs.Remove(ip);
                RemoteDeviceButton? only = null;
                int matches = 0;
                foreach (var row in _spawnedDeviceButtons)
                    if (Equals(row.ValueObject, ip)) { only = row; matches++; }
                if (matches != 1 || only == null) continue;
                _spawnedDeviceButtons.Remove(only);
                if (only.IsAlive) Destroy(only.gameObject);
                if (DevicesFound != null) DevicesFound.text = "DEVICES FOUND: " + _spawnedDeviceButtons.Count;
                if (ip == _lastIP) SetConnectVisible(false);
                LayOutRows();
            }
            yield return new WaitForSecondsRealtime(1f);
        }
    }

    /// <summary>Canvas units between the tops of two device rows.</summary>
    public const float RowSpacing = 124f;

    // The rows stand one under the other from the top of their place.
    private void LayOutRows()
    {
        for (int i = 0; i < _spawnedDeviceButtons.Count; i++)
            if (_spawnedDeviceButtons[i].IsAlive && _spawnedDeviceButtons[i].transform is RectTransform rect)
                rect.anchoredPosition = new System.Numerics.Vector2(0, -i * RowSpacing);
    }

    private void SetConnectVisible(bool visible) => ConnectButton?.gameObject.SetActive(visible);
}
