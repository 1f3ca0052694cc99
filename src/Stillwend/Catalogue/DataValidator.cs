/*
 * Walks the loaded configuration and reports authoring slips to the log without changing any
 * record. ValidateData passes one callback to the check methods; each call to it logs a Warning
 * and clears a flag, and that flag decides the summary at the end. The meditation checks look at
 * the catalogue from both ends: one goes from each meditation up to its series and category, the
 * other from each category down to its meditations.
 */
namespace Stillwend;

/// <summary>
/// Checks the authored catalogue at start, when the debugging record asks for it: the meditation catalogue in the
/// <c>Solenne</c> edition and the enabled achievements in every edition. Each finding is a Warning; one summary line follows.
/// </summary>
public static class DataValidator
{
    /// <summary>Runs every check and logs the summary; a failure while checking logs one Error and no summary.</summary>
    public static void ValidateData()
    {
        // Reading Overlord.Config is inside the try as well, so a configuration that is not there
        // ends in the Error line and not in an exception at the caller. Findings logged before the
        // failure stay in the log.
        try
        {
            var config = Overlord.Config;
            bool valid = true;
            // Shares the variable valid with the enclosing method, so a finding reported inside a
            // check method is seen here when the summary is chosen.
            void Finding(string message)
            {
                valid = false;
                Logger.Write(Enums.LoggingLevel.Warning, message);
            }

            if (config.AppInformation.StillwendVersion == Enums.StillwendVersion.Solenne)
            {
                CheckSeriesAndCategories(config.Meditations, Finding);
                CheckSeriesContents(config.Meditations, Finding);
            }
            CheckAchievements(config.Achievements, config.Localization, Finding);

            if (valid) Logger.Write(Enums.LoggingLevel.Success, "Data validation complete. All data was successfully validated.");
            else Logger.Write(Enums.LoggingLevel.Warning, "Data validation complete. Data is potentially invalid.");
        }
        catch (Exception e)
        {
            Logger.Write(Enums.LoggingLevel.Error, "Error while validating data: " + e.Message);
        }
    }

    /// <summary>True when every character is a digit 0 to 9; the empty text gives true.</summary>
    public static bool IsDigitsOnly(string text)
    {
        // The plain range is stricter than char.IsDigit, which also takes the digits of other
        // scripts: "12" gives true, "-1" and "1.5" give false.
        foreach (char c in text)
            if (c is < '0' or > '9') return false;
        return true;
    }

    private static void CheckSeriesAndCategories(MeditationsConfig catalogue, Action<string> finding)
    {
        foreach (var m in catalogue.Meditations)
        {
            // The category is read through the series, hence the else. The walk is by meditation,
            // so a series without a category is reported once for each meditation that names it:
            // three meditations give three Warnings.
            if (m.MeditationSeries == null) finding($"Meditation {m.FileName} doesn't have a meditation series set.");
            else if (m.MeditationSeries.MeditationCategory == null) finding($"Meditation series {m.MeditationSeries.SeriesName} doesn't have a meditation category set.");
        }
    }

    private static void CheckSeriesContents(MeditationsConfig catalogue, Action<string> finding)
    {
        // Both sets live across all categories and compare by reference: reaching the same object
        // twice is the finding, while two separate records with equal fields are not.
        var seriesSeen = new HashSet<MeditationSeries>(ReferenceEqualityComparer.Instance);
        var meditationsSeen = new HashSet<Meditation>(ReferenceEqualityComparer.Instance);
        foreach (var category in catalogue.MeditationCategories)
        {
            foreach (var series in category.Series)
            {
                // A repeated series is still walked, so its meditations are reported again below:
                // a faultless series of three meditations listed under two categories gives 1 + 3
                // = 4 findings.
                if (!seriesSeen.Add(series)) finding($"{series.SeriesName} is included in mulitple meditation categories.");
                // New for each series, so the same name or file may occur in two different series.
                // The comparison respects case: "Calm" and "calm" are different names.
                var names = new HashSet<string>(StringComparer.Ordinal);
                var files = new HashSet<string>(StringComparer.Ordinal);
                foreach (var m in series.Meditations)
                {
                    string displayName = m.DisplayName;
                    if (!meditationsSeen.Add(m)) finding($"{displayName} is included in mulitple meditation series.");
                    if (displayName.Length == 0) finding($"{category.name} - {series.name} has a meditation that is missing a display name.");
                    if (!names.Add(displayName.Trim())) finding($"{category.name} - {series.name} has more than one meditation named {displayName.Trim()}.");
                    if (string.IsNullOrEmpty(m.PreviewClipPath)) finding($"{category.name} - {series.name} - {displayName} is missing a preview audio.");
                    if (string.IsNullOrEmpty(m.FileName))
                    {
                        finding($"{category.name} - {series.name} - {displayName} is missing a file name.");
                        // The remaining checks call methods on the file name, which may be null
                        // here.
                        continue;
                    }
                    if (!files.Add(m.FileName.Trim())) finding($"{category.name} - {series.name} has more than one meditation with the file name {m.FileName.Trim()}.");
                    // Case is ignored but spaces are not trimmed: "calm.MP3" passes, "calm.mp3 "
                    // is reported.
                    if (!m.FileName.EndsWith(".mp3", StringComparison.OrdinalIgnoreCase)) finding($"{category.name} - {series.name} - {displayName} filename does not end with '.mp3'.");
                }
            }
        }
    }

    private static void CheckAchievements(AchievementsConfig achievements, LocalizationConfig table, Action<string> finding)
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        var nameIds = new HashSet<string>(StringComparer.Ordinal);
        var descriptionIds = new HashSet<string>(StringComparer.Ordinal);
        var names = new HashSet<string>(StringComparer.Ordinal);
        var descriptions = new HashSet<string>(StringComparer.Ordinal);
        foreach (var a in achievements.EnabledAchievements)
        {
            string id = a.PlatformAchievementID;
            if (!ids.Add(id)) finding("Achievement " + id + " is duplicated in the achievement list.");
            if (!nameIds.Add(a.NameTranslationID)) finding("Achievement " + id + " is has a duplicate name translation ID: " + a.NameTranslationID);
            if (!descriptionIds.Add(a.DescriptionTranslationID)) finding("Achievement " + id + " is has a duplicate description translation ID: " + a.DescriptionTranslationID);

            string name = table.GetLocalizationString(a.NameTranslationID);
            // An empty text is reported as missing and never enters the set, so two achievements
            // without a text are not also called duplicates of each other. The set holds the
            // looked-up texts, so two different ids that lead to the same text are found too.
            if (name.Length == 0) finding("Achievement " + id + " is missing a name translation ID.");
            else if (!names.Add(name)) finding("Achievement " + id + " is has a duplicate name translation ID.");

            string description = table.GetLocalizationString(a.DescriptionTranslationID);
            if (description.Length == 0) finding("Achievement " + id + " is missing a description translation ID.");
            else if (!descriptions.Add(description)) finding("Achievement " + id + " is has a duplicate description translation ID.");
        }
    }
}
