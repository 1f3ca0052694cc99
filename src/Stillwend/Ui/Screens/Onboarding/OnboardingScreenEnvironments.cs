namespace Stillwend;

/// <summary>
/// The onboarding question of the places the user likes: several environment categories, stored as six 1/0 keys on
/// Confirm or Select all; the front menu features quick meditations of the chosen categories.
/// </summary>
public sealed class OnboardingScreenEnvironments : OnboardingChoiceMenu<EnvironmentGroup>
{
    /// <summary>The keys of the categories by position (the space category is never written here).</summary>
    public static readonly IReadOnlyList<string> CategoryKeys = new[]
    {
        Overlord.environmentCategoryBeachesSelectedKey, Overlord.environmentCategoryForestsAndJunglesSelectedKey,
        Overlord.environmentCategoryManMadeSelectedKey, Overlord.environmentCategoryMountainsSelectedKey,
        Overlord.environmentCategoryRiversAndLakesSelectedKey, Overlord.environmentCategoryWaterfallsSelectedKey,
    };

    /// <summary>The chosen categories, without duplicates, in the order chosen.</summary>
    public readonly List<EnvironmentGroup> selectedEnvironmentCategories = new();

    /// <summary>The root object's categories.</summary>
    public IReadOnlyList<EnvironmentGroup> environmentCategories => _records;

    /// <summary>The spawned category buttons.</summary>
    public IReadOnlyList<Engine.Objects.GameObject> spawnedEnvironmentButtons => _spawnedButtons;

    /// <inheritdoc/>
    protected override List<EnvironmentGroup>? RootRecords => Overlord.Instance?.environmentCategories;

    /// <inheritdoc/>
    protected override (TemplateRef? Template, string Field) ButtonTemplate
        => (Overlord.Instance?.SelectedConfig?.MenuElements.EnvironmentGroupsMenuButton, nameof(MenuElements.EnvironmentGroupsMenuButton));

    /// <inheritdoc/>
    protected override (TemplateRef? Template, string Field) ContentTemplate
        => (Overlord.Instance?.SelectedConfig?.MenuElements.OnboardingScreenEnvironments, nameof(MenuElements.OnboardingScreenEnvironments));

    /// <inheritdoc/>
    protected override void MenuSpecificSetup() => SetupChoiceScreen();

    /// <summary>The first frame: the back button shown and an empty selection.</summary>
    protected override void Start()
    {
        _elements?.BackButton?.SetActive(true);
        selectedEnvironmentCategories.Clear();
    }

    /// <summary>Stores the six category keys (all 1 for Select all) and saves the store.</summary>
    public void SaveSelectedEnvironmentCategories(bool selectAll)
        => StoreSelection(CategoryKeys, selectedEnvironmentCategories, selectAll, nameof(SaveSelectedEnvironmentCategories));

    /// <inheritdoc/>
    public override void ReceiveInput(InputWrapper capturedInput)
    {
        base.ReceiveInput(capturedInput);
        switch (capturedInput.InputType)
        {
            case Enums.InputType.SelectWithValue when capturedInput.Value is EnvironmentGroup group:
                PlaySelect();
                if (!selectedEnvironmentCategories.Remove(group)) selectedEnvironmentCategories.Add(group);
                break;
            case Enums.InputType.Confirm:
            case Enums.InputType.SelectAll:
                PlaySelect();
                SaveSelectedEnvironmentCategories(capturedInput.InputType == Enums.InputType.SelectAll);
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
