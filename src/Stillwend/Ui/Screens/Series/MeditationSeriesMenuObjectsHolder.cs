using Stillwend.Engine.Objects;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>
/// The references of the series layout: the meditation grid, the category's box with its picture, icon and names,
/// and the info button. The category menu's favourites grid carries one too, for its <see cref="ButtonGrid"/>.
/// </summary>
public sealed class MeditationSeriesMenuObjectsHolder : Behaviour
{
    /// <summary>Cell width for up to five meditations.</summary>
    public const float FewCellWidth = 550f;

    /// <summary>Cell width for six to ten meditations.</summary>
    public const float SomeCellWidth = 450f;

    /// <summary>The parent of the meditation buttons.</summary>
    public Transform? ButtonGrid;

    /// <summary>The category's flat picture; the menu hides it in favour of the icon.</summary>
    public Image? CategoryImage;

    /// <summary>Where the category's icon stands.</summary>
    public GameObject? CategoryIcon;

    /// <summary>The category's name.</summary>
    public Text? CategoryName;

    /// <summary>The author's name; left as authored.</summary>
    public Text? AuthorName;

    /// <summary>The button that opens the series information.</summary>
    public MeditationSeriesInfoButton? MeditationSeriesInfoButton;

    /// <summary>The grid whose cell width follows the number of meditations.</summary>
    public GridLayoutGroup? ButtonGridLayout;

    /// <summary>The box that holds the category icon and pops in.</summary>
    public Transform? CategoryBox;

    /// <summary>The grid's authored cell width, read when the holder is created.</summary>
    public float _originalCellSize;

    /// <inheritdoc/>
    protected override void Awake()
    {
        if (ButtonGridLayout != null) _originalCellSize = ButtonGridLayout.cellSize.X;
    }

    /// <summary>Sets the cell width for that many meditations (locked ones count): 550 up to 5, 450 up to 10, else the authored width.</summary>
    public void RefreshLayout(int numberOfMeditations)
    {
        if (ButtonGridLayout == null) return;
        float width = numberOfMeditations <= 5 ? FewCellWidth : numberOfMeditations <= 10 ? SomeCellWidth : _originalCellSize;
        ButtonGridLayout.cellSize = ButtonGridLayout.cellSize with { X = width };
        ButtonGridLayout.SetDirty();
    }
}
