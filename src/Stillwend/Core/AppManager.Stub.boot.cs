using System.Collections;

namespace Stillwend;

// Stand-ins for the achievement pop-up loop and the picture settings that another branch builds.
public sealed partial class AppManager
{
    private IEnumerator CheckForAchievements()
    {
        yield break;
    }

    /// <summary>Applies the stored brightness and contrast once the post effect exists.</summary>
    public IEnumerator ApplyBrightnessAndContrastSettings()
    {
        yield break;
    }
}
