namespace Stillwend;

/// <summary>The extras menu (colour filters and toggles); a stand-in that opens empty until it is built.</summary>
[ScreenStandIn]
public sealed class ExtrasMenu : ContentMenu;
