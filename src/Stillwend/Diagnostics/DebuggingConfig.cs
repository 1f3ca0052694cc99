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

    /// <summary>Does nothing: there is no debug menu to create yet, so none is shown whatever <see cref="DebugMenu"/> says.</summary>
    public void SpawnDebugMenuIfEnabled() { }

    /// <summary>Does nothing: it waits for the debug menu, which will show the user id.</summary>
    public void SetUserID(string userID) { }

    /// <summary>Does nothing: it waits for the debug menu, whose on-screen log will show the line.</summary>
    public void HandleDebugLog(string line) { }

    /// <summary>Acts on a debug-menu button; until the debug menu is built it only writes a trace line naming the button.</summary>
    public void HandleDebugInput(Enums.DebugButtonType buttonType) =>
        Stillwend.Engine.Logging.EngineLog.Info("[DebuggingConfig] HandleDebugInput: " + buttonType + " (the debug menu is not built yet)");
}
