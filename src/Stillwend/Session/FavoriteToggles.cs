using Stillwend.Engine.Storage;

namespace Stillwend;

/// <summary>
/// The one favourite toggle of the session's meditation, place and music track, shared by the pause menu and the
/// completion screen's favourites panel. A stored entry is matched through the favourites store's name resolution in
/// every language, so an entry written before a language change is still the one a second press deletes; the stored
/// values stay as they are written (the file name, the translated place and track names).
/// </summary>
internal static class FavoriteToggles
{
    private static Preferences Store => Preferences.Current;

    /// <summary>Adds the session's meditation to the favourites, or removes it when it is one; nothing without a meditation.</summary>
    public static void ToggleMeditation()
    {
        if (Overlord.Instance is not { } root || AppManager.Session.MeditationSettings.Meditation is not { } meditation) return;
        Toggle(root, root.favoritedMeditations, meditation, Overlord.currentHighestFavoritedMeditationIndexKey, Overlord.favoriteMeditationKey,
            meditation.FileName, FavoriteNames.ResolveMeditation);
    }

    /// <summary>Adds the session's place to the favourites, or removes it when it is one.</summary>
    public static void ToggleEnvironment()
    {
        if (Overlord.Instance is not { } root || AppManager.Session.MeditationSettings.Environment is not { } environment) return;
        Toggle(root, root.favoritedEnvironments, environment, Overlord.currentHighestFavoritedEnvironmentIndexKey, Overlord.favoriteEnvironmentKey,
            environment.Name, FavoriteNames.ResolveEnvironment);
    }

    /// <summary>Adds the session's music track to the favourites, or removes it when it is one.</summary>
    public static void ToggleMusicTrack()
    {
        if (Overlord.Instance is not { } root || AppManager.Session.MeditationSettings.MusicTrack is not { } track) return;
        Toggle(root, root.favoritedMusicTracks, track, Overlord.currentHighestFavoritedMusicTrackIndexKey, Overlord.favoriteMusicTrackKey,
            track.DisplayName, FavoriteNames.ResolveMusicTrack);
    }

    private static void Toggle<T>(Overlord root, List<T> list, T item, string counterKey, string prefix, string value, Func<Config, string, T?> resolve)
        where T : class
    {
        int n = Store.GetInt(counterKey, 0);
        if (list.Contains(item))
        {
            list.Remove(item);
            var config = root.SelectedConfig;
            for (int i = 1; i <= n; i++)
            {
                string stored = Store.GetString(prefix + i, "");
                if (stored.Length == 0) continue;
                bool same = string.Equals(stored, value, StringComparison.Ordinal) || (config != null && ReferenceEquals(resolve(config, stored), item));
                if (!same) continue;
                Store.DeleteKey(prefix + i);
                break;
            }
            root.ResetFavoriteIndexesInPreferences();
            Store.Save();
            return;
        }
        list.Add(item);
        Store.SetInt(counterKey, n + 1);
        Store.SetString(prefix + (n + 1), value);
        Store.Save();
    }
}
