using System.Globalization;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>A numbered page button of a content menu; its value is the boxed page number (from 1).</summary>
public class PageButton : ContentButton
{
    /// <summary>Shows the page number.</summary>
    public Text? NumberText;

    /// <summary>The page number, read from the value object.</summary>
    public int PageNumber => _valueObject is int n ? n : Convert.ToInt32(_valueObject, CultureInfo.InvariantCulture);

    /// <inheritdoc/>
    public override void FinishSetup()
    {
        if (NumberText != null) NumberText.text = PageNumber.ToString(CultureInfo.InvariantCulture);
    }
}
