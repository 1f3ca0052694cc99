using Stillwend.Engine.Rendering;

namespace Stillwend;

/// <summary>The two kinds of session.</summary>
public enum SessionTypes { Meditation = 0, Relaxation = 1 }

/// <summary>The meditation or relaxation kind of session.</summary>
public sealed class SessionType : NetworkSerializableRecord
{
    /// <summary>Picture of its button.</summary>
    public AssetRef<Sprite> Image = new();

    /// <summary>Which kind this record is.</summary>
    public SessionTypes TypeOfSession;

    /// <summary>Translation id of the description.</summary>
    public string TranslationID = "";

    /// <summary>The translated description.</summary>
    public string Description => Translate(TranslationID);

    /// <inheritdoc/>
    public override List<string> GetUniqueFields() => new() { TranslationID };
}

/// <summary>The session types: one record of each kind.</summary>
public sealed class SessionTypesConfig : AuthoredRecord
{
    /// <summary>The session-type records.</summary>
    public List<SessionType> SessionTypes = new();

    /// <summary>The meditation kind, or null when the list has none.</summary>
    public SessionType? GetMeditatationType() => Find(Stillwend.SessionTypes.Meditation);

    /// <summary>The relaxation kind, or null when the list has none.</summary>
    public SessionType? GetRelaxationMode() => Find(Stillwend.SessionTypes.Relaxation);

    private SessionType? Find(SessionTypes kind)
    {
        foreach (var s in SessionTypes)
            if (s.TypeOfSession == kind) return s;
        return null;
    }
}

/// <summary>A one-press preset of view, meditation and music.</summary>
public sealed class QuickMeditation : AuthoredRecord
{
    /// <summary>The view; its environment is the place.</summary>
    [RequiredReference]
    public Spot Spot = null!;

    /// <summary>The meditation; none for a timed preset.</summary>
    public Meditation? Meditation;

    /// <summary>The music.</summary>
    [RequiredReference]
    public MusicTrack MusicTrack = null!;
}
