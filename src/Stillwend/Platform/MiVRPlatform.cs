namespace Stillwend;

/// <summary>The adapter for a store without platform services: ready at once, no deep links, no achievement service.</summary>
public sealed class MiVRPlatform : PlatformBase
{
    /// <summary>The user id this adapter answers.</summary>
    public const string UserID = "Mi VR User";

    /// <inheritdoc/>
    public override void InitializePlatform(Action callback) => callback();

    /// <inheritdoc/>
    public override string GetDeepLinkMessage() => "";

    /// <inheritdoc/>
    public override void SyncAchievementsToPlatform() { }

    /// <summary>Does nothing; the callback is not called, as the store has no achievements to wait for.</summary>
    public override void SyncAchievementsFromPlatform(Action? completeCallback) { }

    /// <inheritdoc/>
    public override void SyncAchievementsBothWays() { }

    /// <inheritdoc/>
    public override void GetUserID(Action<string> completeCallback) => completeCallback(UserID);
}
