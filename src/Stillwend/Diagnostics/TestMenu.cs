using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>A developer test menu: says which main button was clicked.</summary>
public sealed class TestMenu : Behaviour
{
    /// <summary>Writes "Clicked: " and the button's name.</summary>
    public void ClickedButton(Enums.MainButtonType buttonType) => EngineLog.Info("Clicked: " + buttonType);
}
