using Stillwend.Engine.Runtime;

namespace Stillwend.Engine.Scenes;

/// <summary>
/// Scene loading for application code, acting on the current world's <see cref="SceneDirector"/>: scenes of the
/// build list by index or name, single or additive, now or over the coming frames.
/// </summary>
public static class SceneManager
{
    /// <summary>
    /// Sets up scene loading for a world: the assets folder (holding scenes/ and templates/), optionally the component
    /// types, and the build list under scenes/ (the application's <c>build.json</c> unless another is named, such as a
    /// module's own list in a folder of its own).
    /// </summary>
    public static SceneDirector Initialise(World world, string assetsFolder, SceneTypeRegistry? componentTypes = null, string buildList = SceneDirector.DefaultBuildList)
    {
        var director = world.Service<SceneDirector>();
        director.Configure(assetsFolder, componentTypes, buildList);
        return director;
    }

    /// <summary>The current world's scene director.</summary>
    public static SceneDirector Director
        => (World.Current ?? throw new InvalidOperationException("No world is running.")).Service<SceneDirector>();

    /// <inheritdoc cref="SceneDirector.LoadScene(int, LoadSceneMode)"/>
    public static Scene? LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Director.LoadScene(buildIndex, mode);

    /// <inheritdoc cref="SceneDirector.LoadScene(string, LoadSceneMode)"/>
    public static Scene? LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Director.LoadScene(name, mode);

    /// <inheritdoc cref="SceneDirector.LoadSceneAsync(int, LoadSceneMode)"/>
    public static AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Director.LoadSceneAsync(buildIndex, mode);

    /// <inheritdoc cref="SceneDirector.LoadSceneAsync(string, LoadSceneMode)"/>
    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => Director.LoadSceneAsync(name, mode);

    /// <inheritdoc cref="SceneDirector.UnloadSceneAsync(Scene)"/>
    public static AsyncOperation UnloadSceneAsync(Scene scene) => Director.UnloadSceneAsync(scene);

    /// <inheritdoc cref="SceneDirector.UnloadSceneAsync(int)"/>
    public static AsyncOperation UnloadSceneAsync(int buildIndex) => Director.UnloadSceneAsync(buildIndex);

    /// <inheritdoc cref="SceneDirector.UnloadSceneAsync(string)"/>
    public static AsyncOperation UnloadSceneAsync(string name) => Director.UnloadSceneAsync(name);

    /// <inheritdoc cref="SceneDirector.GetActiveScene"/>
    public static Scene GetActiveScene() => Director.GetActiveScene();

    /// <inheritdoc cref="SceneDirector.SetActiveScene"/>
    public static bool SetActiveScene(Scene scene) => Director.SetActiveScene(scene);

    /// <inheritdoc cref="SceneDirector.sceneCount"/>
    public static int sceneCount => Director.sceneCount;

    /// <inheritdoc cref="SceneDirector.sceneCountInBuildSettings"/>
    public static int sceneCountInBuildSettings => Director.sceneCountInBuildSettings;

    /// <inheritdoc cref="SceneDirector.GetSceneAt"/>
    public static Scene GetSceneAt(int index) => Director.GetSceneAt(index);

    /// <inheritdoc cref="SceneDirector.GetSceneByName"/>
    public static Scene? GetSceneByName(string name) => Director.GetSceneByName(name);

    /// <inheritdoc cref="SceneDirector.GetSceneByBuildIndex"/>
    public static Scene? GetSceneByBuildIndex(int buildIndex) => Director.GetSceneByBuildIndex(buildIndex);

    /// <summary>Raised on the current world's director after a scene's objects ran Awake and OnEnable.</summary>
    public static event Action<Scene, LoadSceneMode> sceneLoaded
    {
        add => Director.sceneLoaded += value;
        remove => Director.sceneLoaded -= value;
    }

    /// <summary>Raised on the current world's director after a scene was unloaded.</summary>
    public static event Action<Scene> sceneUnloaded
    {
        add => Director.sceneUnloaded += value;
        remove => Director.sceneUnloaded -= value;
    }
}
