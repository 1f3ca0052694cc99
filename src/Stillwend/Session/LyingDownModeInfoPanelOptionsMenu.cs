using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>The lying-down mode panel of the options menu; a stand-in with no behaviour until the sleep and lying-down panels are built.</summary>
public sealed class LyingDownModeInfoPanelOptionsMenu : Behaviour;
