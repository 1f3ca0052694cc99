using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>The event screen; it only keeps the opening message until it is built.</summary>
public sealed class EventMenu : Behaviour
{
    /// <summary>The deep-link message that opened the event screen.</summary>
    public static string deepLinkMessage = "";
}
