using System.Globalization;
using Stillwend.Engine.Storage;

namespace Stillwend;

/// <summary>One narrated meditation of the catalogue, with the device's downloaded and completed flags.</summary>
public sealed class Meditation : NetworkSerializableRecord
{
    /// <summary>Prefix of the stored completion key; the meditation's id follows it.</summary>
    public const string _completedMeditationPrefix = "STWD_v3_CompletedSpecificMeditation_";

    /// <summary>The series it belongs to.</summary>
    [RequiredReference]
    public MeditationSeries MeditationSeries = null!;

    /// <summary>1-based position in its series.</summary>
    public int Index;

    /// <summary>Audio file name with ".mp3": the pack entry, the download name and the key of its flags.</summary>
    public string FileName = "";

    /// <summary>Carried for completeness; nothing reads it.</summary>
    public string ClipPath = "";

    /// <summary>Name of the preview clip among the built-in meditation resources.</summary>
    public string PreviewClipPath = "";

    /// <summary>Pack flags: the first set, in this order, names the meditation-audio pack; none set means the first pack.</summary>
    public bool IsInSecondMeditationAudioAssetBundle, IsInThirdMeditationAudioAssetBundle, IsInFourthMeditationAudioAssetBundle,
        IsInFifthMeditationAudioAssetBundle, IsInSixthMeditationAudioAssetBundle;

    /// <summary>Left out of the series lists.</summary>
    public bool IsOldUnusedMeditation;

    /// <summary>Puts the category's name before the number in a name built without a translation id.</summary>
    public bool AppendCategoryName;

    /// <summary>Translation id of the display name; may be empty.</summary>
    public string TranslationID = "";

    /// <summary>Stable id; suffix of the stored completion key.</summary>
    public string MeditationID = "";

    /// <summary>Breathing cues by second, from the breathing-cue table; empty when the table has no line for it.</summary>
    [NotAuthored]
    public Dictionary<int, string> BreathVisualizerTimingData = new();

    private bool isDownloaded;
    private bool _isCompleted;

    /// <summary>The category, through the series.</summary>
    public MeditationCategory MeditationCategory => MeditationSeries.MeditationCategory;

    /// <summary>The translated name, or the category name and index in capitals when there is no translation id.</summary>
    public string DisplayName
    {
        get
        {
            if (TranslationID.Length > 0) return Translate(TranslationID);
            string index = Index.ToString(CultureInfo.InvariantCulture);
            string text = AppendCategoryName ? MeditationCategory.Name + " - " + index : index;
            return text.ToUpperInvariant();
        }
    }

    /// <summary>The button label: the display name.</summary>
    public string ButtonLabel => DisplayName;

    /// <summary>The length label: the series path without one trailing "/".</summary>
    public string MeditationLength
    {
        get
        {
            string path = MeditationSeries.Path;
            return path.EndsWith('/') ? path[..^1] : path;
        }
    }

    /// <summary>True once the audio file is on the device.</summary>
    [NotAuthored]
    public bool IsDownloaded { get => isDownloaded; set => isDownloaded = value; }

    /// <summary>True once the user completed this meditation.</summary>
    [NotAuthored]
    public bool IsCompleted { get => _isCompleted; set => _isCompleted = value; }

    /// <summary>The stored completion key.</summary>
    public string CompletedKey => _completedMeditationPrefix + MeditationID;

    /// <summary>Stores the completion and sets the flag.</summary>
    public void CompletedMeditation()
    {
        Preferences.Current.SetInt(CompletedKey, 1);
        _isCompleted = true;
    }

    /// <summary>Clears the flag and deletes the stored completion.</summary>
    public void ResetIsCompleted()
    {
        _isCompleted = false;
        Preferences.Current.DeleteKey(CompletedKey);
    }

    /// <summary>Marks the audio as downloaded.</summary>
    public void WasDownloaded() => isDownloaded = true;

    /// <summary>Marks the audio as deleted.</summary>
    public void WasDeleted() => isDownloaded = false;

    /// <inheritdoc/>
    public override List<string> GetUniqueFields() => new()
    {
        TranslationID.Length > 0 ? TranslationID : Index.ToString(CultureInfo.InvariantCulture),
        MeditationSeries?.TranslationID ?? "",
        MeditationSeries?.MeditationCategory?.TranslationID ?? "",
    };

    /// <summary>Reads the two device flags; the text identity is only emptied at construction.</summary>
    protected internal override void OnEnable()
    {
        isDownloaded = UserSettings.IsFileDownloaded(FileName);
        _isCompleted = Preferences.Current.GetInt(CompletedKey, 0) == 1;
    }
}
