using Stillwend.Engine.Logging;

namespace Stillwend.Engine.Typography;

/// <summary>
/// The faces a text may draw with, in fallback order: each grapheme cluster takes the first face that has all
/// its characters. The first face also sets the line height, so lines keep one pitch whatever their script.
/// </summary>
public sealed class FontSet : IDisposable
{
    /// <summary>The bundled interface fonts in fallback order: Latin, Greek and Cyrillic; Arabic; Chinese and Japanese.</summary>
    public static readonly IReadOnlyList<string> BundledFiles = ["NotoSans-Regular.ttf", "NotoSansArabic-Regular.ttf", "NotoSansCJKsc-Regular.ttf"];

    private readonly FontFace[] faces;

    /// <summary>A set of the given faces, in fallback order; the set owns them.</summary>
    public FontSet(params FontFace[] faces)
    {
        this.faces = faces;
    }

    /// <summary>The faces in fallback order.</summary>
    public IReadOnlyList<FontFace> Faces => faces;

    /// <summary>Number of faces.</summary>
    public int Count => faces.Length;

    /// <summary>The face whose metrics set the line height; null when no face loaded.</summary>
    public FontFace? Primary => faces.Length > 0 ? faces[0] : null;

    /// <summary>Loads the named files from a folder, in the order given; a file that fails is logged and left out.</summary>
    public static FontSet Load(string folder, IReadOnlyList<string> fileNames)
    {
        var loaded = new List<FontFace>(fileNames.Count);
        foreach (var name in fileNames)
        {
            var face = FontFace.Load(Path.Combine(folder, Path.GetFileName(name)));
            if (face != null) loaded.Add(face);
        }
        if (loaded.Count == 0) EngineLog.Error($"No font could be loaded from {folder}: texts will not be drawn");
        return new FontSet(loaded.ToArray());
    }

    /// <summary>Loads <see cref="BundledFiles"/> from the fonts folder.</summary>
    public static FontSet LoadBundled(string fontsFolder) => Load(fontsFolder, BundledFiles);

    /// <summary>
    /// The face for one grapheme cluster: the preferred face (the previous cluster's) when the cluster is
    /// script-neutral and the face has it, else the first face that has every character, else the preferred face.
    /// </summary>
    internal int Pick(ReadOnlySpan<char> cluster, int preferred, bool neutral)
    {
        if (faces.Length == 0) return -1;
        if (neutral && preferred >= 0 && Covers(faces[preferred], cluster)) return preferred;
        for (int f = 0; f < faces.Length; f++)
        {
            if (f != preferred || !neutral)
            {
                if (Covers(faces[f], cluster)) return f;
            }
        }
        return preferred >= 0 ? preferred : 0;
    }

    private static bool Covers(FontFace face, ReadOnlySpan<char> cluster)
    {
        for (int i = 0; i < cluster.Length; i++)
        {
            int cp = cluster[i];
            if (char.IsHighSurrogate(cluster[i]) && i + 1 < cluster.Length && char.IsLowSurrogate(cluster[i + 1]))
            {
                cp = char.ConvertToUtf32(cluster[i], cluster[i + 1]);
                i++;
            }
            if (TextChars.IsIgnorable(cp)) continue;
            if (!face.HasGlyph(cp)) return false;
        }
        return true;
    }

    /// <summary>Disposes every face.</summary>
    public void Dispose()
    {
        foreach (var face in faces) face.Dispose();
    }
}
