namespace Stillwend;

/// <summary>The timer menu; a stand-in that opens empty until the timer menu is built.</summary>
[ScreenStandIn]
public sealed class TimerMenu : ContentMenu;
