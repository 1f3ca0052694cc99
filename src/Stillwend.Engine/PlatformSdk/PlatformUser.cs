namespace Stillwend.Engine.PlatformSdk;

/// <summary>A platform user as answers carry it: the numeric id and the handle shown to others.</summary>
public sealed record PlatformUser(ulong Id, string Handle);
