namespace Stillwend;

/// <summary>The environment groups menu; a stand-in that opens empty until the environment menus are built.</summary>
[ScreenStandIn]
public sealed class EnvironmentGroupsMenu : ContentMenu;
