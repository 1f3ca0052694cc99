using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>The front menu; until it is built, opening it only tells the state machine it is up.</summary>
[ScreenStandIn]
public sealed class FrontMenu : Behaviour, InputReceiver
{
    /// <summary>Takes input with one trace line until the screen is built.</summary>
    public void ReceiveInput(InputWrapper capturedInput) => EngineLog.Info("[FrontMenu] ReceiveInput: " + capturedInput.InputType);

    /// <summary>Opens the front menu.</summary>
    public void Display() => Overlord.AppManager?.LoadedFrontMenu();
}
