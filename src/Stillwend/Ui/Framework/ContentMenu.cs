using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>Base of the content menus; a stand-in with no frame, header or pages until the menu framework is built.</summary>
public abstract class ContentMenu : Behaviour, InputReceiver
{
    /// <summary>Opens the menu; the base shows nothing yet.</summary>
    public virtual void Display(bool isForward) { }

    /// <summary>Takes the menu's input; a menu not built yet writes one trace line naming itself and the input type.</summary>
    public virtual void ReceiveInput(InputWrapper capturedInput) =>
        EngineLog.Info("[" + GetType().Name + "] ReceiveInput: " + capturedInput.InputType);
}
