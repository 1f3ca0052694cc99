namespace Stillwend;

public sealed partial class Overlord
{
    /// <summary>Key of the stored hours meditated (a float, in hours).</summary>
    public const string totalHoursMeditatedKey = "totalHoursMeditated";

    /// <summary>Reads the stored statistics; a key that is absent or holds -1 keeps 0. Called once at creation.</summary>
    public void GetUserStats()
    {
        float hours = Store.GetFloat(totalHoursMeditatedKey, -1f);
        if (hours != -1f) totalHoursMeditated = hours;
        ReadStat("totalNumberOfSessionsCompleted", ref totalNumberOfSessionsCompleted);
        ReadStat("totalNumberOfAchievementsUnlocked", ref totalNumberOfAchievementsUnlocked);
        ReadStat("currentConsecutiveDaysStreak", ref currentConsecutiveDaysStreak);
        ReadStat("highestConsecutiveDaysStreak", ref highestConsecutiveDaysStreak);
        ReadStat("totalNumberOfEventsAttended", ref totalNumberOfEventsAttended);
    }

    /// <summary>Stores the hours meditated under their float key and saves the store (at each completion and when the application ends).</summary>
    public void SaveTotalHoursMeditated()
    {
        Store.SetFloat(totalHoursMeditatedKey, (float)totalHoursMeditated);
        Store.Save();
    }

    private static void ReadStat(string key, ref int stat)
    {
        int value = Store.GetInt(key, -1);
        if (value != -1) stat = value;
    }
}
