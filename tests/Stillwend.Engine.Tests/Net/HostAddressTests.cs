using Stillwend.Engine.Net;

namespace Stillwend.Engine.Tests.Net;

public sealed class HostAddressTests : IDisposable
{
    public HostAddressTests() => HostAddress.Forget();

    public void Dispose()
    {
        HostAddress.Resolver = HostAddress.Lookup;
        HostAddress.Forget();
    }

    [Fact]
    public void ReadingNeverWaitsForTheLookupWhichRunsOffTheReadersThread()
    {
        using var release = new ManualResetEventSlim();
        int lookupThread = -1, lookups = 0;
        HostAddress.Resolver = () =>
        {
            Interlocked.Increment(ref lookups);
            lookupThread = Environment.CurrentManagedThreadId;
            // Bounded so a broken test cannot hang the run.
            release.Wait(TimeSpan.FromSeconds(30));
            return "10.1.2.3";
        };

        Assert.Equal("", HostAddress.Current); // the lookup is held, and the read did not wait for it
        Assert.Equal("", HostAddress.Current);
        release.Set();

        var until = DateTime.UtcNow.AddSeconds(30); // a generous bound that only stops a hang
        while (HostAddress.Current != "10.1.2.3" && DateTime.UtcNow < until) Thread.Sleep(5);
        Assert.Equal("10.1.2.3", HostAddress.Current);
        Assert.NotEqual(Environment.CurrentManagedThreadId, lookupThread);
        Assert.Equal(1, Volatile.Read(ref lookups)); // reads while one ran did not start another
    }

    [Fact]
    public void AFailingLookupIsNoAddressAndDoesNotTakeTheProcessDown()
    {
        int ran = 0;
        HostAddress.Resolver = () =>
        {
            Interlocked.Increment(ref ran);
            throw new InvalidOperationException("no name service");
        };
        Assert.Equal("", HostAddress.Current);
        var until = DateTime.UtcNow.AddSeconds(30);
        while (Volatile.Read(ref ran) == 0 && DateTime.UtcNow < until) Thread.Sleep(5);
        Assert.Equal(1, Volatile.Read(ref ran));
        Assert.Equal("", HostAddress.Current);
    }
}
