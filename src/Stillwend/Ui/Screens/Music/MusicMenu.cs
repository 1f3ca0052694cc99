namespace Stillwend;

/// <summary>The music menu; a stand-in that opens empty until the music menus are built.</summary>
[ScreenStandIn]
public sealed class MusicMenu : ContentMenu;
