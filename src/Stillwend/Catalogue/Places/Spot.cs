using Stillwend.Engine.Rendering;

namespace Stillwend;

/// <summary>One 360-degree video view of an environment, with flat and stereoscopic file names.</summary>
public sealed class Spot : NetworkSerializableRecord
{
    private const string Strips = ".strips";

    /// <summary>Carried for completeness; nothing reads it.</summary>
    public Enums.StillwendVersion StillwendVersion;

    /// <summary>The place this view shows.</summary>
    [RequiredReference]
    public Environment Environment = null!;

    /// <summary>Carried for completeness; nothing reads it.</summary>
    public SpotCategory? Category;

    /// <summary>Preview picture of the view.</summary>
    public AssetRef<Texture> PreviewCubemap = new();

    /// <summary>File name of the flat 360-degree video.</summary>
    public string Video2DFileName = "";

    /// <summary>File name of the stereoscopic video (".strips"); may be empty.</summary>
    public string Video3DFileName = "";

    /// <summary>Carried for completeness; nothing reads it.</summary>
    public float Video3DTilt;

    /// <summary>Particle effect of the view.</summary>
    public TemplateRef ParticleObject = new();

    /// <summary>Lighter particle effect for Go-class headsets; may be empty.</summary>
    public TemplateRef Go_ParticleObject = new();

    /// <summary>Translation id of the description.</summary>
    public string TranslationID = "";

    /// <summary>Carried for completeness; nothing reads it.</summary>
    public string SpotInformation = "";

    /// <summary>Set once the view's files are downloaded; cleared when downloads are deleted.</summary>
    [NotAuthored]
    public bool IsDownloaded { get; set; }

    private static bool IsGo => Overlord.Instance?.SelectedConfig?.DeviceInformation?.IsOculusGo ?? false;

    /// <summary>
    /// The video file of the device in use: the stereoscopic file on a Go-class headset; on the <c>Monitor</c> device of
    /// the <c>Stillwend</c> edition a view with only a stereoscopic file uses its ".mp4" twin; otherwise the flat file.
    /// </summary>
    public string VideoFileName
    {
        get
        {
            if (IsGo && Video3DFileName.Length > 0) return Video3DFileName;
            var config = Overlord.Instance?.SelectedConfig;
            if (config?.AppInformation?.StillwendVersion == Enums.StillwendVersion.Stillwend &&
                config.DeviceInformation?.DeviceType == Enums.DeviceType.Monitor &&
                Video2DFileName.Length == 0 && Video3DFileName.Length > 0)
                return Video3DFileName.Replace(Strips, ".mp4", StringComparison.Ordinal);
            return Video2DFileName;
        }
    }

    /// <summary>The audio file of the device in use: the video file name with ".wav" for its extension.</summary>
    public string AudioFileName
    {
        get
        {
            string video = VideoFileName;
            return video.Contains(Strips, StringComparison.Ordinal)
                ? video.Replace(Strips, ".wav", StringComparison.Ordinal)
                : video.Replace(".mp4", ".wav", StringComparison.Ordinal);
        }
    }

    /// <summary>Stereoscopic on a Go-class headset with a stereoscopic file, else flat.</summary>
    public Enums.VideoType VideoType => IsGo && Video3DFileName.Length > 0 ? Enums.VideoType.Video3D : Enums.VideoType.Video2D;

    /// <summary>The flat file when there is no stereoscopic one, else the stereoscopic one.</summary>
    public string NetworkVideoFileName => Video3DFileName.Length == 0 ? Video2DFileName : Video3DFileName;

    /// <summary>The lighter particle effect on a Go-class headset when there is one, else the normal one.</summary>
    public TemplateRef SpotParticle => IsGo && Go_ParticleObject.IsSet ? Go_ParticleObject : ParticleObject;

    /// <summary>The translated description.</summary>
    public string SpotDescription => Translate(TranslationID);

    /// <summary>Marks the view as downloaded.</summary>
    public void WasDownloaded() => IsDownloaded = true;

    /// <summary>Marks the view as deleted.</summary>
    public void WasDeleted() => IsDownloaded = false;

    /// <summary>Whether the stored flag of the device's video file (stereoscopic on a Go, else flat) is set.</summary>
    public bool isDownloaded() => UserSettings.IsFileDownloaded(IsGo && Video3DFileName.Length > 0 ? Video3DFileName : Video2DFileName);

    /// <summary>While the root object exists, takes the downloaded state from the stored flag.</summary>
    public void CheckIsDownloaded()
    {
        if (Overlord.Instance != null) IsDownloaded = isDownloaded();
    }

    /// <inheritdoc/>
    public override List<string> GetUniqueFields() => new() { TranslationID, Environment?.TranslationID ?? "" };
}

/// <summary>A category of views.</summary>
public sealed class SpotCategory : NetworkSerializableRecord
{
    /// <summary>Translation id of the name.</summary>
    public string TranslationID = "";

    /// <summary>The translated name.</summary>
    public string Name => Translate(TranslationID);

    /// <inheritdoc/>
    public override List<string> GetUniqueFields() => new() { TranslationID };
}
