using Stillwend.Engine.Objects;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>A two-image switch of the remote-control options: on when its right image shows.</summary>
public sealed class ToggleButton : Behaviour, IPointerClickHandler
{
    public Enums.RemoteControlToggleType RemoteControlToggleType;

    /// <summary>The screen told of each flip.</summary>
    public RemoteControlInterface? RemoteControlInterface;

    public Image? ToggleLeft;
    public Image? ToggleRight;

    /// <summary>True when the right image shows.</summary>
    public bool IsToggled => ToggleRight != null && ToggleRight.gameObject.activeSelf;

    /// <summary>A click flips the switch and tells the screen.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        SetToggle(!IsToggled);
        RemoteControlInterface?.ToggleChanged(RemoteControlToggleType, IsToggled);
    }

    /// <summary>Shows the left image when off and the right one when on, without telling the screen.</summary>
    public void SetToggle(bool toggled)
    {
        ToggleLeft?.gameObject.SetActive(!toggled);
        ToggleRight?.gameObject.SetActive(toggled);
    }
}
