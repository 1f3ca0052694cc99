using Stillwend.Engine.Storage;

namespace Stillwend;

// The quick-meditation lists: one per kind of place, and the featured list picked from the onboarding answers.
public sealed partial class FrontMenu
{
    /// <summary>The stored keys of the six onboarding answers, in the order of the root object's environment categories.</summary>
    public static readonly string[] EnvironmentCategoryKeys =
    {
        Overlord.environmentCategoryBeachesSelectedKey,
        Overlord.environmentCategoryForestsAndJunglesSelectedKey,
        Overlord.environmentCategoryManMadeSelectedKey,
        Overlord.environmentCategoryMountainsSelectedKey,
        Overlord.environmentCategoryRiversAndLakesSelectedKey,
        Overlord.environmentCategoryWaterfallsSelectedKey,
    };

    /// <summary>
    /// Rebuilds the six per-kind lists and the featured list: one quick meditation per chosen kind in a place not yet
    /// featured, in kind order, then (or, with nothing chosen, after the whole catalogue) topped up from the unchosen kinds.
    /// </summary>
    public void PopulateQuickMeditationLists()
    {
        var root = Overlord.Instance;
        if (root == null) return;
        var all = root.allQuickMeditations;
        var featured = new List<QuickMeditation>();
        var unchosen = new List<List<QuickMeditation>>();
        var perKind = new List<QuickMeditation>[EnvironmentCategoryKeys.Length];
        if (root.environmentCategories.Count < EnvironmentCategoryKeys.Length)
            Logger.Write(Enums.LoggingLevel.Warning, ClassName, nameof(PopulateQuickMeditationLists),
                $"There are {root.environmentCategories.Count} environment categories of {EnvironmentCategoryKeys.Length}; the missing kinds get no quick meditations.");

        for (int kind = 0; kind < EnvironmentCategoryKeys.Length; kind++)
        {
            var list = new List<QuickMeditation>();
            var group = kind < root.environmentCategories.Count ? root.environmentCategories[kind] : null;
            if (group != null)
                foreach (var quick in all)
                    if (quick.Spot?.Environment is { } environment && group.environments.Contains(environment)) list.Add(quick);
            perKind[kind] = list;
            if (Preferences.Current.GetInt(EnvironmentCategoryKeys[kind], 0) == 1) AppendFirstNewPlace(featured, list);
            else unchosen.Add(list);
        }

        if (featured.Count == 0) featured.AddRange(all);
        int wanted = root.numberOfFeaturedQuickMeditations;
        foreach (var list in unchosen)
        {
            if (featured.Count >= wanted) break;
            AppendFirstNewPlace(featured, list);
        }
        if (featured.Count > wanted) featured.RemoveRange(Math.Max(0, wanted), featured.Count - Math.Max(0, wanted));

        root.quickMeditationsBeaches = perKind[0];
        root.quickMeditationsForestsAndJungles = perKind[1];
        root.quickMeditationsManMade = perKind[2];
        root.quickMeditationsMountains = perKind[3];
        root.quickMeditationsRiversAndLakes = perKind[4];
        root.quickMeditationsWaterfalls = perKind[5];
        root.featuredQuickMeditations = featured;
    }

    private void AppendFirstNewPlace(List<QuickMeditation> featured, List<QuickMeditation> candidates)
    {
        foreach (var quick in candidates)
        {
            if (quick.Spot?.Environment is not { } environment || listContainsEnvironment(featured, environment)) continue;
            featured.Add(quick);
            return;
        }
    }

    /// <summary>True when some quick meditation of the list has a spot in that environment.</summary>
    public bool listContainsEnvironment(List<QuickMeditation> list, Environment environment)
    {
        foreach (var quick in list)
            if (ReferenceEquals(quick.Spot?.Environment, environment)) return true;
        return false;
    }
}
