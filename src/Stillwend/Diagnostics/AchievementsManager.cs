using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.PlatformSdk;
using Stillwend.Engine.Runtime;

namespace Stillwend;

/// <summary>A developer test of platform achievements with one achievement, "testAchievement"; apart from the achievement rules.</summary>
public sealed class AchievementsManager : Behaviour
{
    /// <summary>The one achievement it tries.</summary>
    public const string testAchievement = "testAchievement";

    private bool completedFirstMeditationAchievementUnlocked;

    /// <summary>Whether the last check found the achievement unlocked.</summary>
    public bool CompletedFirstMeditationAchievement => completedFirstMeditationAchievementUnlocked;

    private static IPlatformSdk? Sdk => World.Current?.GetSystem<IPlatformSdk>();

    /// <summary>Asks the platform for the achievement's progress and notes whether it is unlocked.</summary>
    public void CheckForAchievementUpdates()
    {
        if (Sdk is not { } sdk)
        {
            EngineLog.Info("Achievements message.GetError(): no platform");
            return;
        }
        sdk.GetAchievementProgressByName([testAchievement], message =>
        {
            if (message.IsError)
            {
                EngineLog.Info("Achievements message.GetError(): " + message.ErrorMessage);
                return;
            }
            foreach (var entry in message.Data)
            {
                if (entry.Name != testAchievement) continue;
                completedFirstMeditationAchievementUnlocked = entry.IsUnlocked;
                EngineLog.Info("Achievement testAchievement unlocked: " + (entry.IsUnlocked ? "True" : "False"));
            }
        });
    }

    /// <summary>Unlocks the test achievement.</summary>
    public void TestAchievements() => Unlock();

    /// <summary>Unlocks the test achievement, as a completed meditation would.</summary>
    public void RecordMeditationCompleted() => Unlock();

    private static void Unlock()
    {
        try
        {
            var sdk = Sdk ?? throw new NullReferenceException("There is no platform SDK to unlock the achievement with.");
            sdk.UnlockAchievement(testAchievement);
        }
        catch (NullReferenceException nullref)
        {
            EngineLog.Info("Null ref when trying to unlock achievement");
            EngineLog.Info("nullref.Message: " + nullref.Message);
            EngineLog.Info("nullref.StackTrace: " + nullref.StackTrace);
            EngineLog.Info("nullref.Source: " + nullref.Source);
        }
    }
}
