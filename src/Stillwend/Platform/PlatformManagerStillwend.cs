using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.PlatformSdk;
using Stillwend.Engine.Runtime;

namespace Stillwend;

/// <summary>
/// The two-person call: the one long-lived component that holds the call's state and the logged-in user, and owns
/// the <see cref="RoomManagerStillwend"/>. The front menu's create-room button calls <see cref="CallFriendOnClick"/>
/// through <see cref="Overlord.PlatformManagerStillwend"/>. Its lines go to the engine's console.
/// </summary>
public sealed class PlatformManagerStillwend : Behaviour
{
    /// <summary>The call's states.</summary>
    public enum State
    {
        INITIALIZING = 0,
        WAITING_TO_CALL_OR_ANSWER = 1,
        WAITING_FOR_ANSWER = 2,
        CONNECTED_IN_A_ROOM = 3,
        HANGUP = 4,
    }

    /// <summary>The call's state.</summary>
    internal State m_currentState = State.INITIALIZING;

    private static PlatformManagerStillwend? s_instance;

    /// <summary>The room manager, made when the component is created.</summary>
    internal RoomManagerStillwend? m_roomManager;

    /// <summary>The logged-in user's numeric platform id, 0 until known.</summary>
    internal ulong m_myID;

    /// <summary>The logged-in user's platform handle.</summary>
    internal string? m_myOculusID;

    private static IPlatformSdk? Sdk => World.Current?.GetSystem<IPlatformSdk>();

    /// <summary>The live instance, or null.</summary>
    public static PlatformManagerStillwend? Instance => s_instance.Alive() ? s_instance : null;

    /// <summary>The instance's state; <see cref="State.INITIALIZING"/> without an instance.</summary>
    public static State CurrentState => Instance?.m_currentState ?? State.INITIALIZING;

    /// <summary>The logged-in user's id, 0 without an instance.</summary>
    public static ulong MyID => Instance?.m_myID ?? 0;

    /// <summary>The logged-in user's handle, "" without an instance or when unset.</summary>
    public static string MyOculusID => Instance?.m_myOculusID ?? "";

    /// <summary>The instance's room manager, or null without an instance.</summary>
    public static RoomManagerStillwend? Rooms => Instance?.m_roomManager;

    /// <inheritdoc/>
    protected override void Awake()
    {
        if (Instance != null && !ReferenceEquals(Instance, this))
        {
            Destroy(gameObject);
            return;
        }
        s_instance = this;
        if (transform.parent == null) DontDestroyOnLoad(gameObject);
        TransitionToState(State.INITIALIZING);
        var sdk = Sdk;
        if (sdk == null) Logger.Write(Enums.LoggingLevel.Info, "No platform: calls and invites are off");
        else sdk.Initialize();
        m_roomManager = new RoomManagerStillwend(sdk);
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        if (!ReferenceEquals(s_instance, this)) return;
        Sdk?.GetLoggedInUser(LoggedInUserAnswered);
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (m_roomManager is { ShouldPollInviteList: true } rooms && Sdk != null) rooms.UpdateActiveInvitesList();
    }

    /// <inheritdoc/>
    protected override void OnApplicationQuit() => m_roomManager?.LeaveCurrentRoom();

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (!ReferenceEquals(s_instance, this)) return;
        m_roomManager?.Dispose();
        s_instance = null;
    }

    /// <summary>Creates a private room and opens the platform's invite dialog; only while waiting to call or answer.</summary>
    public void CallFriendOnClick()
    {
        if (m_currentState != State.WAITING_TO_CALL_OR_ANSWER) return;
        m_roomManager?.CreateRoomAndLaunchInviteMenu();
    }

    /// <summary>Joins the room of an invite, when an instance exists.</summary>
    public static void AnswerCallOnClick(ulong roomID) => Instance?.m_roomManager?.JoinExistingRoom(roomID);

    /// <summary>Leaves the current room; the state stays as it is.</summary>
    public void HangupOnClick() => m_roomManager?.LeaveCurrentRoom();

    /// <summary>Quits the application.</summary>
    public void QuitOnClick() => Application.Quit();

    /// <summary>Moves the call to a state; entering <see cref="State.HANGUP"/> leaves the current room.</summary>
    public static void TransitionToState(State newState)
    {
        var instance = Instance;
        EngineLog.Info($"State {instance?.m_currentState ?? State.INITIALIZING} -> {newState}");
        if (instance == null || instance.m_currentState == newState) return;
        instance.m_currentState = newState;
        if (newState == State.HANGUP) instance.m_roomManager?.LeaveCurrentRoom();
    }

    private void LoggedInUserAnswered(PlatformMessage<PlatformUser> message)
    {
        if (message.IsError)
        {
            EngineLog.Warning("Error: " + message.ErrorMessage);
            Application.Quit();
            return;
        }
        m_myID = message.Data.Id;
        m_myOculusID = message.Data.Handle;
        TransitionToState(State.WAITING_TO_CALL_OR_ANSWER);
        m_roomManager?.CheckForLaunchInvite();
    }
}
