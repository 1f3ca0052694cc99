using System.Collections;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Routines;
using Stillwend.Engine.Storage;

namespace Stillwend;

public sealed partial class AppManager
{
    private const float AchievementCheckInterval = 0.15f;
    private const string InstanceSuffix = " (Instance)";
    private static readonly WaitForSeconds achievementCheckWait = new(AchievementCheckInterval);

    private bool _displayingAchievement;
    private readonly List<Action> _achievementCompletedDisplayingCallbacks = new();

    /// <summary>True while an achievement pop-up is on screen.</summary>
    public bool IsDisplayingAchievement => _displayingAchievement;

    /// <summary>Calls back once no pop-up is showing and none is queued.</summary>
    public void RequestAchievementCompletedDisplayingCallback(Action callback) => _achievementCompletedDisplayingCallbacks.Add(callback);

    /// <summary>
    /// The pop-up loop for the application's lifetime: every 0.15 s, shows the next queued achievement when none is
    /// showing, or tells the waiting parties that the queue has run dry.
    /// </summary>
    public IEnumerator CheckForAchievements()
    {
        while (true)
        {
            if (!_displayingAchievement)
            {
                var queue = AchievementHelper.AchievementsToDisplay;
                if (queue.Count > 0) ShowAchievement(queue.Dequeue());
                else if (_achievementCompletedDisplayingCallbacks.Count > 0)
                {
                    Logger.Write(Enums.LoggingLevel.Info, "Achievements are finished displaying. Alerting all callbacks.");
                    var waiting = _achievementCompletedDisplayingCallbacks.ToArray();
                    _achievementCompletedDisplayingCallbacks.Clear();
                    foreach (var callback in waiting) callback();
                }
            }
            yield return achievementCheckWait;
        }
    }

    private void ShowAchievement(Achievement achievement)
    {
        _displayingAchievement = true;
        var config = Overlord.Config;
        bool monitor = config.DeviceInformation.DeviceType == Enums.DeviceType.Monitor;
        var template = monitor ? config.MenuElements.Achievement2D : config.MenuElements.AchievementVR;
        var popUp = template.Instantiate(MainCanvasTransform);
        if (popUp == null || popUp.GetComponent<AchievementDisplay>() is not { } display)
        {
            // Without a pop-up the queue would stall for good; the achievement stays unlocked either way.
            EngineLog.Error($"Achievement pop-up template '{template}' is missing or has no AchievementDisplay; {achievement.PlatformAchievementID} is not shown.");
            if (popUp != null) Destroy(popUp);
            _displayingAchievement = false;
            return;
        }
        popUp.transform.SetAsFirstSibling();
        display.Display(achievement, () => _displayingAchievement = false);
        if (!monitor) MainCanvasTransform?.GetComponentInParent<WorldSpaceOverlayUI>()?.ApplyUIMaterialsToAllCanvasChildren();
    }

    /// <summary>Applies the stored brightness and contrast to the post-processing effect once it exists; a stored brightness of 0 resets both.</summary>
    public IEnumerator ApplyBrightnessAndContrastSettings()
    {
        while (Overlord.Instance?.postEffect == null) yield return null;
        var prefs = Preferences.Current;
        float brightness = prefs.HasKey(nameof(Enums.UserSettingType.Brightness)) ? UserSettings.GetUserFloatSetting(Enums.UserSettingType.Brightness) : 1f;
        float contrast = prefs.HasKey(nameof(Enums.UserSettingType.Contrast)) ? UserSettings.GetUserFloatSetting(Enums.UserSettingType.Contrast) : 1f;
        if (brightness == 0f)
        {
            brightness = 1f;
            contrast = 1f;
        }
        var effect = Overlord.Instance!.postEffect!;
        effect.brightness = brightness;
        effect.contrast = contrast;
    }

    /// <summary>Swaps every material that has a windy or calm counterpart, in every slot of every mesh renderer, to match the wind toggle.</summary>
    public void ReplaceWindMaterials()
    {
        if (Overlord.Instance is not { } root) return;
        var source = root.windToggledOn ? root.noWindMaterials : root.windMaterials;
        var target = root.windToggledOn ? root.windMaterials : root.noWindMaterials;
        if (source.Count != target.Count)
            EngineLog.Warning($"Wind material lists differ in length ({root.windMaterials.Count} windy, {root.noWindMaterials.Count} calm); only pairs are swapped.");
        int pairs = Math.Min(source.Count, target.Count);
        var renderers = FindAll<MeshRenderer>();
        for (int i = 0; i < pairs; i++)
        {
            if (source[i] == null || target[i] == null) continue;
            foreach (var renderer in renderers)
            {
                var materials = renderer.sharedMaterials;
                for (int k = 0; k < materials.Length; k++)
                {
                    if (materials[k] == null || !string.Equals(BaseName(materials[k].name), source[i].name, StringComparison.Ordinal)) continue;
                    var swapped = (Material[])materials.Clone();
                    swapped[k] = target[i];
                    renderer.sharedMaterials = swapped;
                    materials = swapped;
                }
            }
        }
    }

    // A renderer's own copy is named with the instance suffix; a shared material is not.
    private static string BaseName(string name) =>
        name.EndsWith(InstanceSuffix, StringComparison.Ordinal) ? name[..^InstanceSuffix.Length] : name;

    /// <summary>Copies the session environment's video out of the video pack into the videos folder, unless it is there already.</summary>
    public IEnumerator LoadAndAssignVideoFromAssetBundle()
    {
        var root = Overlord.Instance;
        string fileName = Session.MeditationSettings.Environment?.VideoFileName ?? "";
        if (root == null || fileName.Length == 0)
        {
            EngineLog.Warning($"No video to copy out of the video pack (environment video '{fileName}').");
            yield break;
        }
        try
        {
            Directory.CreateDirectory(Overlord.videosFolderInBuild);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Error($"Cannot create the videos folder {Overlord.videosFolderInBuild}: {e.Message}");
            yield break;
        }
        // A file name from the catalogue never leaves the videos folder.
        if (!PlainFileName.TryResolve(Overlord.videosFolderInBuild, fileName + ".mp4", out var path, out var error))
        {
            EngineLog.Error($"Video {fileName} cannot be copied: {error}");
            yield break;
        }
        if (File.Exists(path)) yield break;
        if (root.loadedVideoAssetBundle is not { } pack)
        {
            EngineLog.Warning($"The video pack is not open; video {fileName} is not copied.");
            yield break;
        }
        var request = pack.Request(fileName);
        yield return request;
        if (request.bytes is not { } bytes)
        {
            EngineLog.Warning($"Video {fileName} is not in the video pack; it is not copied.");
            yield break;
        }
        try
        {
            SafeFileWriter.WriteAllBytes(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Cannot write video {path}: {e.Message}");
        }
    }
}
