namespace Stillwend;

/// <summary>The meditation mode menu (narrated or timed); a stand-in that opens empty until the session choice menus are built.</summary>
[ScreenStandIn]
public sealed class MeditationModesMenu : ContentMenu;
