namespace Stillwend;

/// <summary>The series information screen; a stand-in that opens empty until the series menus are built.</summary>
[ScreenStandIn]
public sealed class MeditationSeriesInfoMenu : ContentMenu;
