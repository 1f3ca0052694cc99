using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;

namespace Stillwend;

// Least stand-ins for members the boot helper builds; the lead deletes this file when merging.
public sealed partial class Overlord
{
    /// <summary>References to the scene elements on the root object.</summary>
    public InGameElements? InGameElements;

    /// <summary>The camera's post-processing effect.</summary>
    public PostEffect? postEffect;

    /// <summary>The state manager, or null.</summary>
    public static AppManager? AppManager => Stillwend.AppManager.Instance;
}

/// <summary>References to the scene elements on the root object.</summary>
public sealed class InGameElements
{
    /// <summary>The platform object under the user.</summary>
    public GameObject? Platform;

    /// <summary>The main canvas object.</summary>
    public GameObject? CanvasObject;
}
