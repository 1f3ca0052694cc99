namespace Stillwend;

/// <summary>
/// The onboarding question of what the user wants from meditation: several answers, stored as six 1/0 keys on Confirm
/// or Select all. It offers no back button; a Back (Escape, the controller) leaves the screen in place.
/// </summary>
public sealed class OnboardingScreenQuestions : OnboardingChoiceMenu<OnboardingQuestionResponse>
{
    /// <summary>The keys of the answers by position.</summary>
    public static readonly IReadOnlyList<string> ResponseKeys = new[]
    {
        Overlord.onboardingResponseDeepenRelaxationSelectedKey, Overlord.onboardingResponseFindPurposeSelectedKey,
        Overlord.onboardingResponseGrowCreativitySelectedKey, Overlord.onboardingResponseLowerAnxietySelectedKey,
        Overlord.onboardingResponseReducePhysicalPainSelectedKey, Overlord.onboardingResponseUnlockEnergySelectedKey,
    };

    /// <summary>The chosen answers, without duplicates, in the order chosen.</summary>
    public readonly List<OnboardingQuestionResponse> selectedOnboardingQuestionResponses = new();

    /// <summary>The root object's answers.</summary>
    public IReadOnlyList<OnboardingQuestionResponse> onboardingQuestionResponses => _records;

    /// <summary>The spawned answer buttons.</summary>
    public IReadOnlyList<Engine.Objects.GameObject> spawnedResponseButtons => _spawnedButtons;

    /// <inheritdoc/>
    protected override List<OnboardingQuestionResponse>? RootRecords => Overlord.Instance?.onboardingQuestionResponses;

    /// <inheritdoc/>
    protected override (TemplateRef? Template, string Field) ButtonTemplate
        => (Overlord.Instance?.SelectedConfig?.MenuElements.OnboardingScreenQuestionResponseButton, nameof(MenuElements.OnboardingScreenQuestionResponseButton));

    /// <inheritdoc/>
    protected override (TemplateRef? Template, string Field) ContentTemplate
        => (Overlord.Instance?.SelectedConfig?.MenuElements.OnboardingScreenQuestion, nameof(MenuElements.OnboardingScreenQuestion));

    /// <inheritdoc/>
    protected override void MenuSpecificSetup() => SetupChoiceScreen();

    /// <summary>The first frame: no back button, an empty selection, and the mix moving to the samples snapshot.</summary>
    protected override void Start()
    {
        _elements?.BackButton?.SetActive(false);
        selectedOnboardingQuestionResponses.Clear();
        var audio = Overlord.Instance?.AudioManager;
        Overlord.Instance?.SelectedConfig?.Audio.SamplesSnapshot.Resolve(audio?.Mixer)?.TransitionTo(0.5f);
    }

    /// <summary>Stores the six answer keys (all 1 for Select all) and saves the store.</summary>
    public void SaveSelectedResponses(bool selectAll)
        => StoreSelection(ResponseKeys, selectedOnboardingQuestionResponses, selectAll, nameof(SaveSelectedResponses));

    /// <inheritdoc/>
    public override void ReceiveInput(InputWrapper capturedInput)
    {
        base.ReceiveInput(capturedInput);
        switch (capturedInput.InputType)
        {
            case Enums.InputType.SelectWithValue when capturedInput.Value is OnboardingQuestionResponse response:
                PlaySelect();
                if (!selectedOnboardingQuestionResponses.Remove(response)) selectedOnboardingQuestionResponses.Add(response);
                break;
            case Enums.InputType.Confirm:
            case Enums.InputType.SelectAll:
                PlaySelect();
                SaveSelectedResponses(capturedInput.InputType == Enums.InputType.SelectAll);
                GoForward();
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
}
