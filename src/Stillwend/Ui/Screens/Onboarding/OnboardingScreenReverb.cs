using Stillwend.Engine.Audio;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Storage;

namespace Stillwend;

/// <summary>
/// The last onboarding question: whether places should use reverb. Hovering an answer lets the user hear it on the
/// samples (the scene's reverb zone on for the first answer, off for the others); Confirm stores the answer, sets the
/// reverb toggle for this run only, and completes onboarding.
/// </summary>
public sealed class OnboardingScreenReverb : OnboardingChoiceMenu<OnboardingReverbYesNo>
{
    /// <summary>The chosen answer, or null.</summary>
    public OnboardingReverbYesNo? selectedOnboardingReverbOption;

    /// <summary>The first reverb zone of the loaded scenes, found on the first frame; switched by its component as the reverb toggle does.</summary>
    public AudioReverbZone? reverbZone;

    /// <summary>The root object's answers; position 0 enables reverb.</summary>
    public IReadOnlyList<OnboardingReverbYesNo> onboardingReverbYesNoOptions => _records;

    /// <summary>The spawned answer buttons.</summary>
    public IReadOnlyList<Engine.Objects.GameObject> spawnedReverbButtons => _spawnedButtons;

    /// <inheritdoc/>
    protected override List<OnboardingReverbYesNo>? RootRecords => Overlord.Instance?.onboardingReverbYesNoOptions;

    /// <inheritdoc/>
    protected override (TemplateRef? Template, string Field) ButtonTemplate
        => (Overlord.Instance?.SelectedConfig?.MenuElements.OnboardingScreenReverbYesNoButton, nameof(MenuElements.OnboardingScreenReverbYesNoButton));

    /// <inheritdoc/>
    protected override (TemplateRef? Template, string Field) ContentTemplate
        => (Overlord.Instance?.SelectedConfig?.MenuElements.OnboardingScreenReverbYesNo, nameof(MenuElements.OnboardingScreenReverbYesNo));

    /// <inheritdoc/>
    protected override void MenuSpecificSetup() => SetupChoiceScreen();

    /// <summary>The first frame: the scene's reverb zone, with one Warning when there is none.</summary>
    protected override void Start()
    {
        reverbZone = AppManager.FirstInLoadedScenes<AudioReverbZone>();
        if (reverbZone == null)
            Logger.Write(Enums.LoggingLevel.Warning, nameof(OnboardingScreenReverb), nameof(Start),
                "The loaded scenes hold no reverb zone: the answers cannot be heard, and the chosen one is still stored.");
    }

    /// <summary>Remembers the answer when it differs from the one remembered.</summary>
    public void SelectReverbOption(OnboardingReverbYesNo option)
    {
        if (!ReferenceEquals(selectedOnboardingReverbOption, option)) selectedOnboardingReverbOption = option;
    }

    /// <summary>
    /// Stores "onboardingReverbEnabledSelected" (1 for the first answer, else 0, also with none chosen), sets the reverb
    /// toggle of this run without writing its own key, switches the zone and saves the store.
    /// </summary>
    public void SaveSelectedReverbOption()
    {
        bool enabled = selectedOnboardingReverbOption != null && IsEnabling(selectedOnboardingReverbOption);
        var store = Preferences.Current;
        store.SetInt(Overlord.onboardingReverbEnabledSelectedKey, enabled ? 1 : 0);
        if (Overlord.Instance is { } root) root.environmentReverbZonesToggledOn = enabled;
        SetZone(enabled);
        store.Save();
    }

    /// <inheritdoc/>
    public override void ReceiveInput(InputWrapper capturedInput)
    {
        base.ReceiveInput(capturedInput);
        var audio = Overlord.Instance?.AudioManager;
        switch (capturedInput.InputType)
        {
            case Enums.InputType.SelectWithValue when capturedInput.Value is OnboardingReverbYesNo option:
                PlaySelect();
                SelectReverbOption(option);
                break;
            case Enums.InputType.OnHoverWithValue when FaderIdle && capturedInput.Value is OnboardingReverbYesNo hovered:
                SetZone(IsEnabling(hovered));
                audio?.FadeInSamples();
                break;
            case Enums.InputType.OffHoverWithValue:
                audio?.FadeOutSamples();
                break;
            case Enums.InputType.Confirm when FaderIdle:
                PlaySelect();
                SaveSelectedReverbOption();
                CompleteOnboarding();
                break;
            case Enums.InputType.Back:
                GoBack();
                break;
            case Enums.InputType.Skip when FaderIdle:
                PlaySelect();
                CompleteOnboarding();
                break;
        }
    }

    private bool IsEnabling(OnboardingReverbYesNo option) => _records.Count > 0 && ReferenceEquals(_records[0], option);

    private void SetZone(bool enabled)
    {
        if (reverbZone.Alive()) reverbZone!.enabled = enabled;
    }
}
