namespace Stillwend.Engine.PlatformSdk;

/// <summary>Error texts the application recognises in platform answers.</summary>
public static class PlatformErrors
{
    /// <summary>A read centred on the user when the user has no entry on that leaderboard.</summary>
    public const string NotRanked = "The current user is not ranked on this leaderboard";

    /// <summary>A request made before the platform was initialised.</summary>
    public const string NotInitialized = "The platform has not been initialised";
}
