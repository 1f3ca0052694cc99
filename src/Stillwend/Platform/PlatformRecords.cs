using Stillwend.Engine.Rendering;

namespace Stillwend;

/// <summary>Commercial features: the networking record and the endpoint; off in the shipped editions.</summary>
public sealed class CommercialFeaturesConfig : AuthoredRecord
{
    /// <summary>Switches the commercial features on.</summary>
    public bool CommercialFeaturesEnabled;

    /// <summary>The networking settings.</summary>
    public NetworkConfig NetworkConfig = new();

    /// <summary>The edition's data-service endpoint.</summary>
    public CommercialEndpointConfig EndpointConfig = new();

    /// <summary>Carried for completeness; nothing reads it.</summary>
    public AssetRef<Sprite> DefaultStillwendLogo = new();
}

/// <summary>The commercial data-service endpoint; read by no code, and its values come from settings, never the repository.</summary>
public sealed class CommercialEndpointConfig : AuthoredRecord
{
    /// <summary>Address of the endpoint.</summary>
    public string StillwendEndpointURL = "";

    /// <summary>Key of the data service.</summary>
    public string DreamfactoryKey = "";
}

/// <summary>Base of the headset-platform adapters.</summary>
public abstract partial class PlatformBase : AuthoredRecord;

/// <summary>The headset-platform adapter in use.</summary>
public sealed partial class OculusPlatform : PlatformBase
{
    /// <summary>The store's application id passed to the platform's initialisation.</summary>
    public const string StoreApplicationId = "4120367594581237";
}
