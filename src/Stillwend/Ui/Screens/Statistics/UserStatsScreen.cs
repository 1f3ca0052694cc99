using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>The statistics screen; a stand-in with no behaviour until it is built.</summary>
public sealed class UserStatsScreen : Behaviour;
