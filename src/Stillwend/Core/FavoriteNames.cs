namespace Stillwend;

/// <summary>
/// Resolves the translated names under which favourites are stored. A name is tried against the names of every
/// language, the current one first, as the translation lookup gives them, so a favourite stored before a language
/// change still finds its record.
/// </summary>
internal static class FavoriteNames
{
    private static readonly Enums.LocalizationLanguage[] Languages = Enum.GetValues<Enums.LocalizationLanguage>();

    /// <summary>The environment of the favourites group whose name in any language equals the stored name, or null.</summary>
    public static Environment? ResolveEnvironment(Config config, string name)
    {
        if (name.Length == 0 || config.Spots.EnvironmentGroups.Count == 0) return null;
        var candidates = config.Spots.EnvironmentGroups[0].environments;
        return Resolve(config.Localization, candidates, static e => e.TranslationID, name);
    }

    /// <summary>The track of the first music category whose name in any language equals the stored name, or null.</summary>
    public static MusicTrack? ResolveMusicTrack(Config config, string name)
    {
        if (name.Length == 0 || config.Music.MusicCategories.Count == 0) return null;
        var candidates = config.Music.MusicCategories[0].MusicTracks;
        return Resolve(config.Localization, candidates, static t => t.TranslationID, name);
    }

    /// <summary>The meditation of the stored file name, or null (file names do not depend on the language).</summary>
    public static Meditation? ResolveMeditation(Config config, string fileName) =>
        fileName.Length == 0 ? null : config.Meditations.GetMeditationByFileName(fileName);

    private static T? Resolve<T>(LocalizationConfig table, List<T> candidates, Func<T, string> idOf, string name) where T : class
    {
        var current = table.Language;
        if (Find(table, candidates, idOf, name) is { } found) return found;
        try
        {
            foreach (var language in Languages)
            {
                if (language == current) continue;
                table.Language = language;
                if (Find(table, candidates, idOf, name) is { } other) return other;
            }
        }
        finally
        {
            table.Language = current;
        }
        return null;
    }

    // Ids without a row are passed over silently: the lookup would log a missing translation for every try.
    private static T? Find<T>(LocalizationConfig table, List<T> candidates, Func<T, string> idOf, string name) where T : class
    {
        foreach (var candidate in candidates)
        {
            string id = idOf(candidate);
            if (table.HasId(id) && string.Equals(table.GetLocalizationString(id), name, StringComparison.Ordinal)) return candidate;
        }
        return null;
    }
}
