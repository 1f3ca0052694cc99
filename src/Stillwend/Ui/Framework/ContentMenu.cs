using System.Numerics;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Tweens;

namespace Stillwend;

/// <summary>
/// Base of the menus built on the shared menu templates: a header, a row of tabs (the top buttons), a content area
/// each menu fills itself, a page row between two arrows, and back and skip. The base builds and refreshes the
/// header, the tabs, the arrows and the page buttons, keeps the menu invisible until it is displayed, and leaves for
/// another state.
/// </summary>
/// <remarks>
/// The order every menu relies on: the state switch creates the template and adds the menu component; the component
/// finds the template's <see cref="MenuObjectsHolder"/>, records its scale and shrinks to nothing, hides both arrows,
/// then runs <see cref="MenuSpecificSetup"/>; the switch then calls <see cref="Display"/>, which restores the scale
/// and runs <see cref="MenuSpecificDisplay"/>. In a language read from the right the frame is mirrored (see
/// <see cref="RightToLeft.MirrorChildren"/>) right after the scale is recorded.
/// </remarks>
public abstract class ContentMenu : Behaviour, InputReceiver
{
    private Vector3 _originalScale = Vector3.One;

    /// <summary>The references of the template the menu sits on; null only on an object without a template.</summary>
    protected MenuObjectsHolder? _elements;

    private readonly List<TopButton> _spawnedTopButtons = new();
    private readonly List<PageButton> _spawnedPageButtons = new();
    private int _numPages;
    private bool _reportedMissingTopButton, _reportedMissingPageButton;

    /// <summary>The tabs in the order they were built.</summary>
    public IReadOnlyList<TopButton> TopButtons => _spawnedTopButtons;

    /// <summary>The page buttons, page 1 first.</summary>
    public IReadOnlyList<PageButton> PageButtons => _spawnedPageButtons;

    /// <summary>The page count last given to <see cref="SetupMenu"/>.</summary>
    public int NumPages => _numPages;

    /// <summary>The references of the template the menu sits on.</summary>
    public MenuObjectsHolder? Elements => _elements;

    /// <summary>
    /// Whether the frame was mirrored for a language read from the right; a menu places its own content with
    /// <see cref="RightToLeft.Mirror(Stillwend.Engine.Ui.RectTransform)"/> when it is.
    /// </summary>
    public bool IsMirrored { get; private set; }

    /// <inheritdoc/>
    protected override void Awake()
    {
        _elements = GetComponent<MenuObjectsHolder>();
        if (_elements == null)
        {
            // A screen not built yet is carried on a bare object (it only takes input); any other menu needs its frame.
            if (!GetType().IsDefined(typeof(ScreenStandInAttribute), false))
                Logger.Write(Enums.LoggingLevel.Error, nameof(ContentMenu), nameof(Awake),
                    $"{GetType().Name} is on '{gameObject.name}', which has no MenuObjectsHolder: the menu stays empty.");
            return;
        }
        _originalScale = transform.localScale;
        transform.localScale = Vector3.Zero;
        // In a language read from the right the frame mirrors before anything is built in it: back and skip, the
        // arrows (sides and points) and the rows swap, so the tabs and page buttons the set-up creates run from the
        // right. The arrows keep their meaning in reading order: the left arrow, now on the right, goes back.
        IsMirrored = RightToLeft.IsCurrentLanguage;
        if (IsMirrored) RightToLeft.MirrorChildren(transform);
        _elements.LeftArrowButton?.SetActive(false);
        _elements.RightArrowButton?.SetActive(false);
        MenuSpecificSetup();
    }

    /// <summary>
    /// Mirrors the whole menu, frame and content, when the stored language's reading direction is no longer the one
    /// it was laid out in (a screen that re-lays itself after a language change).
    /// </summary>
    protected void MatchLanguageDirection()
    {
        bool rightToLeft = RightToLeft.IsCurrentLanguage;
        if (_elements == null || rightToLeft == IsMirrored) return;
        RightToLeft.MirrorChildren(transform);
        IsMirrored = rightToLeft;
    }

    /// <summary>Builds the menu's content; called once when the component is created, after the frame is found.</summary>
    protected virtual void MenuSpecificSetup() { }

    /// <summary>The menu's own entry, run when it is displayed; <paramref name="isForward"/> tells whether the user came forward.</summary>
    protected virtual void MenuSpecificDisplay(bool isForward) { }

    /// <summary>Takes the menu's input; a menu not built yet writes one trace line naming itself and the input type.</summary>
    public virtual void ReceiveInput(InputWrapper capturedInput) =>
        Logger.Write(Enums.LoggingLevel.Info, "[" + GetType().Name + "] ReceiveInput: " + capturedInput.InputType);

    /// <summary>Shows the menu at its recorded scale and runs its own entry.</summary>
    public virtual void Display(bool isForward)
    {
        if (_elements == null) return;
        transform.localScale = _originalScale;
        MenuSpecificDisplay(isForward);
    }

    /// <summary>Header, tabs, arrows and page buttons in one call; <paramref name="hardDisableArrowButtons"/> has no effect.</summary>
    public void SetupMenu(string headerText, IReadOnlyList<object>? buttonObjects, int numPages, bool hardDisableArrowButtons = false)
    {
        if (_elements == null) return;
        SetHeaderText(headerText);
        SetupTopButtons(buttonObjects);
        _numPages = numPages;
        if (numPages < 2)
        {
            ToggleArrowButtons(false);
        }
        else
        {
            ToggleArrowButtons(true);
            SetupPageButtons(numPages);
        }
        _elements.LeftArrowButton?.SetActive(true);
        _elements.RightArrowButton?.SetActive(true);
    }

    /// <summary>Rebuilds the arrows and the page buttons for a new page count; one page gives one page button.</summary>
    public void UpdatePageCount(int numPages)
    {
        EngineLog.Info("UpdatePageCount()");
        EngineLog.Info("numPages (updatePageCount): " + numPages);
        EngineLog.Info("_numPages: " + _numPages);
        EngineLog.Info("not returning");
        if (numPages < 2)
        {
            EngineLog.Info("don't toggle arrow buttons");
            ToggleArrowButtons(false);
        }
        else
        {
            EngineLog.Info("toggle arrow buttons");
            ToggleArrowButtons(true);
        }
        SetupPageButtons(numPages);
    }

    /// <summary>Shows the page button of that number pressed and selected, and every other released.</summary>
    public void SetActivePageNumber(int pageNumber)
    {
        foreach (var button in _spawnedPageButtons)
        {
            if (!button.Alive()) continue;
            if (button.PageNumber == pageNumber) button.DisplayAsPressed(true);
            else button.DontDisplayAsPressed();
        }
    }

    /// <summary>
    /// Shows the tab whose value is this very object pressed and every other released; a menu passes the object it
    /// gave to <see cref="SetupMenu"/> (an equal copy matches no tab).
    /// </summary>
    public void SetActiveTopButton(object? activeValue)
    {
        foreach (var button in _spawnedTopButtons)
        {
            if (!button.Alive()) continue;
            if (activeValue != null && ReferenceEquals(button.ValueObject, activeValue)) button.DisplayAsPressed(true);
            else button.DontDisplayAsPressed();
        }
    }

    /// <summary>The page shown, from 1, of a menu that pages its buttons.</summary>
    protected int _currentPageNumber = 1;

    /// <summary>The page count in force: 0 (or 1) when the list fits one page.</summary>
    protected int _numPageButtons;

    /// <summary>The page shown, from 1.</summary>
    public int CurrentPageNumber => _currentPageNumber;

    /// <summary>The page count in force: 0 when the list fits one page.</summary>
    public int NumPageButtons => _numPageButtons;

    /// <summary>The page count of a list of <paramref name="count"/> buttons: 0 when they fit one page, else full pages rounded up.</summary>
    public static int PagesFor(int count, int perPage) => count <= perPage ? 0 : (count + perPage - 1) / perPage;

    /// <summary>Whether a page may be turned now; a menu still bringing in a page says no.</summary>
    protected virtual bool CanTurnPage => true;

    /// <summary>Shows a page of the menu's buttons, arriving from the side named; a menu that pages overrides it.</summary>
    protected virtual void ShowPage(int page, Enums.AnimateDirection direction) { }

    /// <summary>The previous page, round from the first to the last.</summary>
    public void ClickedLeftArrow()
    {
        if (_numPageButtons <= 1 || !CanTurnPage) return;
        int page = _currentPageNumber - 1;
        if (page == 0) page = _numPageButtons;
        ShowPage(page, Enums.AnimateDirection.Left);
    }

    /// <summary>The next page, round from the last to the first.</summary>
    public void ClickedRightArrow()
    {
        if (_numPageButtons <= 1 || !CanTurnPage) return;
        int page = _currentPageNumber + 1;
        if (page > _numPageButtons) page = 1;
        ShowPage(page, Enums.AnimateDirection.Right);
    }

    /// <summary>Jumps to a page other than the one shown; a number no page has is ignored.</summary>
    public void PageButtonClicked(int pageNumber)
    {
        if (!CanTurnPage || pageNumber == _currentPageNumber || pageNumber < 1 || pageNumber > Math.Max(1, _numPageButtons)) return;
        ShowPage(pageNumber, Enums.AnimateDirection.Bottom);
    }

    /// <summary>The arrows and the page buttons' inputs; true when the input was one of them (and was handled).</summary>
    protected bool ReceivePagingInput(InputWrapper capturedInput)
    {
        switch (capturedInput.InputType)
        {
            case Enums.InputType.LeftDirectional:
                ClickedLeftArrow();
                return true;
            case Enums.InputType.RightDirectional:
                ClickedRightArrow();
                return true;
            case Enums.InputType.NumberedButton when capturedInput.Value is int page:
                PageButtonClicked(page);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Leaves this menu: the next state's screen is created now, this menu's tweens stop and its object goes at the end of the frame.</summary>
    public void SwitchToNewState(Enums.AppState newState, bool isForward)
    {
        if (Overlord.Logger is { } logger) logger.Log(Enums.LoggingLevel.Info, nameof(ContentMenu), nameof(SwitchToNewState), "Switching to new state: " + newState);
        else Logger.Write(Enums.LoggingLevel.Info, nameof(ContentMenu), nameof(SwitchToNewState), "Switching to new state: " + newState);
        Overlord.AppManager?.SwitchState(newState, isForward, false, false);
        if (gameObject == null) return;
        Tween.Cancel(gameObject, includeChildren: true);
        Destroy(gameObject);
    }

    /// <summary>Destroys the menu's object.</summary>
    public void Dispose()
    {
        if (gameObject != null) Destroy(gameObject);
    }

    /// <summary>Writes the header and fades it in.</summary>
    protected void SetHeaderText(string headerText)
    {
        if (_elements?.HeaderText is not { } header) return;
        header.SetText(headerText);
        header.AnimateIn();
    }

    /// <summary>Replaces the tabs with one tab for each value, in order; no values give no tabs.</summary>
    protected void SetupTopButtons(IReadOnlyList<object>? buttonObjects)
    {
        foreach (var button in _spawnedTopButtons) Remove(button);
        _spawnedTopButtons.Clear();
        if (buttonObjects == null || _elements == null) return;
        var container = _elements.TopMenuButtonContainer != null ? _elements.TopMenuButtonContainer.transform : transform;
        var template = Overlord.Instance?.SelectedConfig?.MenuElements?.TopMenuButton;
        foreach (var value in buttonObjects)
        {
            var tab = Spawn<TopButton>(template, container, nameof(MenuElements.TopMenuButton), ref _reportedMissingTopButton);
            if (tab == null) return;
            _spawnedTopButtons.Add(tab);
            tab.SetupButton(value);
        }
    }

    /// <summary>Shows the arrows as working or not: a disabled arrow is not interactable and hides its images.</summary>
    protected void ToggleArrowButtons(bool enabled)
    {
        if (_elements == null) return;
        Arrow(_elements.RightArrowButton)?.ToggleButton(enabled);
        Arrow(_elements.LeftArrowButton)?.ToggleButton(enabled);
    }

    /// <summary>Replaces the page buttons with buttons 1 to <paramref name="numPages"/>, and shows page 1 pressed.</summary>
    protected void SetupPageButtons(int numPages)
    {
        EngineLog.Info("setup page buttons");
        EngineLog.Info("numPages (setupPageButtons): " + numPages);
        foreach (var button in _spawnedPageButtons) Remove(button);
        _spawnedPageButtons.Clear();
        if (_elements == null) return;
        var container = _elements.PageButtonContainer != null ? _elements.PageButtonContainer.transform : transform;
        var template = Overlord.Instance?.SelectedConfig?.MenuElements?.PageButton;
        for (int i = 1; i <= numPages; i++)
        {
            var page = Spawn<PageButton>(template, container, nameof(MenuElements.PageButton), ref _reportedMissingPageButton);
            if (page == null) break;
            _spawnedPageButtons.Add(page);
            page.SetupButton(i);
        }
        SetActivePageNumber(1);
    }

    private static DirectionalButton? Arrow(GameObject? arrow) => arrow != null ? arrow.GetComponent<DirectionalButton>() : null;

    private T? Spawn<T>(TemplateRef? template, Transform parent, string field, ref bool reported) where T : ContentButton
    {
        var spawned = template?.Instantiate(parent);
        var button = spawned?.GetComponent<T>();
        if (button != null) return button;
        if (spawned != null) Destroy(spawned);
        if (!reported)
        {
            reported = true;
            Logger.Write(Enums.LoggingLevel.Warning, nameof(ContentMenu), typeof(T) == typeof(TopButton) ? nameof(SetupTopButtons) : nameof(SetupPageButtons),
                $"The template MenuElements.{field} ('{template?.Text}') gives no {typeof(T).Name}; {GetType().Name} shows none.");
        }
        return null;
    }

    // A replaced button leaves the layout at once; its object goes at the end of the frame.
    private static void Remove(ContentButton button)
    {
        if (!button.Alive()) return;
        button.gameObject.SetActive(false);
        Destroy(button.gameObject);
    }
}
