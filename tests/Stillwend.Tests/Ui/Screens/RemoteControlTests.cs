/*
 * Puts the remote-control screen into a booted application and checks its panels, its device list
 * and the way it hides and returns the application behind it. The constructor starts a loopback
 * server, boots to the front menu and hangs the screen under the main canvas, so a test starts
 * with all of that ready. Press and Select hand a button's value straight to the input handler,
 * while host.Click uses the pointer where the test is about what can be reached. Timed behaviour
 * is driven by running the host forward, and the device tests call NowEnable before they report a
 * device.
 */
using System.Text.Json.Nodes;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Ui;
using Stillwend.Tests.Boot;
using Stillwend.Tests.Support;

namespace Stillwend.Tests.Ui.Screens;

/// <summary>The remote-control screen on a booted returning user, under the main canvas and held by the application manager, as a transport would place it.</summary>
public sealed class RemoteControlTests : IDisposable
{
    /// <summary>
    /// Created before the constructor body runs, because its address goes into the settings file
    /// that the host reads at boot.
    /// </summary>
    private readonly LoopbackHttpsServer server = new();
    private readonly TestHost host;
    private readonly RemoteControlInterface screen;

    public RemoteControlTests()
    {
        // The settings file is written while the data folder is being prepared, before boot, so
        // the telemetry of this run goes to the loopback server.
        host = new TestHost(new HostOptions
        {
            Onboarded = true,
            PrepareData = paths => File.WriteAllText(Path.Combine(paths.UserData, TelemetrySettings.FileName),
                new JsonObject { ["endpoint"] = server.BaseUrl + "/api/v1", ["clientSecret"] = "remote-secret" }.ToJsonString()),
        });
        host.BootToFirstState();
        Assert.Equal(Enums.AppState.FrontMenu, host.State);
        var app = Overlord.AppManager!;
        var made = host.Config.MenuElements.RemoteControlInterface.Instantiate(app.MainCanvasTransform);
        screen = made!.GetComponent<RemoteControlInterface>()!;
        // The application manager needs the reference too, as it is through its pause gate that
        // the control row is shown and hidden.
        app.RemoteControlInterface = screen;
        host.Frames(2);
    }

    public void Dispose()
    {
        // The host stops before the server, so anything it still sends while closing finds its
        // endpoint.
        host.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// Searches inactive children as well, since most panels are hidden, and Single fails when a
    /// type is missing or used twice.
    /// </summary>
    private RemoteControlButton Button(Enums.RemoteControlButtonType type) =>
        screen.GetComponentsInChildren<RemoteControlButton>(true).Single(b => b.RemoteControlButtonType == type);

    /// <summary>
    /// Passes over the pointer and the raycaster, so a button can be pressed even while its panel
    /// is hidden.
    /// </summary>
    private void Press(Enums.RemoteControlButtonType type)
    {
        var button = Button(type);
        Overlord.InputHandler!.ProvideLocalInput(Enums.InputType.SelectWithValue, button.ValueObject, button, false);
    }

    private void Select(RemoteDeviceButton row) =>
        Overlord.InputHandler!.ProvideLocalInput(Enums.InputType.SelectWithValue, row.ValueObject, row, false);

    private GameObject FrontMenuObject => Overlord.AppManager!.LastSpawnedMenu!;

    /// <summary>
    /// The call with true logs the hiding at once, and the row appears only after about two
    /// seconds. A single frame is therefore enough for the first check, and 2.1 seconds for the
    /// second.
    /// </summary>
    [Fact]
    public void ThePanelsStartHiddenAndTheControlRowFollowsThePauseGate()
    {
        Assert.All(new[] { screen.ButtonsOverlay, screen.OptionsMenu, screen.DeviceListMenu, screen.ConnectingScreen }, p => Assert.False(p!.activeSelf));
        Assert.True(Overlord.AppManager!.CanPause(false));

        Assert.True(Overlord.AppManager.CanPause(true));
        host.Frames(1);
        Assert.Equal(1, host.CountLogged("Hiding buttons."));
        Assert.False(screen.ButtonsOverlay!.activeSelf);

        host.RunFor(2.1);
        Assert.Equal(1, host.CountLogged("Showing buttons."));
        Assert.True(screen.ButtonsOverlay.activeSelf);
    }

    /// <summary>
    /// The application is hidden through a CanvasGroup on its menu, which takes away sight and
    /// pointer together. Confirm removes that component entirely, so its absence is the sign that
    /// the application is back.
    /// </summary>
    [Fact]
    public void SettingsHidesTheApplicationFromSightAndPointerAndConfirmGivesItBack()
    {
        // A second layer that already had a CanvasGroup loses it on Confirm, while the group on
        // the screen itself stays. The clean-up covers the neighbours on the canvas but not the
        // remote control.
        var prior = new GameObject("Prior Layer");
        prior.transform.SetParent(Overlord.AppManager!.MainCanvasTransform, false);
        prior.AddComponent<CanvasGroup>();
        screen.gameObject.AddComponent<CanvasGroup>();
        screen.ControlModeToggle!.SetToggle(true);

        Press(Enums.RemoteControlButtonType.SettingsMenu);
        host.Frames(2);
        Assert.True(screen.OptionsMenu!.activeSelf);
        Assert.False(screen.ControlModeToggle.IsToggled);
        Assert.False(screen.UserInterface!.IsToggled);
        var group = FrontMenuObject.GetComponent<CanvasGroup>()!;
        Assert.Equal((0f, false, false), (group.alpha, group.interactable, group.blocksRaycasts));
        var chosen = AppManager.Session.MeditationSettings.Environment;
        // The pointer click has to go nowhere: the environment stays the same object. After
        // Confirm the same click picks another one, which shows that the label itself was right.
        host.Click("QUICK MEDITATION");
        Assert.Same(chosen, AppManager.Session.MeditationSettings.Environment);
        Assert.True(server.WaitForRequests(1));
        Assert.Single(server.Received, r => r.Body.Contains("\"Loaded Remote Control Interface\"", StringComparison.Ordinal));

        Press(Enums.RemoteControlButtonType.ConfirmSettings);
        host.Frames(2);
        Assert.False(screen.OptionsMenu.activeSelf);
        Assert.True(screen.ButtonsOverlay!.activeSelf);
        Assert.Null(FrontMenuObject.GetComponent<CanvasGroup>());
        Assert.Null(prior.GetComponent<CanvasGroup>());
        Assert.NotNull(screen.GetComponent<CanvasGroup>());
        host.RunFor(1);
        host.Click("QUICK MEDITATION");
        Assert.NotSame(chosen, AppManager.Session.MeditationSettings.Environment);
    }

    /// <summary>
    /// The limit lies between the two samples: presses 0.3 s apart open the list, and presses 0.7 s
    /// apart do not.
    /// </summary>
    [Theory]
    [InlineData(0.3, true)]
    [InlineData(0.7, false)]
    public void TwoBackToDeviceListPressesCloseTogetherOpenTheList(double apart, bool opens)
    {
        Press(Enums.RemoteControlButtonType.BackToDeviceList);
        host.RunFor(apart);
        Press(Enums.RemoteControlButtonType.BackToDeviceList);
        host.Frames(1);
        Assert.Equal(opens, screen.DeviceListMenu!.activeSelf);
        if (opens) return;
        // The second press re-armed: a third one soon after opens the list.
        host.RunFor(0.2);
        Press(Enums.RemoteControlButtonType.BackToDeviceList);
        host.Frames(1);
        Assert.True(screen.DeviceListMenu.activeSelf);
    }

    /// <summary>
    /// A dotted address gives its last part as the name, hence DEVICE 23. An address without dots
    /// is used whole, and an empty one leaves DEVICE without a trailing space.
    /// </summary>
    [Theory]
    [InlineData("192.168.1.23", 0.5f, "DEVICE 23", "BATTERY: 50%")]
    [InlineData("fe80::1", 1f, "DEVICE fe80::1", "BATTERY: 100%")]
    [InlineData("", 0.25f, "DEVICE", "BATTERY: 25%")]
    public void ADeviceRowIsFilledFromItsAddressAndOnlyAnAddressOffersConnect(string ip, float battery, string name, string batteryText)
    {
        screen.NowEnable();
        var row = screen.DeviceFound(ip, Enums.AppState.InSpot, true, battery)!;
        Assert.Equal((name, "IP: " + ip, "STATE: InSpot", "CONNECTED: True", batteryText),
            (row.HeadsetName!.text, row.IPAddress!.text, row.AppState!.text, row.InSession!.text, row.BatteryLevel!.text));
        Assert.Equal(ip, row.ValueObject);
        Assert.Equal("DEVICES FOUND: 1", screen.DevicesFound!.text);

        Select(row);
        // An empty address leaves nothing to connect to, so the button stays hidden although the
        // row still shows as pressed.
        Assert.Equal(ip.Length > 0, screen.ConnectButton!.gameObject.activeSelf);
        Assert.True(row.IsDisplayingAsPressed);
    }

    /// <summary>
    /// Follows one attempt that times out and is cancelled, then a connection that succeeds and is
    /// lost. The callbacks are called directly, in the place of a transport.
    /// </summary>
    [Fact]
    public void ConnectWaitsAtMostFifteenSecondsAndTheCallbacksMoveBetweenTheScreens()
    {
        screen.NowEnable();
        Assert.StartsWith("VERSION: ", screen.Version!.text, StringComparison.Ordinal);
        Select(screen.DeviceFound("192.168.1.23", Enums.AppState.FrontMenu, false, 0.8f)!);
        Press(Enums.RemoteControlButtonType.Connect);
        host.Frames(1);
        Assert.Equal("CONNECTING TO 192.168.1.23\nPLEASE WAIT...", screen.ConnectingText!.text);
        Assert.True(screen.ConnectingScreen!.activeSelf);
        Assert.False(screen.DeviceListMenu!.activeSelf);
        Assert.False(screen.CancelConnectButton!.gameObject.activeSelf);
        Assert.True(host.Logged("Connecting to 192.168.1.23"));

        // Checks both sides of the limit: nothing has failed after 14 s, and the failure text is
        // up after 15.5 s.
        host.RunFor(14);
        Assert.False(screen.FailedText!.gameObject.activeSelf);
        host.RunFor(1.5);
        Assert.True(screen.FailedText.gameObject.activeSelf);
        Assert.False(screen.ConnectingText.gameObject.activeSelf);
        Assert.True(screen.CancelConnectButton.gameObject.activeSelf);

        Press(Enums.RemoteControlButtonType.CancelConnect);
        host.Frames(1);
        Assert.True(screen.DeviceListMenu.activeSelf);
        // Returning to the list starts the search afresh, so the row found earlier no longer
        // counts.
        Assert.Equal("DEVICES FOUND: 0", screen.DevicesFound!.text);

        // A result that comes in time: the application at the front menu with the control row.
        Press(Enums.RemoteControlButtonType.SettingsMenu);
        host.Frames(2);
        screen.ConnectedCallback(true);
        host.Frames(2);
        Assert.False(screen.ConnectingScreen.activeSelf);
        Assert.True(screen.ButtonsOverlay!.activeSelf);
        Assert.Null(FrontMenuObject.GetComponent<CanvasGroup>());

        screen.DisconnectedCallback();
        host.Frames(2);
        Assert.False(screen.ButtonsOverlay.activeSelf);
        Assert.True(screen.DeviceListMenu.activeSelf);
        Assert.NotNull(FrontMenuObject.GetComponent<CanvasGroup>());
    }

    /// <summary>
    /// Both devices are seen at 0 s and one again at 6 s. At 12 s the first has been silent for 12
    /// s and goes, while the other has been silent for 6 s and stays.
    /// </summary>
    [Fact]
    public void HeadsetsNotSeenForTenSecondsArePrunedAndTheCountReachesTheNextEntry()
    {
        screen.NowEnable();
        var stale = screen.DeviceFound("10.0.0.5", Enums.AppState.FrontMenu, false, 1f)!;
        screen.DeviceFound("10.0.0.6", Enums.AppState.FrontMenu, false, 1f);
        Select(stale);
        Assert.Equal(2, AppManager.LogContext.UnknownError("count").debugInfo!.network!.discoveredDevices);

        host.RunFor(6);
        // Reporting a known address refreshes its row and adds no second one, as the count of 1
        // below confirms.
        screen.DeviceFound("10.0.0.6", Enums.AppState.InSpot, true, 0.9f);
        host.RunFor(6);
        Assert.Equal("DEVICES FOUND: 1", screen.DevicesFound!.text);
        Assert.False(stale.IsAlive);
        // The pruned row was the selected one, so the offer to connect has to disappear with it.
        Assert.False(screen.ConnectButton!.gameObject.activeSelf);
        Assert.Equal(1, screen.DiscoveredDevices);
        // A new log entry reads the current count, so it has to fall from 2 to 1 together with the
        // list.
        Assert.Equal(1, AppManager.LogContext.UnknownError("count").debugInfo!.network!.discoveredDevices);
    }
}
