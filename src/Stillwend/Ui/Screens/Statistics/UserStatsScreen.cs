using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>The statistics screen; a stand-in with no behaviour until it is built.</summary>
[ScreenStandIn]
public sealed class UserStatsScreen : Behaviour, InputReceiver
{
    /// <summary>Takes input with one trace line until the screen is built.</summary>
    public void ReceiveInput(InputWrapper capturedInput) => EngineLog.Info("[UserStatsScreen] ReceiveInput: " + capturedInput.InputType);
}
