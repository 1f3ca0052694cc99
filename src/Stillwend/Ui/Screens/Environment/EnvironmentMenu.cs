namespace Stillwend;

/// <summary>The environment menu; a stand-in that opens empty until the environment menus are built.</summary>
[ScreenStandIn]
public sealed class EnvironmentMenu : ContentMenu;
