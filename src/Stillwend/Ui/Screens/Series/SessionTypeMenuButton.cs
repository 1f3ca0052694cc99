using Stillwend.Engine.Rendering;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>The card of the session-type menu; its value is a <see cref="SessionType"/>, shown by its picture and name.</summary>
public sealed class SessionTypeMenuButton : ContentButton
{
    /// <summary>The type's upper-cased description.</summary>
    public Text? Description;

    /// <summary>The type's picture.</summary>
    public Image? Image;

    /// <inheritdoc/>
    public override void FinishSetup()
    {
        Is3DButton = true;
        if (_valueObject is not SessionType type) return;
        if (Description != null)
        {
            Description.languageHint = LanguageCulture.CurrentTag;
            Description.text = type.Description.ToUpper(LanguageCulture.Of(LanguageCulture.Current));
        }
        // Until the picture is there the card keeps its authored plain face; the picture shows untinted.
        if (Image != null && type.Image.Load() is { } picture)
        {
            Image.sprite = picture;
            Image.color = Color.white;
        }
    }
}
