/*
 * Carries start-up, the user id and achievement progress between the game and the headset SDK.
 * Requests store their callback in a field and return, and a handler finishes the work when the
 * SDK answers. A pull raises device values and unlocks from the platform's entries, then frees
 * rewards; a push sends the platform only what it lacks. The two-way sync chains them by passing
 * the push as the pull's callback. Without an SDK, start-up and pulls still call back, but a user
 * id request does not.
 */
using System.Globalization;
using Stillwend.Engine.Logging;
using Stillwend.Engine.PlatformSdk;
using Stillwend.Engine.Runtime;

namespace Stillwend;

/// <summary>
/// The adapter over the headset platform's SDK (<see cref="IPlatformSdk"/> of the running world). Every request is
/// answered on a later frame; each kind of request keeps one callback, so a second request before the first answer
/// replaces it.
/// </summary>
public sealed partial class OculusPlatform
{
    private Action? _platformReadyCallback;
    private Action<string>? _usernameCallback;
    /// <summary>
    /// Run at the end of a pull, whether it worked or not. It is null for a pull nobody waits on,
    /// and holds the push during a two-way sync.
    /// </summary>
    private Action? _twoWayCallback;

    /// <summary>
    /// Looked up afresh at each use, so it follows the current world and is null when there is
    /// none.
    /// </summary>
    private static IPlatformSdk? Sdk => World.Current?.GetSystem<IPlatformSdk>();

    /// <summary>Declares the enabled achievements to the platform, then starts it; the callback follows the completion, error or not.</summary>
    public override void InitializePlatform(Action callback)
    {
        _platformReadyCallback = callback;
        if (Sdk is not { } sdk)
        {
            Logger.Write(Enums.LoggingLevel.Warning, "No headset platform is available; going on without its services.");
            callback();
            return;
        }
        // Definitions go in before the start request, so they are already declared when the ready
        // callback runs.
        if (Overlord.Instance?.SelectedConfig?.Achievements is { } achievements)
            foreach (var definition in achievements.PlatformDefinitions()) sdk.DefineAchievement(definition);
        // The answer's content is ignored, so a failed start still lets the caller go on. The
        // field is read when the answer comes, not when the request is made.
        sdk.InitializeAsync(StoreApplicationId, _ => _platformReadyCallback?.Invoke());
    }

    /// <inheritdoc/>
    public override string GetDeepLinkMessage() => Sdk?.GetLaunchDetails().DeeplinkMessage ?? "";

    /// <inheritdoc/>
    public override void GetUserID(Action<string> completeCallback)
    {
        _usernameCallback = completeCallback;
        if (Sdk is not { } sdk)
        {
            Logger.Write(Enums.LoggingLevel.Warning, "No headset platform is available; the user id stays unset.");
            return;
        }
        sdk.GetLoggedInUser(GetLoggedInUserCallback);
    }

    private void GetLoggedInUserCallback(PlatformMessage<PlatformUser> message)
    {
        // On an error the callback is not run and OculusID keeps its previous value, so a caller
        // can't count on an answer.
        if (message.IsError) return;
        var user = message.Data;
        EngineLog.Info($"Platform user id: {user.Id}, handle: {user.Handle}");
        Overlord.OculusID = user.Id;
        _usernameCallback?.Invoke(user.Id.ToString(CultureInfo.InvariantCulture));
    }

    /// <inheritdoc/>
    public override void SyncAchievementsFromPlatform(Action? completeCallback)
    {
        _twoWayCallback = completeCallback;
        if (Sdk is not { } sdk)
        {
            Logger.Write(Enums.LoggingLevel.Warning, "No headset platform is available; achievements are not synced from it.");
            _twoWayCallback?.Invoke();
            return;
        }
        sdk.GetAllAchievementProgress(PullAnswered);
    }

    private void PullAnswered(PlatformMessage<IReadOnlyList<AchievementProgress>> message)
    {
        if (message.IsError)
        {
            // A failed pull still runs the callback, so a two-way sync goes on to its push; only
            // the reward step is skipped.
            _twoWayCallback?.Invoke();
            return;
        }
        foreach (var entry in message.Data)
        {
            if (MatchingAchievement(entry.Name) is not { } a) continue;
            // The platform's count wins only when higher: device 3 and platform 5 gives 5, while
            // device 5 and platform 3 stays 5. Max stops a negative value from turning into a huge
            // unsigned number, and the second test replaces a negative value even when the
            // platform's count is 0.
            if (entry.Count > (ulong)Math.Max(a.AchievementValue, 0) || a.AchievementValue < 0)
            {
                Logger.Write(Enums.LoggingLevel.Info, string.Format(CultureInfo.InvariantCulture,
                    "An achievement ({0}) had a value of {1} on the platform, but {2} on the device.", entry.Name, entry.Count, a.AchievementValue));
                a.AchievementValue = unchecked((int)entry.Count);
            }
            if (entry.IsUnlocked)
            {
                if (!a.IsUnlocked)
                {
                    Logger.Write(Enums.LoggingLevel.Info, "An achievement (" + entry.Name + ")was unlocked in the platform, but not on the device.");
                    a.ManualUnlock();
                }
                // Set after ManualUnlock and for achievements already unlocked here too, so the
                // platform's time is the one that remains.
                a.UnlockTime = entry.UnlockTime;
            }
            else if (a.HasBeenUnlockedByPlatform)
            {
                a.HasBeenUnlockedByPlatform = false;
            }
        }
        // Runs after the loop so that unlocks just pulled in count as well.
        FreeRewards();
        _twoWayCallback?.Invoke();
    }

    // Rewards of every unlocked achievement leave the locked lists (shortened at run time only).
    private static void FreeRewards()
    {
        if (Overlord.Instance?.SelectedConfig is not { } config) return;
        foreach (var a in config.Achievements.EnabledAchievements)
        {
            if (!a.IsUnlocked) continue;
            if (a.spotToUnlock != null) config.Spots.LockedSpots.Remove(a.spotToUnlock);
            if (a.meditationToUnlock != null) config.Meditations.LockedMeditations.Remove(a.meditationToUnlock);
            if (a.musicTrackToUnlock != null) config.Music.LockedTracks.Remove(a.musicTrackToUnlock);
        }
    }

    /// <inheritdoc/>
    public override void SyncAchievementsToPlatform()
    {
        if (Sdk is not { } sdk)
        {
            Logger.Write(Enums.LoggingLevel.Warning, "No headset platform is available; achievements are not synced to it.");
            return;
        }
        sdk.GetAllAchievementProgress(PushAnswered);
    }

    private static void PushAnswered(PlatformMessage<IReadOnlyList<AchievementProgress>> message)
    {
        // The SDK is fetched again because the world may have changed between request and answer.
        if (message.IsError || Sdk is not { } sdk) return;
        foreach (var entry in message.Data)
        {
            var a = MatchingAchievement(entry.Name);
            EngineLog.Info($"Platform achievement {entry.Name}: {(a != null ? "matches a device achievement" : "no matching device achievement")}");
            if (a == null) continue;
            if (!a.IsSimple)
            {
                // The platform call adds to its count, so only the difference is sent: device 7
                // and platform 4 sends 3. The tests before it keep the cast and the unsigned
                // subtraction from wrapping round.
                if (a.AchievementValue > 0 && (ulong)a.AchievementValue > entry.Count)
                    sdk.AddAchievementCount(entry.Name, (ulong)a.AchievementValue - entry.Count);
            }
            else if (a.IsUnlocked && !entry.IsUnlocked)
            {
                EngineLog.Info($"Unlocking platform achievement {entry.Name}");
                sdk.UnlockAchievement(entry.Name);
            }
        }
    }

    /// <summary>Pulls, and pushes once the pull is done, so the device value is never below the platform's when compared.</summary>
    public override void SyncAchievementsBothWays() => SyncAchievementsFromPlatform(SyncAchievementsToPlatform);
}
