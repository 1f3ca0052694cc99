using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Stillwend.Engine.Net;

/// <summary>
/// The machine's own IPv4 address, as its host name resolves: looked up off the main thread and cached, so reading
/// it never waits on a name service. The first read starts the lookup and answers empty text until it is done;
/// later reads start a fresh lookup when the answer is older than <see cref="RefreshSeconds"/>.
/// </summary>
public static class HostAddress
{
    /// <summary>Seconds an answer is kept before a read starts a new lookup.</summary>
    public const double RefreshSeconds = 60;

    private static readonly long RefreshTicks = (long)(Stopwatch.Frequency * RefreshSeconds);
    private static string answer = "";
    private static long answeredAt;
    private static int lookingUp;
    private static bool answered;

    /// <summary>When set, answered instead of the machine's address (tests).</summary>
    public static string? Override { get; set; }

    /// <summary>What a lookup runs; tests put a resolver of their own here.</summary>
    internal static Func<string> Resolver { get; set; } = Lookup;

    /// <summary>The first IPv4 address of the host name as text, empty while unknown or when there is none.</summary>
    public static string Current
    {
        get
        {
            if (Override is { } forced) return forced;
            if (!Volatile.Read(ref answered) || Stopwatch.GetTimestamp() - Volatile.Read(ref answeredAt) > RefreshTicks) StartLookup();
            return Volatile.Read(ref answer);
        }
    }

    /// <summary>Starts a lookup off the main thread unless one is running; its answer shows in <see cref="Current"/>.</summary>
    public static void StartLookup()
    {
        if (Interlocked.Exchange(ref lookingUp, 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            string found;
            try { found = Resolver(); }
            catch (Exception) { found = ""; } // a failed lookup is no address, never a crashed worker

            Volatile.Write(ref answer, found);
            Volatile.Write(ref answeredAt, Stopwatch.GetTimestamp());
            Volatile.Write(ref answered, true);
            Volatile.Write(ref lookingUp, 0);
        }, null);
    }

    /// <summary>Forgets the answer, so the next read looks up again (tests).</summary>
    internal static void Forget()
    {
        Volatile.Write(ref answer, "");
        Volatile.Write(ref answered, false);
    }

    /// <summary>Resolves the host name now, on the calling thread: the first IPv4 address, or empty text.</summary>
    public static string Lookup()
    {
        try
        {
            foreach (var address in Dns.GetHostAddresses(Dns.GetHostName()))
                if (address.AddressFamily == AddressFamily.InterNetwork) return address.ToString();
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            // No resolvable host name: there is no address to report.
        }
        return "";
    }
}
