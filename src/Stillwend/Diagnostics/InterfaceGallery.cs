using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Scenes;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>
/// The screen gallery: every interface building block on one panel over the menu place, for looking at and trying
/// with the mouse and keys. It is no state's screen: its inputs pass the hub (filter, cues, button events) and find
/// no receiver, and it stores nothing. <see cref="Open"/> puts it in place of the first state's screen; the desktop
/// (<c>--gallery</c>), the tests and the bench open it through the application host.
/// </summary>
public sealed class InterfaceGallery : Behaviour
{
    /// <summary>The gallery's template under <c>assets/templates</c>.</summary>
    public const string TemplatePath = "ui/InterfaceGallery";

    /// <summary>The sections, entering one after another.</summary>
    public AnimationList? Sections;

    /// <summary>A button shown chosen from the start: pushed in, with its raised edges on a headset.</summary>
    public ContentButton? RaisedSpecimen;

    /// <summary>The menu frame the gallery's content menu is put on when the gallery starts, as a state switch puts a menu on its template.</summary>
    public GameObject? MenuFrame;

    /// <summary>The template of the content menu's choice buttons.</summary>
    public GameObject? ChoiceButton;

    /// <summary>The gallery's content menu, once the gallery has started.</summary>
    public InterfaceGalleryMenu? Menu { get; private set; }

    /// <summary>Decorations placed for text read from the left; in a language read from the right they swap sides.</summary>
    public List<RectTransform> MirroredInRightToLeft = new();

    /// <summary>
    /// Rows laid out for text read from the left whose content, in a language read from the right, is mirrored as a
    /// screen's layout is: the label goes to the right and the slider fills from the right.
    /// </summary>
    public List<RectTransform> RowsMirroredInRightToLeft = new();

    /// <summary>The gallery on screen, or null before the first state is reached.</summary>
    public static InterfaceGallery? Current { get; private set; }

    /// <summary>Shows the gallery in place of the first state's screen (and of any screen a later switch creates) for the rest of the run.</summary>
    public static void Open(World world)
    {
        world.MakeCurrent();
        var holder = new GameObject("Interface Gallery Opener");
        DontDestroyOnLoad(holder);
        holder.AddComponent<Opener>();
    }

    /// <inheritdoc/>
    protected override void Awake() => Current = this;

    /// <inheritdoc/>
    protected override void Start()
    {
        if (RightToLeft.IsCurrentLanguage)
        {
            foreach (var rect in MirroredInRightToLeft)
                if (rect != null) RightToLeft.Mirror(rect);
            foreach (var row in RowsMirroredInRightToLeft)
                if (row != null) RightToLeft.MirrorChildren(row);
        }
        RaisedSpecimen?.DisplayAsPressed(true);
        // Added once the frame's own parts are awake, so the menu's set-up finds its header and rows ready.
        if (MenuFrame != null)
        {
            Menu = MenuFrame.AddComponent<InterfaceGalleryMenu>();
            Menu.Display(true);
        }
        Sections?.AnimateIn();
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }

    /// <summary>Waits for the first state, then creates the gallery on the menu canvas where the state's screen would be.</summary>
    private sealed class Opener : Behaviour
    {
        private GameObject? _shown;
        private bool _failed;

        protected override void Update()
        {
            var app = Overlord.AppManager;
            if (_failed || app == null || AppManager.AppState.AppState == Enums.AppState.Unset) return;
            // A screen a switch creates while the gallery is up would cover it: the gallery stands in its place.
            if (app.LastSpawnedMenu is { } screen && !ReferenceEquals(screen, _shown)) Destroy(screen);
            if (_shown.Alive()) return;
            var canvas = app.MainCanvasTransform;
            if (canvas == null) return;
            var template = Templates.Exists(TemplatePath) ? Templates.Load(TemplatePath) : null;
            if (template == null)
            {
                _failed = true;
                Logger.Write(Enums.LoggingLevel.Error, nameof(InterfaceGallery), nameof(Open), $"The gallery template '{TemplatePath}' is missing or broken; nothing is shown.");
                return;
            }
            _shown = Instantiate(template, canvas);
            // The panel faces the eye at its height, wherever the menu canvas stands.
            if (Camera.main is { } eye)
            {
                var at = _shown.transform.position;
                _shown.transform.position = new System.Numerics.Vector3(at.X, eye.transform.position.Y, at.Z);
            }
            Logger.Write(Enums.LoggingLevel.Info, nameof(InterfaceGallery), nameof(Open), $"The interface gallery stands in place of the {AppManager.AppState.AppState} screen.");
            canvas.GetComponentInParent<WorldSpaceOverlayUI>()?.ApplyUIMaterialsToAllCanvasChildren();
        }
    }
}
