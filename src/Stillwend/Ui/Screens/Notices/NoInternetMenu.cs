using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>The no-internet notice; a stand-in with no behaviour until the notice screens are built.</summary>
[ScreenStandIn]
public sealed class NoInternetMenu : Behaviour, InputReceiver
{
    /// <summary>Takes input with one trace line until the screen is built.</summary>
    public void ReceiveInput(InputWrapper capturedInput) => EngineLog.Info("[NoInternetMenu] ReceiveInput: " + capturedInput.InputType);
}
