using Stillwend.Engine.Objects;

namespace Stillwend;

// Least stand-ins for the state manager's members that the boot work builds; deleted when that work is merged.
public sealed partial class AppManager
{
    private Transform? _mainCanvasTransform;

    /// <summary>The one current session.</summary>

    /// <summary>The navigation record.</summary>

    /// <summary>The menu canvas every screen and pop-up is created under.</summary>
    public Transform? MainCanvasTransform
    {
        get => _mainCanvasTransform;
        set => _mainCanvasTransform = value;
    }
}
