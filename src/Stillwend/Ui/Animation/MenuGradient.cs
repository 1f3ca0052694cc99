using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>
/// The menus' animated gradient: a soft wash of two colours on the image behind a menu's panels, drifting slowly
/// round its corners. Every frame it reads the root object's menu-gradient index, so a press of the "menu_gradient"
/// toggle shows the next scheme at once.
/// </summary>
public sealed class MenuGradient : Behaviour
{
    /// <summary>How many schemes there are; the menu-gradient toggle wraps to 0 after the last.</summary>
    public const int numberOfGradients = 7;

    /// <summary>Seconds of one full drift of the colours round the corners.</summary>
    public float cycleSeconds = 40f;

    /// <summary>How strongly the wash shows over the panel behind it (its alpha).</summary>
    public float strength = 0.55f;

    /// <summary>The image the wash is drawn on; the image on this object when not set.</summary>
    public Image? Target;

    // Twilight, dawn, ocean, forest, ember, lavender, midnight: each a pair of colours, in the toggle's label order.
    private static readonly Color[] schemes =
    {
        new(0.36f, 0.27f, 0.62f), new(0.85f, 0.45f, 0.55f),
        new(0.95f, 0.62f, 0.42f), new(0.55f, 0.40f, 0.70f),
        new(0.12f, 0.45f, 0.62f), new(0.20f, 0.70f, 0.68f),
        new(0.16f, 0.45f, 0.32f), new(0.52f, 0.66f, 0.36f),
        new(0.80f, 0.32f, 0.22f), new(0.95f, 0.68f, 0.35f),
        new(0.62f, 0.50f, 0.85f), new(0.88f, 0.70f, 0.88f),
        new(0.08f, 0.10f, 0.30f), new(0.25f, 0.22f, 0.55f),
    };

    private readonly Color[] corners = new Color[4];
    private float phase;

    /// <summary>The scheme shown, from the root object's index (the first for an index outside the schemes).</summary>
    public int CurrentScheme { get; private set; }

    /// <summary>The two colours of a scheme.</summary>
    public static (Color First, Color Second) Scheme(int index)
    {
        if (index < 0 || index >= numberOfGradients) index = 0;
        return (schemes[2 * index], schemes[2 * index + 1]);
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        Target ??= GetComponent<Image>();
        Paint();
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (cycleSeconds > 0f) phase = (phase + Time.deltaTime / cycleSeconds) % 1f;
        Paint();
    }

    private void Paint()
    {
        if (Target == null) return;
        int index = Overlord.Instance?.currentMenuGradientToggleIndex ?? 0;
        CurrentScheme = index is >= 0 and < numberOfGradients ? index : 0;
        var (a, b) = Scheme(CurrentScheme);
        // Each corner sits at its own quarter of the cycle, so the lighter colour walks slowly round the panel.
        for (int i = 0; i < 4; i++)
        {
            float t = 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * (phase + 0.25f * i));
            var c = Color.Lerp(a, b, t);
            c.a = strength;
            corners[i] = c;
        }
        Target.cornerColors = corners;
    }
}
