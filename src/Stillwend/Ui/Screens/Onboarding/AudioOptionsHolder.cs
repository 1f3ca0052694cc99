using Stillwend.Engine.Objects;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>
/// The references of the options menu's layout and of the onboarding contents: where spawned buttons go, the
/// sliders, each options tab's content and Confirm's label. A template fills only those it has; it has no behaviour.
/// </summary>
public sealed class AudioOptionsHolder : Behaviour
{
    /// <summary>Parents of spawned buttons: presets, audio toggles, visual toggles, languages, other options, reverb.</summary>
    public Transform? AudioPresetButtonGrid, AudioSettingsButtonGrid, VisualOptionsButtonGrid, LanguagePresetButtonGrid,
        OtherOptionsButtonGrid, ReverbZonesButtonGrid;

    /// <summary>The reverb toggle's object.</summary>
    public GameObject? ReverbZonesButton;

    /// <summary>The four audio sliders.</summary>
    public GenericSlider? SpatialDepthSlider, MeditationVolumeSlider, MusicVolumeSlider, EnvironmentVolumeSlider;

    /// <summary>The two picture sliders.</summary>
    public GenericSlider? BrightnessSlider, ContrastSlider;

    /// <summary>The button that deletes the downloaded content.</summary>
    public GameObject? ClearAllButton;

    /// <summary>The content of each tab (on the onboarding screens <see cref="AudioGrid"/> is the whole content).</summary>
    public GameObject? AudioGrid, VisualGrid, LanguageGrid, OtherOptionsGrid, FileManagementGrid;

    /// <summary>Confirm's label.</summary>
    public Text? ConfirmButtonText;
}
