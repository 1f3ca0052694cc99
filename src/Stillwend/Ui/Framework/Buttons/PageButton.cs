using System.Globalization;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>A numbered page button of a content menu; its value is the boxed page number (from 1).</summary>
public class PageButton : ContentButton
{
    /// <summary>Shows the page number.</summary>
    public Text? NumberText;

    /// <summary>The page number, read from the value object.</summary>
    public int PageNumber => TryReadPageNumber(out int page) ? page : 0;

    /// <inheritdoc/>
    public override void FinishSetup()
    {
        if (!TryReadPageNumber(out int page))
        {
            WarnNoPageNumber(nameof(FinishSetup));
            return;
        }
        if (NumberText != null) NumberText.text = page.ToString(CultureInfo.InvariantCulture);
    }
}
