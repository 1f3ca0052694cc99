using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>
/// The notice of the music menu's streaming tab: streaming music is not offered here. Its one button carries the
/// whole number 1 and leads back to a fresh music menu; every other input, Back included, is ignored.
/// </summary>
public sealed class SpotifyInfoPanel : Behaviour, InputReceiver
{
    /// <summary>The value of the panel's button.</summary>
    public const int BackToMusicValue = 1;

    /// <inheritdoc/>
    public void ReceiveInput(InputWrapper capturedInput)
    {
        Logger.Write(Enums.LoggingLevel.Info, "[SpotifyInfoPanel] ReceiveInput: " + capturedInput.InputType);
        if (capturedInput.InputType != Enums.InputType.SelectWithValue || capturedInput.Value is not int value || value != BackToMusicValue) return;
        Overlord.Instance?.AudioManager?.TriggerSound(Enums.SoundCue.Select, false);
        BackToMusicMenu();
    }

    /// <summary>Opens a new music menu (on the first category, page 1) and removes the panel.</summary>
    public void BackToMusicMenu()
    {
        Overlord.AppManager?.SwitchState(Enums.AppState.MusicMenu, true, false, false);
        if (gameObject != null) Destroy(gameObject);
    }
}
