namespace Stillwend;

/// <summary>A text file under the assets folder (a table), read when its owner asks for it.</summary>
public sealed class TextAsset : IAuthoredText
{
    private string? fixedText;

    /// <summary>An empty reference (nothing authored).</summary>
    public TextAsset() { }

    /// <summary>A text asset holding the given text, for code and tests.</summary>
    public static TextAsset FromText(string text, string label = "(text)") => new() { fixedText = text, Text = label };

    /// <inheritdoc/>
    public string Text { get; private set; } = "";

    /// <summary>The full path of the file, or null for a text given in code.</summary>
    public string? FullPath { get; private set; }

    /// <inheritdoc/>
    public string? Bind(string text, CatalogueLoadContext context)
    {
        Text = text;
        if (!context.TryResolveAssetPath(text, out var full, out var error)) return error;
        FullPath = full;
        return null;
    }

    /// <summary>Reads the whole text; false with the reason when there is no such file or it cannot be read.</summary>
    public bool TryRead(out string text, out string error)
    {
        text = "";
        error = "";
        if (fixedText != null)
        {
            text = fixedText;
            return true;
        }
        if (FullPath == null)
        {
            error = Text.Length == 0 ? "no file is named" : $"{Text} is not a file of the assets folder";
            return false;
        }
        try
        {
            text = File.ReadAllText(FullPath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <inheritdoc/>
    public override string ToString() => Text;
}
