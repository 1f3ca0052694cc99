using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>Shows the translated word "version" and the application's version on its text, once, on its first frame.</summary>
public sealed class VersionNumberDisplay : Behaviour
{
    /// <inheritdoc/>
    protected override void Start()
    {
        // Without a text or a translation table the line keeps its authored text.
        if (GetComponent<Text>() is not { } text || Overlord.Instance?.SelectedConfig?.Localization is not { } table) return;
        text.text = table.GetLocalizationString("version") + " " + Application.version;
    }
}
