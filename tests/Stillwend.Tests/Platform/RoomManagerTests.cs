/*
 * Tests how the call component reads the user, polls for invites, and joins and leaves rooms
 * through its room manager. xUnit creates the class anew for each test, so each one has its own
 * world and local platform, made current in the constructor before any component exists. A test
 * usually arranges invites or failures on the platform, creates the manager, and runs frames so
 * that requests are answered. The manager keeps its instance and call state in static members, so
 * the tests read much of it through the type.
 */
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.PlatformSdk;

namespace Stillwend.Tests.Platform;

/// <summary>The call's component and its room manager over the local platform, on a bare world.</summary>
public class RoomManagerTests : IDisposable
{
    private static readonly PlatformUser Friend = new(2, "Rowan");
    private static readonly PlatformUser Other = new(3, "Ash");
    private readonly TestWorld t = new();
    private readonly LocalPlatformSdk sdk;
    private PlatformManagerStillwend? manager;

    public RoomManagerTests()
    {
        t.World.MakeCurrent();
        sdk = new LocalPlatformSdk(t.World, new LocalPlatformOptions());
    }

    /// <summary>
    /// The component goes first, while the platform and the world it works with still exist. It is
    /// null if a test failed before creating it.
    /// </summary>
    public void Dispose()
    {
        if (manager != null) EngineObject.DestroyImmediate(manager.gameObject);
        sdk.Dispose();
        t.Dispose();
    }

    /// <summary>
    /// Usable only once the manager has been created and its frames have run.
    /// </summary>
    private RoomManagerStillwend Rooms => manager!.m_roomManager!;

    /// <summary>
    /// A new snapshot on each read, so lines logged later appear only when it is read again.
    /// </summary>
    private List<string> Lines => t.Log.Select(e => e.Message).ToList();

    /// <summary>
    /// Three frames are enough for the user to be read and the first invite poll to be answered, so
    /// tests can inspect Rooms.Invites directly afterwards.
    /// </summary>
    private PlatformManagerStillwend Start()
    {
        manager = new GameObject("Rooms").AddComponent<PlatformManagerStillwend>();
        t.Frames(3);
        return manager;
    }

    /// <summary>
    /// Polls at about 0, 5 and 10 s make 3 list requests in 12 s. Three invited rooms are asked
    /// about on each poll, which makes 9 room requests.
    /// </summary>
    public static TheoryData<string, int, int, int> Polls => new()
    {
        // case, invite-list requests and room-info requests over 12 s, invites found
        { "none", 3, 0, 0 },
        { "three", 3, 9, 1 },
        { "failed room info", 3, 3, 1 },
        { "failed invite list", 3, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Polls))]
    public void PollingComesEveryFiveSecondsWhateverTheAnswers(string name, int lists, int roomInfos, int invites)
    {
        switch (name)
        {
            // Only Rowan's room ends up listed: Ash's already has a second user in it, and the
            // third does not show its owner.
            case "three":
                sdk.SimulateInviteReceived(Friend);
                sdk.SimulateUserJoins(sdk.SimulateInviteReceived(Other), new PlatformUser(4, "Elm"));
                sdk.SimulateInviteReceived(new PlatformUser(5, "Oak"), ownerShown: false);
                break;
            case "failed room info":
                sdk.SimulateInviteReceived(Friend);
                // Only the next request fails, so the later polls still find the invite and the
                // room is requested 3 times in all.
                sdk.FailNext("GetRoom", "room service down");
                break;
            case "failed invite list":
                sdk.FailNext("GetRoomInviteNotifications", "invite service down");
                break;
        }
        // Created without Start, whose three extra frames would add to the 864 counted here as 12
        // seconds.
        manager = new GameObject("Rooms").AddComponent<PlatformManagerStillwend>();
        t.Frames(12 * 72);

        Assert.Equal(lists, sdk.RequestCount("GetRoomInviteNotifications"));
        Assert.Equal(roomInfos, sdk.RequestCount("GetRoom"));
        Assert.Equal(invites, Rooms.Invites.Count);
        if (invites == 1) Assert.Equal("Rowan", Rooms.Invites[0].OwnerID);
        // The failure is logged once, with the service's own text, and does not end the polling.
        if (name.StartsWith("failed", StringComparison.Ordinal)) Assert.Single(Lines, l => l.EndsWith(" service down", StringComparison.Ordinal) && l.StartsWith("Error: ", StringComparison.Ordinal));
    }

    [Fact]
    public void CreationWritesTheFirstTransitionAndTheUserIsReadOnTheFirstFrame()
    {
        var rooms = Start();
        // The first logged transition goes from the initial state to itself, before the user is
        // known.
        Assert.Equal("State INITIALIZING -> INITIALIZING", Lines.First(l => l.StartsWith("State ", StringComparison.Ordinal)));
        Assert.Contains("State INITIALIZING -> WAITING_TO_CALL_OR_ANSWER", Lines);
        Assert.Equal((sdk.User.Id, sdk.User.Handle), (PlatformManagerStillwend.MyID, PlatformManagerStillwend.MyOculusID));
        Assert.Same(rooms, PlatformManagerStillwend.Instance);

        // A second component removes itself; the first stays the instance.
        var second = new GameObject("Rooms 2").AddComponent<PlatformManagerStillwend>();
        t.Frames(2);
        Assert.False(second.IsAlive);
        Assert.Same(rooms, PlatformManagerStillwend.Instance);
    }

    [Fact]
    public void AFailedUserReadLogsItsErrorAndAsksToQuit()
    {
        // Set before Start, because the user is requested in the first frames.
        sdk.FailNext("GetLoggedInUser", "nobody is logged in");
        Start();
        Assert.Contains("Error: nobody is logged in", Lines);
        Assert.True(t.World.QuitWasRequested);
        Assert.Equal(PlatformManagerStillwend.State.INITIALIZING, PlatformManagerStillwend.CurrentState);
    }

    [Fact]
    public void AnsweringAListedInviteJoinsItAndARefusedIdChangesNothingAndWritesNothing()
    {
        // Received before the manager exists, so the first poll already lists it.
        ulong listed = sdk.SimulateInviteReceived(Friend);
        Start();
        Assert.Equal(listed, Assert.Single(Rooms.Invites).RoomID);

        // Neither 0 nor 4242 is a listed room. Comparing the log's length makes even a single
        // extra line fail the test.
        foreach (ulong refused in new ulong[] { 0, 4242 })
        {
            int lines = t.Log.Count;
            PlatformManagerStillwend.AnswerCallOnClick(refused);
            t.Frames(2);
            Assert.Equal(lines, t.Log.Count);
            Assert.Equal((0UL, PlatformManagerStillwend.State.WAITING_TO_CALL_OR_ANSWER), (Rooms.RoomID, PlatformManagerStillwend.CurrentState));
        }

        PlatformManagerStillwend.AnswerCallOnClick(listed);
        t.Frames(2);
        Assert.Equal(PlatformManagerStillwend.State.CONNECTED_IN_A_ROOM, PlatformManagerStillwend.CurrentState);
        Assert.Equal((listed, "Rowan", Friend.Id), (Rooms.RoomID, Rooms.RemoteOculusID, Rooms.RemoteUserID));
        Assert.True(sdk.IsInRoom(listed, sdk.User.Id));
    }

    /// <summary>
    /// The last row is 2 to the power of 64, one more than a ulong can hold; the others are
    /// letters, no text, zero and a negative number.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("0")]
    [InlineData("-5")]
    [InlineData("18446744073709551616")]
    public void AnAcceptedTextThatIsNoRoomIdWritesOneErrorAndChangesNothing(string text)
    {
        Start();
        // A valid id comes first, so that RoomID holds 1234 and an unwanted change to it would
        // show.
        sdk.SimulateInviteAccepted(1234UL);
        t.Frames(2);
        Assert.Equal(1234UL, Rooms.RoomID);

        sdk.SimulateInviteAccepted(text);
        t.Frames(2);
        // The quotes around the text keep the check meaningful for the empty row, which must
        // appear as ''.
        Assert.Single(Lines, l => l.StartsWith("Error: ", StringComparison.Ordinal) && l.Contains($"'{text}'", StringComparison.Ordinal));
        Assert.DoesNotContain("Launched Invite to join Room: " + text, Lines);
        Assert.Equal(1234UL, Rooms.RoomID);
        Assert.Equal(PlatformManagerStillwend.State.WAITING_TO_CALL_OR_ANSWER, PlatformManagerStillwend.CurrentState);
    }

    [Fact]
    public void AConnectedUserWhoAnswersAnotherInviteLeavesTheRoomTheyWereIn()
    {
        ulong first = sdk.SimulateInviteReceived(Friend);
        ulong second = sdk.SimulateInviteReceived(Other);
        Start();
        PlatformManagerStillwend.AnswerCallOnClick(first);
        t.Frames(2);
        // Answered without hanging up first, so the manager itself has to leave the first room.
        PlatformManagerStillwend.AnswerCallOnClick(second);
        t.Frames(2);

        Assert.False(sdk.IsInRoom(first, sdk.User.Id));
        Assert.Equal([second], sdk.RoomsOfUser());
        Assert.Equal((second, "Ash"), (Rooms.RoomID, Rooms.RemoteOculusID));

        manager!.HangupOnClick();
        t.Frames(1);
        Assert.Empty(sdk.RoomsOfUser());
        Assert.Equal(PlatformManagerStillwend.State.CONNECTED_IN_A_ROOM, PlatformManagerStillwend.CurrentState);
    }

    [Fact]
    public void QuitOnClickAsksTheApplicationToQuit()
    {
        // The request is visible on the world at once, without running a frame.
        Start().QuitOnClick();
        Assert.True(t.World.QuitWasRequested);
    }
}
