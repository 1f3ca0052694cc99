using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Tweens;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>Tween helpers for leaving a menu.</summary>
public static class TweenUtility
{
    /// <summary>Cancels every tween running on the transform's object and on each of its children, depth-first.</summary>
    public static void CancelAllRecursively(Transform parent)
    {
        Tween.Cancel(parent.gameObject);
        for (int i = 0; i < parent.childCount; i++) CancelAllRecursively(parent.GetChild(i));
    }
}

/// <summary>Material helpers for interface trees.</summary>
public static class MaterialHelper
{
    /// <summary>Gives the object's image and text (when present) the material, and, when recursive, every child's too.</summary>
    public static void ChangeUIMaterial(Material newMaterial, GameObject rootObject, bool recursive)
    {
        if (rootObject.GetComponent<Image>() is { } image) image.material = newMaterial;
        if (rootObject.GetComponent<Text>() is { } text) text.material = newMaterial;
        if (!recursive) return;
        var t = rootObject.transform;
        for (int i = 0; i < t.childCount; i++) ChangeUIMaterial(newMaterial, t.GetChild(i).gameObject, true);
    }
}

/// <summary>Small colour and arithmetic helpers of the interface.</summary>
public static class ExtensionMethods
{
    /// <summary>The same red, green and blue with a new alpha.</summary>
    public static Color SetAlphaNew(this Color color, float alpha) => new(color.r, color.g, color.b, alpha);

    /// <summary>x modulo m in [0, m) for positive m, also for negative x (the carousel wraps with it).</summary>
    public static float TrueMod(float x, float m) => ((x % m) + m) % m;
}
