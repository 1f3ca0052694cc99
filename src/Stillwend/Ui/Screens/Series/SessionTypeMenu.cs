namespace Stillwend;

/// <summary>The session type menu (meditation or relaxation); a stand-in that opens empty until the session choice menus are built.</summary>
[ScreenStandIn]
public sealed class SessionTypeMenu : ContentMenu;
