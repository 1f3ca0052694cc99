using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>A menu with nothing but a container for buttons; it has no behaviour.</summary>
public sealed class EmptyMenu : Behaviour
{
    /// <summary>Where the buttons would go.</summary>
    public GameObject? buttonContainer;
}
