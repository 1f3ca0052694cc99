using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>
/// Makes every interface element under the main canvas draw over the scene: each distinct source material gets one
/// overlay copy whose depth comparison always passes, shared by all elements that use it.
/// </summary>
public sealed class WorldSpaceOverlayUI : Behaviour
{
    /// <summary>The integer material property the interface shaders read as their depth comparison.</summary>
    public const string shaderTestMode = Material.ZTestProperty;

    /// <summary>The depth comparison of the overlay copies.</summary>
    public CompareFunction desiredUIComparison = CompareFunction.Always;

    /// <summary>
    /// The material an element without one of its own draws with (the interface default); made at creation when
    /// the template names none, so such elements are covered too.
    /// </summary>
    public Material? defaultUIMaterial;

    /// <summary>The graphic elements found at the last application.</summary>
    public Graphic[] uiElementsToApplyTo = Array.Empty<Graphic>();

    /// <summary>Source material to its overlay copy; owned by the component and never emptied.</summary>
    public readonly Dictionary<Material, Material> materialMappings = new(ReferenceEqualityComparer.Instance);

    // The copies themselves, so that an element already carrying one is not copied again.
    private readonly HashSet<Material> overlayCopies = new(ReferenceEqualityComparer.Instance);
    private readonly List<Graphic> found = new();

    /// <inheritdoc/>
    protected override void Awake() => defaultUIMaterial ??= new Material("UI") { name = "Default UI Material" };

    /// <inheritdoc/>
    protected override void Start() => ApplyUIMaterialsToAllCanvasChildren();

    /// <summary>Gives every active graphic under the canvas object its overlay material; run after every interface spawn.</summary>
    public void ApplyUIMaterialsToAllCanvasChildren()
    {
        found.Clear();
        Collect(transform, found);
        if (uiElementsToApplyTo.Length != found.Count) uiElementsToApplyTo = new Graphic[found.Count];
        found.CopyTo(uiElementsToApplyTo);
        found.Clear();
        foreach (var element in uiElementsToApplyTo)
        {
            var source = element.material ?? defaultUIMaterial;
            if (source == null)
            {
                EngineLog.Error("WorldSpaceOverlayUI: skipping target without material " + element.name + "." + element.GetType().Name);
                continue;
            }
            var copy = OverlayCopyOf(source);
            copy.SetInt(shaderTestMode, (int)desiredUIComparison);
            if (!ReferenceEquals(element.material, copy)) element.material = copy;
        }
    }

    /// <summary>Number of overlay copies made so far.</summary>
    public int OverlayCopyCount => overlayCopies.Count;

    private Material OverlayCopyOf(Material source)
    {
        if (overlayCopies.Contains(source)) return source;
        if (materialMappings.TryGetValue(source, out var copy)) return copy;
        copy = new Material(source) { name = source.name + " (Overlay)" };
        materialMappings.Add(source, copy);
        overlayCopies.Add(copy);
        return copy;
    }

    // Hierarchy order, the canvas object itself first; inactive objects and disabled graphics are left out.
    private static void Collect(Transform node, List<Graphic> into)
    {
        var obj = node.gameObject;
        if (!obj.activeInHierarchy) return;
        foreach (var component in obj.GetComponents<Graphic>())
            if (component.enabled) into.Add(component);
        for (int i = 0; i < node.childCount; i++) Collect(node.GetChild(i), into);
    }
}
