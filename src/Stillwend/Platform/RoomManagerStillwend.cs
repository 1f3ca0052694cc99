using System.Globalization;
using Stillwend.Engine.Logging;
using Stillwend.Engine.PlatformSdk;
using Stillwend.Engine.Runtime;

namespace Stillwend;

/// <summary>
/// Talks to the platform's room service for <see cref="PlatformManagerStillwend"/>: creates the private room of a
/// call, joins and leaves rooms, polls the invites every <see cref="INVITE_POLL_FREQ_SECONDS"/> and answers the
/// room-update and invite-accepted notifications. Its console lines go to the engine log, so none is ever posted.
/// </summary>
public sealed class RoomManagerStillwend : IDisposable
{
    /// <summary>An invite found by the last poll: the room and its owner's handle.</summary>
    public sealed record Invite(ulong RoomID, string OwnerID);

    /// <summary>The current room, 0 for none.</summary>
    internal ulong m_roomID;

    /// <summary>The other person in the room, or null.</summary>
    internal PlatformUser? m_remoteUser;

    /// <summary>Seconds between invite polls.</summary>
    public static float INVITE_POLL_FREQ_SECONDS = 5.0f;

    /// <summary>When the next poll is due, in engine seconds since start.</summary>
    internal float m_nextPollTime;

    /// <summary>Room-info requests of the running poll; null when no poll is running.</summary>
    internal HashSet<ulong>? m_pendingRoomRequests;

    /// <summary>The invites found by the last poll.</summary>
    internal List<Invite> m_invites = new();

    private readonly IPlatformSdk? sdk;
    private readonly HashSet<ulong> pollRequests = new();
    private readonly IDisposable? acceptedSubscription;
    private readonly IDisposable? updateSubscription;
    private readonly Action<PlatformMessage<IReadOnlyList<RoomInviteNotification>>> onInviteList;
    private readonly Action<PlatformMessage<PlatformRoom>> onJoined;
    private readonly Action<PlatformMessage<PlatformRoom>> onCreated;
    private readonly Action<PlatformMessage> onInviteFlow;

    /// <summary>Registers the invite-accepted and room-update handlers with the platform.</summary>
    public RoomManagerStillwend(IPlatformSdk? sdk)
    {
        this.sdk = sdk;
        onInviteList = InviteListAnswered;
        onJoined = JoinAnswered;
        onCreated = CreateAnswered;
        onInviteFlow = InviteFlowAnswered;
        if (sdk == null) return;
        acceptedSubscription = sdk.SubscribeInviteAccepted(InviteAccepted);
        updateSubscription = sdk.SubscribeRoomUpdate(RoomUpdated);
    }

    /// <summary>The invites found by the last poll.</summary>
    public IReadOnlyList<Invite> Invites => m_invites;

    /// <summary>The current room, 0 for none.</summary>
    public ulong RoomID => m_roomID;

    /// <summary>True when no poll is running and the poll time has come.</summary>
    public bool ShouldPollInviteList => m_pendingRoomRequests == null && Time.time >= m_nextPollTime;

    /// <summary>The remote user's id, 0 without one.</summary>
    public ulong RemoteUserID => m_remoteUser?.Id ?? 0;

    /// <summary>The remote user's handle, "" without one.</summary>
    public string RemoteOculusID => m_remoteUser?.Handle ?? "";

    /// <summary>Starts a poll of the invites: their notifications, then each room's info.</summary>
    public void UpdateActiveInvitesList()
    {
        m_nextPollTime = Time.time + INVITE_POLL_FREQ_SECONDS;
        // Every poll starts from an empty set and list; the same two, emptied, so the polls make no garbage.
        pollRequests.Clear();
        m_pendingRoomRequests = pollRequests;
        m_invites.Clear();
        if (sdk == null)
        {
            m_pendingRoomRequests = null;
            return;
        }
        sdk.GetRoomInviteNotifications(onInviteList);
    }

    /// <summary>Creates a private room for two and, once it exists, opens the platform's invite dialog for it.</summary>
    public void CreateRoomAndLaunchInviteMenu() =>
        sdk?.CreateAndJoinPrivateRoom(RoomJoinPolicy.InvitedUsers, 2, true, onCreated);

    /// <summary>Joins a room with its updates subscribed; a refused join changes nothing.</summary>
    public void JoinExistingRoom(ulong roomID) => sdk?.JoinRoom(roomID, true, onJoined);

    /// <summary>Leaves the current room, if any.</summary>
    public void LeaveCurrentRoom()
    {
        if (m_roomID == 0) return;
        sdk?.LeaveRoom(m_roomID);
        m_roomID = 0;
        m_remoteUser = null;
    }

    /// <summary>Joins the room of an invite accepted before the user was known; false when there is none.</summary>
    public bool CheckForLaunchInvite()
    {
        if (m_roomID == 0) return false;
        JoinExistingRoom(m_roomID);
        return true;
    }

    /// <summary>Unregisters the platform handlers.</summary>
    public void Dispose()
    {
        acceptedSubscription?.Dispose();
        updateSubscription?.Dispose();
    }

    private static void Console(string line) => EngineLog.Info(line);

    private static void ConsoleError(string message) => EngineLog.Warning("Error: " + message);

    private void InviteListAnswered(PlatformMessage<IReadOnlyList<RoomInviteNotification>> message)
    {
        if (message.IsError)
        {
            ConsoleError(message.ErrorMessage);
            // A failed list leaves no room request behind it: the next poll starts at its due time.
            m_pendingRoomRequests = null;
            return;
        }
        var pending = m_pendingRoomRequests ??= new HashSet<ulong>();
        foreach (var notification in message.Data)
        {
            ulong roomId = notification.RoomId;
            pending.Add(roomId);
            sdk!.GetRoom(roomId, answer => RoomInfoAnswered(roomId, answer));
        }
        if (message.Data.Count == 0) m_pendingRoomRequests = null;
    }

    private void RoomInfoAnswered(ulong requested, PlatformMessage<PlatformRoom> message)
    {
        if (message.IsError)
        {
            ConsoleError(message.ErrorMessage);
        }
        else
        {
            var room = message.Data;
            if (room.Owner != null && room.Users is { Count: 1 }) m_invites.Add(new Invite(room.Id, room.Owner.Handle));
        }
        // The id comes from the request: an error answer may carry no room.
        if (m_pendingRoomRequests == null) return;
        m_pendingRoomRequests.Remove(requested);
        if (m_pendingRoomRequests.Count == 0) m_pendingRoomRequests = null;
    }

    private void CreateAnswered(PlatformMessage<PlatformRoom> message)
    {
        if (message.IsError)
        {
            ConsoleError(message.ErrorMessage);
            return;
        }
        m_remoteUser = null;
        m_roomID = message.Data.Id;
        PlatformManagerStillwend.TransitionToState(PlatformManagerStillwend.State.WAITING_FOR_ANSWER);
        sdk!.LaunchInvitableUserFlow(m_roomID, onInviteFlow);
    }

    private static void InviteFlowAnswered(PlatformMessage message)
    {
        if (message.IsError) ConsoleError(message.ErrorMessage);
    }

    private void JoinAnswered(PlatformMessage<PlatformRoom> message)
    {
        if (message.IsError) return;
        var room = message.Data;
        if (m_roomID != 0 && m_roomID != room.Id && IsInJoinedRoom())
        {
            // The user moves to another room: the one they were in is left first, or nothing would ever leave it.
            sdk!.LeaveRoom(m_roomID);
            m_remoteUser = null;
        }
        m_roomID = room.Id;
        SettleOnUsers(room);
        m_nextPollTime = Time.time;
    }

    private void RoomUpdated(PlatformMessage<PlatformRoom> message)
    {
        if (message.IsError)
        {
            ConsoleError(message.ErrorMessage);
            return;
        }
        SettleOnUsers(message.Data);
    }

    private void SettleOnUsers(PlatformRoom room)
    {
        if (room.Users is { Count: 2 } users)
        {
            m_remoteUser = users[0].Id != PlatformManagerStillwend.MyID ? users[0] : users[1];
            PlatformManagerStillwend.TransitionToState(PlatformManagerStillwend.State.CONNECTED_IN_A_ROOM);
        }
        else
        {
            PlatformManagerStillwend.TransitionToState(PlatformManagerStillwend.State.HANGUP);
        }
    }

    private void InviteAccepted(PlatformMessage<string> message)
    {
        if (message.IsError)
        {
            ConsoleError(message.ErrorMessage);
            return;
        }
        string text = message.Data ?? "";
        if (!ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out ulong roomId) || roomId == 0)
        {
            ConsoleError($"The accepted invite names no room: '{text}' is not a room id");
            return;
        }
        Console("Launched Invite to join Room: " + text);
        // While the user is in a joined room, that room stays the current one, so hang-up and quit still leave it.
        if (IsInJoinedRoom()) return;
        m_roomID = roomId;
    }

    private static bool IsInJoinedRoom() => PlatformManagerStillwend.CurrentState is
        PlatformManagerStillwend.State.WAITING_FOR_ANSWER or PlatformManagerStillwend.State.CONNECTED_IN_A_ROOM;
}
