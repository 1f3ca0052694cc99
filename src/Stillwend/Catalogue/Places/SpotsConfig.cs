using Stillwend.Engine.Rendering;

namespace Stillwend;

/// <summary>The views, environment groups, locked views and country flags.</summary>
public sealed class SpotsConfig : AuthoredRecord
{
    /// <summary>A country's flag picture.</summary>
    public sealed class CountryFlag
    {
        /// <summary>The flag picture.</summary>
        public AssetRef<Sprite> FlagImage = new();

        /// <summary>The country.</summary>
        public Enums.Country Country;
    }

    /// <summary>Carried for completeness; nothing reads it.</summary>
    public List<Spot> NewSpots = new();

    /// <summary>Views locked behind achievements; shortened as achievements unlock.</summary>
    public List<Spot> LockedSpots = new();

    /// <summary>The environment groups; the first lists every environment that can be a favourite.</summary>
    public List<EnvironmentGroup> EnvironmentGroups = new();

    /// <summary>The view catalogue in authored order.</summary>
    public List<Spot> Spots = new();

    /// <summary>Hand-picked views.</summary>
    public List<Spot> CuratedSpots = new();

    /// <summary>Flag pictures by country.</summary>
    public List<CountryFlag> CountryFlags = new();

    /// <summary>The first environment of the first group whose translated name equals the argument; null when none does.</summary>
    public Environment? GetEnvironmentByName(string environmentName)
    {
        if (EnvironmentGroups.Count == 0) return null;
        foreach (var e in EnvironmentGroups[0].environments)
            if (string.Equals(e.Name, environmentName, StringComparison.Ordinal)) return e;
        return null;
    }

    /// <summary>The distinct environments of the views, in order of first appearance.</summary>
    public List<Environment> Environments
    {
        get
        {
            var list = new List<Environment>();
            foreach (var s in Spots)
                if (!list.Contains(s.Environment)) list.Add(s.Environment);
            return list;
        }
    }

    /// <summary>The random category first, then the default one.</summary>
    public List<SpotCategory?> SpotCategories
    {
        get
        {
            var defaults = Overlord.Instance?.SelectedConfig?.DefaultObjects;
            return new List<SpotCategory?> { defaults?.RandomSpotCategory, defaults?.DefaultSpotCategory };
        }
    }

    /// <summary>One of the views, each equally likely; null when there are none.</summary>
    public Spot? GetRandomSpot() => RandomPick.From(Spots);

    /// <summary>One of the curated views, each equally likely; null when there are none.</summary>
    public Spot? GetRandomCuratedSpot() => RandomPick.From(CuratedSpots);
}
