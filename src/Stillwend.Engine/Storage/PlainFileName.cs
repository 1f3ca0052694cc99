namespace Stillwend.Engine.Storage;

/// <summary>
/// Checks names that come from outside (a URL's last segment, a catalogue entry) before they become a path:
/// only a plain file name directly inside the given folder is accepted.
/// </summary>
public static class PlainFileName
{
    /// <summary>
    /// Joins a folder and a name when the name is a plain file name that stays inside the folder; otherwise
    /// gives a message saying why it was refused.
    /// </summary>
    public static bool TryResolve(string folder, string? name, out string path, out string error)
    {
        path = "";
        if (string.IsNullOrEmpty(name) || name == "." || name == "..")
        {
            error = $"'{name}' is not a file name";
            return false;
        }
        if (name.Contains('/') || name.Contains('\\') || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || Path.IsPathRooted(name))
        {
            error = $"'{name}' is not a plain file name (separators or invalid characters)";
            return false;
        }
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, name));
        if (!string.Equals(Path.GetDirectoryName(full), Path.TrimEndingDirectorySeparator(root), StringComparison.Ordinal))
        {
            error = $"'{name}' resolves outside the folder {root}";
            return false;
        }
        path = full;
        error = "";
        return true;
    }
}
