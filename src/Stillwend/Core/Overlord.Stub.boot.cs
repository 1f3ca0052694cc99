namespace Stillwend;

// Stand-ins for the stored-data entry points another branch builds (favourites, toggles, statistics, content packs).
public sealed partial class Overlord
{
    /// <summary>Path of the favourites text file in the cloud-storage folder; set when the folder is known.</summary>
    public string pathToFavoritesTextFile = "";

    /// <summary>File name of the favourites text file.</summary>
    public string favoritesTextFileName = "Favorites.txt";

    /// <summary>Read the favourites from the text file rather than the preference store; shipped off.</summary>
    public bool readFavoritesFromTextFile;

    internal void LoadFavorites() { }

    internal void LoadToggleSettings() { }

    internal void LoadUserStatistics() { }

    internal void LoadContentPacks() { }

    /// <summary>Rebuilds the saved favourite groupings.</summary>
    public void GetSavedFavoritedGroupings() { }
}
