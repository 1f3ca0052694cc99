using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>A menu's left or right arrow: it pages the menu, and the menu switches it off with fewer than two pages.</summary>
public class DirectionalButton : ContentButton
{
    /// <summary>True for the left arrow.</summary>
    public bool IsLeft = true;

    /// <summary>The arrow and its border; both optional.</summary>
    public Image? ArrowImage, BorderImage;

    /// <inheritdoc/>
    public override void FinishSetup()
    {
        var button = GetComponent<Button>();
        if (button == null) return;
        button.onClick.AddListener(() => Overlord.InputHandler?.ProvideLocalInput(
            IsLeft ? Enums.InputType.LeftDirectional : Enums.InputType.RightDirectional, null, null, false));
    }

    /// <summary>Makes the arrow clickable or not, showing or hiding its images.</summary>
    public void ToggleButton(bool enabled)
    {
        var button = Button ?? GetComponent<Button>();
        if (button != null) button.interactable = enabled;
        if (ArrowImage != null) ArrowImage.enabled = enabled;
        if (BorderImage != null) BorderImage.enabled = enabled;
    }
}
