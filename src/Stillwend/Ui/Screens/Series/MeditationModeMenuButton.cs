using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>A card of the mode menu; its value is a <see cref="MeditationMode"/>, shown by its description and 3D icon.</summary>
public sealed class MeditationModeMenuButton : ContentButton
{
    /// <summary>The mode's upper-cased description.</summary>
    public Text? Description;

    /// <summary>A picture the card hides: the mode shows its 3D icon instead.</summary>
    public Image? Image;

    /// <summary>The icon made from the mode's template, or null.</summary>
    public GameObject? Icon { get; private set; }

    /// <inheritdoc/>
    public override void FinishSetup()
    {
        if (_valueObject is not MeditationMode mode) return;
        if (Description != null)
        {
            Description.languageHint = LanguageCulture.CurrentTag;
            Description.text = mode.Description.ToUpper(LanguageCulture.Of(LanguageCulture.Current));
        }
        if (Image != null) Image.gameObject.SetActive(false);
        if (Icon != null) Destroy(Icon);
        Icon = mode.Icon.Instantiate(transform);
        if (Icon == null)
        {
            if (mode.Icon.IsSet) Logger.Write(Enums.LoggingLevel.Warning, nameof(MeditationModeMenuButton), nameof(FinishSetup), $"The icon '{mode.Icon.Text}' of mode {mode.Mode} could not be made; the card shows none.");
            return;
        }
        Icon.transform.localPosition = mode.IconLocalPosition;
        Icon.transform.localRotation = EulerMath.FromEuler(mode.IconLocalRotation);
        Icon.transform.localScale = mode.IconLocalScale;
    }
}
