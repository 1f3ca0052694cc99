using Stillwend.Engine.Logging;
using Stillwend.Engine.Typography;

namespace Stillwend.Engine.Tests.Typography;

/// <summary>The bundled fonts, loaded once for all text tests, and helpers to lay a string out.</summary>
internal static class TextFixture
{
    private static readonly Lazy<TextLayoutEngine> Shared = new(() => NewEngine());

    /// <summary>An engine over the repository's bundled fonts, shared by the tests.</summary>
    public static TextLayoutEngine Engine => Shared.Value;

    public static string FontsFolder { get; } = TextLayoutEngine.FindBundledFonts(AppContext.BaseDirectory);

    /// <summary>A fresh engine (own atlas) over the bundled fonts.</summary>
    public static TextLayoutEngine NewEngine(GlyphAtlas? atlas = null)
    {
        EngineLog.WriteToConsole = false;
        return new TextLayoutEngine(FontSet.LoadBundled(FontsFolder), atlas);
    }

    public static TextLayout Lay(string text, TextSettings settings, TextLayoutEngine? engine = null)
    {
        var layout = new TextLayout(engine ?? Engine);
        layout.Update(text, settings);
        return layout;
    }

    /// <summary>The shown text of each line, trailing spaces excluded.</summary>
    public static string[] LineTexts(TextLayout layout)
    {
        var shown = layout.ShownText;
        var lines = layout.Lines;
        var result = new string[lines.Length];
        for (int i = 0; i < lines.Length; i++) result[i] = shown[lines[i].Start..lines[i].End];
        return result;
    }
}
