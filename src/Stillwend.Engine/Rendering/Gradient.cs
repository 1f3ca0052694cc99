/*
 * Samples colour and alpha from two separate key lists, which may differ in length and times;
 * Evaluate joins the two results. Both searches take the first key at or after t, so the keys must
 * be in ascending time order, and nothing here sorts them.
 */
namespace Stillwend.Engine.Rendering;

public record struct GradientColorKey(Color color, float time);

public record struct GradientAlphaKey(float alpha, float time);

/// <summary>Colour and alpha keys over 0..1, evaluated by linear blending between neighbouring keys.</summary>
public sealed class Gradient
{
    public GradientColorKey[] colorKeys { get; set; } = [new(Color.white, 0), new(Color.white, 1)];

    public GradientAlphaKey[] alphaKeys { get; set; } = [new(1, 0), new(1, 1)];

    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        // The arrays are kept, not copied, so later edits by the caller show in the gradient.
        colorKeys = colors;
        alphaKeys = alphas;
    }

    public Color Evaluate(float t)
    {
        var c = EvaluateColor(t);
        // Replaces the alpha blended from the colour keys, which therefore never reaches the
        // caller.
        c.a = EvaluateAlpha(t);
        return c;
    }

    private Color EvaluateColor(float t)
    {
        var keys = colorKeys;
        if (keys.Length == 0) return Color.white;
        if (t <= keys[0].time) return keys[0].color;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].time)
            {
                float span = keys[i].time - keys[i - 1].time;
                // Keys at 0.2 and 0.6 with t = 0.3 give f = 0.1 / 0.4 = 0.25.
                float f = span <= 0 ? 1 : (t - keys[i - 1].time) / span;
                return Color.Lerp(keys[i - 1].color, keys[i].color, f);
            }
        }
        return keys[^1].color;
    }

    private float EvaluateAlpha(float t)
    {
        var keys = alphaKeys;
        if (keys.Length == 0) return 1;
        if (t <= keys[0].time) return keys[0].alpha;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].time)
            {
                float span = keys[i].time - keys[i - 1].time;
                float f = span <= 0 ? 1 : (t - keys[i - 1].time) / span;
                return keys[i - 1].alpha + (keys[i].alpha - keys[i - 1].alpha) * f;
            }
        }
        // Past the last key its value holds.
        return keys[^1].alpha;
    }
}
