/*
 * Loads settings from two real temporary folders and a dictionary that takes the place of the
 * process environment, then asks settings built in memory why they are off. Load reports bad input
 * by adding to a list the test passes in, and returns null when no source supplies settings. xUnit
 * makes a new instance for each test, so the folders start empty and Dispose removes them
 * afterwards.
 */
namespace Stillwend.Tests.Platform;

/// <summary>Where the telemetry settings come from and which of them keep telemetry off.</summary>
public sealed class TelemetrySettingsTests : IDisposable
{
    private readonly string program = Folder();
    private readonly string data = Folder();

    private static string Folder()
    {
        // A fresh GUID keeps the two folders apart, and apart from those of tests running at the
        // same time.
        string path = Path.Combine(Path.GetTempPath(), "stillwend-telemetry-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    public void Dispose()
    {
        // The delete is recursive because tests leave settings files behind, and a plain delete
        // throws on a folder that is not empty.
        Directory.Delete(program, true);
        Directory.Delete(data, true);
    }

    /// <summary>
    /// The folder order sets precedence, with the later one winning. A name missing from the
    /// dictionary reads as null, meaning the variable is not set.
    /// </summary>
    private TelemetrySettings? Load(Dictionary<string, string> environment, List<string> problems) =>
        TelemetrySettings.Load([program, data], name => environment.GetValueOrDefault(name), problems);

    [Fact]
    public void TheDataFolderWinsOverTheProgramFolderAndTheEnvironmentWinsOverBoth()
    {
        var problems = new List<string>();
        Assert.Null(Load(new(), problems));

        File.WriteAllText(Path.Combine(program, TelemetrySettings.FileName), """{ "endpoint": "https://a.example:5001/api/v1", "clientSecret": "one", "requestTimeoutSeconds": 3 }""");
        File.WriteAllText(Path.Combine(data, TelemetrySettings.FileName), """{ "endpoint": "https://b.example:5001/api/v1", "clientSecret": "two" }""");
        var read = Load(new(), problems)!;
        // The data file replaces the program file whole, with no merging by key: the timeout is
        // 10, not the 3 that only the program file sets.
        Assert.Equal(("https://b.example:5001/api/v1", "two", 10.0), (read.Endpoint, read.ClientSecret, read.RequestTimeoutSeconds));

        // Variables override value by value, so the endpoint still comes from the data file while
        // the secret and timeout change.
        read = Load(new() { [TelemetrySettings.SecretVariable] = "three", [TelemetrySettings.TimeoutVariable] = "4.5" }, problems)!;
        Assert.Equal(("https://b.example:5001/api/v1", "three", 4.5), (read.Endpoint, read.ClientSecret, read.RequestTimeoutSeconds));
        Assert.Empty(problems);

        read = Load(new() { [TelemetrySettings.EnabledVariable] = "maybe", [TelemetrySettings.TimeoutVariable] = "-1" }, problems)!;
        Assert.False(read.Enabled);
        // The list was empty until this load, so the two problems belong to "maybe" and "-1". An
        // unreadable switch leaves telemetry disabled.
        Assert.Equal(2, problems.Count);
        // The secret read from the data file must not leak into a problem text.
        Assert.DoesNotContain(problems, p => p.Contains("two", StringComparison.Ordinal));
    }

    [Fact]
    public void AFileThatIsNotJsonIsAProblemAndCountsAsAbsent()
    {
        File.WriteAllText(Path.Combine(data, TelemetrySettings.FileName), "{ endpoint: ");
        var problems = new List<string>();
        Assert.Null(Load(new(), problems));
        Assert.Contains(TelemetrySettings.FileName, Assert.Single(problems));
    }

    [Theory]
    [InlineData("https://telemetry.example:5001/api/v1", "s", true, null, false)]
    [InlineData("http://127.0.0.1:5001/api/v1", "s", true, null, false)]
    [InlineData("http://localhost:5001/api/v1", "s", true, null, false)]
    [InlineData("http://[::1]:5001/api/v1", "s", true, null, false)]
    [InlineData("http://10.0.0.2:5001/api/v1", "s", true, "plain http", true)]
    [InlineData("http://telemetry.example/api/v1", "s", true, "plain http", true)]
    [InlineData("ftp://telemetry.example/api/v1", "s", true, "not an https address", true)]
    [InlineData("", "s", true, "no endpoint", false)]
    [InlineData("https://telemetry.example/api/v1", " ", true, "no client secret", false)]
    [InlineData("https://telemetry.example/api/v1", "s", false, "switched off", false)]
    public void OnlyHttpsOrPlainHttpToThisMachineCarriesTheSecret(string endpoint, string secret, bool enabled, string? off, bool unsafeAddress)
    {
        var settings = new TelemetrySettings { Endpoint = endpoint, ClientSecret = secret, Enabled = enabled };
        string? why = settings.WhyOff(out bool isUnsafe);
        // The expected text is a fragment looked for in the reason, so the wording around it can
        // change.
        if (off == null) Assert.Null(why);
        else Assert.Contains(off, why);
        Assert.Equal(unsafeAddress, isUnsafe);
    }
}
