using Stillwend.Engine.Logging;
using Stillwend.Engine.Runtime;

namespace Stillwend;

/// <summary>The meditation catalogue in its authored order, and the meditations locked behind achievements.</summary>
public sealed class MeditationsConfig : AuthoredRecord
{
    /// <summary>Every meditation, in catalogue order (the order of every list derived from it).</summary>
    public List<Meditation> Meditations = new();

    /// <summary>Meditations locked behind achievements; shortened as achievements unlock.</summary>
    public List<Meditation> LockedMeditations = new();

    /// <summary>The first meditation whose file name equals the argument exactly, or null with an engine log line.</summary>
    public Meditation? GetMeditationByFileName(string fileName)
    {
        foreach (var m in Meditations)
            if (string.Equals(m.FileName, fileName, StringComparison.Ordinal)) return m;
        EngineLog.Info("Meditation with file name " + fileName + " not found");
        return null;
    }

    /// <summary>The distinct series of current (not old) meditations, in order of first appearance.</summary>
    public List<MeditationSeries> MeditationSeries
    {
        get
        {
            var list = new List<MeditationSeries>();
            foreach (var m in Meditations)
                if (!m.IsOldUnusedMeditation && !list.Contains(m.MeditationSeries)) list.Add(m.MeditationSeries);
            return list;
        }
    }

    /// <summary>The distinct categories of all meditations, old ones included, in order of first appearance.</summary>
    public List<MeditationCategory> MeditationCategories
    {
        get
        {
            var list = new List<MeditationCategory>();
            foreach (var m in Meditations)
                if (!list.Contains(m.MeditationCategory)) list.Add(m.MeditationCategory);
            return list;
        }
    }

    /// <summary>
    /// One of the first meditations of the 10-minute series (file name containing "10m" and ending "01.mp3"), each
    /// equally likely; null with a Warning when the catalogue has none.
    /// </summary>
    public Meditation? GetRandomIntro10MinuteMeditation()
    {
        var matches = new List<Meditation>();
        foreach (var m in Meditations)
            if (m.FileName.Contains("10m", StringComparison.Ordinal) && m.FileName.EndsWith("01.mp3", StringComparison.Ordinal)) matches.Add(m);
        if (matches.Count == 0)
        {
            Logger.Write(Enums.LoggingLevel.Warning, "MeditationsConfig", "GetRandomIntro10MinuteMeditation", "The catalogue has no first meditation of a 10-minute series.");
            return null;
        }
        return matches[Rng.Range(0, matches.Count)];
    }
}

/// <summary>The meditation modes: one record of each.</summary>
public sealed class MeditationModesConfig : AuthoredRecord
{
    /// <summary>The mode records.</summary>
    public List<MeditationMode> Modes = new();

    /// <summary>The Audio mode record, or null when the list has none.</summary>
    public MeditationMode? GetAudioMode() => Find(Mode.Audio);

    /// <summary>The Timed mode record, or null when the list has none.</summary>
    public MeditationMode? GetTimedMode() => Find(Mode.Timed);

    private MeditationMode? Find(Mode mode)
    {
        foreach (var m in Modes)
            if (m.Mode == mode) return m;
        return null;
    }
}
