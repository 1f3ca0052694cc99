using System.Collections;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>Puts a place's screenshot from the screenshots pack into an image, for the session's screens.</summary>
internal static class EnvironmentScreenshot
{
    /// <summary>
    /// Routine: reads the picture and shows it. A picture the pack lacks (or a pack not open) gives one Warning naming
    /// the file and ends the routine at once, the image left as authored.
    /// </summary>
    public static IEnumerator LoadAndAssign(string screen, string fileName, Func<Image?> image)
    {
        var pack = Overlord.Instance?.loadedEnvironmentScreenshotsAssetBundle;
        if (pack == null || fileName.Length == 0 || !pack.Contains(fileName))
        {
            Logger.Write(Enums.LoggingLevel.Warning, screen, "LoadAndAssignSprite",
                $"The screenshot '{fileName}' is not in the screenshots pack; the screen shows none.");
            yield break;
        }
        var request = pack.Request(fileName);
        yield return request;
        var target = image();
        if (target == null) yield break;
        if (request.bytes is not { } bytes || Texture2D.Decode(bytes, fileName) is not { } texture)
        {
            Logger.Write(Enums.LoggingLevel.Warning, screen, "LoadAndAssignSprite", $"The screenshot '{fileName}' could not be read; the screen shows none.");
            yield break;
        }
        EngineLog.Info("successfully loaded sprite");
        target.sprite = Sprite.Create(texture);
    }
}
