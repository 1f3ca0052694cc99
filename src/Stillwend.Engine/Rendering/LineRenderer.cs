using System.Numerics;
using Stillwend.Engine.Objects;

namespace Stillwend.Engine.Rendering;

/// <summary>A strip of points drawn with a width and a colour gradient along it.</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] points = new Vector3[2];

    public int positionCount
    {
        get => points.Length;
        set
        {
            if (value == points.Length) return;
            Array.Resize(ref points, Math.Max(0, value));
            ChangeStamp++;
        }
    }

    /// <summary>Points are in world space unless false, then in the object's local space.</summary>
    public bool useWorldSpace { get; set; } = true;

    public float startWidth { get; set; } = 0.01f;

    public float endWidth { get; set; } = 0.01f;

    public float widthMultiplier { get; set; } = 1f;

    public Gradient colorGradient { get; set; } = new();

    public Color startColor
    {
        get => colorGradient.Evaluate(0);
        set => colorGradient.colorKeys = [new(value, 0), new(endColor, 1)];
    }

    public Color endColor
    {
        get => colorGradient.Evaluate(1);
        set => colorGradient.colorKeys = [new(startColor, 0), new(value, 1)];
    }

    /// <summary>Moves when the points change.</summary>
    public int ChangeStamp { get; private set; } = 1;

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)points.Length) return;
        points[index] = position;
        ChangeStamp++;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)points.Length ? points[index] : Vector3.Zero;

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        if (positions.Length != points.Length) points = new Vector3[positions.Length];
        positions.CopyTo(points);
        ChangeStamp++;
    }

    /// <summary>The points as stored; do not modify.</summary>
    public ReadOnlySpan<Vector3> Points => points;

    protected internal override void OnCloned(ObjectRemap remap)
    {
        base.OnCloned(remap);
        points = (Vector3[])points.Clone();
        // A copy's colours are its own: changing them must not recolour the original or its other copies.
        var gradient = new Gradient();
        gradient.SetKeys((GradientColorKey[])colorGradient.colorKeys.Clone(), (GradientAlphaKey[])colorGradient.alphaKeys.Clone());
        colorGradient = gradient;
    }
}
