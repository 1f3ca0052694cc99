namespace Stillwend;

/// <summary>What binding a record file needs to know beyond the file itself: the assets folder it belongs to.</summary>
public sealed class CatalogueLoadContext
{
    /// <summary>A context for the assets folder at the path.</summary>
    public CatalogueLoadContext(string assetsFolder) => AssetsFolder = Path.GetFullPath(assetsFolder);

    /// <summary>The full path of the assets folder.</summary>
    public string AssetsFolder { get; }

    /// <summary>
    /// The full path of a file named relative to the assets folder; false for a rooted path or one that would leave
    /// the folder, so an authored name never reaches outside it.
    /// </summary>
    public bool TryResolveAssetPath(string relative, out string full, out string error)
    {
        full = "";
        error = "";
        if (string.IsNullOrWhiteSpace(relative) || Path.IsPathRooted(relative) || relative.Contains('\\'))
        {
            error = $"'{relative}' is not a path relative to the assets folder";
            return false;
        }
        var candidate = Path.GetFullPath(Path.Combine(AssetsFolder, relative));
        var root = AssetsFolder.EndsWith(Path.DirectorySeparatorChar) ? AssetsFolder : AssetsFolder + Path.DirectorySeparatorChar;
        if (!candidate.StartsWith(root, StringComparison.Ordinal))
        {
            error = $"'{relative}' leaves the assets folder";
            return false;
        }
        full = candidate;
        return true;
    }
}
