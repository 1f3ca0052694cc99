using Stillwend.Engine.Objects;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>
/// The references of a menu template's frame, on the template's root: header, tab row, back and skip, the arrows,
/// the content area and the page row. When created it tints the header band with the palette's header colour.
/// </summary>
public sealed class MenuObjectsHolder : Behaviour
{
    /// <summary>The header band.</summary>
    public Image? HeaderBG;

    /// <summary>The header label.</summary>
    public HeaderText? HeaderText;

    /// <summary>The row the tabs are created under.</summary>
    public GameObject? TopMenuButtonContainer;

    /// <summary>The back button (it carries the menu's back button component).</summary>
    public GameObject? BackButton;

    /// <summary>The skip button.</summary>
    public GameObject? SkipButton;

    /// <summary>The back button's label.</summary>
    public Text? BackButtonText;

    /// <summary>The arrows either side of the page row (each carries a directional button).</summary>
    public GameObject? LeftArrowButton, RightArrowButton;

    /// <summary>The area each menu fills with its own buttons.</summary>
    public GameObject? MainContentContainer;

    /// <summary>The row the page buttons are created under.</summary>
    public GameObject? PageButtonContainer;

    /// <summary>The menu's entry animation, driven by the screens that want one.</summary>
    public AnimationBehaviour? AnimationBehaviour;

    /// <inheritdoc/>
    protected override void Awake()
    {
        if (HeaderBG != null && Overlord.Instance?.SelectedConfig is { } config) HeaderBG.color = config.Colors.HeaderBGColor;
    }
}
