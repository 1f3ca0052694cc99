using System.Net.Http;

namespace Stillwend.Engine.Net;

internal static class NetErrors
{
    /// <summary>
    /// A failure's message; connection and name-resolution failures start with "Host unreachable: ", so callers
    /// can tell a missing network from other errors by the text.
    /// </summary>
    public static string Describe(Exception e)
    {
        if (e is HttpRequestException { HttpRequestError: HttpRequestError.ConnectionError or HttpRequestError.NameResolutionError } h)
            return "Host unreachable: " + h.Message;
        // A refused TLS handshake says why only in its inner exception (an untrusted or mismatched certificate).
        if (e is HttpRequestException { HttpRequestError: HttpRequestError.SecureConnectionError, InnerException: { } inner })
            return "The secure connection was refused: " + inner.Message;
        return e.Message;
    }
}
