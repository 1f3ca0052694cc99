using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>The leaving-sleep-mode panel; a stand-in with no behaviour until the sleep and lying-down panels are built.</summary>
public sealed class LeavingSleepModePanel : Behaviour;
