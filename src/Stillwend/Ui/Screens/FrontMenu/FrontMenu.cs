using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>The front menu; until it is built, opening it only tells the state machine it is up.</summary>
public sealed class FrontMenu : Behaviour
{
    /// <summary>Opens the front menu.</summary>
    public void Display() => Overlord.AppManager?.LoadedFrontMenu();
}
