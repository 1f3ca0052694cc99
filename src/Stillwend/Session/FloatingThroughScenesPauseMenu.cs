using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>The float-through-scenes pause menu; empty until that mode is built.</summary>
public sealed class FloatingThroughScenesPauseMenu : Behaviour;
