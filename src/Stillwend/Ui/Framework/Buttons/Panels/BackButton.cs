using Stillwend.Engine.Objects;

namespace Stillwend.Panels;

/// <summary>
/// A panel's own back control, bound to a button in a scene: it shows <see cref="toggles"/> and hides the panel (the
/// parent of its object). Not a menu button; templates name it "Stillwend.Panels.BackButton".
/// </summary>
public class BackButton : Behaviour
{
    /// <summary>The object shown again.</summary>
    public GameObject? toggles;

    /// <summary>Shows <see cref="toggles"/> and hides the panel.</summary>
    public void Back()
    {
        if (toggles != null) toggles.SetActive(true);
        var parent = transform.parent;
        if (parent != null) parent.gameObject.SetActive(false);
    }
}
