using System.Globalization;

namespace Stillwend;

/// <summary>
/// The culture of each interface language: names sort in the current language's order, and labels carry the
/// language's tag as their glyph hint (a Japanese label of kanji alone then takes Japanese forms).
/// </summary>
public static class LanguageCulture
{
    /// <summary>The language the interface shows now (English before a configuration is loaded).</summary>
    public static Enums.LocalizationLanguage Current =>
        Overlord.Instance?.SelectedConfig?.Localization?.Language ?? Enums.LocalizationLanguage.English;

    /// <summary>The short tag of a language ("en", "zh", "ar", "ja", "fr", "de", "es").</summary>
    public static string Tag(Enums.LocalizationLanguage language) => language switch
    {
        Enums.LocalizationLanguage.Chinese => "zh",
        Enums.LocalizationLanguage.Arabic => "ar",
        Enums.LocalizationLanguage.Japanese => "ja",
        Enums.LocalizationLanguage.French => "fr",
        Enums.LocalizationLanguage.German => "de",
        Enums.LocalizationLanguage.Spanish => "es",
        _ => "en",
    };

    /// <summary>The tag of the current language, for <c>Text.languageHint</c>.</summary>
    public static string CurrentTag => Tag(Current);

    /// <summary>The culture of a language.</summary>
    public static CultureInfo Of(Enums.LocalizationLanguage language)
    {
        // Kept by language: the clocks ask every frame, and the framework's lookup by name makes a lower-cased copy of the name each time.
        int slot = (int)language;
        if ((uint)slot >= (uint)Cultures.Length) return CultureInfo.GetCultureInfo(Tag(language));
        return Cultures[slot] ??= CultureInfo.GetCultureInfo(Tag(language));
    }

    private static readonly CultureInfo?[] Cultures = new CultureInfo?[16];

    /// <summary>Compares names in the current language's order (case-insensitive, as a reader expects).</summary>
    public static StringComparer NameOrder => StringComparer.Create(Of(Current), ignoreCase: true);
}
