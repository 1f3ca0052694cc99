using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Typography;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>
/// The layout of a language read from the right: whether the user's language is one, and the mirroring of authored
/// layouts (placed for text read from the left) about their parent's vertical centre line.
/// </summary>
public static class RightToLeft
{
    /// <summary>Whether the stored language (the one the texts are shown in) is read from the right.</summary>
    public static bool IsCurrentLanguage => IsRightToLeft(UserSettings.GetLanguageSetting());

    /// <summary>Whether texts in the language are read from the right.</summary>
    public static bool IsRightToLeft(Enums.LocalizationLanguage language) => language == Enums.LocalizationLanguage.Arabic;

    /// <summary>
    /// Moves the rectangle to the mirror place in its parent: anchors and pivot swap sides, the horizontal offset
    /// changes sign and a turn about the view axis reverses. Its own content is left as it is.
    /// </summary>
    public static void Mirror(RectTransform rect)
    {
        var min = rect.anchorMin;
        var max = rect.anchorMax;
        rect.anchorMin = min with { X = 1f - max.X };
        rect.anchorMax = max with { X = 1f - min.X };
        rect.pivot = rect.pivot with { X = 1f - rect.pivot.X };
        var p = rect.anchoredPosition3D;
        rect.anchoredPosition3D = p with { X = -p.X };
        var q = rect.localRotation;
        if (q.Y != 0f || q.Z != 0f) rect.localRotation = new Quaternion(q.X, -q.Y, -q.Z, q.W);
    }

    /// <summary>
    /// Mirrors everything under <paramref name="root"/> (the root itself keeps its place): every rectangle takes its
    /// mirror place, so pictures drawn as placed pieces (an arrow's point) face the other way; rows are laid out from
    /// the right; and texts placed at a side have paragraphs without letters of their own direction (numbers, signs)
    /// read from the right too, so they line up with the translated texts, which the text engine already starts at
    /// the right edge. Sliders across the row rise from the right: their fill, handle and pointer turn together.
    /// </summary>
    public static void MirrorChildren(Transform root)
    {
        foreach (var rect in root.GetComponentsInChildren<RectTransform>(true))
            if (!ReferenceEquals(rect, root)) Mirror(rect);
        foreach (var group in root.GetComponentsInChildren<LayoutGroup>(true)) Mirror(group);
        foreach (var slider in root.GetComponentsInChildren<Slider>(true)) Mirror(slider);
        foreach (var text in root.GetComponentsInChildren<Text>(true))
            if (HorizontalPart(text.alignment) != 1 && text.languageHint.Length == 0) text.languageHint = "ar";
    }

    /// <summary>The alignment with left and right swapped.</summary>
    public static TextAnchor Mirror(TextAnchor anchor)
    {
        int row = (int)anchor / 3;
        return (TextAnchor)(row * 3 + 2 - HorizontalPart(anchor));
    }

    /// <summary>The slider direction with left and right swapped; an upright one is kept.</summary>
    public static SliderDirection Mirror(SliderDirection direction) => direction switch
    {
        SliderDirection.LeftToRight => SliderDirection.RightToLeft,
        SliderDirection.RightToLeft => SliderDirection.LeftToRight,
        _ => direction,
    };

    // The fill's shading runs from the start, so its corner colours swap sides with the direction.
    private static void Mirror(Slider slider)
    {
        var turned = Mirror(slider.direction);
        if (turned == slider.direction) return;
        slider.direction = turned;
        if (slider.fillRect?.GetComponent<Image>() is { cornerColors: { } c } fill) fill.cornerColors = [c[3], c[2], c[1], c[0]];
    }

    private static int HorizontalPart(TextAnchor anchor) => (int)anchor % 3;

    private static void Mirror(LayoutGroup group)
    {
        group.childAlignment = Mirror(group.childAlignment);
        (group.padding.left, group.padding.right) = (group.padding.right, group.padding.left);
        switch (group)
        {
            case HorizontalLayoutGroup row:
                row.reverseArrangement = !row.reverseArrangement;
                break;
            case GridLayoutGroup grid:
                grid.startCorner = (GridLayoutGroup.Corner)((int)grid.startCorner ^ 1);
                break;
        }
        group.SetDirty();
    }
}
