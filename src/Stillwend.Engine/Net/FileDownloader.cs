using System.Net.Http;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Storage;

namespace Stillwend.Engine.Net;

/// <summary>
/// Downloads large files into one folder, one at a time in the order queued. Each file is written to a temporary
/// name and renamed when whole, so the folder never holds half a file under a real name. Progress and completion
/// events are raised on the main thread of the world current when the downloader was made (on the worker thread
/// when there was none). File names come from the URL's last segment and must be plain names.
/// </summary>
public sealed class FileDownloader : IDisposable
{
    private sealed class Item(string url, string path)
    {
        public string Url { get; } = url;
        public string Path { get; } = path;
        public CancellationTokenSource Cancel { get; } = new();
    }

    private readonly object gate = new();
    private readonly Queue<Item> queue = new();
    private readonly MainThreadQueue? mainThread;
    private Item? current;
    private bool running;
    private bool disposed;
    private TaskCompletionSource idle = NewIdleSource(completed: true);

    /// <summary>A downloader that writes into the given folder (created when missing).</summary>
    public FileDownloader(string folder)
    {
        Folder = Path.GetFullPath(folder);
        mainThread = World.Current?.MainThread;
    }

    /// <summary>The folder files are written into.</summary>
    public string Folder { get; }

    /// <summary>A download fails when the server sends nothing for this long.</summary>
    public TimeSpan IdleTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Raised when the whole-number percentage of the current file changes.</summary>
    public event Action<DownloadEvent>? ProgressChanged;

    /// <summary>Raised once per queued file: completed, cancelled or failed.</summary>
    public event Action<DownloadEvent>? Completed;

    /// <summary>Files waiting or in progress.</summary>
    public int QueuedCount
    {
        get
        {
            lock (gate) return queue.Count + (current != null ? 1 : 0);
        }
    }

    /// <summary>True while a file is being downloaded or waits for its turn.</summary>
    public bool IsBusy => QueuedCount > 0;

    /// <summary>The text after the URL's last "/" (query and fragment left out), which names the downloaded file.</summary>
    public static string FileNameFromUrl(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        int end = url.AsSpan().IndexOfAny('?', '#');
        var path = end >= 0 ? url[..end] : url;
        return path[(path.LastIndexOf('/') + 1)..];
    }

    /// <summary>Queues a URL, saved under its last segment; throws ArgumentException for a bad address or file name.</summary>
    public string Enqueue(string url) => Enqueue(url, FileNameFromUrl(url ?? throw new ArgumentNullException(nameof(url))));

    /// <summary>Queues a URL saved under the given plain file name; returns the target path.</summary>
    public string Enqueue(string url, string fileName)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"Cannot download '{url}': only http and https addresses can be downloaded.", nameof(url));
        if (!PlainFileName.TryResolve(Folder, fileName, out var path, out var error))
            throw new ArgumentException($"Cannot download '{url}': the file name {error}.", nameof(fileName));

        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            queue.Enqueue(new Item(url, path));
            if (!running)
            {
                running = true;
                idle = NewIdleSource(completed: false);
                _ = Task.Run(RunAsync);
            }
        }
        return path;
    }

    /// <summary>Cancels the file in progress and every queued one; each gets a Cancelled event.</summary>
    public void CancelAll()
    {
        Item[] dropped;
        lock (gate)
        {
            dropped = queue.ToArray();
            queue.Clear();
            current?.Cancel.Cancel();
        }
        foreach (var item in dropped)
            Raise(completion: true, new DownloadEvent(DownloadStatus.Cancelled, item.Url, item.Path, 0, 0, -1, null));
    }

    /// <summary>Cancels everything; no event is raised after this.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
        }
        CancelAll();
    }

    /// <summary>Finishes when the queue has drained and every event has been raised or posted.</summary>
    internal Task WhenIdle()
    {
        lock (gate) return idle.Task;
    }

    private async Task RunAsync()
    {
        while (true)
        {
            Item item;
            TaskCompletionSource done;
            lock (gate)
            {
                if (queue.Count == 0)
                {
                    running = false;
                    done = idle;
                    current = null;
                    done.TrySetResult();
                    return;
                }
                item = queue.Dequeue();
                current = item;
            }
            var result = await DownloadAsync(item).ConfigureAwait(false);
            lock (gate) current = null;
            item.Cancel.Dispose();
            Raise(completion: true, result);
        }
    }

    private async Task<DownloadEvent> DownloadAsync(Item item)
    {
        long received = 0, total = -1;
        int lastPercent = -1;
        long lastReported = 0;
        var idleTimeout = IdleTimeout;
        using var watchdog = CancellationTokenSource.CreateLinkedTokenSource(item.Cancel.Token);
        watchdog.CancelAfter(idleTimeout);
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, item.Url);
            using var reply = await Http.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, watchdog.Token).ConfigureAwait(false);
            if (!reply.IsSuccessStatusCode)
                return Failed(item, $"HTTP {(int)reply.StatusCode} {reply.ReasonPhrase} from {item.Url}", 0, -1);
            total = reply.Content.Headers.ContentLength ?? -1;
            await using var body = await reply.Content.ReadAsStreamAsync(watchdog.Token).ConfigureAwait(false);
            watchdog.CancelAfter(idleTimeout);
            await SafeFileWriter.WriteFromStreamAsync(item.Path, body, written =>
            {
                received = written;
                watchdog.CancelAfter(idleTimeout);
                int percent = total > 0 ? (int)Math.Min(100, written * 100 / total) : 0;
                // Report each new whole percent, or every megabyte when the size is unknown.
                if (percent != lastPercent || (total <= 0 && written - lastReported >= 1 << 20))
                {
                    lastPercent = percent;
                    lastReported = written;
                    Raise(completion: false, new DownloadEvent(DownloadStatus.Progress, item.Url, item.Path, percent, written, total, null));
                }
            }, watchdog.Token).ConfigureAwait(false);
            return new DownloadEvent(DownloadStatus.Completed, item.Url, item.Path, 100, received, total < 0 ? received : total, null);
        }
        catch (OperationCanceledException) when (item.Cancel.IsCancellationRequested)
        {
            return new DownloadEvent(DownloadStatus.Cancelled, item.Url, item.Path, 0, received, total, null);
        }
        catch (OperationCanceledException)
        {
            return Failed(item, $"No data from the server for {idleTimeout.TotalSeconds:0.#} s while downloading {item.Url}", received, total);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return Failed(item, NetErrors.Describe(e), received, total);
        }
    }

    private static DownloadEvent Failed(Item item, string error, long received, long total) =>
        new(DownloadStatus.Failed, item.Url, item.Path, 0, received, total, error);

    private void Raise(bool completion, DownloadEvent report)
    {
        if (mainThread != null) mainThread.Post(() => Deliver(completion, report));
        else Deliver(completion, report);
    }

    private void Deliver(bool completion, DownloadEvent report)
    {
        if (disposed) return;
        (completion ? Completed : ProgressChanged)?.Invoke(report);
    }

    private static TaskCompletionSource NewIdleSource(bool completed)
    {
        var source = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (completed) source.SetResult();
        return source;
    }
}
