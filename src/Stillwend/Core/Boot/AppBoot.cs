using Stillwend.Engine.Logging;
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
    /// <summary>Loads the catalogue, points scene loading at the assets folder and loads scene 0; returns the catalogue.</summary>
    public static Catalogue Start(World world, string assetsFolder)
    {
        world.MakeCurrent();
        var director = SceneManager.Initialise(world, assetsFolder, AppContent.SceneTypes);
        var catalogue = Catalogue.Load(assetsFolder);
        director.RecordResolver = catalogue.Resolver;
        // Scene files name their clips, textures and materials by pack and entry; without a resolver every one is left out.
        director.AssetResolver ??= AppContent.CreateResolver();
        AssetRefs.Resolver = AppContent.AssetRefResolver(director.AssetResolver);
        if (catalogue.Config == null) EngineLog.Error("The catalogue holds no configuration record; the application cannot start.");
        SceneManager.LoadScene(0);
        return catalogue;
    }
}
