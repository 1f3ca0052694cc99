using System.Globalization;
using Stillwend.Engine.Logging;

namespace Stillwend.Engine.PlatformSdk;

public sealed partial class LocalPlatformSdk
{
    private readonly Dictionary<ulong, LocalRoom> rooms = new();
    private readonly List<RoomInviteNotification> invites = new();
    private readonly HashSet<ulong> invitedTo = new();
    private readonly Subscribers<string> inviteAccepted = new();
    private readonly Subscribers<PlatformRoom> roomUpdated = new();
    private readonly Subscribers<RoomInviteNotification> inviteReceived = new();
    private readonly List<string> unclaimedAccepts = new();
    private ulong nextRoomId = 1001;
    private ulong nextInviteId = 1;
    private PlatformMessage<IReadOnlyList<RoomInviteNotification>>? noInvites;

    /// <summary>The room whose invite dialog was opened last; 0 when none was.</summary>
    public ulong LastInviteDialogRoomId { get; private set; }

    private sealed class LocalRoom(ulong id, PlatformUser? owner, int maxUsers, RoomJoinPolicy policy)
    {
        public readonly ulong Id = id;
        public readonly PlatformUser? Owner = owner;
        public readonly int MaxUsers = maxUsers;
        public readonly RoomJoinPolicy Policy = policy;
        public readonly List<PlatformUser> Users = new();
        public bool Subscribed;

        public int IndexOf(ulong userId) => Users.FindIndex(u => u.Id == userId);

        public PlatformRoom Snapshot() => new(Id, Owner, Users.ToArray(), MaxUsers, Policy);
    }

    public void GetRoomInviteNotifications(Action<PlatformMessage<IReadOnlyList<RoomInviteNotification>>> answered)
    {
        const string request = "GetRoomInviteNotifications";
        if (NotReady(request, answered)) return;
        // Answers are read-only, so the answer of no invites (what nearly every poll hears) is made once.
        if (invites.Count == 0 && answered != null) Answer(answered, noInvites ??= PlatformMessage.Success<IReadOnlyList<RoomInviteNotification>>(request, Array.Empty<RoomInviteNotification>()));
        else Succeed<IReadOnlyList<RoomInviteNotification>>(request, answered, invites.ToArray());
    }

    public void GetRoom(ulong roomId, Action<PlatformMessage<PlatformRoom>> answered)
    {
        const string request = "GetRoom";
        if (NotReady(request, answered) || Room(request, roomId, answered) is not { } room) return;
        Succeed(request, answered, room.Snapshot());
    }

    public void CreateAndJoinPrivateRoom(RoomJoinPolicy joinPolicy, int maxUsers, bool subscribeToUpdates, Action<PlatformMessage<PlatformRoom>> answered)
    {
        const string request = "CreateAndJoinPrivateRoom";
        if (NotReady(request, answered)) return;
        if (maxUsers < 1)
        {
            Fail(request, answered, $"A room needs room for at least one user (got {maxUsers})");
            return;
        }
        var room = new LocalRoom(nextRoomId++, User, maxUsers, joinPolicy) { Subscribed = subscribeToUpdates };
        room.Users.Add(User);
        rooms[room.Id] = room;
        Succeed(request, answered, room.Snapshot());
    }

    public void JoinRoom(ulong roomId, bool subscribeToUpdates, Action<PlatformMessage<PlatformRoom>> answered)
    {
        const string request = "JoinRoom";
        if (NotReady(request, answered) || Room(request, roomId, answered) is not { } room) return;
        if (room.IndexOf(User.Id) < 0)
        {
            if (room.Policy == RoomJoinPolicy.InvitedUsers && !invitedTo.Contains(roomId))
            {
                Fail(request, answered, $"Not invited to room {roomId}");
                return;
            }
            if (room.Users.Count >= room.MaxUsers)
            {
                Fail(request, answered, $"Room {roomId} is full");
                return;
            }
            room.Users.Add(User);
        }
        room.Subscribed |= subscribeToUpdates;
        invitedTo.Remove(roomId);
        invites.RemoveAll(i => i.RoomId == roomId);
        Succeed(request, answered, room.Snapshot());
    }

    public void LeaveRoom(ulong roomId, Action<PlatformMessage<PlatformRoom>>? answered = null)
    {
        const string request = "LeaveRoom";
        if (NotReady(request, answered) || Room(request, roomId, answered) is not { } room) return;
        int mine = room.IndexOf(User.Id);
        if (mine < 0)
        {
            Fail(request, answered, $"Not in room {roomId}");
            return;
        }
        room.Users.RemoveAt(mine);
        room.Subscribed = false;
        if (room.Users.Count == 0) rooms.Remove(roomId);
        Succeed(request, answered, room.Snapshot());
    }

    public void LaunchInvitableUserFlow(ulong roomId, Action<PlatformMessage>? answered = null)
    {
        const string request = "LaunchInvitableUserFlow";
        CountRequest(request);
        string? error = !initialized ? PlatformErrors.NotInitialized
            : TakeScriptedFailure(request) is { } scripted ? scripted
            : !rooms.TryGetValue(roomId, out var room) ? $"Room {roomId} does not exist"
            : room.IndexOf(User.Id) < 0 ? $"Not in room {roomId}"
            : null;
        if (error != null)
        {
            Fail(request, answered, error);
            return;
        }
        // No dialog on this machine: a test or a scripted user plays the friend's part.
        LastInviteDialogRoomId = roomId;
        EngineLog.Info($"Local platform: invite dialog for room {roomId}");
        if (friend != null) friendJoins.Add((world.UnscaledTime + FriendJoinDelaySeconds, roomId));
        if (answered != null)
        {
            var message = new PlatformMessage(request);
            Post(() => answered(message));
        }
    }

    public IDisposable SubscribeInviteAccepted(Action<PlatformMessage<string>> handler)
    {
        var subscription = inviteAccepted.Add(handler);
        if (unclaimedAccepts.Count > 0)
        {
            // The launch case: an invite accepted before the application was listening goes to its first listener.
            foreach (var text in unclaimedAccepts)
            {
                var message = PlatformMessage.Success("InviteAccepted", text);
                Post(() => handler(message));
            }
            unclaimedAccepts.Clear();
        }
        return subscription;
    }

    public IDisposable SubscribeRoomUpdate(Action<PlatformMessage<PlatformRoom>> handler) => roomUpdated.Add(handler);

    public IDisposable SubscribeInviteReceived(Action<PlatformMessage<RoomInviteNotification>> handler) => inviteReceived.Add(handler);

    /// <summary>
    /// Another user joins a room, as a friend accepting the invite would; subscribed rooms send a room update on the
    /// next frame. False when the room does not exist, is full or already holds the user.
    /// </summary>
    public bool SimulateUserJoins(ulong roomId, PlatformUser user)
    {
        if (!rooms.TryGetValue(roomId, out var room) || room.IndexOf(user.Id) >= 0 || room.Users.Count >= room.MaxUsers) return false;
        room.Users.Add(user);
        NotifyRoomUpdate(room);
        return true;
    }

    /// <summary>Another user leaves a room; subscribed rooms send a room update. False when the user was not in it.</summary>
    public bool SimulateUserLeaves(ulong roomId, ulong userId)
    {
        if (!rooms.TryGetValue(roomId, out var room) || userId == User.Id) return false;
        int at = room.IndexOf(userId);
        if (at < 0) return false;
        room.Users.RemoveAt(at);
        NotifyRoomUpdate(room);
        if (room.Users.Count == 0) rooms.Remove(roomId);
        return true;
    }

    /// <summary>
    /// Another user creates a private room for two and invites the user: the invite is listed and sent to the
    /// invite-received subscribers. Returns the room's id.
    /// </summary>
    public ulong SimulateInviteReceived(PlatformUser from) => SimulateInviteReceived(from, ownerShown: true);

    /// <summary>
    /// As <see cref="SimulateInviteReceived(PlatformUser)"/>; with <paramref name="ownerShown"/> false the room's
    /// answers carry no owner, as a platform does for a room whose owner it cannot show.
    /// </summary>
    public ulong SimulateInviteReceived(PlatformUser from, bool ownerShown)
    {
        var room = new LocalRoom(nextRoomId++, ownerShown ? from : null, 2, RoomJoinPolicy.InvitedUsers);
        room.Users.Add(from);
        rooms[room.Id] = room;
        invitedTo.Add(room.Id);
        var invite = new RoomInviteNotification(nextInviteId++, room.Id, from, world.Clock.Now);
        invites.Add(invite);
        Notify(inviteReceived, PlatformMessage.Success("InviteReceived", invite));
        return room.Id;
    }

    /// <summary>
    /// The user accepts an invite to a room from the platform's own interface (or launches the application by it):
    /// the invite-accepted subscribers get the room's id as decimal text on the next frame.
    /// </summary>
    public void SimulateInviteAccepted(ulong roomId)
    {
        invitedTo.Add(roomId);
        SimulateInviteAccepted(roomId.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The invite-accepted notification with any text in place of a room id, for callers that must cope with bad text.</summary>
    public void SimulateInviteAccepted(string text)
    {
        if (inviteAccepted.Count == 0)
        {
            unclaimedAccepts.Add(text);
            return;
        }
        Notify(inviteAccepted, PlatformMessage.Success("InviteAccepted", text));
    }

    /// <summary>Seconds after an invite dialog opens at which the scripted friend joins its room.</summary>
    public const double FriendJoinDelaySeconds = 2;

    private PlatformUser? friend;
    private readonly List<(double Due, ulong RoomId)> friendJoins = new();

    /// <summary>Whether a user is in a room now, as the platform sees it.</summary>
    public bool IsInRoom(ulong roomId, ulong userId) => rooms.TryGetValue(roomId, out var room) && room.IndexOf(userId) >= 0;

    /// <summary>The ids of the rooms the logged-in user is in now.</summary>
    public IReadOnlyList<ulong> RoomsOfUser()
    {
        var ids = new List<ulong>();
        foreach (var room in rooms.Values)
            if (room.IndexOf(User.Id) >= 0) ids.Add(room.Id);
        return ids;
    }

    private void StartScriptedFriend(PlatformUser scripted, bool acceptAtLaunch)
    {
        friend = scripted;
        EngineLog.Info($"Local platform: scripted friend {scripted.Handle} ({scripted.Id}) joins rooms the user invites them to, " +
            $"{FriendJoinDelaySeconds.ToString(CultureInfo.InvariantCulture)} s after the invite dialog opens");
        if (!acceptAtLaunch) return;
        ulong roomId = SimulateInviteReceived(scripted);
        SimulateInviteAccepted(roomId);
        EngineLog.Info($"Local platform: {scripted.Handle} invited the user to room {roomId}; the invite is accepted at launch");
    }

    private void RunScriptedFriend(double now)
    {
        if (friend == null) return;
        for (int i = friendJoins.Count - 1; i >= 0; i--)
        {
            if (friendJoins[i].Due > now) continue;
            ulong roomId = friendJoins[i].RoomId;
            friendJoins.RemoveAt(i);
            if (SimulateUserJoins(roomId, friend)) EngineLog.Info($"Local platform: {friend.Handle} joins room {roomId}");
        }
    }

    private void NotifyRoomUpdate(LocalRoom room)
    {
        if (room.Subscribed && room.IndexOf(User.Id) >= 0)
            Notify(roomUpdated, PlatformMessage.Success("RoomUpdate", room.Snapshot()));
    }

    private void Notify<T>(Subscribers<T> subscribers, PlatformMessage<T> message)
        => Post(() => subscribers.Deliver(world, message));

    private LocalRoom? Room<T>(string request, ulong roomId, Action<PlatformMessage<T>>? answered)
    {
        if (rooms.TryGetValue(roomId, out var room)) return room;
        Fail(request, answered, $"Room {roomId} does not exist");
        return null;
    }
}
