using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>The event screen; it only keeps the opening message until it is built.</summary>
[ScreenStandIn]
public sealed class EventMenu : Behaviour, InputReceiver
{
    /// <summary>Takes input with one trace line until the screen is built.</summary>
    public void ReceiveInput(InputWrapper capturedInput) => EngineLog.Info("[EventMenu] ReceiveInput: " + capturedInput.InputType);

    /// <summary>The deep-link message that opened the event screen.</summary>
    public static string deepLinkMessage = "";
}
