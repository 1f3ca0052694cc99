using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>
/// One slot of a row of featured spots: its picture, name and highlight take the slot's transparency, and the slots
/// in front report hover, exit and press as inputs carrying their spot.
/// </summary>
public sealed class FeaturedSpot : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Where a slot stands in the row.</summary>
    public enum SpotType { FarLeft = 0, NearLeft = 1, Front1 = 2, Front2 = 3, Front3 = 4, Front4 = 5, NearRight = 6, FarRight = 7 }

    /// <summary>The highlight behind the slot.</summary>
    public Image? HighlightSprite;

    /// <summary>The spot's picture.</summary>
    public RawImage? LevelImage;

    /// <summary>The spot's environment name.</summary>
    public Text? LevelName;

    /// <summary>The slot's place in the row.</summary>
    public SpotType Type;

    /// <summary>The spot shown.</summary>
    public Spot? Spot;

    /// <summary>Carried for completeness; nothing uses it.</summary>
    public Button? Button;

    /// <summary>The highlight's alpha when highlighted; replaced at the first frame by the slot's.</summary>
    public float highlightAlpha = 0.5f;

    /// <summary>The highlight's alpha when not highlighted.</summary>
    public float nonhighlightAlpha;

    /// <summary>True for the four slots in front, whose spot may change the view.</summary>
    public bool ShouldChangeCubemap => Type is SpotType.Front1 or SpotType.Front2 or SpotType.Front3 or SpotType.Front4;

    /// <summary>The slot's name, picture and highlight alphas.</summary>
    public static (float Name, float Picture, float Highlight) AlphasOf(SpotType type) => type switch
    {
        SpotType.FarLeft or SpotType.FarRight => (21f / 255f, 24f / 255f, 20f / 255f),
        SpotType.NearLeft or SpotType.NearRight => (189f / 255f, 128f / 255f, 64f / 255f),
        _ => (1f, 1f, 1f),
    };

    /// <inheritdoc/>
    protected override void Start()
    {
        var (nameAlpha, pictureAlpha, highlight) = AlphasOf(Type);
        highlightAlpha = highlight;
        if (HighlightSprite != null) HighlightSprite.alpha = highlightAlpha;
        if (LevelImage != null) LevelImage.alpha = pictureAlpha;
        if (LevelName != null) LevelName.alpha = nameAlpha;
        SetHighlight(false);
    }

    /// <summary>Shows a spot: its view picture and its environment's name.</summary>
    public void SetSpot(Spot spot)
    {
        Spot = spot;
        if (LevelImage != null) LevelImage.texture = spot.PreviewCubemap.Load();
        if (LevelName != null) LevelName.text = spot.Environment?.Name ?? "";
    }

    /// <summary>Highlighted: the palette's highlight at the slot's alpha; otherwise white at the quiet alpha.</summary>
    public void SetHighlight(bool isHighlighted)
    {
        if (HighlightSprite == null) return;
        if (isHighlighted)
        {
            var h = Overlord.Instance?.SelectedConfig?.Colors.HighlightColor ?? Color.white;
            HighlightSprite.color = new Color(h.r, h.g, h.b, highlightAlpha);
        }
        else HighlightSprite.color = new Color(1f, 1f, 1f, nonhighlightAlpha);
    }

    private bool Reports => Type is not (SpotType.FarLeft or SpotType.FarRight);

    /// <inheritdoc/>
    public void OnPointerEnter(PointerEventData eventData)
    {
        if (!Reports) return;
        SetHighlight(true);
        Send(Enums.InputType.OnHoverWithValue);
    }

    /// <inheritdoc/>
    public void OnPointerExit(PointerEventData eventData)
    {
        if (!Reports) return;
        SetHighlight(false);
        Send(Enums.InputType.OffHoverWithValue);
    }

    /// <inheritdoc/>
    public void OnPointerDown(PointerEventData eventData)
    {
        if (Reports) Send(Enums.InputType.SelectWithValue);
    }

    /// <inheritdoc/>
    public void OnPointerUp(PointerEventData eventData) { }

    private void Send(Enums.InputType type)
        => Overlord.InputHandler?.ProvideInput(new InputWrapper { InputType = type, Value = Spot, CallingButton = null, WasLocal = false });
}
