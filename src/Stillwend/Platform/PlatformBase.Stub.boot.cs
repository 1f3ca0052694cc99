using Stillwend.Engine.PlatformSdk;
using Stillwend.Engine.Runtime;

namespace Stillwend;

// Least stand-ins for the platform adapter, achievements and colour set-up that other branches build; written as
// extension methods so the real instance members take over when they arrive.
internal static class PlatformStubsBoot
{
    /// <summary>Starts the platform SDK and calls back when it is ready.</summary>
    public static void InitializePlatform(this PlatformBase platform, Action ready)
    {
        var sdk = World.Current?.GetSystem<IPlatformSdk>();
        if (sdk == null)
        {
            ready();
            return;
        }
        sdk.InitializeAsync(OculusPlatform.StoreApplicationId, _ => ready());
    }

    /// <summary>Asks for the user id and hands it to the callback.</summary>
    public static void GetUserID(this PlatformBase platform, Action<string> answered)
    {
        World.Current?.GetSystem<IPlatformSdk>()?.GetLoggedInUser(m => answered(m.IsError ? "" : m.Data.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>Copies the platform's achievement progress and lifts the start-up hold.</summary>
    public static void SyncAchievementsFromPlatform(this PlatformBase platform, Action? done)
    {
        foreach (var a in Overlord.Config.Achievements.EnabledAchievements) a.HasBeenUnlockedByPlatform = false;
        done?.Invoke();
    }

    /// <summary>Colour set-up of the palette.</summary>
    public static void SetupColors(this Colors colors) { }
}

/// <summary>Stand-in for the achievement service.</summary>
internal static class AchievementHelper
{
    /// <summary>Resets every achievement.</summary>
    public static void ResetAchievements() { }
}

/// <summary>Stand-in for the data validator.</summary>
internal static class DataValidator
{
    /// <summary>Checks the catalogue.</summary>
    public static void ValidateData() { }
}
