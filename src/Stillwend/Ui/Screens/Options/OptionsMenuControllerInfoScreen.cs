using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>The controller information panel of the options menu; a stand-in with no behaviour until the options menu is built.</summary>
[ScreenStandIn]
public sealed class OptionsMenuControllerInfoScreen : Behaviour, InputReceiver
{
    /// <summary>Takes input with one trace line until the screen is built.</summary>
    public void ReceiveInput(InputWrapper capturedInput) => EngineLog.Info("[OptionsMenuControllerInfoScreen] ReceiveInput: " + capturedInput.InputType);
}
