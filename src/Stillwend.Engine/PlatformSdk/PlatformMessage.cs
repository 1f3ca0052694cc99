namespace Stillwend.Engine.PlatformSdk;

/// <summary>
/// The platform's answer to one request or one notification: an error flag with its text, delivered on the main
/// thread on a frame after the request was made.
/// </summary>
public class PlatformMessage
{
    /// <summary>An answer to the named request; a null error text means success.</summary>
    public PlatformMessage(string request, string? errorMessage = null)
    {
        Request = request;
        IsError = errorMessage != null;
        ErrorMessage = errorMessage ?? "";
    }

    /// <summary>The name of the request or notification this answers, for log lines.</summary>
    public string Request { get; }

    /// <summary>True when the request failed; the data is then not to be read.</summary>
    public bool IsError { get; }

    /// <summary>Why the request failed; empty on success.</summary>
    public string ErrorMessage { get; }

    /// <summary>A successful answer carrying its data.</summary>
    public static PlatformMessage<T> Success<T>(string request, T data) => new(request, data, null);

    /// <summary>A failed answer with its reason; the data is the type's default.</summary>
    public static PlatformMessage<T> Failure<T>(string request, string errorMessage) => new(request, default!, errorMessage);

    public override string ToString() => IsError ? $"{Request}: error: {ErrorMessage}" : $"{Request}: ok";
}

/// <summary>An answer that carries data on success.</summary>
public sealed class PlatformMessage<T> : PlatformMessage
{
    internal PlatformMessage(string request, T data, string? errorMessage) : base(request, errorMessage) => Data = data;

    /// <summary>The answer's data; meaningful only when <see cref="PlatformMessage.IsError"/> is false.</summary>
    public T Data { get; }
}
