using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>Developer switches of the whole system; authored with the catalogue and never written at run time.</summary>
public sealed class DebuggingConfig : AuthoredRecord
{
    /// <summary>The debug-menu template; none means no debug menu.</summary>
    public TemplateRef DebugMenu = new();

    /// <summary>The logger's threshold: lines below it are dropped.</summary>
    public Enums.LoggingLevel LoggingLevel = Enums.LoggingLevel.Info;

    /// <summary>Sync achievements from the platform even when no internet was detected.</summary>
    public bool SyncAchievementsWithoutInternet;

    /// <summary>Run the data validator at start.</summary>
    public bool ValidateData;

    /// <summary>Delete every stored preference at start.</summary>
    public bool ResetStoredPreferences;

    /// <summary>Reset the achievements at start.</summary>
    public bool ResetAchievements;

    /// <summary>Carried for completeness; nothing reads them.</summary>
    public bool InvertVideoBG;

    /// <summary>Count the headset as a Go.</summary>
    public bool ActAsOculusGo;

    /// <summary>Carried for completeness; nothing reads them.</summary>
    public bool AlwaysAllowLocalInput, SkipWifiSetup;

    /// <summary>When not <c>Default</c>, the controller type reported.</summary>
    public Enums.ControllerType ControllerTypeOverride;

    /// <summary>Carried for completeness; nothing reads them.</summary>
    public bool UseMockDiscoveryClient;

    /// <summary>Carried for completeness; nothing reads it.</summary>
    public string DeviceSerial = "";

    /// <summary>True when the controller type is overridden.</summary>
    public bool IsControllerOverrideSet => ControllerTypeOverride != Enums.ControllerType.Default;

    /// <summary>The spawned window, or null; set at start, or by F1 when the switches allow the debug menu.</summary>
    internal DebugMenu? _debugMenu;

    /// <summary>Open the window at start whatever the device type (the desktop's --debug-overlay); never authored.</summary>
    internal bool OpenAtStart { get; set; }

    private readonly Queue<string> _recentLines = new();
    private string? _userID;

    /// <summary>
    /// At the root object's creation: when <see cref="DebugMenu"/> is set and the device is not a monitor (or the run
    /// asked to open it at start), the window is made under the object tagged "MainCanvas".
    /// </summary>
    public void SpawnDebugMenuIfEnabled()
    {
        if (!DebugMenu.IsSet || _debugMenu.Alive()) return;
        var device = Overlord.Instance?.SelectedConfig?.DeviceInformation?.DeviceType ?? Enums.DeviceType.Monitor;
        if (device == Enums.DeviceType.Monitor && !OpenAtStart) return;
        Spawn();
    }

    /// <summary>
    /// F1: hides or shows the window; without one, spawns it when <see cref="DebugMenu"/> is set (on any device type),
    /// filled with the kept lines and user id. Without a template it does nothing.
    /// </summary>
    public void ToggleDebugMenu()
    {
        if (_debugMenu.Alive())
        {
            _debugMenu!.gameObject.SetActive(!_debugMenu.gameObject.activeSelf);
            return;
        }
        if (DebugMenu.IsSet) Spawn();
    }

    private void Spawn()
    {
        var parent = GameObject.FindWithTag("MainCanvas");
        if (parent == null)
        {
            Logger.WriteLocal(Enums.LoggingLevel.Warning, "The debug menu needs an object tagged \"MainCanvas\" to sit under; there is none, so no debug menu is shown.");
            return;
        }
        var spawned = DebugMenu.Instantiate(parent.transform);
        var menu = spawned?.GetComponent<DebugMenu>();
        if (menu == null)
        {
            if (spawned != null) EngineObject.Destroy(spawned);
            Logger.WriteLocal(Enums.LoggingLevel.Warning, $"The debug-menu template {DebugMenu} has no DebugMenu component; no debug menu is shown.");
            return;
        }
        _debugMenu = menu;
        // A window made after the canvas started still draws over the scene.
        parent.GetComponent<WorldSpaceOverlayUI>()?.ApplyUIMaterialsToAllCanvasChildren();
        // As if the window had been there from the start: the kept lines, then the user id.
        foreach (var line in _recentLines) menu.AddLog(line);
        if (_userID != null) menu.SetUserID(_userID);
    }

    /// <summary>Shows the platform user id in the window (and keeps it for a window spawned later).</summary>
    public void SetUserID(string userID)
    {
        _userID = userID ?? "";
        if (_debugMenu.Alive()) _debugMenu!.SetUserID(_userID);
    }

    /// <summary>Copies a written line into the window (and keeps the newest for a window spawned later).</summary>
    public void HandleDebugLog(string log)
    {
        if (!DebugMenu.IsSet) return;
        if (_recentLines.Count == Stillwend.DebugMenu.MaxEntries) _recentLines.Dequeue();
        _recentLines.Enqueue(log ?? "");
        if (_debugMenu.Alive()) _debugMenu!.AddLog(log ?? "");
    }

    /// <summary>Acts on a debug button; nothing happens when the debug menu is not set.</summary>
    public void HandleDebugInput(Enums.DebugButtonType buttonType)
    {
        if (!DebugMenu.IsSet) return;
        var now = Stillwend.Engine.Runtime.Time.Now;
        var meditations = Overlord.Instance?.SelectedConfig?.Meditations?.Meditations;
        var first = meditations is { Count: > 0 } ? meditations[0] : null;
        switch (buttonType)
        {
            case Enums.DebugButtonType.CompleteMeditation:
                if (first != null) AchievementHelper.MeditationCompleted(first, Enums.MeditationEventType.CustomMeditation, now, now);
                break;
            case Enums.DebugButtonType.CompleteConsecutiveDailyMeditation:
                if (first != null) AchievementHelper.MeditationCompleted(first, Enums.MeditationEventType.CustomMeditation, now, now.AddDays(-1));
                break;
            case Enums.DebugButtonType.JoinEvent:
                AchievementHelper.JoinedEvent();
                break;
            case Enums.DebugButtonType.ResetAchievements:
                AchievementHelper.ResetAchievements();
                break;
        }
    }
}
