using Stillwend.Engine.Runtime;
using Stillwend.Engine.Scenes;
using Stillwend.Engine.Storage;

namespace Stillwend;

/// <summary>
/// Starts the application in a world whose services (paths, preferences, headset, platform) the host has set up:
/// scene loading over the assets folder with its content resolver, the catalogue for the scenes' record references, then build scene 0.
/// </summary>
public static class AppBoot
{
    /// <summary>Loads the catalogue while it points scene loading at the assets folder, then loads scene 0; returns the catalogue.</summary>
    public static Catalogue Start(World world, string assetsFolder)
    {
        world.MakeCurrent();
        // The record files are read and bound on a worker while scene loading is set up here; their records are
        // enabled here, once the reading is done.
        var reading = Task.Run(() => Catalogue.Read(assetsFolder));
        var director = SceneManager.Initialise(world, assetsFolder, AppContent.SceneTypes);
        // Scene files name their clips, textures and materials by pack and entry; without a resolver every one is left out.
        director.AssetResolver ??= AppContent.CreateResolver();
        AssetRefs.Resolver = AppContent.AssetRefResolver(director.AssetResolver);
        var catalogue = reading.GetAwaiter().GetResult();
        catalogue.EnableRecords();
        director.RecordResolver = catalogue.Resolver;
        // Without its configuration, its root object's settings or its first scene nothing can start: one line says
        // which file and where, and the program ends with exit code 1 rather than showing a black window for ever.
        string? problem = catalogue.StartProblem ?? FirstSceneProblem(director.BuildList);
        if (problem != null)
        {
            Logger.Write(Enums.LoggingLevel.Error, "The application cannot start: " + problem);
            world.App.Quit(1);
        }
        else if (SceneManager.LoadScene(0) == null) world.App.Quit(1);
        return catalogue;
    }

    private static string? FirstSceneProblem(SceneBuildList list) =>
        list.TryGet(0, out _) ? null : list.Problems.Count > 0 ? string.Join("; ", list.Problems) : "scenes/build.json: $.scenes: no scene with build index 0";
}
