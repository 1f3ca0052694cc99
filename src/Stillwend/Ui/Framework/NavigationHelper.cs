namespace Stillwend;

/// <summary>
/// A table of which menu a navigation button leads to in which direction. Carried for the screens that may want it;
/// navigation itself follows the application manager's forward and back tables.
/// </summary>
public static class NavigationHelper
{
    /// <summary>One row of the table.</summary>
    public sealed class NavigationPathMapping
    {
        /// <summary>The menu the row leads to.</summary>
        public ContentMenu? ContentMenu;

        /// <summary>The navigation button of the row.</summary>
        public Enums.NavigationButton NavigationButton;

        /// <summary>Forwards or back.</summary>
        public Enums.MenuDirection MenuDirection;

        /// <summary>The way the menus were entered.</summary>
        public Enums.MenuAccessPath MenuAccessPath;

        /// <summary>Whether the downloader is ready for the row.</summary>
        public bool IsDownloaderPrepared;

        /// <summary>Which side of a two-headset session the row holds for.</summary>
        public Enums.NetworkType NetworkType;
    }

    private static readonly List<NavigationPathMapping> _mappings = new();

    /// <summary>The rows, in the order they were added.</summary>
    public static IReadOnlyList<NavigationPathMapping> Mappings => _mappings;

    /// <summary>Appends every row of the list.</summary>
    public static void AddMappings(List<NavigationPathMapping> mappings) => _mappings.AddRange(mappings);

    /// <summary>Empties the table.</summary>
    public static void ResetMappings() => _mappings.Clear();
}
