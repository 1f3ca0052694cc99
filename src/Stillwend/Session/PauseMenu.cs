using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>The pause menu; empty until the session's screens are built.</summary>
[ScreenStandIn]
public sealed class PauseMenu : Behaviour, InputReceiver
{
    /// <summary>Takes input with one trace line until the screen is built.</summary>
    public void ReceiveInput(InputWrapper capturedInput) => EngineLog.Info("[PauseMenu] ReceiveInput: " + capturedInput.InputType);
}
