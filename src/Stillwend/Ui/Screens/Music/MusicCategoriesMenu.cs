namespace Stillwend;

/// <summary>The music category menu; a stand-in that opens empty until the music menus are built.</summary>
[ScreenStandIn]
public sealed class MusicCategoriesMenu : ContentMenu;
