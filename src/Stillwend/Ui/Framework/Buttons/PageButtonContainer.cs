using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>The row holding a menu's page buttons.</summary>
public class PageButtonContainer : Behaviour
{
    /// <summary>The page button of <paramref name="pageNumber"/> shows pressed (not selected), every other released.</summary>
    public void SetActivePageButton(int pageNumber)
    {
        foreach (var button in GetComponentsInChildren<PageButton>())
        {
            if (button.PageNumber == pageNumber) button.DisplayAsPressed(false);
            else button.DontDisplayAsPressed();
        }
    }
}
