using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>The lying-down mode panel of the options menu; a stand-in with no behaviour until the sleep and lying-down panels are built.</summary>
[ScreenStandIn]
public sealed class LyingDownModeInfoPanelOptionsMenu : Behaviour, InputReceiver
{
    /// <summary>Takes input with one trace line until the screen is built.</summary>
    public void ReceiveInput(InputWrapper capturedInput) => EngineLog.Info("[LyingDownModeInfoPanelOptionsMenu] ReceiveInput: " + capturedInput.InputType);
}
