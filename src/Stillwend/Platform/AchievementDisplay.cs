using System.Collections;
using System.Globalization;
using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Routines;
using Stillwend.Engine.Tweens;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>
/// The achievement pop-up: a banner with a shield badge showing the goal number or a sun, the name, the description
/// and a line naming freed content. It animates in, stays, animates out, calls back and destroys itself about 5.1 s
/// after <see cref="Display"/>; showing it also frees one reward from its locked list.
/// </summary>
public sealed class AchievementDisplay : Behaviour
{
    // The banner grows and shrinks from this fixed left edge of the authored layout.
    private const float BannerLeftEdge = -550f;
    private const float ExitAfter = 4f;
    private static readonly WaitForSeconds exitWait = new(ExitAfter);
    private static readonly WaitForSeconds exitShieldDelay = new(0.2f);
    private static readonly WaitForSeconds exitBannerDelay = new(0.3f);
    private static readonly WaitForSeconds exitEndDelay = new(0.6f);

    /// <summary>The banner background; its width is animated.</summary>
    public Image? MainBG;

    /// <summary>Background of the reward line; shown only with a reward.</summary>
    public Image? NewContentUnlockedBG;

    /// <summary>The badge; scaled in and out.</summary>
    public Image? Shield;

    /// <summary>The goal number on the badge.</summary>
    public Text? Number;

    /// <summary>A highlight that sweeps once across the banner.</summary>
    public Image? Shine;

    /// <summary>Shown in place of the number when the achievement asks for it.</summary>
    public Image? Sun;

    /// <summary>The banner's authored heading.</summary>
    public Text? AchievementTitle;

    /// <summary>The achievement's name and description.</summary>
    public Text? AchievementName, AchievementDescription;

    /// <summary>The reward line.</summary>
    public Text? NewContentUnlockedText;

    private float _orginalBGWidth;
    private Vector3 _originalShieldScale = Vector3.One;
    private Vector3 _originalNumberScale = Vector3.One;
    private float _originalShineXPos;
    private Action? _completedCallback;

    /// <summary>Keeps the authored sizes the animation returns to.</summary>
    protected override void Awake()
    {
        if (MainBG != null) _orginalBGWidth = MainBG.rectTransform.rect.width;
        if (Shield != null) _originalShieldScale = Shield.transform.localScale;
        if (Number != null) _originalNumberScale = Number.transform.localScale;
        if (Shine != null) _originalShineXPos = Shine.transform.localPosition.X;
    }

    /// <summary>Fills the pop-up for the achievement and starts its timeline; the callback runs just before it destroys itself.</summary>
    public void Display(Achievement achievement, Action completedCallback)
    {
        _completedCallback = completedCallback;

        if (achievement.UseSun)
        {
            if (Number != null) Number.text = "";
            Sun?.gameObject.SetActive(true);
        }
        else
        {
            if (Number != null) Number.text = achievement.GoalNumber.ToString(CultureInfo.InvariantCulture);
            Sun?.gameObject.SetActive(false);
        }

        if (!CheckIfSpotUnlocked(achievement) && !CheckIfMeditationUnlocked(achievement) && !CheckIfMusicTrackUnlocked(achievement))
        {
            NewContentUnlockedBG?.gameObject.SetActive(false);
            if (NewContentUnlockedText != null) NewContentUnlockedText.text = "";
        }

        if (AchievementDescription != null) AchievementDescription.text = achievement.Description;
        if (AchievementName != null) AchievementName.text = achievement.DisplayName;

        Overlord.Instance?.AudioManager?.TriggerSound(Enums.SoundCue.Achievement, false, null);

        UpdateTitleAlpha(0f);
        UpdateNameAlpha(0f);
        UpdateDescriptionAlpha(0f);

        if (Shine != null)
        {
            var p = Shine.transform.localPosition;
            Shine.transform.localPosition = new Vector3(_originalShineXPos, p.Y, p.Z);
        }
        if (MainBG != null) MainBG.rectTransform.SetSizeWithCurrentAnchors(0, 0f);
        if (Shield != null) Shield.transform.localScale = Vector3.Zero;
        if (Number != null) Number.transform.localScale = Vector3.Zero;

        Enter();
        StartRoutine(ExitLater());
    }

    private void Enter()
    {
        Tween.Value(gameObject, 0f, _orginalBGWidth, 1f, UpdateBGWidth).SetEase(Ease.OutQuad);
        if (Shield != null) Tween.Scale(Shield.gameObject, _originalShieldScale, 0.5f).SetDelay(0.5f).SetEase(Ease.OutBounce);
        if (Shine != null)
            Tween.MoveLocalX(Shine.gameObject, -_originalShineXPos, 1f).SetDelay(0.8f).SetOnComplete(ShineBack);
        if (Number != null)
            Tween.Scale(Number.gameObject, _originalNumberScale, 0.5f).SetDelay(0.9f).SetEase(Ease.OutBounce).SetOnComplete(NumberIntoShield);
        Tween.Value(gameObject, 0f, 1f, 1f, UpdateTitleAlpha).SetDelay(1.1f);
        Tween.Value(gameObject, 0f, 1f, 1f, UpdateNameAlpha).SetDelay(1.2f);
        Tween.Value(gameObject, 0f, 1f, 1f, UpdateDescriptionAlpha).SetDelay(1.3f);
        Tween.Value(gameObject, 0f, 1f, 1f, UpdateNewContentUnlockedTextAlpha).SetDelay(1.3f);
    }

    private IEnumerator ExitLater()
    {
        yield return exitWait;
        Tween.Value(gameObject, 1f, 0f, 0.5f, UpdateTitleAlpha);
        Tween.Value(gameObject, 1f, 0f, 0.5f, UpdateNameAlpha);
        Tween.Value(gameObject, 1f, 0f, 0.5f, UpdateDescriptionAlpha);
        Tween.Value(gameObject, 1f, 0f, 0.5f, UpdateNewContentUnlockedTextAlpha);
        yield return exitShieldDelay;
        if (Shield != null) Tween.Scale(Shield.gameObject, Vector3.Zero, 0.5f);
        yield return exitBannerDelay;
        Tween.Value(gameObject, _orginalBGWidth, 0f, 0.5f, UpdateBGWidth).SetEase(Ease.OutQuad);
        yield return exitEndDelay;
        _completedCallback?.Invoke();
        Tween.Cancel(gameObject, includeChildren: true);
        Destroy(gameObject);
    }

    private void ShineBack()
    {
        if (Shine == null) return;
        var p = Shine.transform.localPosition;
        Shine.transform.localPosition = new Vector3(_originalShineXPos, p.Y, p.Z);
    }

    // Inside the shield, the number shrinks with it on the way out.
    private void NumberIntoShield()
    {
        if (Number != null && Shield != null) Number.transform.SetParent(Shield.transform, worldPositionStays: true);
    }

    /// <summary>Sets the banner's (and the reward line's) width, keeping the left edge fixed.</summary>
    public void UpdateBGWidth(float value)
    {
        SetWidth(MainBG, value);
        SetWidth(NewContentUnlockedBG, value);
    }

    private static void SetWidth(Image? image, float value)
    {
        if (image == null) return;
        var rt = image.rectTransform;
        rt.SetSizeWithCurrentAnchors(0, value);
        rt.localPosition = new Vector3(0.5f * value + BannerLeftEdge, rt.localPosition.Y, 0f);
    }

    /// <summary>Fades the heading.</summary>
    public void UpdateTitleAlpha(float value) => SetAlpha(AchievementTitle, value);

    /// <summary>Fades the name.</summary>
    public void UpdateNameAlpha(float value) => SetAlpha(AchievementName, value);

    /// <summary>Fades the description.</summary>
    public void UpdateDescriptionAlpha(float value) => SetAlpha(AchievementDescription, value);

    /// <summary>Fades the reward line.</summary>
    public void UpdateNewContentUnlockedTextAlpha(float value) => SetAlpha(NewContentUnlockedText, value);

    private static void SetAlpha(Text? text, float value)
    {
        if (text == null) return;
        var c = text.color;
        c.a = value;
        text.color = c;
    }

    /// <summary>Frees the reward spot when it is still locked, naming its environment.</summary>
    public bool CheckIfSpotUnlocked(Achievement achievement)
    {
        if (achievement.spotToUnlock is not { } spot || Overlord.Instance?.SelectedConfig is not { } config || !config.Spots.LockedSpots.Contains(spot)) return false;
        ShowReward("NEW ENVIRONMENT UNLOCKED: " + (spot.Environment?.Name ?? ""));
        config.Spots.LockedSpots.Remove(spot);
        return true;
    }

    /// <summary>Frees the reward meditation when it is still locked, naming it.</summary>
    public bool CheckIfMeditationUnlocked(Achievement achievement)
    {
        if (achievement.meditationToUnlock is not { } meditation || Overlord.Instance?.SelectedConfig is not { } config ||
            !config.Meditations.LockedMeditations.Contains(meditation)) return false;
        ShowReward("NEW MEDITATION UNLOCKED: " + meditation.DisplayName);
        config.Meditations.LockedMeditations.Remove(meditation);
        return true;
    }

    /// <summary>Frees the reward music track when it is still locked, naming it.</summary>
    public bool CheckIfMusicTrackUnlocked(Achievement achievement)
    {
        if (achievement.musicTrackToUnlock is not { } track || Overlord.Instance?.SelectedConfig is not { } config ||
            !config.Music.LockedTracks.Contains(track)) return false;
        ShowReward("NEW MUSIC TRACK UNLOCKED: " + track.DisplayName);
        config.Music.LockedTracks.Remove(track);
        return true;
    }

    private void ShowReward(string text)
    {
        NewContentUnlockedBG?.gameObject.SetActive(true);
        if (NewContentUnlockedText != null) NewContentUnlockedText.text = text;
    }
}
