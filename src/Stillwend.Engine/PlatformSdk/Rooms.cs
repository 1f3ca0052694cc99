namespace Stillwend.Engine.PlatformSdk;

/// <summary>Who may join a room.</summary>
public enum RoomJoinPolicy
{
    /// <summary>Anyone who knows the room's id.</summary>
    Everyone = 0,
    /// <summary>Only users invited to it.</summary>
    InvitedUsers = 1,
}

/// <summary>A room as answers carry it: its id, its owner (may be absent), its users, its size limit and join policy.</summary>
public sealed record PlatformRoom(ulong Id, PlatformUser? Owner, IReadOnlyList<PlatformUser> Users, int MaxUsers, RoomJoinPolicy JoinPolicy);

/// <summary>An invite the current user has received to a room, from another user.</summary>
public sealed record RoomInviteNotification(ulong Id, ulong RoomId, PlatformUser Sender, DateTime SentTime);
