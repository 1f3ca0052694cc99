using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>The single input hub.</summary>
public sealed partial class InputHandler : Behaviour
{
}
