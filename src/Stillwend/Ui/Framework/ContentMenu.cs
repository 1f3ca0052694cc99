using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>Base of the content menus; a stand-in with no frame, header or pages until the menu framework is built.</summary>
public abstract class ContentMenu : Behaviour
{
    /// <summary>Opens the menu; the base shows nothing yet.</summary>
    public virtual void Display(bool isForward) { }
}
