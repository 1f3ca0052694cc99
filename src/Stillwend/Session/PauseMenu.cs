using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>The pause menu; empty until the session's screens are built.</summary>
public sealed class PauseMenu : Behaviour;
