using Stillwend.Engine.Objects;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>A developer test page for deep links: its two texts; its creation and start do nothing.</summary>
public sealed class DeepLinkingTest : Behaviour
{
    public Text? LaunchTypes;
    public Text? DeepLinkMessage;

    /// <inheritdoc/>
    protected override void Awake() { }

    /// <inheritdoc/>
    protected override void Start() { }
}
