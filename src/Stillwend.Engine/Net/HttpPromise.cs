using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;

namespace Stillwend.Engine.Net;

/// <summary>
/// The outcome of a request still on its way. <see cref="Then"/> gets a 2xx reply, <see cref="Catch"/> everything
/// else: an error status, no reply, and an exception thrown by the Then handler. Both run on the main thread in
/// a frame after the reply arrived (never inside the call that sent it), and not at all once the request's owner
/// has been destroyed. Without a world they run on the thread that completed the request.
/// </summary>
public sealed class HttpPromise
{
    private readonly object gate = new();
    private readonly HttpRequest request;
    private readonly MainThreadQueue? mainThread;
    private Action<HttpResponse>? onOk;
    private Action<HttpError>? onFail;
    private HttpResponse? response;
    private HttpError? error;
    private bool settled;
    private bool deliveryQueued;
    private bool unhandledReported;

    internal HttpPromise(HttpRequest request, MainThreadQueue? mainThread)
    {
        this.request = request;
        this.mainThread = mainThread;
    }

    /// <summary>The request this promise answers.</summary>
    public HttpRequest Request => request;

    /// <summary>True once the outcome has been handed to the callbacks (or dropped for a destroyed owner).</summary>
    public bool IsDone { get; private set; }

    /// <summary>The transport's work, finished when the reply (or failure) is in, before any callback runs.</summary>
    internal Task Transport { get; private set; } = Task.CompletedTask;

    /// <summary>Sets the handler of a 2xx reply (one per promise; a second call replaces it).</summary>
    public HttpPromise Then(Action<HttpResponse> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        lock (gate) onOk = handler;
        QueueDeliveryIfSettled();
        return this;
    }

    /// <summary>Sets the handler of a failure (one per promise; a second call replaces it).</summary>
    public HttpPromise Catch(Action<HttpError> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        lock (gate) onFail = handler;
        QueueDeliveryIfSettled();
        return this;
    }

    internal void Start(Task<(HttpResponse? Response, HttpError? Error)> transport)
    {
        Transport = transport.ContinueWith(t =>
        {
            var (ok, fail) = t.IsCompletedSuccessfully
                ? t.Result
                : (null, new HttpError(request.Url, 0, $"Request to {request.Url} failed: {t.Exception?.GetBaseException().Message}", null));
            lock (gate)
            {
                response = ok;
                error = fail;
                settled = true;
            }
            QueueDeliveryIfSettled(force: true);
        }, TaskScheduler.Default);
    }

    private void QueueDeliveryIfSettled(bool force = false)
    {
        lock (gate)
        {
            if (!settled || deliveryQueued) return;
            if (!force && onOk == null && onFail == null) return;
            deliveryQueued = true;
        }
        if (mainThread != null) mainThread.Post(Deliver);
        else Deliver();
    }

    private void Deliver()
    {
        Action<HttpResponse>? ok;
        Action<HttpError>? fail;
        lock (gate)
        {
            ok = onOk;
            fail = onFail;
            onOk = null;
            onFail = null;
            deliveryQueued = false;
        }
        IsDone = true;
        if (request.Owner != null && !request.Owner.Alive()) return;

        if (response != null)
        {
            if (ok == null) return;
            try
            {
                ok(response);
            }
            catch (Exception e)
            {
                Fail(fail, new HttpError(request.Url, response.StatusCode, $"Handling the reply from {request.Url} failed: {e.Message}", response));
            }
        }
        else if (error != null)
        {
            Fail(fail, error);
        }
    }

    private void Fail(Action<HttpError>? fail, HttpError failure)
    {
        if (fail != null)
        {
            fail(failure);
        }
        else if (!unhandledReported)
        {
            // Nobody listens for this failure yet; say so once rather than lose it.
            unhandledReported = true;
            EngineLog.Warning($"HTTP {request.Method} {request.Url} failed: {failure.Message}");
        }
    }
}
