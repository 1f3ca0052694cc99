using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>The first sleep-mode information panel; a stand-in with no behaviour until the sleep and lying-down panels are built.</summary>
public sealed class SleepModeInfoPanel_1 : Behaviour;
