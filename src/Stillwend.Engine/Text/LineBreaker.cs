using ICU4N.Globalization;
using ICU4N.Text;

namespace Stillwend.Engine.Text;

/// <summary>
/// Line-break opportunities by the Unicode line-breaking rules in their strict form: breaks at spaces in
/// alphabetic scripts and between ideographs, never at no-break spaces, before closing punctuation, small kana or
/// the long-vowel mark. The break data takes a moment to load, so it is loaded on a worker as soon as the
/// breaker is made.
/// </summary>
internal sealed class LineBreaker
{
    private readonly Task<BreakIterator> loading;
    private BreakIterator? iterator;

    public LineBreaker()
    {
        loading = Task.Run(static () => BreakIterator.GetLineInstance(new UCultureInfo("und@lb=strict")));
    }

    /// <summary>Sets breakBefore[i] where a line may start at unit i of the paragraph (never at 0).</summary>
    public void FindBreaks(string paragraph, Span<bool> breakBefore)
    {
        iterator ??= loading.GetAwaiter().GetResult();
        breakBefore[..paragraph.Length].Clear();
        iterator.SetText(paragraph);
        for (int b = iterator.First(); b != BreakIterator.Done; b = iterator.Next())
        {
            if (b > 0 && b < paragraph.Length) breakBefore[b] = true;
        }
    }
}
