using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>The second sleep-mode information panel; a stand-in with no behaviour until the sleep and lying-down panels are built.</summary>
public sealed class SleepModeInfoPanel_2 : Behaviour;
