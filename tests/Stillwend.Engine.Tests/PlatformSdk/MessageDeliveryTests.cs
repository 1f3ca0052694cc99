/*
 * Pins down when and how the local platform delivers its answers, and how its options shape the
 * user, the launch details and the cloud folder. A request never calls back inside the call: its
 * answer is queued and arrives while the world runs a later frame, which tests trigger with
 * f.T.Frame. Asker makes a request from within Update, to cover callers that are themselves
 * running inside a frame. Tests of options use f.Open, which closes the current instance and
 * initialises a new one.
 */
using Stillwend.Engine.Objects;
using Stillwend.Engine.PlatformSdk;
using Stillwend.Engine.Runtime;

namespace Stillwend.Engine.Tests.PlatformSdk;

public class MessageDeliveryTests : IDisposable
{
    private readonly PlatformFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void AnswersComeOneFrameLaterAlsoWhenAskedFromUpdateOrFromAnotherAnswer()
    {
        // The platform registers itself with the world, so game code can find it by its interface.
        Assert.Same(f.Sdk, f.T.World.GetSystem<IPlatformSdk>());
        var asker = new GameObject("asker").AddComponent<Asker>();
        asker.sdk = f.Sdk;
        f.T.Frame(); // Update asks
        // Zero still means unanswered here: the frame in which Update asked must not deliver the
        // answer as well.
        Assert.Equal(0, asker.answeredOnFrame);
        int askedOn = asker.askedOnFrame;
        f.T.Frame();
        Assert.Equal(askedOn + 1, asker.answeredOnFrame);

        // A request made inside an answer's callback (during the Input phase) waits for the next frame too.
        var order = new List<string>();
        // The inner request is made while answers are being delivered. If it joined the batch in
        // progress, both entries would appear after the first frame.
        f.Sdk.GetLoggedInUser(_ =>
        {
            order.Add("first");
            f.Sdk.GetLoggedInUser(_ => order.Add("second"));
        });
        f.T.Frame();
        Assert.Equal(["first"], order);
        f.T.Frame();
        Assert.Equal(["first", "second"], order);
    }

    [Fact]
    public void AsyncInitialiseCompletesLaterAndRequestsBeforeAnyInitialiseFail()
    {
        // Built directly because f.Open would initialise it at once. It shares the fixture's
        // world, so f.Ask can still drive it by stepping frames, but the fixture doesn't own it
        // and the test has to dispose it.
        var sdk = new LocalPlatformSdk(f.T.World, new LocalPlatformOptions());
        try
        {
            // Even the refusal arrives as a normal answer one frame later; f.Ask fails if it comes
            // inside the call.
            var early = f.Ask<PlatformUser>(sdk.GetLoggedInUser);
            Assert.True(early.IsError);
            Assert.Equal(PlatformErrors.NotInitialized, early.ErrorMessage);

            PlatformMessage? done = null;
            sdk.InitializeAsync("1234567890123456", m => done = m);
            Assert.Null(done);
            f.T.Frame();
            Assert.False(done!.IsError);
            Assert.Equal(LocalPlatformSdk.DefaultUserId, f.AskData<PlatformUser>(sdk.GetLoggedInUser).Id);
        }
        finally { sdk.Dispose(); }
    }

    /// <summary>
    /// Both answers are due in the same frame, so an exception from the first must be caught for
    /// each callback separately, or the second would be lost.
    /// </summary>
    [Fact]
    public void AThrowingCallbackIsLoggedAndTheOthersStillArrive()
    {
        bool second = false;
        f.Sdk.GetLoggedInUser(_ => throw new InvalidOperationException("boom"));
        f.Sdk.GetLoggedInUser(_ => second = true);
        f.T.Frame();
        Assert.True(second);
        Assert.Equal(1, f.T.Errors);
    }

    /// <summary>
    /// An id of 0 and a null or empty handle count as not set, and each falls back to its default
    /// on its own.
    /// </summary>
    [Theory]
    [InlineData(0UL, null, LocalPlatformSdk.DefaultUserId, LocalPlatformSdk.DefaultUserHandle)]
    [InlineData(76561UL, "", 76561UL, LocalPlatformSdk.DefaultUserHandle)]
    [InlineData(42UL, "quiet_owl", 42UL, "quiet_owl")]
    public void LoggedInUserComesFromTheSettingsOrTheDefault(ulong id, string? handle, ulong expectedId, string expectedHandle)
    {
        var sdk = f.Open(new LocalPlatformOptions { UserId = id, UserHandle = handle });
        Assert.Equal(new PlatformUser(expectedId, expectedHandle), f.AskData<PlatformUser>(sdk.GetLoggedInUser));
    }

    /// <summary>
    /// Either a message or a destination is enough to make the launch a deeplink, and unset texts
    /// become empty strings. The last row shows that a given type is kept without either of them.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, LaunchType.Normal, "", "")]
    [InlineData("event.full_moon", null, null, LaunchType.Deeplink, "event.full_moon", "")]
    [InlineData("go", "beach_sunset", null, LaunchType.Deeplink, "go", "beach_sunset")]
    [InlineData(null, "beach_sunset", null, LaunchType.Deeplink, "", "beach_sunset")]
    [InlineData(null, null, LaunchType.Invite, LaunchType.Invite, "", "")]
    public void LaunchDetailsComeFromTheOptions(string? message, string? destination, LaunchType? type,
        LaunchType expectedType, string expectedMessage, string expectedDestination)
    {
        var sdk = f.Open(new LocalPlatformOptions { DeeplinkMessage = message, DestinationApiName = destination, LaunchType = type });
        Assert.Equal(new LaunchDetails(expectedType, expectedMessage, expectedDestination), sdk.GetLaunchDetails());
    }

    [Fact]
    public void CloudStorageFolderIsCreatedOnDemandAndMissingSettingIsAnError()
    {
        var cloud = Path.Combine(f.Folder, "cloud", "user");
        var sdk = f.Open(new LocalPlatformOptions { DataFolder = f.Folder, CloudStorageFolder = cloud });
        // Opening the platform must not create the folder; the request for its path does.
        Assert.False(Directory.Exists(cloud));
        Assert.Equal(Path.GetFullPath(cloud), f.AskData<string>(sdk.GetUserDirectoryPath));
        Assert.True(Directory.Exists(cloud));

        // DataFolder alone is no substitute: without CloudStorageFolder the request answers an
        // error.
        sdk = f.Open(new LocalPlatformOptions { DataFolder = f.Folder });
        Assert.True(f.Ask<string>(sdk.GetUserDirectoryPath).IsError);
    }

    private sealed class Asker : Behaviour
    {
        public LocalPlatformSdk? sdk;
        public int askedOnFrame, answeredOnFrame;

        protected internal override void Update()
        {
            // Asks once only; later frames would otherwise overwrite askedOnFrame and spoil the
            // comparison. Zero stands for not asked yet.
            if (askedOnFrame != 0) return;
            askedOnFrame = Time.frameCount;
            sdk!.GetLoggedInUser(_ => answeredOnFrame = Time.frameCount);
        }
    }
}
