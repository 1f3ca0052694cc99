using Stillwend.Engine.Runtime;

namespace Stillwend.Engine.PlatformSdk;

/// <summary>
/// The headset platform's services as the application calls them. Every request is answered by a message (error
/// flag, error text, data) handed to its callback on the main thread in a later frame, never inside the call;
/// the SDK is a frame system ticked at <see cref="FramePhase.Input"/>, so find it with
/// <c>world.GetSystem&lt;IPlatformSdk&gt;()</c>. A null callback means the answer is not awaited. Main thread only.
/// </summary>
public interface IPlatformSdk : IFrameSystem
{
    /// <summary>True once either initialisation has been asked for; requests before that answer an error.</summary>
    bool IsInitialized { get; }

    /// <summary>Starts the platform for the store application id; the completion arrives as a message.</summary>
    void InitializeAsync(string applicationId, Action<PlatformMessage>? completed);

    /// <summary>Starts the platform with its own settings and returns when done.</summary>
    void Initialize();

    /// <summary>
    /// What the application was launched with. Read at once, not as a message: it is fixed for the run and the
    /// application acts on it inside one call.
    /// </summary>
    LaunchDetails GetLaunchDetails();

    /// <summary>Asks for the logged-in user's id and handle.</summary>
    void GetLoggedInUser(Action<PlatformMessage<PlatformUser>> answered);

    /// <summary>
    /// Declares an achievement as the platform's dashboard would; the application registers its achievements at
    /// start. A platform whose achievements live on its servers ignores this.
    /// </summary>
    void DefineAchievement(AchievementDefinition definition);

    /// <summary>Asks for the user's progress on every defined achievement, in definition order.</summary>
    void GetAllAchievementProgress(Action<PlatformMessage<IReadOnlyList<AchievementProgress>>> answered);

    /// <summary>Asks for the user's progress on the named achievements; names not defined are left out.</summary>
    void GetAchievementProgressByName(IReadOnlyList<string> names, Action<PlatformMessage<IReadOnlyList<AchievementProgress>>> answered);

    /// <summary>Unlocks an achievement of any type.</summary>
    void UnlockAchievement(string name, Action<PlatformMessage<AchievementUpdate>>? answered = null);

    /// <summary>Adds to a count achievement's count; it unlocks when the count reaches its target.</summary>
    void AddAchievementCount(string name, ulong count, Action<PlatformMessage<AchievementUpdate>>? answered = null);

    /// <summary>Sets the fields marked "1" in a text of 0s and 1s on a bitfield achievement; set fields stay set.</summary>
    void AddAchievementFields(string name, string fields, Action<PlatformMessage<AchievementUpdate>>? answered = null);

    /// <summary>
    /// Writes the user's entry to a leaderboard. Without a forced update a lower score leaves a better stored one in
    /// place; the answer's data says whether the entry changed.
    /// </summary>
    void WriteLeaderboardEntry(string leaderboardName, long score, byte[]? extraData = null, bool forceUpdate = false,
        Action<PlatformMessage<bool>>? answered = null);

    /// <summary>
    /// Reads a page of up to <paramref name="count"/> entries from the top or centred on the user. Centred on a user
    /// with no entry answers the error <see cref="PlatformErrors.NotRanked"/>.
    /// </summary>
    void GetLeaderboardEntries(string leaderboardName, int count, LeaderboardStartAt startAt, Action<PlatformMessage<LeaderboardPage>> answered);

    /// <summary>Reads the page after a page received earlier.</summary>
    void GetNextLeaderboardEntries(LeaderboardPage page, Action<PlatformMessage<LeaderboardPage>> answered);

    /// <summary>Asks for the user's cloud-storage folder, a local path that exists when the answer arrives.</summary>
    void GetUserDirectoryPath(Action<PlatformMessage<string>> answered);

    /// <summary>Asks for the room invites the user has received and not yet used.</summary>
    void GetRoomInviteNotifications(Action<PlatformMessage<IReadOnlyList<RoomInviteNotification>>> answered);

    /// <summary>Asks for a room's owner and users.</summary>
    void GetRoom(ulong roomId, Action<PlatformMessage<PlatformRoom>> answered);

    /// <summary>Creates a private room owned by the user and joins it; with updates subscribed, changes arrive as room updates.</summary>
    void CreateAndJoinPrivateRoom(RoomJoinPolicy joinPolicy, int maxUsers, bool subscribeToUpdates, Action<PlatformMessage<PlatformRoom>> answered);

    /// <summary>Joins an existing room.</summary>
    void JoinRoom(ulong roomId, bool subscribeToUpdates, Action<PlatformMessage<PlatformRoom>> answered);

    /// <summary>Leaves a room.</summary>
    void LeaveRoom(ulong roomId, Action<PlatformMessage<PlatformRoom>>? answered = null);

    /// <summary>Opens the platform's dialog for inviting users to a room the user is in.</summary>
    void LaunchInvitableUserFlow(ulong roomId, Action<PlatformMessage>? answered = null);

    /// <summary>
    /// Subscribes to accepted invites: the accepted room's id as decimal text. One accepted before anyone subscribed
    /// (the launch case) is kept for the first subscriber. Dispose the result to unsubscribe.
    /// </summary>
    IDisposable SubscribeInviteAccepted(Action<PlatformMessage<string>> handler);

    /// <summary>Subscribes to changes of rooms the user joined with updates subscribed. Dispose the result to unsubscribe.</summary>
    IDisposable SubscribeRoomUpdate(Action<PlatformMessage<PlatformRoom>> handler);

    /// <summary>Subscribes to invites as they arrive. Dispose the result to unsubscribe.</summary>
    IDisposable SubscribeInviteReceived(Action<PlatformMessage<RoomInviteNotification>> handler);
}
