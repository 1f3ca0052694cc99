using Stillwend.Engine.Objects;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>The references of the series information panel: the category's title, its description and a picture the menu hides.</summary>
public sealed class MeditationSeriesInfoMenuObjectsHolder : Behaviour
{
    /// <summary>The category's name.</summary>
    public Text? descriptionTitle;

    /// <summary>The category's description.</summary>
    public Text? description;

    /// <summary>The category's flat picture; hidden in favour of the icon.</summary>
    public Image? image;
}
