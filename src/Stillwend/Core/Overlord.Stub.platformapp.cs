using Stillwend.Engine.Rendering;
using Stillwend.Engine.Storage;

namespace Stillwend;

// Least stand-ins for root-object members that the boot and content work build; deleted when merged.
public sealed partial class Overlord
{
    /// <summary>The camera's post-processing effect, once the rig exists.</summary>
    public PostEffect? postEffect;

    /// <summary>The windy and calm versions of the same materials, pairwise by index.</summary>
    public List<Material> windMaterials = new(), noWindMaterials = new();

    /// <summary>Where environment videos are copied out of the video pack.</summary>
    public string videosFolderInBuild = "/sdcard/Android/obb/com.Quorvel.StillwendQuest/Videos/";

    /// <summary>The open video content pack.</summary>
    public ContentPack? loadedVideoAssetBundle;
}
