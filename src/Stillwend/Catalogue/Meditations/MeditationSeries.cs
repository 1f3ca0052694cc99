namespace Stillwend;

/// <summary>A series of meditations within one category.</summary>
public sealed class MeditationSeries : NetworkSerializableRecord
{
    /// <summary>The series' folder under its category on the content server; also the length label of its meditations.</summary>
    public string Path = "";

    /// <summary>Translation id of the series name.</summary>
    public string TranslationID = "";

    /// <summary>The category it belongs to.</summary>
    [RequiredReference]
    public MeditationCategory MeditationCategory = null!;

    /// <summary>The catalogue's meditations of this series in catalogue order, old ones included.</summary>
    public List<Meditation> Meditations
    {
        get
        {
            var list = new List<Meditation>();
            if (Overlord.Instance?.SelectedConfig?.Meditations is not { } catalogue) return list;
            foreach (var m in catalogue.Meditations)
                if (ReferenceEquals(m.MeditationSeries, this)) list.Add(m);
            return list;
        }
    }

    /// <summary>The translated series name.</summary>
    public string SeriesName => Translate(TranslationID);

    /// <summary>True when any of its meditations is downloaded.</summary>
    public bool HasAnyDownloaded
    {
        get
        {
            foreach (var m in Meditations)
                if (m.IsDownloaded) return true;
            return false;
        }
    }

    /// <inheritdoc/>
    public override List<string> GetUniqueFields() => new() { TranslationID, MeditationCategory?.TranslationID ?? "" };

    /// <summary>While the root object exists, numbers the series' meditations 1, 2, ... in catalogue order.</summary>
    protected internal override void OnEnable()
    {
        if (Overlord.Instance == null) return;
        var list = Meditations;
        for (int i = 0; i < list.Count; i++) list[i].Index = i + 1;
    }
}
