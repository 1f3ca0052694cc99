using System.Collections;
using System.Numerics;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Storage;
using Stillwend.Engine.Tweens;

namespace Stillwend;

// The featured panel: one featured quick meditation at a time, a picture that drifts and loops, and the fades
// between items.
public sealed partial class FrontMenu
{
    /// <summary>The world x the drifting picture starts from and jumps back to.</summary>
    public const float FeaturedImageResetX = 0.1f;

    // Each picture request takes the next number; an older request that lands late finds it moved on and drops its picture.
    private int _spriteRequest;
    private Action<float>? _fadeImageStep, _fadeTextStep;
    private Action? _onFadedOut, _onFadedIn, _onImageFadedOut;

    // The name shown and what it was read for: the drift's loop shows the same item again every pass.
    private Environment? _shownNameOf;
    private Enums.LocalizationLanguage _shownNameLanguage;

    // The fades' steps and completions, made once per menu when it is built, so the drift's loop makes none.
    private void MakeFadeCallbacks()
    {
        _fadeImageStep = FadeImage;
        _fadeTextStep = FadeText;
        _onFadedOut = () => _fadingState = Enums.FadingState.FadedOut;
        _onFadedIn = () => _fadingState = Enums.FadingState.FadedIn;
        _onImageFadedOut = ResetImagePosition;
    }

    /// <summary>Shows <see cref="_selectedFeaturedQuickMeditation"/>: at once, or by a fade out and in.</summary>
    public void UpdateFeaturedMeditationContent(bool instant)
    {
        if (instant)
        {
            if (_fadingState != Enums.FadingState.FadedIn)
            {
                _fadingState = Enums.FadingState.FadedIn;
                CancelFade(ref _imageFadeID);
                CancelFade(ref _textFadeID);
            }
            ShowSelectedItem();
            return;
        }
        if (_fadingState is Enums.FadingState.FadingOut or Enums.FadingState.FadedOut) return;
        if (_fadingState == Enums.FadingState.FadingIn)
        {
            CancelFade(ref _imageFadeID);
            CancelFade(ref _textFadeID);
        }
        if (FeaturedMeditationImage != null) Tween.Cancel(FeaturedMeditationImage.gameObject);
        if (FeaturedMeditationText != null) Tween.Cancel(FeaturedMeditationText.gameObject);
        if (FeaturedMeditationTextShadow != null) Tween.Cancel(FeaturedMeditationTextShadow.gameObject);
        _fadingState = Enums.FadingState.FadingOut;
        _imageFadeID = Tween.Value(gameObject, ImageAlpha, 0f, _fadeTimeOneWay, _fadeImageStep ??= FadeImage).Id;
        _textFadeID = Tween.Value(gameObject, TextAlpha, 0f, _fadeTimeOneWay, _fadeTextStep ??= FadeText)
            .SetOnComplete(_onFadedOut ??= () => _fadingState = Enums.FadingState.FadedOut).Id;
    }

    /// <summary>The per-frame step: a faded-out panel swaps to the selected item and fades in.</summary>
    private void FeaturedPanelStep()
    {
        if (_fadingState != Enums.FadingState.FadedOut) return;
        _fadingState = Enums.FadingState.FadingIn;
        ShowSelectedItem();
        _imageFadeID = Tween.Value(gameObject, ImageAlpha, 1f, _fadeTimeOneWay, _fadeImageStep ??= FadeImage).Id;
        _textFadeID = Tween.Value(gameObject, TextAlpha, 1f, _fadeTimeOneWay, _fadeTextStep ??= FadeText)
            .SetOnComplete(_onFadedIn ??= () => _fadingState = Enums.FadingState.FadedIn).Id;
    }

    /// <summary>At the end of the drift: the picture fades out, jumps back to its start and the next step fades it in.</summary>
    public void FadeFeaturedImageAndResetPosition()
    {
        if (_fadingState is not (Enums.FadingState.FadingIn or Enums.FadingState.FadedIn)) return;
        if (_fadingState == Enums.FadingState.FadingIn) CancelFade(ref _imageFadeID);
        if (FeaturedMeditationImage != null) Tween.Cancel(FeaturedMeditationImage.gameObject);
        _fadingState = Enums.FadingState.FadingOut;
        _imageFadeID = Tween.Value(gameObject, ImageAlpha, 0f, _fadeTimeOneWay, _fadeImageStep ??= FadeImage)
            .SetOnComplete(_onImageFadedOut ??= ResetImagePosition).Id;
    }

    private void ResetImagePosition()
    {
        if (FeaturedMeditationImage != null)
        {
            var t = FeaturedMeditationImage.transform;
            var p = t.position;
            t.position = new Vector3(FeaturedImageResetX, p.Y, p.Z);
        }
        _fadingState = Enums.FadingState.FadedOut;
    }

    /// <summary>Sets the picture's alpha, its colour kept.</summary>
    public void FadeImage(float alpha)
    {
        if (FeaturedMeditationImage != null) FeaturedMeditationImage.alpha = alpha;
    }

    /// <summary>Sets the alpha of the name and of its shadow, their colours kept.</summary>
    public void FadeText(float alpha)
    {
        if (FeaturedMeditationText != null) FeaturedMeditationText.alpha = alpha;
        if (FeaturedMeditationTextShadow != null) FeaturedMeditationTextShadow.alpha = alpha;
    }

    /// <summary>
    /// Shows the screenshot of that name from the environment-screenshots pack once the pack has read it. A missing
    /// pack or entry, or one that cannot be read, logs one Warning and keeps the previous picture; a newer request
    /// supersedes this one.
    /// </summary>
    public IEnumerator LoadAndAssignSprite(string fileName)
    {
        int request = ++_spriteRequest;
        var pack = Overlord.Instance?.loadedEnvironmentScreenshotsAssetBundle;
        if (pack == null || !pack.Contains(fileName))
        {
            WarnPicture(fileName, pack == null ? "the environment-screenshots pack is not loaded" : "the environment-screenshots pack has no such entry");
            yield break;
        }
        if (!ScreenshotSprites.TryGet(pack, fileName, out var sprite))
        {
            // Read and decoded off the main thread: a picture never costs the frame it arrives in.
            var read = pack.RequestTexture(fileName);
            yield return read;
            if (request != _spriteRequest) yield break;
            var texture = read.texture;
            if (texture == null)
            {
                WarnPicture(fileName, read.found ? "the entry is not a picture" : "the entry could not be read");
                yield break;
            }
            sprite = Sprite.Create(texture);
            ScreenshotSprites.Store(pack, fileName, sprite);
        }
        if (request != _spriteRequest) yield break;
        EngineLog.Info("successfully loaded sprite");
        if (FeaturedMeditationImage != null) FeaturedMeditationImage.sprite = sprite;
    }

    private void ShowSelectedItem()
    {
        var environment = _selectedFeaturedQuickMeditation?.Spot?.Environment;
        if (environment == null) return;
        string file = environment.ImageFileName;
        if (file.Length > 0)
        {
            // A picture already decoded needs no routine: the drift's loop asks for it again every pass.
            var pack = Overlord.Instance?.loadedEnvironmentScreenshotsAssetBundle;
            if (pack != null && ScreenshotSprites.TryGet(pack, file, out var known))
            {
                ++_spriteRequest;
                if (FeaturedMeditationImage != null) FeaturedMeditationImage.sprite = known;
            }
            else StartRoutine(LoadAndAssignSprite(file));
        }
        var current = LanguageCulture.Current;
        if (ReferenceEquals(environment, _shownNameOf) && current == _shownNameLanguage) return;
        string shown = environment.Name;
        string language = LanguageCulture.Tag(current);
        if (FeaturedMeditationText != null)
        {
            FeaturedMeditationText.text = shown;
            FeaturedMeditationText.languageHint = language;
        }
        if (FeaturedMeditationTextShadow != null)
        {
            FeaturedMeditationTextShadow.text = shown;
            FeaturedMeditationTextShadow.languageHint = language;
        }
        _featuredMeditationText = shown;
        _shownNameOf = environment;
        _shownNameLanguage = current;
    }

    private static void WarnPicture(string fileName, string why)
        => Logger.Write(Enums.LoggingLevel.Warning, ClassName, nameof(LoadAndAssignSprite), $"The featured picture '{fileName}' is not shown: {why}; the previous picture stays.");

    private float ImageAlpha => FeaturedMeditationImage != null ? FeaturedMeditationImage.alpha : 0f;

    private float TextAlpha => FeaturedMeditationText != null ? FeaturedMeditationText.alpha : 0f;

    private static void CancelFade(ref int id)
    {
        if (id != -1) Tween.Cancel(id);
        id = -1;
    }
}
