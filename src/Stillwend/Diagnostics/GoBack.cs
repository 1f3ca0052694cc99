using Stillwend.Engine.Objects;
using Stillwend.Engine.Scenes;
using Stillwend.Engine.Vr;

namespace Stillwend;

/// <summary>A developer test scene's way out: any controller button loads build scene 0.</summary>
public sealed class GoBack : Behaviour
{
    /// <inheritdoc/>
    protected override void Update()
    {
        if (VrInput.GetDown(VrInput.Button.Any)) SceneManager.LoadScene(0);
    }
}
