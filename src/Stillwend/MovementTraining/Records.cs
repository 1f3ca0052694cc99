using Stillwend.Engine.Audio;
using Stillwend.Engine.Rendering;

namespace Stillwend.MovementTraining.Records;

/// <summary>One authored move: its animation, standing and moving, its name and speed.</summary>
public sealed class Move
{
    public AnimationClip? MoveClip;
    public AnimationClip? MoveClipStationary;
    public string MoveName = "";
    public float Speed = 1f;
}

/// <summary>A category of moves with its picture.</summary>
public sealed class MoveSetCategory
{
    public string CategoryName = "";
    public Sprite? CategoryImage;
}

/// <summary>A song of the module: its two channels, preview, credits, art and the level that counts as a beat.</summary>
public sealed class MusicTrack
{
    public const float DefaultVisualizerThreshold = 0.15f;

    public AudioClip? LeftAudio;
    public AudioClip? RightAudio;
    public AudioClip? PreviewAudio;
    public string Title = "";
    public string Artist = "";
    public Sprite? Art;
    public bool IsArcadeSong;
    public float VisualizerThreshold = DefaultVisualizerThreshold;
}

/// <summary>The module's debugging switches.</summary>
public sealed class DebuggingConfig
{
    public Enums.LoggingLevel LoggingLevel;
    public bool ActAsOculusGo;
    public Enums.ControllerType ControllerTypeOverride;
    public bool ClearStoredPreferences;

    public bool IsControllerOverrideSet => ControllerTypeOverride != Enums.ControllerType.Default;
}
