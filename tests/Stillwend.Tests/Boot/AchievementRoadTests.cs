/*
 * Follows a finished meditation from the unlock of its achievement to the pop-up on screen, in a
 * fully booted application. The unlock is immediate, while the pop-up needs frames to appear.
 */
namespace Stillwend.Tests.Boot;

public class AchievementRoadTests
{
    [Fact]
    public void ACompletedMeditationUnlocksTheFirstAchievementOfflineAndItsPopUpShows()
    {
        using var host = new TestHost();
        // Marks the user as onboarded before the boot, because the boot reads this to choose the
        // first state.
        host.Prefs.SetInt(Overlord.userHasCompletedOnboardingKey, 1);
        host.BootToFirstState();
        var first = Overlord.Config.Achievements.EnabledAchievements.Single(a => a.PlatformAchievementID == "first_meditation");
        // Rules out an achievement that was already unlocked, which would make the later check
        // meaningless.
        Assert.False(AchievementHelper.IsAchievementUnlocked("first_meditation"));

        var meditation = Overlord.Config.Meditations.Meditations[0];
        bool unlocked = AchievementHelper.MeditationCompleted(meditation, Enums.MeditationEventType.QuickMeditation, host.World.Clock.Now, AchievementHelper.GetLastMeditationTime());

        Assert.True(unlocked);
        Assert.True(AchievementHelper.IsAchievementUnlocked("first_meditation"));
        // Waits up to five seconds for exactly one display; a duplicate pop-up would not satisfy
        // the condition.
        Assert.True(host.RunUntil(() => Stillwend.Engine.Objects.EngineObject.FindAll<AchievementDisplay>().Count == 1, 5), host.Tail());
        var shown = Stillwend.Engine.Objects.EngineObject.FindAll<AchievementDisplay>()[0];
        Assert.Equal(Overlord.Config.Localization.GetLocalizationString(first.NameTranslationID), shown.AchievementName!.text);
        Assert.Empty(host.Errors());
    }
}
