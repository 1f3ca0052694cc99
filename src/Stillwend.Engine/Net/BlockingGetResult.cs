namespace Stillwend.Engine.Net;

/// <summary>What a blocking GET gave: the status, the start of the body, and the failure if there was one.</summary>
/// <param name="StatusCode">The reply's HTTP status, or 0 when no reply arrived.</param>
/// <param name="Text">The first characters of the body, up to the limit asked for (fewer when the body is shorter).</param>
/// <param name="Error">Why the request failed, or null when a reply was read.</param>
/// <param name="TimedOut">True when the time-out ended the request.</param>
public readonly record struct BlockingGetResult(int StatusCode, string Text, string? Error, bool TimedOut)
{
    /// <summary>True when a reply was read and its status is 2xx.</summary>
    public bool IsSuccess => Error == null && StatusCode is >= 200 and <= 299;
}
