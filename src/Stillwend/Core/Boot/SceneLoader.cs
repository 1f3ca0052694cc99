using System.Collections;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Routines;
using Stillwend.Engine.Scenes;

namespace Stillwend;

/// <summary>
/// The one component of the loader scene: it outlives the scene change it causes, loads the target scene
/// asynchronously, polls it every 0.05 s of real time, and raises <see cref="Overlord.doneLoadingScene"/> one frame
/// after the target is in.
/// </summary>
public sealed class SceneLoader : Behaviour
{
    /// <summary>Real seconds between tests of the load.</summary>
    public const float PollSeconds = 0.05f;

    /// <summary>Marks itself kept, clears the done flag before anyone tests it again, and starts the load.</summary>
    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        var root = Overlord.Instance;
        if (root == null)
        {
            Destroy(gameObject);
            return;
        }
        root.doneLoadingScene = false;
        StartRoutine(LoadTarget(root));
    }

    private IEnumerator LoadTarget(Overlord root)
    {
        var load = SceneManager.LoadSceneAsync(root.currentSceneBuildIndexToLoad);
        while (!load.isDone) yield return new WaitForSecondsRealtime(PollSeconds);
        yield return null;
        root.lastSceneLoadError = load.error;
        root.doneLoadingScene = true;
        Destroy(gameObject);
    }
}
