using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>The no-internet notice: Back or the controller's back button leads on to the front menu.</summary>
public sealed class NoInternetMenu : Behaviour, InputReceiver
{
    protected override void Awake()
    {
        if (RightToLeft.IsCurrentLanguage) RightToLeft.MirrorChildren(transform);
    }

    /// <summary>Back and the controller's back button leave by the forward table; everything else is ignored.</summary>
    public void ReceiveInput(InputWrapper capturedInput)
    {
        Logger.Write(Enums.LoggingLevel.Info, "[NoInternetMenu] ReceiveInput: " + capturedInput.InputType);
        if (capturedInput.InputType is not (Enums.InputType.ControllerBack or Enums.InputType.Back)) return;
        if (Overlord.AppManager is not { } app) return;
        app.SwitchState(app.GetForwardState(Enums.NavigationButton.None), true, false, false);
        Destroy(gameObject);
    }
}
