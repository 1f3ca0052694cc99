namespace Stillwend;

/// <summary>
/// Base of every authored record of <c>assets/config</c>: records are loaded once at start, refer to each other by
/// id and are shared by reference for the whole run.
/// </summary>
public abstract class AuthoredRecord
{
    /// <summary>The record's id in the catalogue (for an inline record, the path of the field that holds it); its name in messages.</summary>
    [NotAuthored]
    public string name { get; internal set; } = "";

    /// <summary>Runs once when the record has been loaded and every reference of the catalogue is resolved.</summary>
    protected internal virtual void OnEnable() { }

    /// <inheritdoc/>
    public override string ToString() => name;

    /// <summary>The translation of an id in the current language; the empty text before the root object exists.</summary>
    protected internal static string Translate(string? id) =>
        Overlord.Instance?.SelectedConfig?.Localization is { } table ? table.GetLocalizationString(id ?? "") : "";
}

/// <summary>Marks a public member that the record files never set (run-time state).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotAuthoredAttribute : Attribute;

/// <summary>Marks a reference without which the record cannot work: a record missing it is left out of the catalogue.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RequiredReferenceAttribute : Attribute;

/// <summary>
/// A value authored as one text (a path or a name) and resolved only when it is used, so records can name
/// templates and pictures that do not exist yet when the catalogue loads.
/// </summary>
public interface IAuthoredText
{
    /// <summary>The text as authored.</summary>
    string Text { get; }

    /// <summary>Takes the authored text; the context gives the assets folder. Returns an error text, or null.</summary>
    string? Bind(string text, CatalogueLoadContext context);
}
