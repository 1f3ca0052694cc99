using Stillwend.Engine.Storage;

namespace Stillwend;

/// <summary>
/// The one favourite toggle of the completion screen's favourites panel and the pause menus: adds a record under the
/// next index of its numbered list, or removes the first stored entry naming it in any language.
/// </summary>
public static class FavoriteToggles
{
    /// <summary>Toggles <paramref name="record"/> in <paramref name="list"/> and in its numbered keys.</summary>
    public static void Toggle<T>(List<T> list, T record, string storedText, string highestIndexKey, string entryKey, Func<Config, string, T?> resolve) where T : class
    {
        var store = Preferences.Current;
        var root = Overlord.Instance;
        if (list.Contains(record))
        {
            list.Remove(record);
            int n = store.GetInt(highestIndexKey, 0);
            var config = root?.SelectedConfig;
            for (int i = 1; i <= n; i++)
            {
                string text = store.GetString(entryKey + i, "");
                // An entry stored under another language's name still names this record.
                bool match = text == storedText || (text.Length > 0 && config != null && ReferenceEquals(resolve(config, text), record));
                if (!match) continue;
                store.DeleteKey(entryKey + i);
                break;
            }
            root?.ResetFavoriteIndexesInPreferences();
            store.Save();
            return;
        }
        list.Add(record);
        int highest = store.GetInt(highestIndexKey, 0) + 1;
        store.SetInt(highestIndexKey, highest);
        store.SetString(entryKey + highest, storedText);
        store.Save();
    }
}
