using System.Text;

namespace Stillwend.Engine.Net;

/// <summary>A reply that arrived: its status and body.</summary>
public sealed class HttpResponse
{
    private string? text;

    internal HttpResponse(string url, int statusCode, byte[] bytes)
    {
        Url = url;
        StatusCode = statusCode;
        Bytes = bytes;
    }

    /// <summary>The address that was asked for.</summary>
    public string Url { get; }

    /// <summary>The HTTP status (200 for a file that was read).</summary>
    public int StatusCode { get; }

    /// <summary>The body as it came.</summary>
    public byte[] Bytes { get; }

    /// <summary>The body decoded as UTF-8.</summary>
    public string Text => text ??= Encoding.UTF8.GetString(Bytes);
}

/// <summary>Why a request failed: an error status (with the reply), or no reply at all (status 0).</summary>
public sealed class HttpError
{
    internal HttpError(string url, int statusCode, string message, HttpResponse? response)
    {
        Url = url;
        StatusCode = statusCode;
        Message = message;
        Response = response;
    }

    /// <summary>The address that was asked for.</summary>
    public string Url { get; }

    /// <summary>The error status of the reply, or 0 when there was no reply (network, time-out, missing file, bad address).</summary>
    public int StatusCode { get; }

    /// <summary>What went wrong, naming the address or the host.</summary>
    public string Message { get; }

    /// <summary>The reply for an error status; null when there was none.</summary>
    public HttpResponse? Response { get; }

    public override string ToString() => Message;
}
