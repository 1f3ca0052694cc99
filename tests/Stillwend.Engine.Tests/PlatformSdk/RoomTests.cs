/*
 * Tests private rooms and invites in the local platform, with other users played by the Simulate
 * methods. Those act on the platform state immediately, while the notifications they cause reach
 * subscribers on a later frame, so a test steps f.T.Frame between an action and its check. Room
 * updates from each test collect in one list that the constructor subscribes. An invite moves from
 * received to listed, and joining its room uses it up.
 */
using Stillwend.Engine.PlatformSdk;

namespace Stillwend.Engine.Tests.PlatformSdk;

public class RoomTests : IDisposable
{
    private static readonly PlatformUser Friend = new(77, "calm_fox");
    private static readonly PlatformUser Stranger = new(88, "stranger");
    private readonly PlatformFixture f = new();
    private readonly List<PlatformRoom> updates = new();

    /// <summary>
    /// Bound to the fixture's first Sdk: a test that called f.Open would have to subscribe again,
    /// since updates from the new instance would not reach this list.
    /// </summary>
    public RoomTests() => f.Sdk.SubscribeRoomUpdate(m => updates.Add(m.Data));

    public void Dispose() => f.Dispose();

    [Fact]
    public void AFriendJoiningTheUsersPrivateRoomSendsARoomUpdateOnTheNextFrame()
    {
        // The limit of 2 includes the owner, so a single guest fills the room.
        var room = f.AskData<PlatformRoom>(a => f.Sdk.CreateAndJoinPrivateRoom(RoomJoinPolicy.InvitedUsers, 2, true, a));
        Assert.Equal((f.Sdk.User, 2), (room.Owner, room.MaxUsers));
        Assert.Equal([f.Sdk.User], room.Users);
        PlatformMessage? dialog = null;
        f.Sdk.LaunchInvitableUserFlow(room.Id, m => dialog = m);
        Assert.Null(dialog);
        f.T.Frame();
        Assert.False(dialog!.IsError);
        Assert.Equal(room.Id, f.Sdk.LastInviteDialogRoomId);

        Assert.True(f.Sdk.SimulateUserJoins(room.Id, Friend));
        // The join has already happened, but its update still waits for the next frame. The list
        // being empty also shows that creating the room and opening the dialog sent no update to
        // their own user.
        Assert.Empty(updates);
        f.T.Frame();
        var update = Assert.Single(updates);
        // Users are listed in order of joining, with the owner first.
        Assert.Equal([f.Sdk.User, Friend], update.Users);

        Assert.False(f.Sdk.SimulateUserJoins(room.Id, Stranger)); // a room for two is full
        Assert.True(f.Sdk.SimulateUserLeaves(room.Id, Friend.Id));
        f.T.Frame();
        Assert.Equal([f.Sdk.User], updates[^1].Users);

        f.AskData<PlatformRoom>(a => f.Sdk.LeaveRoom(room.Id, a));
        // Once its last user has left, the room can no longer be looked up.
        Assert.True(f.Ask<PlatformRoom>(a => f.Sdk.GetRoom(room.Id, a)).IsError);
    }

    [Fact]
    public void AnInviteIsListedAndJoiningItConnectsBothUsers()
    {
        var received = new List<RoomInviteNotification>();
        f.Sdk.SubscribeInviteReceived(m => received.Add(m.Data));
        // Also sets up the room behind the invite, owned by the friend, and returns its id.
        var roomId = f.Sdk.SimulateInviteReceived(Friend);
        f.T.Frame();
        Assert.Equal(roomId, Assert.Single(received).RoomId);

        var invite = Assert.Single(f.AskData<IReadOnlyList<RoomInviteNotification>>(f.Sdk.GetRoomInviteNotifications));
        Assert.Equal((roomId, Friend), (invite.RoomId, invite.Sender));
        // The invited user can read the room before joining, while the friend is still alone in
        // it.
        var info = f.AskData<PlatformRoom>(a => f.Sdk.GetRoom(roomId, a));
        Assert.Equal((Friend, 1), (info.Owner, info.Users.Count));

        var joined = f.AskData<PlatformRoom>(a => f.Sdk.JoinRoom(roomId, true, a));
        Assert.Equal([Friend, f.Sdk.User], joined.Users);
        // Joining removes the invite from the list; nothing else has to dismiss it.
        Assert.Empty(f.AskData<IReadOnlyList<RoomInviteNotification>>(f.Sdk.GetRoomInviteNotifications));

        // The invite is used up: once left, the private room cannot be joined again; an unknown room never.
        f.AskData<PlatformRoom>(a => f.Sdk.LeaveRoom(roomId, a));
        Assert.True(f.Ask<PlatformRoom>(a => f.Sdk.JoinRoom(roomId, true, a)).IsError);
        Assert.True(f.Ask<PlatformRoom>(a => f.Sdk.JoinRoom(roomId + 1000, true, a)).IsError);
    }

    /// <summary>
    /// An accept with no listener must be held, not dropped, because a game started from an invite
    /// subscribes only after the accept has happened.
    /// </summary>
    [Fact]
    public void AnInviteAcceptedBeforeAnyoneListensReachesTheFirstListener()
    {
        var roomId = f.Sdk.SimulateInviteReceived(Friend);
        f.Sdk.SimulateInviteAccepted(roomId); // the launch case: nothing subscribed yet
        f.T.Frames(3);

        var accepted = new List<string>();
        f.Sdk.SubscribeInviteAccepted(m => accepted.Add(m.Data));
        // The held accept is not delivered inside the subscribe call but on the next frame, like
        // other messages.
        Assert.Empty(accepted);
        f.T.Frame();
        Assert.Equal([roomId.ToString()], accepted);

        f.Sdk.SimulateInviteAccepted(roomId);
        f.T.Frame();
        Assert.Equal(2, accepted.Count);
        // The payload is the room id as text. Accepting, even twice, doesn't join or use up the
        // invite, so the join still works and makes two users.
        Assert.Equal(2, f.AskData<PlatformRoom>(a => f.Sdk.JoinRoom(ulong.Parse(accepted[0]), true, a)).Users.Count);
    }
}
