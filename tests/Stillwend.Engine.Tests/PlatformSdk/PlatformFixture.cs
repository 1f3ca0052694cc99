using Stillwend.Engine.Logging;
using Stillwend.Engine.PlatformSdk;

namespace Stillwend.Engine.Tests.PlatformSdk;

/// <summary>A world on a manual clock with a local platform over a temporary user data folder.</summary>
internal sealed class PlatformFixture : IDisposable
{
    public PlatformFixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), "stillwend-platform-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Sdk = Open();
    }

    public TestWorld T { get; } = new();

    public string Folder { get; }

    public string StateFile => Path.Combine(Folder, LocalPlatformSdk.StateFileName);

    public LocalPlatformSdk Sdk { get; private set; }

    public int Warnings => T.Log.Count(e => e.Level == LogLevel.Warning);

    /// <summary>Closes the current stand-in (saving it) and opens a new one, initialised, over the same folder.</summary>
    public LocalPlatformSdk Open(LocalPlatformOptions? options = null)
    {
        Sdk?.Dispose();
        Sdk = new LocalPlatformSdk(T.World, options ?? new LocalPlatformOptions { DataFolder = Folder });
        Sdk.Initialize();
        return Sdk;
    }

    /// <summary>Makes a request and returns its answer, checking it came on the next frame and not inside the call.</summary>
    public PlatformMessage<TData> Ask<TData>(Action<Action<PlatformMessage<TData>>> request)
    {
        PlatformMessage<TData>? answer = null;
        int calls = 0;
        request(m => { answer = m; calls++; });
        Assert.Null(answer);
        T.Frame();
        Assert.NotNull(answer);
        Assert.Equal(1, calls);
        return answer;
    }

    public TData AskData<TData>(Action<Action<PlatformMessage<TData>>> request)
    {
        var answer = Ask(request);
        Assert.False(answer.IsError, answer.ErrorMessage);
        return answer.Data;
    }

    public void Dispose()
    {
        Sdk.Dispose();
        T.Dispose();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
