using Stillwend.Engine.Rendering;

namespace Stillwend;

/// <summary>A group of environments (beaches, mountains...).</summary>
public sealed class EnvironmentGroup : AuthoredRecord
{
    /// <summary>The environments of the group.</summary>
    public List<Environment> environments = new();

    /// <summary>Translation id of the group name.</summary>
    public string TranslationID = "";

    /// <summary>Picture of the group button.</summary>
    public AssetRef<Sprite> Image = new();

    /// <summary>The translated group name.</summary>
    public string Name => Translate(TranslationID);
}

/// <summary>Carried for completeness; nothing reads it.</summary>
public sealed class EnvironmentsConfig : AuthoredRecord;

/// <summary>A colour cycle for the environment video and the mesh that holds it.</summary>
public sealed class EnvironmentColors : AuthoredRecord
{
    /// <summary>Colours of the video sphere.</summary>
    public Color[] videoColors = Array.Empty<Color>();

    /// <summary>Colours of the holder mesh.</summary>
    public Color[] meshColors = Array.Empty<Color>();

    /// <summary>Seconds of each colour step.</summary>
    public float DelayInSeconds;
}
