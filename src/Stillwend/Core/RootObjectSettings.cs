namespace Stillwend;

/// <summary>
/// The root object's authored catalogue lists (front-menu environments, quick meditations, filters, toggle rows,
/// onboarding answers...), kept with the other records in <c>assets/config</c> and copied into the root object when
/// it is created.
/// </summary>
public sealed class RootObjectSettings : AuthoredRecord
{
    /// <summary>Height of the menu canvas in its level position.</summary>
    public float normalCanvasY = 1.6f;

    /// <summary>The front-menu backdrops, one drawn at random per return to the menu.</summary>
    public List<Environment> mainMenuEnvironments = new();

    /// <summary>Environments the scene loader treats specially.</summary>
    public Environment? onboardingEnvironment, earthSceneEnvironment;

    /// <summary>Environments without a scene-parent object.</summary>
    public List<Environment> realtimeDayNightEnvironments = new();

    /// <summary>Leaderboard that receives the total seconds meditated.</summary>
    public string hoursAndMinutesMeditatedLeaderboardAPIName = "test_leaderboard";

    /// <summary>The environment categories of onboarding and of the front menu's quick meditations, in their fixed order.</summary>
    public List<EnvironmentGroup> environmentCategories = new();

    /// <summary>How many quick meditations the front menu features.</summary>
    public int numberOfFeaturedQuickMeditations = 6;

    /// <summary>Every quick-meditation preset.</summary>
    public List<QuickMeditation> allQuickMeditations = new();

    /// <summary>The six answers of the onboarding questions screen.</summary>
    public List<OnboardingQuestionResponse> onboardingQuestionResponses = new();

    /// <summary>The reverb question's options; the first enables reverb.</summary>
    public List<OnboardingReverbYesNo> onboardingReverbYesNoOptions = new();

    /// <summary>Speed of the swaying icons of the environment scenes.</summary>
    public float iconRotationSpeed = 0.5f;

    /// <summary>The colour cycle of the environment video while sleep mode is on.</summary>
    public EnvironmentColors? sleepModeEnvironmentColors;

    /// <summary>The video files, with extension, to copy out of the video pack.</summary>
    public string[] videoFileNamesWithExtensions = Array.Empty<string>();

    /// <summary>Every colour filter, the filter groups and the no-filter entry.</summary>
    public List<Lut> sourceLuts = new();

    /// <inheritdoc cref="sourceLuts"/>
    public List<CameraFilterCategory> cameraFilterCategories = new();

    /// <inheritdoc cref="sourceLuts"/>
    public Lut? noLut;

    /// <summary>The toggle rows of the options menu's tabs.</summary>
    public List<ExtrasMenuToggle> optionsMenuOtherToggles = new(), optionsMenuAudioToggles = new(), optionsMenuVisualToggles = new();

    /// <summary>The track that means no music.</summary>
    public MusicTrack? noMusic;

    /// <summary>The materials of moving plants and their still twins, matched pair by pair ("materials/NAME").</summary>
    public List<AssetRef<Engine.Rendering.Material>> windMaterials = new(), noWindMaterials = new();

    /// <summary>Copies the settings into the root object's fields of the same names.</summary>
    public void ApplyTo(Overlord root)
    {
        root.normalCanvasY = normalCanvasY;
        root.mainMenuEnvironments = new List<Environment>(mainMenuEnvironments);
        root.onboardingEnvironment = onboardingEnvironment;
        root.earthSceneEnvironment = earthSceneEnvironment;
        root.realtimeDayNightEnvironments = new List<Environment>(realtimeDayNightEnvironments);
        root.hoursAndMinutesMeditatedLeaderboardAPIName = hoursAndMinutesMeditatedLeaderboardAPIName;
        root.environmentCategories = new List<EnvironmentGroup>(environmentCategories);
        root.numberOfFeaturedQuickMeditations = numberOfFeaturedQuickMeditations;
        root.allQuickMeditations = new List<QuickMeditation>(allQuickMeditations);
        root.onboardingQuestionResponses = new List<OnboardingQuestionResponse>(onboardingQuestionResponses);
        root.onboardingReverbYesNoOptions = new List<OnboardingReverbYesNo>(onboardingReverbYesNoOptions);
        root.iconRotationSpeed = iconRotationSpeed;
        root.sleepModeEnvironmentColors = sleepModeEnvironmentColors;
        root.videoFileNamesWithExtensions = (string[])videoFileNamesWithExtensions.Clone();
        root.sourceLuts = new List<Lut>(sourceLuts);
        root.cameraFilterCategories = new List<CameraFilterCategory>(cameraFilterCategories);
        root.noLut = noLut;
        root.optionsMenuOtherToggles = new List<ExtrasMenuToggle>(optionsMenuOtherToggles);
        root.optionsMenuAudioToggles = new List<ExtrasMenuToggle>(optionsMenuAudioToggles);
        root.optionsMenuVisualToggles = new List<ExtrasMenuToggle>(optionsMenuVisualToggles);
        root.noMusic = noMusic;
        ApplyWindMaterials(root);
    }

    // A pair whose either half does not load is left out whole, so the two lists stay matched by index.
    private void ApplyWindMaterials(Overlord root)
    {
        root.windMaterials = new List<Engine.Rendering.Material>();
        root.noWindMaterials = new List<Engine.Rendering.Material>();
        // Without content (a host that loads no assets) there is nothing to load them from: no wind swap.
        if (AssetRefs.Resolver == null) return;
        if (windMaterials.Count != noWindMaterials.Count)
            Logger.Write(Enums.LoggingLevel.Warning, $"Wind material lists differ in length ({windMaterials.Count} windy, {noWindMaterials.Count} calm); only pairs are kept.");
        for (int i = 0; i < Math.Min(windMaterials.Count, noWindMaterials.Count); i++)
        {
            var windy = windMaterials[i].Load();
            var calm = noWindMaterials[i].Load();
            if (windy == null || calm == null)
            {
                Logger.Write(Enums.LoggingLevel.Warning, $"Wind material pair {i} ('{windMaterials[i]}', '{noWindMaterials[i]}') does not load; it is left out.");
                continue;
            }
            root.windMaterials.Add(windy);
            root.noWindMaterials.Add(calm);
        }
    }
}
