using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>The streaming-service notice of the music menu; a stand-in with no behaviour until the music menus are built.</summary>
[ScreenStandIn]
public sealed class SpotifyInfoPanel : Behaviour, InputReceiver
{
    /// <summary>Takes input with one trace line until the screen is built.</summary>
    public void ReceiveInput(InputWrapper capturedInput) => EngineLog.Info("[SpotifyInfoPanel] ReceiveInput: " + capturedInput.InputType);
}
