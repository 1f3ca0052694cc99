using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>The float-through-scenes pause menu; empty until that mode is built.</summary>
[ScreenStandIn]
public sealed class FloatingThroughScenesPauseMenu : Behaviour, InputReceiver
{
    /// <summary>Takes input with one trace line until the screen is built.</summary>
    public void ReceiveInput(InputWrapper capturedInput) => EngineLog.Info("[FloatingThroughScenesPauseMenu] ReceiveInput: " + capturedInput.InputType);
}
