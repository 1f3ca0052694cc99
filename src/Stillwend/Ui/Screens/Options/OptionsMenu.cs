namespace Stillwend;

/// <summary>The options menu; a stand-in that opens empty until the options menu is built.</summary>
[ScreenStandIn]
public sealed class OptionsMenu : ContentMenu;
