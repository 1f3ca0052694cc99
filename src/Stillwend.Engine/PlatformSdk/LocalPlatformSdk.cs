using System.Globalization;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Runtime;

namespace Stillwend.Engine.PlatformSdk;

/// <summary>
/// The headset platform stood in for on this machine: the user comes from settings, achievement progress and
/// leaderboards live in one JSON file under the user data folder, launch details come from the options, rooms are
/// simulated in memory (other users are scripted through the <c>Simulate</c> calls) and the cloud-storage folder is a
/// local folder. It plugs itself into the world at <see cref="FramePhase.Input"/> and hands answers over there.
/// </summary>
public sealed partial class LocalPlatformSdk : IPlatformSdk, IDisposable
{
    /// <summary>Name of the platform's file in the user data folder.</summary>
    public const string StateFileName = "platform.json";

    /// <summary>The user's id when the settings give none.</summary>
    public const ulong DefaultUserId = 1;

    /// <summary>The user's handle when the settings give none.</summary>
    public const string DefaultUserHandle = "LocalUser";

    private readonly World world;
    private readonly LocalPlatformOptions options;
    private readonly Queue<Delivery> deliveries = new();
    private readonly List<(string Request, string Error)> scriptedFailures = new();
    private readonly Dictionary<string, int> requestCounts = new();
    private readonly PlatformState state;
    private readonly bool writable;
    private readonly string userKey;
    private readonly LaunchDetails launchDetails;
    private long tick;
    private bool initialized;
    private bool dirty;
    private bool disposed;

    /// <summary>
    /// An answer due on a frame: a call to make, or a typed answer handed to its callback by <see cref="Hand"/> (so a
    /// request asked every few seconds, the invite poll's, makes no closure).
    /// </summary>
    private readonly record struct Delivery(long Due, Action? Deliver, Delegate? Answered = null, PlatformMessage? Message = null, Action<Delegate, PlatformMessage>? Hand = null);

    private static class Handing<T>
    {
        public static readonly Action<Delegate, PlatformMessage> Hand = (answered, message) => ((Action<PlatformMessage<T>>)answered)((PlatformMessage<T>)message);
    }

    /// <summary>Makes the stand-in for a world, reads its file and plugs it into the world's Input phase.</summary>
    public LocalPlatformSdk(World world, LocalPlatformOptions options)
    {
        this.world = world;
        this.options = options;
        User = new PlatformUser(
            options.UserId != 0 ? options.UserId : DefaultUserId,
            string.IsNullOrEmpty(options.UserHandle) ? DefaultUserHandle : options.UserHandle);
        userKey = User.Id.ToString(CultureInfo.InvariantCulture);
        var launchType = options.LaunchType
            ?? (string.IsNullOrEmpty(options.DeeplinkMessage) && string.IsNullOrEmpty(options.DestinationApiName) ? LaunchType.Normal : LaunchType.Deeplink);
        launchDetails = new LaunchDetails(launchType, options.DeeplinkMessage ?? "", options.DestinationApiName ?? "");

        if (options.DataFolder != null)
        {
            StateFilePath = Path.Combine(options.DataFolder, StateFileName);
            state = PlatformStateFile.Load(StateFilePath, world.Clock.Now, out writable);
        }
        else
        {
            state = new PlatformState();
            writable = false;
        }
        world.AddSystem(FramePhase.Input, this);
        EngineLog.Info($"Local platform: user {User.Handle} ({User.Id}), data {StateFilePath ?? "in memory"}");
        if (options.Friend is { } friend) StartScriptedFriend(friend, options.AcceptFriendInviteAtLaunch);
    }

    /// <summary>The logged-in user.</summary>
    public PlatformUser User { get; }

    /// <summary>The platform's file, or null when it keeps everything in memory.</summary>
    public string? StateFilePath { get; }

    /// <summary>Answers and notifications waiting for a coming frame.</summary>
    public int PendingDeliveries => deliveries.Count;

    public bool IsInitialized => initialized;

    public void InitializeAsync(string applicationId, Action<PlatformMessage>? completed)
    {
        MarkInitialized(applicationId);
        if (completed != null)
        {
            var message = new PlatformMessage("InitializeAsync");
            Post(() => completed(message));
        }
    }

    public void Initialize() => MarkInitialized(null);

    private void MarkInitialized(string? applicationId)
    {
        if (initialized) return;
        initialized = true;
        EngineLog.Info(applicationId == null ? "Local platform initialised" : $"Local platform initialised for application {applicationId}");
    }

    public LaunchDetails GetLaunchDetails() => launchDetails;

    public void GetLoggedInUser(Action<PlatformMessage<PlatformUser>> answered)
    {
        if (NotReady("GetLoggedInUser", answered)) return;
        Succeed("GetLoggedInUser", answered, User);
    }

    public void GetUserDirectoryPath(Action<PlatformMessage<string>> answered)
    {
        const string request = "GetUserDirectoryPath";
        if (NotReady(request, answered)) return;
        if (string.IsNullOrEmpty(options.CloudStorageFolder))
        {
            Fail(request, answered, "No cloud-storage folder is configured");
            return;
        }
        try
        {
            var full = Path.GetFullPath(options.CloudStorageFolder);
            Directory.CreateDirectory(full);
            Succeed(request, answered, full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Fail(request, answered, $"Cannot create the cloud-storage folder {options.CloudStorageFolder}: {e.Message}");
        }
    }

    /// <summary>Saves what changed, then hands over the answers that are due this frame.</summary>
    public void Tick(World world)
    {
        tick++;
        if (dirty) Save();
        RunScriptedFriend(world.UnscaledTime);
        while (deliveries.Count > 0 && deliveries.Peek().Due <= tick)
        {
            var delivery = deliveries.Dequeue();
            if (delivery.Deliver != null)
            {
                world.SafeInvoke(delivery.Deliver, nameof(LocalPlatformSdk), "platform message");
                continue;
            }
            try { delivery.Hand!(delivery.Answered!, delivery.Message!); }
            catch (Exception e) { world.LogThrottled(nameof(LocalPlatformSdk), "platform message", e); }
        }
    }

    /// <summary>Writes pending changes to the file now (it is otherwise written at the start of the next frame).</summary>
    public void Flush()
    {
        if (dirty) Save();
    }

    /// <summary>Writes pending changes and unplugs the stand-in from its world; undelivered answers are dropped.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Flush();
        world.RemoveSystem(FramePhase.Input, this);
        deliveries.Clear();
    }

    // A request made during frame N's Input phase, or at any later point of frame N, is due on frame N+1.
    private void Post(Action deliver) => deliveries.Enqueue(new Delivery(tick + 1, deliver));

    private void Answer<T>(Action<PlatformMessage<T>> answered, PlatformMessage<T> message)
        => deliveries.Enqueue(new Delivery(tick + 1, null, answered, message, Handing<T>.Hand));

    private void Succeed<T>(string request, Action<PlatformMessage<T>>? answered, T data)
    {
        if (answered == null) return;
        Answer(answered, PlatformMessage.Success(request, data));
    }

    private void Fail<T>(string request, Action<PlatformMessage<T>>? answered, string error)
    {
        if (answered == null)
        {
            // Nobody reads this answer; say why the request did nothing.
            EngineLog.Warning($"Platform request {request} failed: {error}");
            return;
        }
        Answer(answered, PlatformMessage.Failure<T>(request, error));
    }

    private void Fail(string request, Action<PlatformMessage>? answered, string error)
    {
        if (answered == null)
        {
            EngineLog.Warning($"Platform request {request} failed: {error}");
            return;
        }
        var message = new PlatformMessage(request, error);
        Post(() => answered(message));
    }

    private bool NotReady<T>(string request, Action<PlatformMessage<T>>? answered)
    {
        CountRequest(request);
        if (!initialized)
        {
            Fail(request, answered, PlatformErrors.NotInitialized);
            return true;
        }
        if (TakeScriptedFailure(request) is { } error)
        {
            Fail(request, answered, error);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Makes the next <paramref name="times"/> requests of the named kind (as in <see cref="PlatformMessage.Request"/>,
    /// "JoinRoom" say) answer the error text and change nothing, so a test chooses which answer fails.
    /// </summary>
    public void FailNext(string request, string errorMessage, int times = 1)
    {
        ArgumentException.ThrowIfNullOrEmpty(request);
        ArgumentException.ThrowIfNullOrEmpty(errorMessage);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(times);
        for (int i = 0; i < times; i++) scriptedFailures.Add((request, errorMessage));
    }

    /// <summary>How many requests of the named kind were made so far, answered or not.</summary>
    public int RequestCount(string request) => requestCounts.TryGetValue(request, out int n) ? n : 0;

    private void CountRequest(string request) => requestCounts[request] = RequestCount(request) + 1;

    private string? TakeScriptedFailure(string request)
    {
        for (int i = 0; i < scriptedFailures.Count; i++)
        {
            if (scriptedFailures[i].Request != request) continue;
            var error = scriptedFailures[i].Error;
            scriptedFailures.RemoveAt(i);
            return error;
        }
        return null;
    }

    private void Changed() => dirty = true;

    private void Save()
    {
        dirty = false;
        if (!writable || StateFilePath == null) return;
        try
        {
            PlatformStateFile.Save(StateFilePath, state);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Kept in memory; the next change tries again.
            EngineLog.Warning($"Cannot save platform data to {StateFilePath}: {e.Message}");
        }
    }

    private StoredUser UserState()
    {
        if (!state.Users.TryGetValue(userKey, out var user))
        {
            user = new StoredUser();
            state.Users[userKey] = user;
        }
        return user;
    }
}
