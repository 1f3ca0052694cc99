using Stillwend.Engine.Storage;

namespace Stillwend;

public sealed partial class Achievement
{
    /// <summary>Prefix of the stored progress count; the platform id follows.</summary>
    public const string AchievementDataKeyPrefix = "STWD_v3_AchievementData_";

    /// <summary>The stored key of this achievement's progress count.</summary>
    public string ProgressKey => AchievementDataKeyPrefix + PlatformAchievementID;

    /// <summary>Loads the unlocked flag and, for a locked achievement, the stored progress (storing 0 when none is).</summary>
    protected internal override void OnEnable()
    {
        if (AchievementHelper.IsAchievementUnlocked(PlatformAchievementID))
        {
            IsUnlocked = true;
            return;
        }
        IsUnlocked = false;
        var prefs = Preferences.Current;
        if (prefs.HasKey(ProgressKey)) AchievementValue = prefs.GetInt(ProgressKey, 0);
        else
        {
            prefs.SetInt(ProgressKey, 0);
            AchievementValue = 0;
        }
    }

    /// <summary>Applies this achievement's rule to one event; true when this call unlocked it.</summary>
    public bool TriggerEvent(Structs.MeditationEvent e)
    {
        if (IsUnlocked || HasBeenUnlockedByPlatform || !EventTypes.Contains(e.EventType) || e.Progress != ProgressTrigger) return false;

        if (Filter == Enums.AchievementFilter.Series)
        {
            if (e.Meditation?.MeditationSeries is not { } series) return false;
            // Progress is compared after every other meditation of the series, so it grows one step at a time.
            int count = 1;
            foreach (var other in series.Meditations)
            {
                if (ReferenceEquals(other, e.Meditation)) continue;
                if (other.IsCompleted) count++;
                if (count == GoalNumber)
                {
                    Unlock();
                    return true;
                }
                if (count > AchievementValue) StoreProgress(count);
            }
            return false;
        }

        if (Restriction == Enums.AchievementRestriction.ConsecutiveDays)
        {
            if (e.CurrentTime.AddDays(-1).Date != e.LastMeditationCompleteTime.Date) return false;
            return Step();
        }

        if (IsSimple)
        {
            Unlock();
            return true;
        }
        return Step();
    }

    /// <summary>Unlocks without a pop-up, for an achievement the platform reports unlocked.</summary>
    public void ManualUnlock()
    {
        AchievementHelper.UnlockAchievement(this, false);
        IsUnlocked = true;
        HasBeenUnlockedByPlatform = true;
    }

    /// <summary>Forgets the stored progress and the unlocked flag.</summary>
    public void ClearData()
    {
        Preferences.Current.DeleteKey(ProgressKey);
        AchievementValue = 0;
        IsUnlocked = false;
    }

    /// <summary>Sets the progress count in memory.</summary>
    public void UpdateValue(int newValue) => AchievementValue = newValue;

    // One more matching event: unlock at the goal, otherwise store the step and mirror it to the platform.
    private bool Step()
    {
        AchievementValue++;
        if (AchievementValue == GoalNumber)
        {
            Unlock();
            return true;
        }
        StoreProgress(AchievementValue);
        return false;
    }

    private void StoreProgress(int value)
    {
        Preferences.Current.SetInt(ProgressKey, value);
        AchievementValue = value;
        AchievementHelper.Platform?.AddAchievementCount(PlatformAchievementID, 1);
    }

    // The unlocking step's own progress is not stored: an unlocked achievement's progress is never read again.
    private void Unlock()
    {
        AchievementHelper.UnlockAchievement(this, true);
        IsUnlocked = true;
        Logger.Write(Enums.LoggingLevel.Info, "Unlocked achievement " + PlatformAchievementID);
    }
}
