using Stillwend.Engine.Objects;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>The label and visibility helpers both pause menus (in a place and while floating) write their panels with.</summary>
internal static class PauseMenuText
{
    /// <summary>A favourite toggle's label: "unfavorite" while the choice is a favourite, else "favorite".</summary>
    public static void SetToggleLabel(GameObject? holder, bool favourited)
    {
        var button = holder.Alive() ? holder!.GetComponent<PauseMenuButton>() : null;
        if (button == null) return;
        SetText(button.text, button.textShadow, Translate(favourited ? "navigation_unfavorite" : "navigation_favorite"));
    }

    public static string Translate(string id) => Overlord.Instance?.SelectedConfig?.Localization?.GetLocalizationString(id) ?? id;

    public static string Upper(string text) => text.ToUpper(LanguageCulture.Of(LanguageCulture.Current));

    /// <summary>Writes a text and its shadow twin, in the current language.</summary>
    public static void SetText(Text? text, Text? shadow, string value)
    {
        string hint = LanguageCulture.CurrentTag;
        if (text != null)
        {
            text.text = value;
            text.languageHint = hint;
        }
        if (shadow != null)
        {
            shadow.text = value;
            shadow.languageHint = hint;
        }
    }

    public static void SetActive(GameObject? target, bool on)
    {
        if (target.Alive()) target!.SetActive(on);
    }

    public static void SetActive(Component? a, Component? b, bool on)
    {
        if (a != null && a.gameObject != null) a.gameObject.SetActive(on);
        if (b != null && b.gameObject != null) b.gameObject.SetActive(on);
    }
}
