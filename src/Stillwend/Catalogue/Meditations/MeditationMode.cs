using System.Numerics;

namespace Stillwend;

/// <summary>The two meditation modes: a narrated meditation, or a timed session without a recording.</summary>
public enum Mode { Audio = 0, Timed = 1 }

/// <summary>One of the two meditation modes: narrated or timed.</summary>
public sealed class MeditationMode : NetworkSerializableRecord
{
    /// <summary>Which mode this record is.</summary>
    public Mode Mode = Mode.Audio;

    /// <summary>Translation id of the mode's description.</summary>
    public string TranslationID = "";

    /// <summary>Icon template on the mode's button.</summary>
    public TemplateRef Icon = new();

    /// <summary>Icon placement; carried for completeness.</summary>
    public Vector3 IconLocalPosition, IconLocalRotation, IconLocalScale = Vector3.One;

    /// <summary>The translated description.</summary>
    public string Description => Translate(TranslationID);

    /// <inheritdoc/>
    public override List<string> GetUniqueFields() => new() { TranslationID };
}
