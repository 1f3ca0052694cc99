namespace Stillwend;

/// <summary>A background music track; the one whose clip path contains "No_Music" means no music.</summary>
public sealed class MusicTrack : NetworkSerializableRecord
{
    /// <summary>The text by which the no-music record is recognised in <see cref="ClipPath"/>.</summary>
    public const string NoMusicMarker = "No_Music";

    /// <summary>Clip path; contains "No_Music" for the no-music choice.</summary>
    public string ClipPath = "";

    /// <summary>Carried for completeness; nothing reads it.</summary>
    public string PreviewClipPath = "";

    /// <summary>Entry of the full track in the music pack.</summary>
    public string ClipFileName = "";

    /// <summary>Entry of its preview in the music pack.</summary>
    public string PreviewClipFileName = "";

    /// <summary>Translation id of the name.</summary>
    public string TranslationID = "";

    /// <summary>The translated name; also the value a favourite track is stored under.</summary>
    public string DisplayName => Translate(TranslationID);

    /// <summary>True for the no-music choice.</summary>
    public bool IsNoMusic => ClipPath.Contains(NoMusicMarker, StringComparison.Ordinal);

    /// <inheritdoc/>
    public override List<string> GetUniqueFields() => new() { TranslationID };
}

/// <summary>A category of music tracks.</summary>
public sealed class MusicCategory : AuthoredRecord
{
    /// <summary>Translation id of the name.</summary>
    public string TranslationID = "";

    /// <summary>The tracks of the category; the first category lists every track that can be a favourite.</summary>
    public List<MusicTrack> MusicTracks = new();

    /// <summary>The translated name.</summary>
    public string Name => Translate(TranslationID);
}

/// <summary>The music catalogue.</summary>
public sealed class MusicConfig : AuthoredRecord
{
    /// <summary>Every track.</summary>
    public List<MusicTrack> AllTracks = new();

    /// <summary>Carried for completeness; nothing reads them.</summary>
    public List<MusicTrack> PianoTracks = new(), EasternTracks = new(), HarpTracks = new();

    /// <summary>The music categories.</summary>
    public List<MusicCategory> MusicCategories = new();

    /// <summary>Tracks locked behind achievements; shortened as achievements unlock.</summary>
    public List<MusicTrack> LockedTracks = new();

    /// <summary>The first track of the first category whose translated name equals the argument; null when none does.</summary>
    public MusicTrack? GetMusicTrackByDisplayName(string displayName)
    {
        if (MusicCategories.Count == 0) return null;
        foreach (var t in MusicCategories[0].MusicTracks)
            if (string.Equals(t.DisplayName, displayName, StringComparison.Ordinal)) return t;
        return null;
    }

    /// <summary>One of all the tracks, each equally likely; null when there are none.</summary>
    public MusicTrack? GetRandomMusicTrack() => RandomPick.From(AllTracks);
}
