using System.Collections;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Storage;

namespace Stillwend;

/// <summary>
/// Fills the carousel on its object with places: each tile labelled with the place's translated name and showing its
/// screenshot (from the environment-screenshots pack) and its preview. Outside the application (a scene looked at on
/// its own) it reads the translation table and the pack itself, in the authored language.
/// </summary>
public sealed class PlaceCarousel : Behaviour
{
    /// <summary>The places, in ring order.</summary>
    public List<Environment> places = new();

    /// <summary>The language of the labels when no application is running.</summary>
    public Enums.LocalizationLanguage language = Enums.LocalizationLanguage.English;

    private ContentPack? _ownPack;

    /// <summary>True once the tiles have been asked for.</summary>
    public bool IsFilled { get; private set; }

    /// <inheritdoc/>
    protected override void Start() => StartRoutine(Fill());

    private IEnumerator Fill()
    {
        var carousel = GetComponent<CarouselAnimator>();
        if (carousel == null)
        {
            Logger.Write(Enums.LoggingLevel.Warning, nameof(PlaceCarousel), nameof(Fill), $"'{gameObject.name}' has no carousel to fill.");
            yield break;
        }
        var paths = AppPaths.Current;
        var table = Overlord.Instance?.SelectedConfig?.Localization ?? OwnTable(paths);
        var pack = Overlord.Instance?.loadedEnvironmentScreenshotsAssetBundle;
        if (pack == null)
        {
            string path = Path.Combine(paths.Content, Overlord.environmentScreenshotsAssetBundleFileName);
            pack = _ownPack = ContentPack.Open(path);
            if (pack == null) Logger.Write(Enums.LoggingLevel.Warning, nameof(PlaceCarousel), nameof(Fill), "The screenshots pack " + path + " cannot be opened; the tiles show their previews only.");
        }

        var entries = new List<CarouselAnimator.TexturesWithName>(places.Count);
        foreach (var place in places)
        {
            var pictures = new List<Texture>(2);
            if (pack != null && pack.Contains(place.ImageFileName))
            {
                var request = pack.Request(place.ImageFileName);
                yield return request;
                if (request.bytes is { } bytes && Texture2D.Decode(bytes, place.ImageFileName) is { } shot) pictures.Add(shot);
            }
            string preview = Path.Combine(paths.Assets, "images", "previews", place.ImageFileName + ".png");
            if (File.Exists(preview) && Texture2D.Load(preview) is { } still) pictures.Add(still);
            string label = table?.GetLocalizationString(place.TranslationID) is { Length: > 0 } text ? text : place.name;
            entries.Add(new CarouselAnimator.TexturesWithName { Name = label, Textures = pictures });
        }
        carousel.TexturesToSpawn = entries;
        carousel.RespawnElements = true;
        IsFilled = true;
    }

    private LocalizationConfig? OwnTable(AppPaths paths)
    {
        string file = Path.Combine(paths.Assets, "tables", "localization.csv");
        if (!File.Exists(file))
        {
            Logger.Write(Enums.LoggingLevel.Warning, nameof(PlaceCarousel), nameof(OwnTable), "No translation table at " + file + "; the tiles show the places' ids.");
            return null;
        }
        var table = new LocalizationConfig { Language = language };
        table.LoadFromText(File.ReadAllText(file), file);
        return table;
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        _ownPack?.Dispose();
        _ownPack = null;
    }
}
