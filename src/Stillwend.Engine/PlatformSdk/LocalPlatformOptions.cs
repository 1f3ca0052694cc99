namespace Stillwend.Engine.PlatformSdk;

/// <summary>Settings of the local platform stand-in; the desktop fills them from its settings and command line.</summary>
public sealed class LocalPlatformOptions
{
    /// <summary>The logged-in user's id; 0 gives <see cref="LocalPlatformSdk.DefaultUserId"/>.</summary>
    public ulong UserId { get; init; }

    /// <summary>The logged-in user's handle; empty gives <see cref="LocalPlatformSdk.DefaultUserHandle"/>.</summary>
    public string? UserHandle { get; init; }

    /// <summary>The user data folder that holds the platform's file; null keeps everything in memory.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The folder answered as the user's cloud-storage directory, created on demand; null answers an error.</summary>
    public string? CloudStorageFolder { get; init; }

    /// <summary>The launch type; null means <see cref="PlatformSdk.LaunchType.Deeplink"/> when a message or destination is given, else normal.</summary>
    public LaunchType? LaunchType { get; init; }

    /// <summary>The deep-link message of the launch (<c>--deeplink MESSAGE</c>).</summary>
    public string? DeeplinkMessage { get; init; }

    /// <summary>The destination's api name of the launch (<c>--destination NAME</c>).</summary>
    public string? DestinationApiName { get; init; }

    /// <summary>
    /// A scripted friend (<c>--friend HANDLE</c>): joins any room whose invite dialog the user opens, 2 s after it
    /// opens. Null for none.
    /// </summary>
    public PlatformUser? Friend { get; init; }

    /// <summary>
    /// With a <see cref="Friend"/> (<c>--accept-invite</c>): before anyone listens, the friend creates a room for two and
    /// invites the user, and the user accepts it, as a launch by an accepted invite.
    /// </summary>
    public bool AcceptFriendInviteAtLaunch { get; init; }
}
