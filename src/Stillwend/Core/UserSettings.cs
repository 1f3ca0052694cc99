using System.Globalization;
using Stillwend.Engine.Storage;

namespace Stillwend;

/// <summary>
/// The user's stored levels, downloaded-file flags, quick-meditation position and language, over the engine's
/// preference store. Keys are the names of <see cref="Enums.UserSettingType"/> and <see cref="Enums.LocalizationLanguage"/>
/// members, "Active_Language" and "_downloaded_" + the lower-cased file name.
/// </summary>
public static class UserSettings
{
    /// <summary>Prefix of the downloaded-file flags.</summary>
    public const string _downloadedPrefix = "_downloaded_";

    /// <summary>Key of the stored language.</summary>
    public const string LanguageKey = "Active_Language";

    private const string ClassName = "UserSettings";
    private static readonly string[] AudioKeys = { "SpatialDepth", "MeditationVolume", "MusicVolume", "EnvironmentVolume" };

    private static Preferences Store => Preferences.Current;

    /// <summary>
    /// The folder that holds downloaded content and the video copies, and nothing else, so deleting all downloads
    /// never touches the preferences, the platform file or the logs.
    /// </summary>
    public static string DownloadedContentFolder => AppPaths.Current.Downloads;

    /// <summary>The stored float of the setting, or 1 when it is absent (or holds a value of another type, with a Warning).</summary>
    public static float GetUserFloatSetting(Enums.UserSettingType type)
    {
        string key = type.ToString();
        if (!Store.HasKey(key))
        {
            Logger.Write(Enums.LoggingLevel.Info, ClassName, "GetUserSetting", $"{key} is not stored; returning the default value 1.");
            return 1f;
        }
        float value = Store.GetFloat(key, float.NaN);
        if (float.IsNaN(value))
        {
            Logger.Write(Enums.LoggingLevel.Warning, ClassName, "GetUserSetting", $"The stored {key} is not a number; the default value 1 is used.");
            return 1f;
        }
        Logger.Write(Enums.LoggingLevel.Info, ClassName, "GetUserSetting", $"Loaded {key}: {value.ToString(CultureInfo.InvariantCulture)}");
        return value;
    }

    /// <summary>Stores the float under the setting's name and saves the store.</summary>
    public static void SaveUserSetting(Enums.UserSettingType type, float value)
    {
        string key = type.ToString();
        Logger.Write(Enums.LoggingLevel.Info, ClassName, "SaveUserSetting", $"Saving {key} with value {value.ToString(CultureInfo.InvariantCulture)}");
        Store.SetFloat(key, value);
        Store.Save();
    }

    /// <summary>True when any of the four audio levels is stored.</summary>
    public static bool HasUserSavedAnyAudioSettings()
    {
        foreach (var key in AudioKeys)
            if (Store.HasKey(key)) return true;
        return false;
    }

    /// <summary>True when the file's downloaded flag exists (file names differing only in case share one flag).</summary>
    public static bool IsFileDownloaded(string filename) => Store.HasKey(FlagKey(filename));

    /// <summary>Marks one file downloaded; saved with the next save of the store.</summary>
    public static void FileDownloadedSuccessfully(string filename)
    {
        Logger.Write(Enums.LoggingLevel.Success, ClassName, "FileDownloadedSuccessfully", "Storing " + filename + " as downloaded successfully in user settings.");
        Store.SetInt(FlagKey(filename), 1);
    }

    /// <summary>
    /// Marks every view and meditation of the catalogue as not downloaded, deletes their flags and saves the store,
    /// then empties <see cref="DownloadedContentFolder"/>; a file that cannot be deleted gives one Warning.
    /// Returns how many files, folders and flags are left: 0 when everything went. A flag counts as left when the
    /// store could not save its removal (it would be back at the next start).
    /// </summary>
    public static int ClearAllDownloadedFiles()
    {
        var flags = new HashSet<string>(StringComparer.Ordinal);
        if (Overlord.Instance?.SelectedConfig is { } config)
        {
            foreach (var spot in config.Spots.Spots)
            {
                spot.WasDeleted();
                DeleteFlag(spot.AudioFileName, flags);
                DeleteFlag(spot.VideoFileName, flags);
            }
            foreach (var meditation in config.Meditations.Meditations)
            {
                meditation.WasDeleted();
                DeleteFlag(meditation.FileName, flags);
            }
        }
        int left = Store.Save() ? 0 : flags.Count;
        return left + EmptyFolder(DownloadedContentFolder);
    }

    /// <summary>
    /// The Delete button of the sound screens and the options menu: <see cref="ClearAllDownloadedFiles"/>, then one
    /// line under the caller's class and method, Success "Deleted All Content!" only when nothing is left, else one
    /// Warning with the number left. Returns the number left.
    /// </summary>
    public static int DeleteAllDownloadedContent(string className, string methodName)
    {
        int left = ClearAllDownloadedFiles();
        if (left == 0) Logger.Write(Enums.LoggingLevel.Success, className, methodName, "Deleted All Content!");
        else
            Logger.Write(Enums.LoggingLevel.Warning, className, methodName,
                $"Could not delete all content: {left} downloaded file(s) or flag(s) are left.");
        return left;
    }

    /// <summary>Stores the position in the quick-meditation list that the front menu uses next, and saves the store.</summary>
    public static void SetCurrentQuickMeditationIndex(int value)
    {
        Store.SetInt(nameof(Enums.UserSettingType.CurrentQuickMeditationIndex), value);
        Store.Save();
        if (Overlord.Instance is { } root) root.currentQuickMeditationIndex = value;
    }

    /// <summary>The stored quick-meditation position; stores 0 (without saving) when there is none.</summary>
    public static int GetCurrentQuickMeditationIndex()
    {
        const string key = nameof(Enums.UserSettingType.CurrentQuickMeditationIndex);
        if (!Store.HasKey(key))
        {
            Store.SetInt(key, 0);
            return 0;
        }
        int value = Store.GetInt(key, int.MinValue);
        if (value != int.MinValue) return value;
        Logger.Write(Enums.LoggingLevel.Warning, ClassName, "GetCurrentQuickMeditationIndex", $"The stored {key} is not a whole number; 0 is used.");
        return 0;
    }

    /// <summary>Stores the language by its name and saves the store.</summary>
    public static void SaveLanguageSetting(Enums.LocalizationLanguage language)
    {
        Logger.Write(Enums.LoggingLevel.Info, "Saved language setting: " + language);
        Store.SetString(LanguageKey, language.ToString());
        Store.Save();
    }

    /// <summary>The stored language; the configured language when none is stored, English for a text that names none.</summary>
    public static Enums.LocalizationLanguage GetLanguageSetting()
    {
        if (!Store.HasKey(LanguageKey))
        {
            Logger.Write(Enums.LoggingLevel.Info, "Loading our default language for config");
            return Overlord.Instance?.SelectedConfig?.Localization?.Language ?? Enums.LocalizationLanguage.English;
        }
        string stored = Store.GetString(LanguageKey, "");
        switch (stored)
        {
            case "English": return Enums.LocalizationLanguage.English;
            case "Chinese": return Enums.LocalizationLanguage.Chinese;
            case "Arabic": return Enums.LocalizationLanguage.Arabic;
            case "Japanese": return Enums.LocalizationLanguage.Japanese;
            case "French": return Enums.LocalizationLanguage.French;
            case "German": return Enums.LocalizationLanguage.German;
            case "Spanish": return Enums.LocalizationLanguage.Spanish;
            default:
                Logger.Write(Enums.LoggingLevel.Warning, ClassName, "GetLanguageSetting", $"The stored language '{stored}' is not one of the seven; English is used.");
                return Enums.LocalizationLanguage.English;
        }
    }

    /// <summary>Deletes every key of the preference store.</summary>
    public static void ClearAll() => Store.DeleteAll();

    private static string FlagKey(string filename) => _downloadedPrefix + filename.ToLowerInvariant();

    private static void DeleteFlag(string filename, HashSet<string> deleted)
    {
        if (string.IsNullOrEmpty(filename)) return;
        string key = FlagKey(filename);
        if (!Store.HasKey(key)) return;
        Store.DeleteKey(key);
        deleted.Add(key);
    }

    // Returns how many entries directly in the folder could not be deleted.
    private static int EmptyFolder(string folder)
    {
        if (!Directory.Exists(folder)) return 0;
        int left = 0;
        foreach (var entry in new DirectoryInfo(folder).EnumerateFileSystemInfos())
        {
            try
            {
                if (entry is DirectoryInfo dir) dir.Delete(recursive: true);
                else entry.Delete();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Logger.Write(Enums.LoggingLevel.Warning, ClassName, "ClearAllDownloadedFiles", $"Could not delete {entry.FullName}: {e.Message}");
                left++;
            }
        }
        return left;
    }
}
