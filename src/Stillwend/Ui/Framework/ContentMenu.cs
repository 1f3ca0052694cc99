using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>Base of the content menus; a least one until the menu framework is built.</summary>
public abstract class ContentMenu : Behaviour
{
    /// <summary>Opens the menu.</summary>
    public virtual void Display(bool isForward) { }
}
