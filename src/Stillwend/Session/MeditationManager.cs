using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>The session runner.</summary>
public sealed partial class MeditationManager : Behaviour
{
}
