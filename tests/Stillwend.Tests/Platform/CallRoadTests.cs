/*
 * Drives calls from the front menu to hang-up against the local platform in host.Sdk, which plays
 * the other user. ReturningUser boots the host and checks the starting state, CallFromTheFrontMenu
 * opens a room and returns its id, and the tests then simulate joins, departures and invites.
 * Frames are run after such events so that the platform manager handles them before its state is
 * read. That manager is reached through static members, so each test disposes its host at the end.
 */
using Stillwend.Engine.PlatformSdk;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Platform;

/// <summary>Calls on the booted application: the create-room button, a friend who joins and leaves, quitting in a room and launches by an accepted invite.</summary>
public class CallRoadTests
{
    private static readonly PlatformUser Friend = new(ApplicationHost.FriendUserId, "Rowan");

    /// <summary>
    /// Looked up on each use, and valid only once a host has booted and created the platform
    /// manager.
    /// </summary>
    private static RoomManagerStillwend Rooms => PlatformManagerStillwend.Rooms!;

    private static TestHost ReturningUser(HostOptions? options = null,
        PlatformManagerStillwend.State expected = PlatformManagerStillwend.State.WAITING_TO_CALL_OR_ANSWER)
    {
        // The with-expression copies the caller's options and forces Onboarded on, since these
        // tests need the boot to end in the front menu.
        var host = new TestHost((options ?? new HostOptions()) with { Onboarded = true });
        try
        {
            host.BootToFirstState();
            Assert.Equal(Enums.AppState.FrontMenu, host.State);
            Assert.Same(PlatformManagerStillwend.Instance, host.Root.PlatformManagerStillwend);
            Assert.Equal(expected, PlatformManagerStillwend.CurrentState);
            return host;
        }
        catch
        {
            // The caller's using statement does not hold the host yet, so a failed check has to
            // dispose it here before the exception goes on.
            host.Dispose();
            throw;
        }
    }

    private static ulong CallFromTheFrontMenu(TestHost host)
    {
        host.Click("Create Room");
        host.Frames(2);
        Assert.Equal(PlatformManagerStillwend.State.WAITING_FOR_ANSWER, PlatformManagerStillwend.CurrentState);
        ulong room = Rooms.RoomID;
        // A room id of 0 means no room, which is also what the hang-up test expects after the call
        // has ended.
        Assert.NotEqual(0UL, room);
        Assert.Equal(room, host.Sdk!.LastInviteDialogRoomId);
        Assert.True(host.Logged($"Local platform: invite dialog for room {room}"), host.Tail());
        return room;
    }

    [Fact]
    public void AFriendJoinsTheCallAndLeavingItHangsUp()
    {
        using var host = ReturningUser();
        ulong room = CallFromTheFrontMenu(host);

        Assert.True(host.Sdk!.SimulateUserJoins(room, Friend));
        host.Frames(2);
        Assert.Equal(PlatformManagerStillwend.State.CONNECTED_IN_A_ROOM, PlatformManagerStillwend.CurrentState);
        Assert.Equal("Rowan", Rooms.RemoteOculusID);

        Assert.True(host.Sdk.SimulateUserLeaves(room, Friend.Id));
        host.Frames(2);
        Assert.Equal(PlatformManagerStillwend.State.HANGUP, PlatformManagerStillwend.CurrentState);
        // The friend's departure ends the call on this side too: the local user is taken out of
        // the room and its id is cleared.
        Assert.False(host.Sdk.IsInRoom(room, host.Sdk.User.Id));
        Assert.Equal(0UL, Rooms.RoomID);

        // No way back to calling in this run: a second click opens nothing.
        int rooms = host.Sdk.RequestCount("CreateAndJoinPrivateRoom");
        host.Click("Create Room");
        host.Frames(2);
        // Compared with the count taken before the click, because the first call already made one
        // such request.
        Assert.Equal(rooms, host.Sdk.RequestCount("CreateAndJoinPrivateRoom"));
        Assert.Equal(Enums.AppState.FrontMenu, host.State);
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void TheScriptedFriendJoinsTwoSecondsAfterTheDialog()
    {
        using var host = ReturningUser(new HostOptions { Friend = "Rowan" });
        CallFromTheFrontMenu(host);
        // Half a second more than the friend's two-second delay.
        host.RunFor(2.5);
        Assert.Equal(PlatformManagerStillwend.State.CONNECTED_IN_A_ROOM, PlatformManagerStillwend.CurrentState);
        Assert.Equal("Rowan", Rooms.RemoteOculusID);
    }

    /// <summary>
    /// The room must be left on quitting both while the call still waits for an answer and once the
    /// friend is in it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void QuittingInARoomLeavesIt(bool friendJoined)
    {
        using var host = ReturningUser();
        ulong room = CallFromTheFrontMenu(host);
        if (friendJoined)
        {
            host.Sdk!.SimulateUserJoins(room, Friend);
            host.Frames(2);
            Assert.Equal(PlatformManagerStillwend.State.CONNECTED_IN_A_ROOM, PlatformManagerStillwend.CurrentState);
        }
        host.Quit();
        Assert.False(host.Sdk!.IsInRoom(room, host.Sdk.User.Id));
    }

    [Fact]
    public void ALaunchByAnAcceptedInviteJoinsTheRoomOnceTheUserIsKnown()
    {
        // Nothing is clicked here: the launch itself joins the room, so the boot is expected to
        // end connected and not waiting.
        using var host = ReturningUser(new HostOptions { Friend = "Rowan", AcceptFriendInvite = true }, PlatformManagerStillwend.State.CONNECTED_IN_A_ROOM);
        ulong room = Rooms.RoomID;
        Assert.Equal([room], host.Sdk!.RoomsOfUser());
        Assert.Equal("Rowan", Rooms.RemoteOculusID);
        Assert.True(host.Logged("Launched Invite to join Room: " + room));
    }

    [Fact]
    public void AnInviteAcceptedLaterIsOnlyRecordedAndTheNextCallReplacesIt()
    {
        using var host = ReturningUser();
        ulong invited = host.Sdk!.SimulateInviteReceived(Friend);
        host.Sdk.SimulateInviteAccepted(invited);
        host.Frames(2);
        // RoomID already holds the invited room although the user is in no room, so a non-zero id
        // alone does not prove membership.
        Assert.Equal(invited, Rooms.RoomID);
        Assert.Empty(host.Sdk.RoomsOfUser());
        Assert.Equal(PlatformManagerStillwend.State.WAITING_TO_CALL_OR_ANSWER, PlatformManagerStillwend.CurrentState);

        ulong call = CallFromTheFrontMenu(host);
        Assert.NotEqual(invited, call);
        // Only the newly created room is joined; the recorded invite is dropped without ever being
        // entered.
        Assert.Equal([call], host.Sdk.RoomsOfUser());
    }

    [Fact]
    public void AnInviteAcceptedWhileConnectedKeepsTheCallRoomSoHangUpLeavesIt()
    {
        using var host = ReturningUser();
        ulong room = CallFromTheFrontMenu(host);
        host.Sdk!.SimulateUserJoins(room, Friend);
        host.Frames(2);

        ulong other = host.Sdk.SimulateInviteReceived(new PlatformUser(9, "Ash"));
        host.Sdk.SimulateInviteAccepted(other);
        host.Frames(2);
        // The log line proves that the invite was handled, so the unchanged RoomID below is a
        // decision and not a missed event.
        Assert.True(host.Logged("Launched Invite to join Room: " + other));
        Assert.Equal(room, Rooms.RoomID);

        PlatformManagerStillwend.Instance!.HangupOnClick();
        host.Frames(1);
        // Hanging up can only leave the room it knows. Had the invite replaced RoomID, the user
        // would still be in the call's room here.
        Assert.Empty(host.Sdk.RoomsOfUser());
    }

    /// <summary>
    /// The same situation as above, ended by quitting, which has to find the call's room by its own
    /// path.
    /// </summary>
    [Fact]
    public void AnInviteAcceptedWhileConnectedKeepsTheCallRoomSoQuitLeavesIt()
    {
        using var second = ReturningUser();
        ulong call = CallFromTheFrontMenu(second);
        second.Sdk!.SimulateUserJoins(call, Friend);
        second.Frames(2);
        second.Sdk.SimulateInviteAccepted(second.Sdk.SimulateInviteReceived(new PlatformUser(9, "Ash")));
        second.Frames(2);
        second.Quit();
        Assert.Empty(second.Sdk.RoomsOfUser());
    }
}
