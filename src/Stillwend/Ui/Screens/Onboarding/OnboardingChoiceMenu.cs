using Stillwend.Engine.Objects;
using Stillwend.Engine.Storage;

namespace Stillwend;

/// <summary>
/// An onboarding screen that lists records of the root object as buttons: its content template with its
/// <see cref="AudioOptionsHolder"/>, one button for each record under the holder's <c>OtherOptionsButtonGrid</c>, and the
/// answers stored as one 1/0 key for each of the first six positions.
/// </summary>
public abstract class OnboardingChoiceMenu<TRecord> : OnboardingMenu where TRecord : class
{
    /// <summary>How many positions have a stored key.</summary>
    public const int KeyedPositions = 6;

    /// <summary>The holder of the spawned content.</summary>
    public AudioOptionsHolder? audioOptionsHolder;

    /// <summary>The holder's <c>AudioGrid</c>.</summary>
    public GameObject? activeObject;

    /// <summary>The spawned button objects, in record order.</summary>
    protected readonly List<GameObject> _spawnedButtons = new();

    /// <summary>Their button components.</summary>
    public readonly List<ContentButton> spawnedContentButtons = new();

    /// <summary>The records shown, the root object's list in its order.</summary>
    protected List<TRecord> _records = new();

    /// <summary>The root object's records this screen offers.</summary>
    protected abstract List<TRecord>? RootRecords { get; }

    /// <summary>The template of a button, and its field name for log lines.</summary>
    protected abstract (TemplateRef? Template, string Field) ButtonTemplate { get; }

    /// <summary>The content template, and its field name for log lines.</summary>
    protected abstract (TemplateRef? Template, string Field) ContentTemplate { get; }

    /// <summary>The frame, the content and one set-up button for each record, in list order.</summary>
    protected void SetupChoiceScreen()
    {
        SetupOnboardingFrame();
        var (contentTemplate, contentField) = ContentTemplate;
        var content = SpawnContent(contentTemplate, contentField);
        audioOptionsHolder = content?.GetComponentInChildren<AudioOptionsHolder>();
        if (content != null && audioOptionsHolder == null)
            Logger.Write(Enums.LoggingLevel.Warning, GetType().Name, "MenuSpecificSetup",
                $"The template MenuElements.{contentField} has no AudioOptionsHolder; the screen shows no answers.");
        activeObject = audioOptionsHolder?.AudioGrid;

        _records = RootRecords?.Where(r => r != null).ToList() ?? new List<TRecord>();
        var grid = audioOptionsHolder?.OtherOptionsButtonGrid;
        var (template, field) = ButtonTemplate;
        foreach (var record in _records)
        {
            if (grid == null) break;
            var spawned = template?.Instantiate(grid);
            var button = spawned?.GetComponent<ContentButton>();
            if (button == null)
            {
                if (spawned != null) Destroy(spawned);
                Logger.Write(Enums.LoggingLevel.Warning, GetType().Name, "MenuSpecificSetup",
                    $"The template MenuElements.{field} ('{template?.Text}') gives no button; the screen shows no answers.");
                break;
            }
            if (IsMirrored) RightToLeft.MirrorChildren(spawned!.transform);
            spawned!.transform.localScale = System.Numerics.Vector3.One;
            _spawnedButtons.Add(spawned);
            spawnedContentButtons.Add(button);
            button.SetupButton(record);
        }
    }

    /// <summary>
    /// Writes the six keys: 1 for every position under <paramref name="selectAll"/>, else 1 where the record at that
    /// position is selected. A list of fewer than six records gives one Warning and its missing positions store 0
    /// (1 under Select all). The store is saved once after the six writes.
    /// </summary>
    protected void StoreSelection(IReadOnlyList<string> keys, ICollection<TRecord> selection, bool selectAll, string method)
    {
        if (_records.Count < keys.Count)
            Logger.Write(Enums.LoggingLevel.Warning, GetType().Name, method,
                $"The root object lists {_records.Count} of the {keys.Count} answers with a key; the missing positions store {(selectAll ? 1 : 0)}.");
        var store = Preferences.Current;
        for (int i = 0; i < keys.Count; i++)
        {
            bool selected = selectAll || (i < _records.Count && selection.Contains(_records[i]));
            store.SetInt(keys[i], selected ? 1 : 0);
        }
        store.Save();
    }
}
