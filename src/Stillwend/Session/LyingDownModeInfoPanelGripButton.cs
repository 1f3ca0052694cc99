using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>The lying-down grip panel; empty until the sleep and lying-down panels are built.</summary>
public sealed class LyingDownModeInfoPanelGripButton : Behaviour;
