using System.Globalization;
using Stillwend.Engine.Logging;

namespace Stillwend;

/// <summary>
/// The breathing-cue table: per meditation file name, the cues of the breathing guide by second.
/// Each line after the header is "file.mp3,cue_second,cue_second,..." with the cues "fi", "fo", "bi", "bo", "p".
/// </summary>
public sealed class BreathVisualizerConfig : AuthoredRecord
{
    /// <summary>The table file.</summary>
    public TextAsset BreathVisualizerTextFile = new();

    /// <summary>Cell 0 of each line by line index; slot 0 (the header) stays empty.</summary>
    [NotAuthored]
    public string[] meditationFileNames = Array.Empty<string>();

    /// <summary>Reads the table and gives each line's cues to its meditation. A bad cell is left out with one Warning naming its line.</summary>
    public void LoadBreathVisualizerTextFile()
    {
        string label = BreathVisualizerTextFile.Text;
        if (!BreathVisualizerTextFile.TryRead(out var text, out var error))
        {
            Logger.Write(Enums.LoggingLevel.Warning, $"Could not load the breathing-cue table {label}: {error}");
            return;
        }
        var lines = TableText.SplitLines(text);
        meditationFileNames = new string[lines.Length];
        for (int i = 1; i < lines.Length; i++)
        {
            var cells = lines[i].Split(',');
            var map = new Dictionary<int, string>();
            for (int c = 1; c < cells.Length; c++)
            {
                var parts = cells[c].Split('_');
                if (parts.Length < 2 || !int.TryParse(parts[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int second))
                {
                    Logger.Write(Enums.LoggingLevel.Warning, $"{label}: line {i + 1}: cue '{cells[c]}' is not of the form cue_second; it is left out");
                    continue;
                }
                if (!map.TryAdd(second, parts[0]))
                    Logger.Write(Enums.LoggingLevel.Warning, $"{label}: line {i + 1}: second {second} is given twice; the later cue is left out");
            }
            meditationFileNames[i] = cells[0];
            AssignTimingDataToMeditation(cells[0], map);
        }
    }

    /// <summary>Gives the cue map to the first catalogue meditation with that file name; nothing when none has it.</summary>
    public void AssignTimingDataToMeditation(string fileName, Dictionary<int, string> timingData)
    {
        if (Overlord.Instance?.SelectedConfig?.Meditations is not { } catalogue) return;
        foreach (var m in catalogue.Meditations)
        {
            if (!string.Equals(m.FileName, fileName, StringComparison.Ordinal)) continue;
            m.BreathVisualizerTimingData = timingData;
            EngineLog.Info("Meditation file name: " + fileName);
            foreach (var (second, cue) in timingData) EngineLog.Info("Key: " + second.ToString(CultureInfo.InvariantCulture) + ", Value: " + cue);
            return;
        }
    }
}

/// <summary>
/// The aurora colour table: line 1 holds a label and then "text_number" cells; odd cells feed the glow list and even
/// cells the planes list, numbers 0 to 100.
/// </summary>
public sealed class MetaBiometricsDemoConfig : AuthoredRecord
{
    /// <summary>The table file.</summary>
    public TextAsset MetaBiometricsTextFile = new();

    /// <summary>Reads line 1 of the table and hands its two lists to the root object; a bad cell is left out with one Warning.</summary>
    public void LoadMetaBiometricsTextFile()
    {
        string label = MetaBiometricsTextFile.Text;
        EngineLog.Info("LoadMetaBiometricsTextFile()");
        if (!MetaBiometricsTextFile.TryRead(out var text, out var error))
        {
            Logger.Write(Enums.LoggingLevel.Warning, $"Could not load the aurora colour table {label}: {error}");
            return;
        }
        EngineLog.Info("allText: " + text);
        var lines = TableText.SplitLines(text);
        EngineLog.Info("splitText.length: " + lines.Length.ToString(CultureInfo.InvariantCulture));
        foreach (var l in lines) EngineLog.Info("splitTextLine: " + l);
        if (lines.Length < 2)
        {
            Logger.Write(Enums.LoggingLevel.Warning, $"{label}: the table has no line 2 of colour numbers; the aurora keeps its colours");
            return;
        }
        EngineLog.Info("Northern Lights line: " + lines[1]);
        var cells = lines[1].Split(',');
        var glow = new List<int>();
        var planes = new List<int>();
        for (int c = 1; c < cells.Length; c++)
        {
            EngineLog.Info("splitByCommas[" + c.ToString(CultureInfo.InvariantCulture) + "]: " + cells[c]);
            var parts = cells[c].Split('_');
            EngineLog.Info("splitByUnderscore[0]: " + parts[0]);
            if (parts.Length > 1) EngineLog.Info("splitByUnderscore[1]: " + parts[1]);
            if (parts.Length < 2 || !int.TryParse(parts[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int number))
            {
                Logger.Write(Enums.LoggingLevel.Warning, $"{label}: line 2: colour cell '{cells[c]}' is not of the form text_number; it is left out");
                continue;
            }
            (c % 2 == 1 ? glow : planes).Add(number);
        }
        AssignColorDataToNorthernLights(glow, planes);
    }

    /// <summary>Replaces the root object's two aurora lists with copies of the given numbers.</summary>
    public void AssignColorDataToNorthernLights(List<int> northernLightsAuroraGlowColorNumbers, List<int> northernLightsAuroraPlanesColorNumbers)
    {
        if (Overlord.Instance is not { } root) return;
        root.northernLightsAuroraGlowColorNumbers = new List<int>(northernLightsAuroraGlowColorNumbers);
        root.northernLightsAuroraPlanesColorNumbers = new List<int>(northernLightsAuroraPlanesColorNumbers);
    }
}

/// <summary>Line splitting shared by the tables: both "\n" and "\r\n" end a line.</summary>
internal static class TableText
{
    /// <summary>The lines of the text, each without its line end.</summary>
    public static string[] SplitLines(string text)
    {
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
            if (lines[i].EndsWith('\r')) lines[i] = lines[i][..^1];
        return lines;
    }
}
