namespace Stillwend;

/// <summary>The meditation series menu; a stand-in that opens empty until the series menus are built.</summary>
[ScreenStandIn]
public sealed class MeditationSeriesMenu : ContentMenu;
