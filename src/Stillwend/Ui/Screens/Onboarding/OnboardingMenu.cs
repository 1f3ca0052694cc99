using Stillwend.Engine.Objects;
using Stillwend.Engine.Storage;

namespace Stillwend;

/// <summary>
/// What every onboarding screen shares: the header and entry, the Select cue, the fader gate, the completion, and
/// forward and back by the edition's tables. A way the tables leave empty (<see cref="Enums.AppState.Unset"/>) would
/// switch to a frame nothing answers: forward then completes onboarding as Skip does, and back does nothing.
/// </summary>
public abstract class OnboardingMenu : ContentMenu
{
    /// <summary>The header of every onboarding screen.</summary>
    public const string HeaderTranslationID = "navigation_onboarding";

    private bool _completing;

    /// <summary>True while the headset runtime's screen fader is not fading.</summary>
    protected static bool FaderIdle => Overlord.ScreenFader is not { IsFading: true };

    /// <summary>The menu template's entry animation, as every onboarding screen shows it.</summary>
    protected override void MenuSpecificDisplay(bool isForward)
    {
        if (_elements?.AnimationBehaviour is not { } frame) return;
        frame.Setup();
        frame.ManualEnable();
        frame.AnimateIn(null);
    }

    /// <summary>The header "navigation_onboarding", no tabs, one page; the root object's loading icon hidden.</summary>
    protected void SetupOnboardingFrame()
    {
        var config = Overlord.Instance?.SelectedConfig;
        SetupMenu(config?.Localization.GetLocalizationString(HeaderTranslationID) ?? "", null, 1, false);
        if (Overlord.Instance?.InGameElements?.LoadingIcon is { } icon) icon.SetActive(false);
    }

    /// <summary>Instantiates the content template under the main content container, mirrored for a language read from the right.</summary>
    protected GameObject? SpawnContent(TemplateRef? template, string field)
    {
        var container = _elements?.MainContentContainer != null ? _elements.MainContentContainer.transform : transform;
        var content = template?.Instantiate(container);
        if (content == null)
        {
            Logger.Write(Enums.LoggingLevel.Warning, GetType().Name, "MenuSpecificSetup",
                $"The template MenuElements.{field} ('{template?.Text}') is missing; the screen shows only its frame.");
            return null;
        }
        if (IsMirrored) RightToLeft.MirrorChildren(content.transform);
        return content;
    }

    /// <summary>Plays the Select cue.</summary>
    protected static void PlaySelect() => Overlord.Instance?.AudioManager?.TriggerSound(Enums.SoundCue.Select, false, null);

    /// <summary>
    /// Finishes onboarding: the flag set and stored, the store saved, and a main-menu place loaded with the front
    /// menu. Runs once per screen.
    /// </summary>
    protected void CompleteOnboarding()
    {
        if (_completing) return;
        _completing = true;
        var root = Overlord.Instance;
        if (root != null) root.userHasCompletedOnboarding = true;
        Preferences.Current.SetInt(Overlord.userHasCompletedOnboardingKey, 1);
        Preferences.Current.Save();
        if (Overlord.AppManager is { } app) app.StartRoutine(app.StartLoadingFrontMenuScene(false, false));
    }

    /// <summary>Switches to the forward state; where the edition names none, completes onboarding instead.</summary>
    protected void GoForward()
    {
        var app = Overlord.AppManager;
        if (app == null) return;
        var next = app.GetForwardState(Enums.NavigationButton.None);
        if (next == Enums.AppState.Unset)
        {
            Logger.Write(Enums.LoggingLevel.Info, GetType().Name, nameof(GoForward),
                $"The {Edition} edition names no state after {AppManager.AppState.AppState}; onboarding completes as Skip does.");
            CompleteOnboarding();
            return;
        }
        SwitchToNewState(next, true);
    }

    /// <summary>The back state, or <see cref="Enums.AppState.Unset"/> (with an Info line) where the edition names none and the screen stays.</summary>
    protected Enums.AppState BackStateOrStay()
    {
        var back = Overlord.AppManager?.GetBackState() ?? Enums.AppState.Unset;
        if (back == Enums.AppState.Unset)
            Logger.Write(Enums.LoggingLevel.Info, GetType().Name, "ReceiveInput",
                $"The {Edition} edition names no state before {AppManager.AppState.AppState}; the screen stays.");
        return back;
    }

    /// <summary>Switches to the back state; where the edition names none, nothing happens and the screen stays.</summary>
    protected void GoBack()
    {
        var back = BackStateOrStay();
        if (back != Enums.AppState.Unset) SwitchToNewState(back, false);
    }

    private static Enums.StillwendVersion Edition
        => Overlord.Instance?.SelectedConfig?.AppInformation.StillwendVersion ?? Enums.StillwendVersion.Stillwend;
}
