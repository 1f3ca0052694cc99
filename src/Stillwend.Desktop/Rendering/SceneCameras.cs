/*
 * Walks the object trees depth first and returns as soon as an enabled camera on a "MainCamera"
 * object turns up. One shared "any" slot is passed by reference through the searches and keeps the
 * first other enabled camera as the fallback. Loaded scenes are searched in order and the kept
 * scene last, so the fallback is used only after every scene has been walked.
 */
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Scenes;

namespace Stillwend.Desktop.Rendering;

/// <summary>Finds the camera the window shows without allocating: the first enabled "MainCamera", else any enabled camera.</summary>
internal static class SceneCameras
{
    public static Camera? Find(World world)
    {
        Camera? any = null;
        var scenes = world.LoadedScenes;
        for (int i = 0; i < scenes.Count; i++)
        {
            var found = Search(scenes[i], ref any);
            if (found != null) return found;
        }
        return Search(world.KeptScene, ref any) ?? any;
    }

    private static Camera? Search(Scene scene, ref Camera? any)
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            var found = Search(roots[i], ref any);
            if (found != null) return found;
        }
        return null;
    }

    private static Camera? Search(GameObject go, ref Camera? any)
    {
        // An inactive object hides its whole subtree, cameras included.
        if (!go.activeSelf) return null;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Camera cam || !cam.enabled) continue;
            if (go.CompareTag("MainCamera")) return cam;
            any ??= cam;
        }
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = Search(children[i].gameObject, ref any);
            if (found != null) return found;
        }
        return null;
    }
}
