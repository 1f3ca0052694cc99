namespace Stillwend;

public sealed partial class Overlord
{
    /// <summary>
    /// Creation steps 21 to 24: favourites (the translation table is loaded by now, which the lookups by name need),
    /// toggles over their defaults and their effect on the scene, statistics, then the content packs and video copies.
    /// A bad stored value or a missing file is handled where it is read and never stops the creation order.
    /// </summary>
    private void LoadStoredUserData()
    {
        LoadFavorites();
        GetToggleSettings();
        AppManager?.ApplyToggleSettings();
        GetUserStats();
        LoadAssetBundles();
    }
}
