using System.Numerics;
using Stillwend.Engine.Audio;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Scenes;
using Stillwend.Engine.Storage;

namespace Stillwend.Desktop;

/// <summary>
/// Opens one scene on its own, for looking at a place and taking its picture: the scene file (or build index) with
/// content resolved from the resources and packs, through the scene's own main camera when it has one, else a plain
/// camera at standing eye height looking along +Z.
/// </summary>
internal static class SceneViewer
{
    /// <summary>Height of the eyes above the floor, as the headset rig stands.</summary>
    public const float EyeHeight = 1.75f;

    /// <summary>Loads the scene and places the camera; false (after one line naming the file) when it cannot be loaded.</summary>
    public static bool Open(World world, string fileOrIndex)
    {
        world.MakeCurrent();
        var paths = AppPaths.Current;
        var director = SceneManager.Initialise(world, paths.Assets, AppContent.SceneTypes);
        // The application host has given scene loading its content resolver; a world of its own (the bench's) gets one here.
        director.AssetResolver ??= AppContent.CreateResolver();
        // Scenes name authored records (the boot scenes their configuration), so the catalogue answers for them.
        director.RecordResolver = Stillwend.Catalogue.Load(paths.Assets).Resolver;

        Scene? scene;
        if (int.TryParse(fileOrIndex, out int index)) scene = director.LoadScene(index);
        else
        {
            string scenes = Path.Combine(paths.Assets, "scenes") + Path.DirectorySeparatorChar;
            string full = Path.GetFullPath(fileOrIndex);
            if (!full.StartsWith(scenes, StringComparison.Ordinal) && File.Exists(Path.Combine(scenes, fileOrIndex))) full = Path.GetFullPath(Path.Combine(scenes, fileOrIndex));
            if (!full.StartsWith(scenes, StringComparison.Ordinal))
            {
                EngineLog.Error($"Scene viewer: {fileOrIndex} is not a file under {scenes}");
                return false;
            }
            scene = director.LoadSceneFile(Path.GetRelativePath(scenes, full).Replace(Path.DirectorySeparatorChar, '/'));
        }
        if (scene == null) return false;

        // A scene with a camera of its own (a test scene's orbit camera, say) is seen through it.
        if (Camera.main is { } own && own.gameObject.scene == scene)
        {
            EngineLog.Info($"Scene viewer: showing '{scene.name}' through its own camera '{own.gameObject.name}'");
            return true;
        }
        var eye = new GameObject("Viewer Camera") { tag = "MainCamera" };
        eye.transform.position = new Vector3(0, EyeHeight, 0);
        var camera = eye.AddComponent<Camera>();
        camera.fieldOfView = 70f;
        camera.nearClipPlane = 0.05f;
        camera.farClipPlane = 1000f;
        eye.AddComponent<AudioListener>();
        eye.AddComponent<TestScene.DragLook>();
        EngineLog.Info($"Scene viewer: showing '{scene.name}' from {EyeHeight} m");
        return true;
    }
}
