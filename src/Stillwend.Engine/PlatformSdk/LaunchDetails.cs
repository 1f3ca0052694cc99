namespace Stillwend.Engine.PlatformSdk;

/// <summary>How the application was launched.</summary>
public enum LaunchType
{
    /// <summary>An ordinary start.</summary>
    Normal = 0,
    /// <summary>Through a deep link: a message and possibly a destination.</summary>
    Deeplink = 1,
    /// <summary>By accepting an invite to a room.</summary>
    Invite = 2,
}

/// <summary>
/// What the application was launched with: the launch type, the deep-link message and the destination's api name
/// (both empty when the launch carried none).
/// </summary>
public sealed record LaunchDetails(LaunchType LaunchType, string DeeplinkMessage, string DestinationApiName);
