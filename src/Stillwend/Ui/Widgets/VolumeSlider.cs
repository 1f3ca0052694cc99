using Stillwend.Engine.Objects;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>A volume slider with a mute button beside it and an icon that shows whether the volume is off.</summary>
public sealed class VolumeSlider : GenericSlider
{
    /// <summary>Hidden at set-up.</summary>
    public Image? VolumeImage;

    /// <summary>Hidden at set-up.</summary>
    public Image? NoVolumeImage;

    /// <summary>Shown while the volume is not 0.</summary>
    public GameObject? VolumeOnIcon;

    /// <summary>Shown while the volume is 0.</summary>
    public GameObject? VolumeOffIcon;

    /// <summary>Mutes, or turns a muted volume full up.</summary>
    public Button? ToggleButton;

    /// <summary>While true a new value leaves the icons alone.</summary>
    public bool manualUpdating;

    private Action? toggle;

    /// <summary>True when the volume is 0.</summary>
    public bool IsMuted() => SliderValue == 0f;

    /// <summary>Shows the on icon for a volume above 0, the off icon for 0.</summary>
    public void UpdateVolumeImages()
    {
        bool muted = IsMuted();
        VolumeOnIcon?.SetActive(!muted);
        VolumeOffIcon?.SetActive(muted);
    }

    /// <summary>Mutes a sounding volume; a muted one goes to 1 (the volume before muting is not kept).</summary>
    public void ToggleButtonClicked() => SliderValue = IsMuted() ? 1f : 0f;

    /// <inheritdoc/>
    public override void FinishSliderSetup()
    {
        UpdateVolumeImages();
        EnableRaisedEdges();
        if (ToggleButton != null) ToggleButton.onClick.AddListener(toggle ??= ToggleButtonClicked);
        if (VolumeImage != null) VolumeImage.enabled = false;
        if (NoVolumeImage != null) NoVolumeImage.enabled = false;
    }

    /// <inheritdoc/>
    public override void HandleSliderUpdate(float value)
    {
        if (manualUpdating) return;
        UpdateVolumeImages();
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (toggle != null && ToggleButton != null) ToggleButton.onClick.RemoveListener(toggle);
    }
}
