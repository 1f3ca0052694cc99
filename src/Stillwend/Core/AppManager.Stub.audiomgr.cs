namespace Stillwend;

// Least stub for the audio manager's tests; the state machine's own members replace it when merged.
public sealed partial class AppManager
{
    /// <summary>The navigation state of the application.</summary>
    public static Structs.AppStateWrapper AppState { get; } = new();

    /// <summary>True while the menus were entered from the pause menu.</summary>
    public static bool InPauseMenu => AppState.MenuAccessPath == Enums.MenuAccessPath.PauseMenu;
}
