using System.Numerics;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Vr;

namespace Stillwend;

/// <summary>A place to meditate in, with its own scene; its views (spots) and name come from the catalogue.</summary>
public sealed class Environment : AuthoredRecord
{
    /// <summary>Name of its screenshot in the environment-screenshots pack.</summary>
    public string ImageFileName = "";

    /// <summary>Name of its video: the pack entry (copied to the device as that name plus ".mp4") and its folder of spot videos on the server.</summary>
    public string VideoFileName = "";

    /// <summary>Its folder of spot audio on the content server.</summary>
    public string AudioPath = "";

    /// <summary>Translation id of the name.</summary>
    public string TranslationID = "";

    /// <summary>Carried for completeness; nothing reads it.</summary>
    public string DescriptionTranslationID = "";

    /// <summary>Country of the place.</summary>
    public Enums.Country Country;

    /// <summary>Build index of its scene on the first-generation Quest.</summary>
    public int sceneBuildIndexQuest1;

    /// <summary>Build index of its scene on every other headset (and on the desktop).</summary>
    public int sceneBuildIndexQuest2;

    /// <summary>Start and end of the float-through-scenes path.</summary>
    public List<Vector3> motionFeaturePointsAandB = new();

    /// <summary>Name by which a platform launch destination selects this environment.</summary>
    public string destinationApiName = "";

    /// <summary>The translated name; also the value a favourite environment is stored under.</summary>
    public string Name => Translate(TranslationID);

    /// <summary>The build index of its scene for the headset in use.</summary>
    public int SceneBuildIndex()
    {
        var headset = World.Current != null ? VrRuntime.Instance.HeadsetType : SystemHeadsetType.Desktop;
        return headset == SystemHeadsetType.Quest ? sceneBuildIndexQuest1 : sceneBuildIndexQuest2;
    }

    /// <summary>The catalogue's spots of this environment, in list order.</summary>
    public List<Spot> Spots
    {
        get
        {
            var list = new List<Spot>();
            if (Overlord.Instance?.SelectedConfig?.Spots is not { } spots) return list;
            foreach (var s in spots.Spots)
                if (ReferenceEquals(s.Environment, this)) list.Add(s);
            return list;
        }
    }

    /// <summary>The translation id of its country's name.</summary>
    public string GetCountryLocalizationString() => Country switch
    {
        Enums.Country.Iceland => "country_iceland",
        Enums.Country.USA => "country_usa",
        _ => "",
    };

    /// <summary>The flag picture of its country, or null when there are no flags or none for the country.</summary>
    public AssetRef<Sprite>? GetFlagImageForCountry()
    {
        if (Overlord.Instance?.SelectedConfig?.Spots is not { } spots) return null;
        foreach (var flag in spots.CountryFlags)
            if (flag.Country == Country) return flag.FlagImage;
        return null;
    }

    /// <summary>One of its spots, each equally likely; null when it has none.</summary>
    public Spot? GetRandomSpot() => RandomPick.From(Spots);
}

/// <summary>Uniform picks from a list, through the world's seedable random source.</summary>
internal static class RandomPick
{
    /// <summary>An entry drawn uniformly from the whole list (the last one included); null for an empty list.</summary>
    public static T? From<T>(List<T> list) where T : class => list.Count == 0 ? null : list[Rng.Range(0, list.Count)];
}
