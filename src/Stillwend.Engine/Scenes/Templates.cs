using Stillwend.Engine.Objects;

namespace Stillwend.Engine.Scenes;

/// <summary>Template objects from <c>assets/templates</c> for application code, through the current world.</summary>
public static class Templates
{
    /// <inheritdoc cref="SceneDirector.LoadTemplate"/>
    public static GameObject? Load(string path) => SceneManager.Director.LoadTemplate(path);

    /// <inheritdoc cref="SceneDirector.TemplateExists"/>
    public static bool Exists(string path) => SceneManager.Director.TemplateExists(path);
}
