using Stillwend.Engine.Objects;

namespace Stillwend.Tests;

/// <summary>Small configurations built in code for the unit tests.</summary>
internal static class Fixtures
{
    /// <summary>A configuration whose tables are the given texts (a header line and no rows when not given).</summary>
    public static Config Config(string? table = null, Enums.StillwendVersion edition = Enums.StillwendVersion.Stillwend)
    {
        var config = new Config();
        config.AppInformation.StillwendVersion = edition;
        config.Localization.LocalizationFile = TextAsset.FromText(table ?? "ID,English,French,German,Chinese,Japanese,Arabic,Spanish\n", "table.csv");
        config.BreathVisualizer.BreathVisualizerTextFile = TextAsset.FromText("FileName,Cues\n", "cues.csv");
        config.MetaBiometricsDemo.MetaBiometricsTextFile = TextAsset.FromText("Label\nNorthernLights,a_10,b_20\n", "aurora.csv");
        return config;
    }

    /// <summary>One table row: the id and the same text in seven columns, each column's text tagged by its language.</summary>
    public static string Row(string id, string text) => $"{id},{text} en,{text} fr,{text} de,{text} zh,{text} ja,{text} ar,{text} es";
}
