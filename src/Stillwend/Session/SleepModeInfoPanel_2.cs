using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>The second sleep-mode information panel; a stand-in with no behaviour until the sleep and lying-down panels are built.</summary>
[ScreenStandIn]
public sealed class SleepModeInfoPanel_2 : Behaviour, InputReceiver
{
    /// <summary>Takes input with one trace line until the screen is built.</summary>
    public void ReceiveInput(InputWrapper capturedInput) => EngineLog.Info("[SleepModeInfoPanel_2] ReceiveInput: " + capturedInput.InputType);
}
