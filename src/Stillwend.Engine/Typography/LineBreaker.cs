using ICU4N.Globalization;
using ICU4N.Text;
using Stillwend.Engine.Logging;

namespace Stillwend.Engine.Typography;

/// <summary>
/// Line-break opportunities by the Unicode line-breaking rules in their strict form: breaks at spaces in
/// alphabetic scripts and between ideographs, never at no-break spaces, before closing punctuation, small kana or
/// the long-vowel mark. The break data and the character properties take a moment to load, so a worker loads
/// them as soon as the breaker is made.
/// </summary>
internal sealed class LineBreaker
{
    private readonly Task<BreakIterator> loading;
    private BreakIterator? iterator;
    private bool failed;

    public LineBreaker()
    {
        loading = Task.Run(static () =>
        {
            BidiData.ClassOf('a'); // the character properties load on first use too
            BidiData.BracketType('(');
            return BreakIterator.GetLineInstance(new UCultureInfo("und@lb=strict"));
        });
    }

    /// <summary>Sets breakBefore[i] where a line may start at unit i of the paragraph (never at 0).</summary>
    public void FindBreaks(string paragraph, Span<bool> breakBefore)
    {
        breakBefore[..paragraph.Length].Clear();
        if (iterator == null && !failed)
        {
            try
            {
                iterator = loading.GetAwaiter().GetResult();
            }
            catch (Exception e)
            {
                failed = true;
                EngineLog.Error($"Line-break rules could not be loaded ({e.GetType().Name}: {e.Message}); lines break at spaces and between ideographs only");
            }
        }
        if (iterator == null)
        {
            for (int i = 1; i < paragraph.Length; i++)
            {
                breakBefore[i] = (TextChars.IsTrimmable(paragraph[i - 1]) && !TextChars.IsTrimmable(paragraph[i]))
                    || (IsIdeograph(paragraph[i - 1]) && IsIdeograph(paragraph[i]));
            }
            return;
        }
        iterator.SetText(paragraph);
        for (int b = iterator.First(); b != BreakIterator.Done; b = iterator.Next())
        {
            if (b > 0 && b < paragraph.Length) breakBefore[b] = true;
        }
    }

    private static bool IsIdeograph(char c) => c >= '\u4E00' && c <= '\u9FFF';
}
