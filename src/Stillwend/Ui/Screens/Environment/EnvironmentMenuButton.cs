using System.Collections;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>
/// A place of the environment menu. Its value is an <see cref="Environment"/> (its name in capitals and its screenshot;
/// the description and the downloaded badge keep their authored state) or a <see cref="Spot"/> (the environment's
/// name, the view's description and the badge when the view is downloaded).
/// </summary>
public sealed class EnvironmentMenuButton : ContentButton
{
    /// <summary>The place's name.</summary>
    public Text? EnvironmentName;

    /// <summary>The name's shadow, the same text set off below it.</summary>
    public Text? EnvironmentNameShadow;

    /// <summary>The view's description.</summary>
    public Text? DescriptionName;

    /// <summary>The screenshot.</summary>
    public Image? Image;

    /// <summary>The downloaded badge.</summary>
    public Image? DownloadedImage;

    /// <summary>Id of the running hover tween of the picture's scale; -1 for none.</summary>
    internal int pictureScaleTween = -1;

    /// <inheritdoc/>
    public override void FinishSetup()
    {
        switch (_valueObject)
        {
            case Environment environment:
                SetName(environment.Name);
                if (environment.ImageFileName.Length > 0)
                {
                    EngineLog.Info("environment image file name is not null");
                    StartRoutine(LoadAndAssignSprite(environment.ImageFileName));
                }
                break;
            case Spot { Environment: { } place } spot:
                SetName(place.Name);
                if (DescriptionName != null)
                {
                    DescriptionName.text = Upper(spot.SpotDescription);
                    DescriptionName.languageHint = LanguageCulture.CurrentTag;
                }
                if (Image != null && ScreenshotCache.TryGet(place.ImageFileName, out var known)) Image.sprite = known;
                else if (Image != null) StartRoutine(LoadAndAssignSprite(place.ImageFileName));
                if (DownloadedImage != null) DownloadedImage.gameObject.SetActive(spot.IsDownloaded);
                break;
        }
    }

    /// <summary>
    /// Shows the picture of that name from the environment-screenshots pack once the pack has read it. A picture the
    /// pack lacks ends the routine at once with one Warning and leaves the picture empty.
    /// </summary>
    public IEnumerator LoadAndAssignSprite(string fileName)
    {
        EngineLog.Info("load and assign sprite");
        return ScreenshotCache.Load(this, fileName, sprite =>
        {
            EngineLog.Info("successfully loaded sprite");
            if (Image != null) Image.sprite = sprite;
        });
    }

    private void SetName(string name)
    {
        string shown = Upper(name);
        foreach (var text in new[] { EnvironmentName, EnvironmentNameShadow })
        {
            if (text == null) continue;
            text.text = shown;
            text.languageHint = LanguageCulture.CurrentTag;
            MeditationSeriesMenu.FitLabel(text);
        }
    }

    internal static string Upper(string text) => text.ToUpper(LanguageCulture.Of(LanguageCulture.Current));
}

/// <summary>
/// The environment screenshots the menus' buttons show, read and decoded once from the environment-screenshots pack
/// (off the main thread) and kept while that pack stays open.
/// </summary>
internal static class ScreenshotCache
{
    private static readonly Dictionary<string, Sprite> s_sprites = new(StringComparer.Ordinal);
    private static object? s_pack;

    /// <summary>The decoded picture of that name, when it was read before from the open pack.</summary>
    public static bool TryGet(string fileName, out Sprite sprite)
    {
        sprite = null!;
        var pack = Overlord.Instance?.loadedEnvironmentScreenshotsAssetBundle;
        return pack != null && ReferenceEquals(pack, s_pack) && s_sprites.TryGetValue(fileName, out sprite!);
    }

    /// <summary>
    /// A routine that hands <paramref name="assign"/> the picture once it is read, unless <paramref name="owner"/>
    /// has gone meanwhile. A pack without the picture, or a picture that cannot be read, gives one Warning.
    /// </summary>
    public static IEnumerator Load(ContentButton owner, string fileName, Action<Sprite> assign)
    {
        var pack = Overlord.Instance?.loadedEnvironmentScreenshotsAssetBundle;
        if (pack == null || !pack.Contains(fileName))
        {
            Logger.Write(Enums.LoggingLevel.Warning, owner.GetType().Name, "LoadAndAssignSprite",
                $"The screenshot '{fileName}' is not in the environment-screenshots pack{(pack == null ? " (the pack is not loaded)" : "")}; the button shows no picture.");
            yield break;
        }
        if (!ReferenceEquals(pack, s_pack))
        {
            s_sprites.Clear();
            s_pack = pack;
        }
        if (!s_sprites.TryGetValue(fileName, out var sprite))
        {
            var read = pack.RequestTexture(fileName);
            yield return read;
            if (read.texture is not { } texture)
            {
                if (owner.IsAlive)
                    Logger.Write(Enums.LoggingLevel.Warning, owner.GetType().Name, "LoadAndAssignSprite",
                        $"The screenshot '{fileName}' could not be read from the environment-screenshots pack; the button shows no picture.");
                yield break;
            }
            sprite = Sprite.Create(texture);
            if (ReferenceEquals(pack, s_pack)) s_sprites[fileName] = sprite;
        }
        if (owner.IsAlive) assign(sprite);
    }
}
