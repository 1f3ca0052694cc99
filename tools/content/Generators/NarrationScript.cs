using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Stillwend.ContentBuilder.Generators;

/// <summary>
/// A narration script: spoken sentences and the silences between them. The text format: lines starting with "#"
/// are notes; a blank line ends a paragraph; "[pause N]" (seconds, on its own line or inline) sets the silence at
/// that point. Without a marker, sentences are parted by the sentence gap and paragraphs by the paragraph gap.
/// </summary>
public sealed partial class NarrationScript
{
    /// <summary>One spoken sentence and the silence that follows it.</summary>
    public readonly record struct Line(string Text, double SilenceAfter);

    /// <summary>The sentences in order.</summary>
    public required IReadOnlyList<Line> Lines { get; init; }

    /// <summary>Number of words spoken (for the pace report).</summary>
    public int WordCount
    {
        get
        {
            var n = 0;
            foreach (var l in Lines) n += l.Text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length;
            return n;
        }
    }

    [GeneratedRegex(@"\[pause\s+([0-9]+(?:\.[0-9]+)?)\]", RegexOptions.IgnoreCase)]
    private static partial Regex PauseMarker();

    [GeneratedRegex(@"(?<=[.!?])\s+")]
    private static partial Regex SentenceEnd();

    /// <summary>Parses a script; reports unknown bracket markup and characters the voice would spell out.</summary>
    public static NarrationScript Parse(string text, string what, double sentenceGap, double paragraphGap)
    {
        var lines = new List<Line>();
        var explicitPause = 0.0;
        var hasExplicitPause = false;
        var paragraphEnded = false;

        void Sentence(string sentence)
        {
            if (lines.Count > 0)
            {
                var gap = hasExplicitPause ? explicitPause : paragraphEnded ? paragraphGap : sentenceGap;
                lines[^1] = lines[^1] with { SilenceAfter = gap };
            }
            hasExplicitPause = false;
            explicitPause = 0;
            paragraphEnded = false;
            lines.Add(new Line(sentence, 0));
        }

        void Text(string fragment)
        {
            fragment = fragment.Trim();
            if (fragment.Length == 0) return;
            if (fragment.Contains('[') || fragment.Contains(']')) throw new InvalidDataException($"{what}: unknown markup in \"{fragment}\"");
            foreach (var c in fragment)
                if (!(char.IsAsciiLetterOrDigit(c) || " .,;:?!'-".Contains(c)))
                    throw new InvalidDataException($"{what}: character '{c}' in \"{fragment}\" would be read out oddly; use plain words");
            foreach (var s in SentenceEnd().Split(fragment))
                if (s.Trim().Length > 0) Sentence(s.Trim());
        }

        foreach (var raw in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            var line = raw.Trim();
            if (line.StartsWith('#')) continue;
            if (line.Length == 0)
            {
                paragraphEnded = true;
                continue;
            }
            var pos = 0;
            foreach (Match m in PauseMarker().Matches(line))
            {
                Text(line[pos..m.Index]);
                explicitPause += double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                hasExplicitPause = true;
                pos = m.Index + m.Length;
            }
            Text(line[pos..]);
        }

        if (lines.Count == 0) throw new InvalidDataException($"{what} has nothing to say");
        if (hasExplicitPause) lines[^1] = lines[^1] with { SilenceAfter = explicitPause };
        return new NarrationScript { Lines = lines };
    }

    /// <summary>The text as a Scheme string literal for festival.</summary>
    public static string SchemeString(string text)
    {
        var sb = new StringBuilder("\"");
        foreach (var c in text)
        {
            if (c is '"' or '\\') sb.Append('\\');
            sb.Append(c);
        }
        return sb.Append('"').ToString();
    }
}
