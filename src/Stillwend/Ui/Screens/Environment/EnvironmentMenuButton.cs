using System.Collections;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>A place card of the place step; its value is an <see cref="Environment"/>, shown by its translated name and screenshot.</summary>
public sealed class EnvironmentMenuButton : ContentButton
{
    /// <summary>The place's translated name.</summary>
    public Text? Name;

    /// <summary>The place's screenshot, from the screenshots pack.</summary>
    public Image? Screenshot;

    /// <inheritdoc/>
    public override void FinishSetup()
    {
        if (_valueObject is not Environment environment) return;
        if (Name != null)
        {
            Name.languageHint = LanguageCulture.CurrentTag;
            Name.text = environment.Name;
        }
        if (Screenshot == null || environment.ImageFileName.Length == 0) return;
        // A picture decoded before (on an earlier open, or by the front menu) is shown at once.
        var pack = Overlord.Instance?.loadedEnvironmentScreenshotsAssetBundle;
        if (pack != null && ScreenshotSprites.TryGet(pack, environment.ImageFileName, out var known)) Screenshot.sprite = known;
        else StartRoutine(LoadScreenshot(environment.ImageFileName));
    }

    // Reads and decodes the screenshot off the main thread; a pack that is not open or lacks the picture leaves the card's plain face.
    private IEnumerator LoadScreenshot(string fileName)
    {
        var pack = Overlord.Instance?.loadedEnvironmentScreenshotsAssetBundle;
        if (pack == null || !pack.Contains(fileName))
        {
            Logger.Write(Enums.LoggingLevel.Warning, nameof(EnvironmentMenuButton), nameof(FinishSetup),
                $"The screenshot {fileName} is not in the screenshots pack; the place card shows none.");
            yield break;
        }
        var request = pack.RequestTexture(fileName);
        yield return request;
        if (request.texture is not { } texture)
        {
            if (IsAlive) Logger.Write(Enums.LoggingLevel.Warning, nameof(EnvironmentMenuButton), nameof(FinishSetup), $"The screenshot {fileName} could not be read; the place card shows none.");
            yield break;
        }
        var sprite = Sprite.Create(texture);
        ScreenshotSprites.Store(pack, fileName, sprite);
        if (IsAlive && Screenshot != null) Screenshot.sprite = sprite;
    }
}
