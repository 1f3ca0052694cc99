using System.Collections;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Storage;

namespace Stillwend;

// The look of the picture: the stored brightness and contrast on the post effect, and the wind toggle's material swap.
public sealed partial class AppManager
{
    private const string InstanceSuffix = " (Instance)";

    /// <summary>Applies the stored brightness and contrast to the post-processing effect once it exists; a stored brightness of 0 resets both.</summary>
    public IEnumerator ApplyBrightnessAndContrastSettings()
    {
        while (Overlord.Instance?.postEffect == null) yield return null;
        var prefs = Preferences.Current;
        float brightness = prefs.HasKey(nameof(Enums.UserSettingType.Brightness)) ? UserSettings.GetUserFloatSetting(Enums.UserSettingType.Brightness) : 1f;
        float contrast = prefs.HasKey(nameof(Enums.UserSettingType.Contrast)) ? UserSettings.GetUserFloatSetting(Enums.UserSettingType.Contrast) : 1f;
        if (brightness == 0f)
        {
            brightness = 1f;
            contrast = 1f;
        }
        var effect = Overlord.Instance!.postEffect!;
        effect.brightness = brightness;
        effect.contrast = contrast;
    }

    /// <summary>Swaps every material that has a windy or calm counterpart, in every slot of every mesh renderer, to match the wind toggle.</summary>
    public void ReplaceWindMaterials()
    {
        if (Overlord.Instance is not { } root) return;
        var source = root.windToggledOn ? root.noWindMaterials : root.windMaterials;
        var target = root.windToggledOn ? root.windMaterials : root.noWindMaterials;
        if (source.Count != target.Count)
            Logger.Write(Enums.LoggingLevel.Warning, $"Wind material lists differ in length ({root.windMaterials.Count} windy, {root.noWindMaterials.Count} calm); only pairs are swapped.");
        int pairs = Math.Min(source.Count, target.Count);
        var renderers = FindAll<MeshRenderer>();
        for (int i = 0; i < pairs; i++)
        {
            if (source[i] == null || target[i] == null) continue;
            foreach (var renderer in renderers)
            {
                var materials = renderer.sharedMaterials;
                for (int k = 0; k < materials.Length; k++)
                {
                    if (materials[k] == null || !string.Equals(BaseName(materials[k].name), source[i].name, StringComparison.Ordinal)) continue;
                    var swapped = (Material[])materials.Clone();
                    swapped[k] = target[i];
                    renderer.sharedMaterials = swapped;
                    materials = swapped;
                }
            }
        }
    }

    // A renderer's own copy is named with the instance suffix; a shared material is not.
    private static string BaseName(string name) =>
        name.EndsWith(InstanceSuffix, StringComparison.Ordinal) ? name[..^InstanceSuffix.Length] : name;
}
