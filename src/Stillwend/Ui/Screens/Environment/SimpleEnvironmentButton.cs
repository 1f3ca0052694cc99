using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Tweens;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>
/// A place of the simple environment menu: its name over two preview layers. The preview shows a small window of a
/// view's picture; while hovered the window zooms in and the views cross-fade every three seconds. A place without
/// views shows no preview and a hover cycles nothing.
/// </summary>
public class SimpleEnvironmentButton : ContentButton
{
    /// <summary>The place's name.</summary>
    public Text? EnvironmentName;

    /// <summary>The preview layers, <see cref="Preview2"/> over <see cref="Preview1"/>.</summary>
    public RawImage? Preview1, Preview2;

    private int _numCubemaps;
    private int _currentCubemap;
    private Environment? _thisEnvironment;
    private List<Spot> _spots = new();
    private Color _color1 = Color.white, _color2 = Color.white;
    private readonly Vector2 _startUVPos = new(0.445f, 0.33f), _endUVPos = new(0.455f, 0.358f);
    private readonly Vector2 _startUVScale = new(0.1f, 0.3f), _endUVScale = new(0.075f, 0.225f);
    private int _zoom1ID = -1, _zoom2ID = -1, _fade1ID = -1, _fade2ID = -1, _nextImageID = -1;
    private bool _onFirstImage = true;

    /// <summary>The view shown, by index among the place's views.</summary>
    public int CurrentCubemap => _currentCubemap;

    /// <summary>True while <see cref="Preview1"/> is the layer in front.</summary>
    public bool OnFirstImage => _onFirstImage;

    /// <inheritdoc/>
    public override void FinishSetup()
    {
        _thisEnvironment = _valueObject as Environment;
        if (EnvironmentName != null && _thisEnvironment != null)
        {
            EnvironmentName.text = _thisEnvironment.Name;
            EnvironmentName.languageHint = LanguageCulture.CurrentTag;
        }
        _spots = _thisEnvironment?.Spots ?? new List<Spot>();
        _numCubemaps = _spots.Count;
        if (Preview1 != null) _color1 = Preview1.color;
        if (Preview2 != null) _color2 = Preview2.color;
        if (_numCubemaps == 0)
        {
            Logger.Write(Enums.LoggingLevel.Warning, nameof(SimpleEnvironmentButton), nameof(FinishSetup), $"The place '{_thisEnvironment?.name}' has no views; its button shows no preview.");
            if (Preview1 != null) Preview1.enabled = false;
            if (Preview2 != null) Preview2.enabled = false;
            return;
        }
        if (Preview1 != null) Preview1.texture = _spots[_currentCubemap].PreviewCubemap.Load();
        ChangePreview1Alpha(1f);
        ChangePreview2Alpha(0f);
        ChangePreview1Zoom(0f);
        ChangePreview2Zoom(0f);
    }

    /// <inheritdoc/>
    public override void OnPointerEnter(PointerEventData eventData)
    {
        if (_numCubemaps > 0)
        {
            if (_onFirstImage) _zoom1ID = Tween.Value(gameObject, 0f, 1f, 3f, ChangePreview1Zoom).Id;
            else _zoom2ID = Tween.Value(gameObject, 0f, 1f, 3f, ChangePreview2Zoom).Id;
            _nextImageID = Tween.DelayedCall(gameObject, 1.5f, NextImage).Id;
        }
        base.OnPointerEnter(eventData);
    }

    /// <inheritdoc/>
    public override void OnPointerExit(PointerEventData eventData)
    {
        foreach (int id in new[] { _zoom1ID, _zoom2ID, _fade1ID, _fade2ID, _nextImageID })
            if (id >= 0) Tween.Cancel(id);
        _zoom1ID = _zoom2ID = _fade1ID = _fade2ID = _nextImageID = -1;
        if (_numCubemaps > 0)
        {
            if (Preview1 != null && Preview1.color.a >= 0.5f)
            {
                _onFirstImage = true;
                ChangePreview1Alpha(1f);
                ChangePreview2Alpha(0f);
            }
            else
            {
                _onFirstImage = false;
                ChangePreview1Alpha(0f);
                ChangePreview2Alpha(1f);
            }
            ChangePreview1Zoom(0f);
            ChangePreview2Zoom(0f);
        }
        base.OnPointerExit(eventData);
    }

    /// <summary>The next view comes in on the back layer, which becomes the front one.</summary>
    public void NextImage()
    {
        if (_numCubemaps == 0) return;
        _currentCubemap++;
        if (_currentCubemap == _numCubemaps) _currentCubemap = 0;
        var picture = _spots[_currentCubemap].PreviewCubemap.Load();
        if (_onFirstImage)
        {
            if (Preview2 != null) Preview2.texture = picture;
            _onFirstImage = false;
            _fade1ID = Tween.Value(gameObject, 1f, 0f, 1.5f, ChangePreview1Alpha).Id;
            _fade2ID = Tween.Value(gameObject, 0f, 1f, 1.5f, ChangePreview2Alpha).Id;
            _zoom2ID = Tween.Value(gameObject, 0f, 1f, 4.5f, ChangePreview2Zoom).Id;
        }
        else
        {
            if (Preview1 != null) Preview1.texture = picture;
            _onFirstImage = true;
            _fade2ID = Tween.Value(gameObject, 1f, 0f, 1.5f, ChangePreview2Alpha).Id;
            _fade1ID = Tween.Value(gameObject, 0f, 1f, 1.5f, ChangePreview1Alpha).Id;
            _zoom1ID = Tween.Value(gameObject, 0f, 1f, 4.5f, ChangePreview1Zoom).Id;
        }
        _nextImageID = Tween.DelayedCall(gameObject, 3f, NextImage).Id;
    }

    /// <summary>The lower layer's opacity.</summary>
    public void ChangePreview1Alpha(float value)
    {
        _color1 = _color1.SetAlphaNew(value);
        if (Preview1 != null) Preview1.color = _color1;
    }

    /// <summary>The upper layer's opacity.</summary>
    public void ChangePreview2Alpha(float value)
    {
        _color2 = _color2.SetAlphaNew(value);
        if (Preview2 != null) Preview2.color = _color2;
    }

    /// <summary>The lower layer's zoom: 0 the unzoomed window, 1 the fully zoomed one.</summary>
    public void ChangePreview1Zoom(float value)
    {
        if (Preview1 != null) Preview1.uvRect = Window(value);
    }

    /// <summary>The upper layer's zoom.</summary>
    public void ChangePreview2Zoom(float value)
    {
        if (Preview2 != null) Preview2.uvRect = Window(value);
    }

    private RectF Window(float v)
    {
        var origin = Vector2.Lerp(_startUVPos, _endUVPos, v);
        var size = Vector2.Lerp(_startUVScale, _endUVScale, v);
        return new RectF(origin.X, origin.Y, size.X, size.Y);
    }
}
