/*
 * Checks where the application's folders end up and when they are created. Environment values are
 * passed in as a lookup function, so the tests never change the real process environment, and all
 * paths lie under a TempFolder removed in Dispose.
 */
using Stillwend.Engine.Storage;

namespace Stillwend.Engine.Tests.Storage;

public class AppPathsTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Theory]
    [InlineData(true, true, "option")]
    [InlineData(false, true, "variable")]
    [InlineData(false, false, "xdg/data/stillwend")]
    public void TheDataRootComesFromTheOptionThenTheVariableThenXDG(bool option, bool variable, string expectedRoot)
    {
        // XDG folders apply only on Linux, so elsewhere the test ends here.
        if (!OperatingSystem.IsLinux()) return;
        var env = new Dictionary<string, string?>
        {
            [AppPaths.DataDirVariable] = variable ? temp.File("variable") : null,
            ["XDG_DATA_HOME"] = temp.File("xdg/data"),
            ["XDG_STATE_HOME"] = temp.File("xdg/state"),
            ["HOME"] = temp.File("home"),
        };
        var paths = AppPaths.FromEnvironment(option ? temp.File("option") : null, null, k => env.GetValueOrDefault(k));

        Assert.Equal(temp.File(expectedRoot), paths.DataRoot);
        // An option or variable keeps logs inside the chosen root, whereas the XDG case puts them
        // under the state folder, apart from the data.
        Assert.Equal(option || variable ? temp.File(expectedRoot + "/logs") : temp.File("xdg/state/stillwend/logs"), paths.Logs);
    }

    [Fact]
    public void ARelativeXDGValueIsIgnored()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The relative value is passed over as if unset, leaving the default below HOME.
        var paths = AppPaths.FromEnvironment(null, null, k => k switch { "XDG_DATA_HOME" => "relative/dir", "HOME" => temp.File("home"), _ => null });
        Assert.Equal(temp.File("home/.local/share/stillwend"), paths.DataRoot);
    }

    [Fact]
    public void FoldersAreMadeOnDemandAndDownloadsAreAFolderOfTheirOwn()
    {
        var paths = new AppPaths(temp.File("data"), baseDirectory: temp.Path);
        Assert.False(Directory.Exists(paths.DataRoot));

        // Reading each property is what creates its folder; the constructor alone made nothing, as
        // checked above.
        string[] folders = [paths.PersistentData, paths.Downloads, paths.PackCache, paths.UserData, paths.Cloud, paths.Logs];
        Assert.All(folders, f => Assert.True(Directory.Exists(f)));
        Assert.Equal(folders.Length, folders.Distinct().Count());
        Assert.Equal(paths.UserData, Path.GetDirectoryName(paths.PreferencesFile));
        // No other folder may lie inside Downloads, so emptying it cannot take other data along.
        Assert.All(folders.Where(f => f != paths.Downloads), f => Assert.False(f.StartsWith(paths.Downloads + Path.DirectorySeparatorChar, StringComparison.Ordinal)));
    }

    [Fact]
    public void AssetsAreFoundByWalkingUpFromTheBaseFolderUnlessGiven()
    {
        var assets = Directory.CreateDirectory(temp.File("repo/assets")).FullName;
        // The walk starts in net10.0 and climbs through Debug, bin and src to repo, the first
        // folder that holds assets.
        var deep = Directory.CreateDirectory(temp.File("repo/src/bin/Debug/net10.0")).FullName;

        var found = new AppPaths(temp.File("data"), baseDirectory: deep);
        Assert.Equal(assets, found.Assets);
        Assert.Equal(Path.Combine(assets, "content"), found.Content);

        // The same deep folder would lead to repo/assets, so this shows that the variable wins
        // over the walk; the folder it names was never created.
        var given = AppPaths.FromEnvironment(temp.File("data"), null, k => k == AppPaths.AssetsDirVariable ? temp.File("elsewhere") : null, deep);
        Assert.Equal(temp.File("elsewhere"), given.Assets);
    }
}
