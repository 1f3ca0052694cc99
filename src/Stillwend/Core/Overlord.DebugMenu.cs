using Stillwend.Engine.Inputs;

namespace Stillwend;

// F1: the debug menu, when the debugging switches allow it.
public sealed partial class Overlord
{
    /// <inheritdoc/>
    protected override void Update()
    {
        if (!ReferenceEquals(instance, this)) return;
        if (Input.GetKeyDown(KeyCode.F1)) SelectedConfig?.Debugging?.ToggleDebugMenu();
    }
}
