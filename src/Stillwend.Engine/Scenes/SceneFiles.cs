using System.Text.Json;

namespace Stillwend.Engine.Scenes;

/// <summary>A JSON file read and parsed, or why it could not be.</summary>
internal readonly record struct ParsedFile(JsonDocument? Document, string? Error);

/// <summary>Reading scene, template and build-list files: safe relative paths and parsing with fixed options.</summary>
internal static class SceneFiles
{
    /// <summary>Authors may leave comments and trailing commas in these files.</summary>
    public static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    /// <summary>
    /// Resolves a '/'-separated relative path under a folder; refuses rooted paths, empty, "." and ".." segments and
    /// back slashes, so a name from a file never leaves its folder.
    /// </summary>
    public static bool TryResolve(string root, string relative, out string fullPath, out string error)
    {
        fullPath = "";
        error = "";
        if (string.IsNullOrWhiteSpace(relative) || relative.Contains('\\') || relative.Contains(':') || relative[0] == '/')
        {
            error = $"'{relative}' is not a relative path";
            return false;
        }
        foreach (var segment in relative.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
            {
                error = $"'{relative}' is not a relative path";
                return false;
            }
        }
        string rootFull = Path.GetFullPath(root);
        if (!rootFull.EndsWith(Path.DirectorySeparatorChar)) rootFull += Path.DirectorySeparatorChar;
        fullPath = Path.GetFullPath(Path.Combine(rootFull, relative));
        if (!fullPath.StartsWith(rootFull, StringComparison.Ordinal))
        {
            error = $"'{relative}' leaves its folder";
            return false;
        }
        return true;
    }

    /// <summary>Reads and parses a file; the error names the file (as <paramref name="label"/>) and the place.</summary>
    public static ParsedFile Read(string fullPath, string label)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(fullPath); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new ParsedFile(null, $"{label}: file not found");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new ParsedFile(null, $"{label}: could not be read: {e.Message}");
        }
        return Parse(bytes, label);
    }

    public static ParsedFile Parse(ReadOnlyMemory<byte> bytes, string label)
    {
        if (bytes.Length >= 3 && bytes.Span[0] == 0xEF && bytes.Span[1] == 0xBB && bytes.Span[2] == 0xBF) bytes = bytes[3..];
        try { return new ParsedFile(JsonDocument.Parse(bytes, Options), null); }
        catch (JsonException e)
        {
            string message = e.Message;
            int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) message = message[..cut];
            long line = (e.LineNumber ?? 0) + 1;
            long column = (e.BytePositionInLine ?? 0) + 1;
            return new ParsedFile(null, $"{label}: line {line}, column {column}: invalid JSON: {message}");
        }
    }

    /// <summary>The cache key of a template path: the relative path with ".json", or null when the path is unsafe.</summary>
    public static string? TemplateKey(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        string key = path.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? path : path + ".json";
        return TryResolve("/", key, out _, out _) ? key : null;
    }
}
