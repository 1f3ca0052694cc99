using Stillwend.Engine.Objects;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>
/// Fills a static interface text when created, and again on <see cref="ReadText"/>, with the translation of the id its
/// edition asks for, and tags it with the current language so its glyphs take that language's forms.
/// </summary>
public sealed class TextLocalizer : Behaviour
{
    /// <summary>The id used when the edition has none of its own.</summary>
    public string TranslationID = "";

    /// <summary>The id of the <c>Drowsen</c> edition; may be empty.</summary>
    public string RelaxationTranslationID = "";

    /// <summary>The id of the <c>Stillwend</c> edition; may be empty.</summary>
    public string StillwendTranslationID = "";

    /// <summary>The id for an edition: its own id when set, else <see cref="TranslationID"/>.</summary>
    public string IdFor(Enums.StillwendVersion edition) => edition switch
    {
        Enums.StillwendVersion.Drowsen when RelaxationTranslationID.Length > 0 => RelaxationTranslationID,
        Enums.StillwendVersion.Stillwend when StillwendTranslationID.Length > 0 => StillwendTranslationID,
        _ => TranslationID,
    };

    /// <inheritdoc/>
    protected override void Awake() => ReadText();

    /// <summary>Reads the text and its language tag again in the current language (a screen that re-lays itself after a language change).</summary>
    public void ReadText()
    {
        var text = GetComponent<Text>();
        var config = Overlord.Instance?.SelectedConfig;
        if (text == null || config?.Localization == null) return;
        string value = config.Localization.GetLocalizationString(IdFor(config.AppInformation.StillwendVersion));
        if (value.Length == 0) return;
        text.text = value;
        text.languageHint = LanguageCulture.CurrentTag;
    }
}
