/*
 * Tests the parts of the local platform that act by themselves or on a script: a friend who joins
 * after an invite, an invite accepted at launch, and chosen errors. The first two are switched on
 * through options, so those tests call f.Open with the friend set. FailNext instead works on a
 * running instance and is used up by matching requests. Delays are measured in world time, so
 * tests pass it by stepping frames at 72 per second.
 */
using Stillwend.Engine.PlatformSdk;

namespace Stillwend.Engine.Tests.PlatformSdk;

/// <summary>The stand-in's scripted friend, its launch accept and the error answers a test chooses.</summary>
public class ScriptedFriendTests : IDisposable
{
    private static readonly PlatformUser Friend = new(2, "Rowan");
    private readonly PlatformFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void TheFriendJoinsARoomTwoSecondsAfterItsInviteDialogOpens()
    {
        var sdk = f.Open(new LocalPlatformOptions { DataFolder = f.Folder, Friend = Friend });
        var updates = new List<PlatformRoom>();
        sdk.SubscribeRoomUpdate(m => updates.Add(m.Data));
        var room = f.AskData<PlatformRoom>(a => sdk.CreateAndJoinPrivateRoom(RoomJoinPolicy.InvitedUsers, 2, true, a));
        sdk.LaunchInvitableUserFlow(room.Id);
        f.T.Frame();

        // For a delay of two seconds this is 1.8 × 72, cut to 129 frames. With the frame before
        // it, 130 have run, about 0.2 s short of the join.
        f.T.Frames((int)((LocalPlatformSdk.FriendJoinDelaySeconds - 0.2) * 72));
        Assert.Empty(updates);
        Assert.False(sdk.IsInRoom(room.Id, Friend.Id));
        // Brings the total to 159 frames, about 2.2 s and past the 144 that make two seconds. The
        // margins on both sides keep rounding of frame times from deciding the test.
        f.T.Frames(29);
        Assert.Equal([sdk.User, Friend], Assert.Single(updates).Users);
        Assert.Single(f.T.Log, e => e.Message == $"Local platform: Rowan joins room {room.Id}");

        // A room whose dialog never opened is left alone.
        var quiet = f.AskData<PlatformRoom>(a => sdk.CreateAndJoinPrivateRoom(RoomJoinPolicy.InvitedUsers, 2, true, a));
        // Three seconds, longer than the friend's delay, so a join that didn't depend on the
        // dialog would show up here.
        f.T.Frames(3 * 72);
        Assert.False(sdk.IsInRoom(quiet.Id, Friend.Id));
    }

    [Fact]
    public void TheLaunchAcceptReachesOnlyTheFirstListenerAndLetsTheUserJoinTheFriendsRoom()
    {
        var sdk = f.Open(new LocalPlatformOptions { DataFolder = f.Folder, Friend = Friend, AcceptFriendInviteAtLaunch = true });
        var first = new List<string>();
        var second = new List<string>();
        // Both listeners subscribe before the frame that delivers, so it is the order of
        // subscribing that decides who receives the accept.
        sdk.SubscribeInviteAccepted(m => first.Add(m.Data));
        sdk.SubscribeInviteAccepted(m => second.Add(m.Data));
        f.T.Frame();

        var roomId = ulong.Parse(Assert.Single(first), System.Globalization.CultureInfo.InvariantCulture);
        Assert.Empty(second);
        var joined = f.AskData<PlatformRoom>(a => sdk.JoinRoom(roomId, true, a));
        // The friend's room exists with the friend as its owner, so the user comes second in the
        // list.
        Assert.Equal([Friend, sdk.User], joined.Users);
        Assert.Equal(Friend, joined.Owner);
    }

    [Fact]
    public void AChosenErrorAnswersTheNextRequestsOfItsKindAndChangesNothing()
    {
        // Failures are keyed by the request's method name. With times left out, one is scheduled.
        f.Sdk.FailNext("JoinRoom", "scripted refusal", times: 2);
        f.Sdk.FailNext("LaunchInvitableUserFlow", "no dialog today");
        var roomId = f.Sdk.SimulateInviteReceived(Friend);

        for (int i = 0; i < 2; i++)
        {
            var refused = f.Ask<PlatformRoom>(a => f.Sdk.JoinRoom(roomId, true, a));
            Assert.Equal((true, "scripted refusal"), (refused.IsError, refused.ErrorMessage));
        }
        // A refused join must not add the user or use up the invite; otherwise the third join
        // below would fail too.
        Assert.False(f.Sdk.IsInRoom(roomId, f.Sdk.User.Id));
        // Other kinds are untouched, and the third join goes through.
        Assert.False(f.Ask<PlatformRoom>(a => f.Sdk.GetRoom(roomId, a)).IsError);
        Assert.False(f.Ask<PlatformRoom>(a => f.Sdk.JoinRoom(roomId, true, a)).IsError);

        // This answer is a plain PlatformMessage without data, which f.Ask can't take, so the
        // frame is stepped by hand.
        PlatformMessage? dialog = null;
        f.Sdk.LaunchInvitableUserFlow(roomId, m => dialog = m);
        f.T.Frame();
        Assert.Equal("no dialog today", dialog!.ErrorMessage);
        // Zero means that no dialog has opened: the scripted error stops the request before it
        // records the room.
        Assert.Equal(0UL, f.Sdk.LastInviteDialogRoomId);
    }
}
