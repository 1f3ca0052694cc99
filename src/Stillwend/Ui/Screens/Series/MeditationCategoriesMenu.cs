namespace Stillwend;

/// <summary>The meditation category menu; a stand-in that opens empty until the series menus are built.</summary>
[ScreenStandIn]
public sealed class MeditationCategoriesMenu : ContentMenu;
