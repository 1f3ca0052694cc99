using System.Collections;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Routines;

namespace Stillwend;

// The achievement pop-up queue: one pop-up at a time, and the parties waiting for the queue to run dry.
public sealed partial class AppManager
{
    private const float AchievementCheckInterval = 0.15f;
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
            Logger.Write(Enums.LoggingLevel.Error, $"Achievement pop-up template '{template}' is missing or has no AchievementDisplay; {achievement.PlatformAchievementID} is not shown.");
            if (popUp != null) Destroy(popUp);
            _displayingAchievement = false;
            return;
        }
        popUp.transform.SetAsFirstSibling();
        display.Display(achievement, () => _displayingAchievement = false);
        if (!monitor) MainCanvasTransform?.GetComponentInParent<WorldSpaceOverlayUI>()?.ApplyUIMaterialsToAllCanvasChildren();
    }
}
