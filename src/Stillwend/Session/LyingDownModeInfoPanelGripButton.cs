using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>The lying-down grip panel; empty until the sleep and lying-down panels are built.</summary>
[ScreenStandIn]
public sealed class LyingDownModeInfoPanelGripButton : Behaviour, InputReceiver
{
    /// <summary>Takes input with one trace line until the screen is built.</summary>
    public void ReceiveInput(InputWrapper capturedInput) => EngineLog.Info("[LyingDownModeInfoPanelGripButton] ReceiveInput: " + capturedInput.InputType);
}
