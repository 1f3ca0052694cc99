using Stillwend.Engine.Objects;

namespace Stillwend.Engine.Net;

/// <summary>One HTTP (or file://) request: method, address, optional text body and extra headers.</summary>
public sealed class HttpRequest
{
    private readonly List<KeyValuePair<string, string>> headers = new();

    /// <summary>A request for the address with the given method ("GET", "POST", ...).</summary>
    public HttpRequest(string url, string method = "GET")
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentException.ThrowIfNullOrWhiteSpace(method);
        Url = url;
        Method = method.ToUpperInvariant();
    }

    /// <summary>The address: http, https or file.</summary>
    public string Url { get; }

    /// <summary>The HTTP method, upper case.</summary>
    public string Method { get; }

    /// <summary>The body text, or null for none.</summary>
    public string? Body { get; private set; }

    /// <summary>The body's media type ("application/json").</summary>
    public string? ContentType { get; private set; }

    /// <summary>Headers sent with this request only, in the order added.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Headers => headers;

    /// <summary>How long the whole exchange may take before it fails as timed out.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(100);

    /// <summary>When set, the callbacks are dropped if this object has been destroyed by the time they are due.</summary>
    public EngineObject? Owner { get; set; }

    /// <summary>A GET request.</summary>
    public static HttpRequest Get(string url) => new(url);

    /// <summary>A POST request with a JSON body.</summary>
    public static HttpRequest PostJson(string url, string json) => new HttpRequest(url, "POST").WithJsonBody(json);

    /// <summary>Adds a header sent with this request only.</summary>
    public HttpRequest WithHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        headers.Add(new KeyValuePair<string, string>(name, value ?? ""));
        return this;
    }

    /// <summary>Sets a JSON text body, sent as UTF-8 with the media type "application/json".</summary>
    public HttpRequest WithJsonBody(string json) => WithBody(json, "application/json");

    /// <summary>Sets a text body with its media type, sent as UTF-8.</summary>
    public HttpRequest WithBody(string text, string contentType)
    {
        Body = text ?? throw new ArgumentNullException(nameof(text));
        ContentType = contentType;
        return this;
    }

    /// <summary>Ties the callbacks to an object: they are dropped once it is destroyed.</summary>
    public HttpRequest WithOwner(EngineObject? owner)
    {
        Owner = owner;
        return this;
    }
}
