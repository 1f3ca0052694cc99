using Stillwend.Engine.Objects;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>The references of the timer menu's layout: where the length buttons go and the two clocks.</summary>
public sealed class TimerMenuObjectsHolder : Behaviour
{
    /// <summary>The parent of the length buttons.</summary>
    public Transform? ButtonGrid;

    /// <summary>The clock time now.</summary>
    public Text? CurrentTime;

    /// <summary>The clock time a hovered length would end at, or "-".</summary>
    public Text? CompletionTime;
}
