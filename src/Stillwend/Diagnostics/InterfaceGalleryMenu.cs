using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Tweens;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>
/// The gallery's content menu on the shared menu frame: a translated header, three tabs from the meditation
/// categories, three pages, back and skip, and six buttons that pop in one after another: three single-choice
/// buttons (one chosen) and three multi-choice environment groups. It is no state's screen, so its inputs reach
/// no receiver: tabs and choices only change their looks, and the arrows, pages and Back only play their cues.
/// </summary>
public sealed class InterfaceGalleryMenu : ContentMenu
{
    /// <summary>Seconds between the pop-ins of successive buttons.</summary>
    public const float Stagger = 0.05f;

    /// <summary>Translation ids of the single-choice buttons; their values are the ids.</summary>
    private static readonly string[] SingleChoices = ["audio_preset_balanced", "audio_preset_voice", "audio_preset_immersive"];

    /// <summary>Seconds from the display to the first button's pop-in.</summary>
    public float FirstPopInDelay = 0.4f;

    /// <summary>Seconds of one pop-in.</summary>
    public float PopInSeconds = 0.45f;

    private readonly List<GenericButton> _buttons = new();

    /// <summary>The six buttons, the single choices first.</summary>
    public IReadOnlyList<GenericButton> Buttons => _buttons;

    /// <inheritdoc/>
    protected override void MenuSpecificSetup()
    {
        var config = Overlord.Instance?.SelectedConfig;
        var table = config?.Localization;
        var tabs = new List<object>();
        if (config != null)
            foreach (var category in config.Meditations.MeditationCategories)
                if (tabs.Count < 3) tabs.Add(category);
        SetupMenu(table?.GetLocalizationString("gallery_buttons") ?? "Buttons", tabs, 3);
        if (tabs.Count > 0) SetActiveTopButton(tabs[0]);
        _elements!.BackButton?.SetActive(true);
        _elements.SkipButton?.SetActive(true);
        _elements.BackButton?.GetComponent<BackButton>()?.SetTextToBack();

        var container = _elements.MainContentContainer != null ? _elements.MainContentContainer.transform : transform;
        for (int i = 0; i < SingleChoices.Length; i++) Spawn(container, i, SingleChoices[i], SingleChoices[i]);
        var groups = Overlord.Instance?.environmentCategories;
        for (int i = 0; groups != null && i < Math.Min(3, groups.Count); i++) Spawn(container, 3 + i, groups[i], groups[i].TranslationID);
        if (_buttons.Count > 0) _buttons[0].DisplayAsPressed(true);
    }

    /// <inheritdoc/>
    protected override void MenuSpecificDisplay(bool isForward)
    {
        // The frame enters through the gallery's list of sections; it is made ready here.
        if (_elements?.AnimationBehaviour is { } frame)
        {
            frame.Setup();
            frame.ManualEnable();
        }
        for (int i = 0; i < _buttons.Count; i++)
            _buttons[i].GetComponent<AnimatingObject>()?.AnimateIn(PopInSeconds, FirstPopInDelay + Stagger * i, Ease.OutBounce);
    }

    private void Spawn(Transform container, int index, object value, string translationId)
    {
        // The template of one choice button (a generic button that pops in) comes with the gallery.
        var template = GetComponentInParent<InterfaceGallery>()?.ChoiceButton;
        if (template == null) return;
        var made = Instantiate(template, container);
        var button = made.GetComponent<GenericButton>();
        if (button == null)
        {
            Destroy(made);
            return;
        }
        // Two rows of three: the single choices above, the environment groups below, each row in reading order.
        if (made.transform is RectTransform rt)
        {
            rt.anchoredPosition = new Vector2(-440f + 440f * (index % 3), index < 3 ? 95f : -95f);
            if (IsMirrored) RightToLeft.Mirror(rt);
        }
        if (button.Name?.GetComponent<TextLocalizer>() is { } localizer) localizer.TranslationID = translationId;
        button.SetupButton(value);
        _buttons.Add(button);
    }
}
