using Stillwend.Engine.Rendering;

namespace Stillwend.Desktop.Rendering;

/// <summary>Where the screen fade comes from: the renderer covers the picture with this colour at this alpha.</summary>
internal interface IScreenFadeSource
{
    /// <summary>0 shows the scene, 1 covers it completely.</summary>
    float Alpha { get; }

    /// <summary>The colour faded to, usually black.</summary>
    Color Color { get; }
}
