using System.Numerics;
using Stillwend.Engine.Audio;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Typography;
using Stillwend.Engine.Ui;

namespace Stillwend.Tests.Ui;

/// <summary>
/// A world-space canvas (1000 x 1000 canvas pixels, one metre across, two metres ahead) holding one time scroller:
/// a 300 x 300 window with the scroller on it and the scroll item inside, and pointer 0 aimed by canvas pixel.
/// In the window one unit is one canvas pixel, so pointer moves and list positions compare directly.
/// </summary>
internal sealed class ScrollerCanvas : IDisposable
{
    public const float ItemHeight = 100f;

    public readonly TestWorld T = new();
    public readonly RectTransform Root;
    public readonly RectTransform Window;
    public RectTransform List = null!;
    public readonly List<Text> Items = new();

    public ScrollerCanvas()
    {
        var canvas = new GameObject("Canvas");
        Root = canvas.AddComponent<RectTransform>();
        Root.sizeDelta = new Vector2(1000, 1000);
        Root.localScale = new Vector3(0.001f, 0.001f, 0.001f);
        Root.position = new Vector3(0, 0, 2);
        canvas.AddComponent<Canvas>();
        Window = Rect("Picker", Root, new Vector2(300, 300));
        Window.gameObject.SetActive(false); // configured first, woken by Wake
        Window.gameObject.AddComponent<Image>();
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 size)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>
    /// A column of equal items with the first centred at local y -50 (YTop) and item i at -50 + 100 i: the scroll
    /// item's pivot sits on the line between the first and the second item.
    /// </summary>
    public TimeInputScroller Vertical(int count, bool withLabel = false)
    {
        var s = Window.gameObject.AddComponent<TimeInputScroller>();
        List = Rect("List", Window, new Vector2(200, ItemHeight * Math.Max(1, count)));
        List.pivot = new Vector2(0.5f, count > 0 ? 1f - 1f / count : 0.5f);
        for (int i = 0; i < count; i++)
        {
            var item = Rect("Item " + i, List, new Vector2(200, ItemHeight));
            item.anchorMin = item.anchorMax = new Vector2(0.5f, 1f);
            item.anchoredPosition = new Vector2(0, -ItemHeight / 2 - ItemHeight * i);
            var text = item.gameObject.AddComponent<Text>();
            text.text = (5 * (i + 1)).ToString();
            Items.Add(text);
        }
        s.ScrollItem = List;
        s.ListItems.AddRange(Items);
        s.YTop = -ItemHeight / 2;
        s.YBottom = -ItemHeight / 2 + ItemHeight * Math.Max(0, count - 1);
        s.TextColorFullRange = 0.1f;
        s.TextColorFalloff = 0.4f;
        s.TextColorAlphaBG = new Color(1, 1, 1, 0.2f);
        List.anchoredPosition = new Vector2(0, s.YTop);
        if (withLabel) s.MinutesText = Label();
        return s;
    }

    /// <summary>A row of texts of their own widths, spaced 20 apart by a layout group, sized to fit them.</summary>
    public TimeInputScrollerHorizontal Horizontal(string[] texts, bool withLabel = false)
    {
        var s = Window.gameObject.AddComponent<TimeInputScrollerHorizontal>();
        List = Rect("Row", Window, new Vector2(100, ItemHeight));
        var group = List.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.spacing = 20;
        group.childAlignment = TextAnchor.MiddleCenter;
        group.childForceExpandWidth = false;
        List.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        foreach (var t in texts)
        {
            var item = Rect(t, List, new Vector2(10, ItemHeight));
            var text = item.gameObject.AddComponent<Text>();
            text.horizontalOverflow = HorizontalWrapMode.Overflow;
            text.text = t;
            Items.Add(text);
        }
        s.ScrollItem = List;
        s.ListItems.AddRange(Items);
        s.LayoutGroup = group;
        s.TextColorFullRange = 0.05f;
        s.TextColorFalloff = 0.2f;
        s.TextColorAlphaBG = new Color(1, 1, 1, 0.2f);
        if (withLabel) s.MinutesText = Label();
        return s;
    }

    private Text Label()
    {
        var holder = Rect("Label holder", Window, new Vector2(100, 50));
        holder.anchoredPosition = new Vector2(120, 0);
        var label = Rect("Minutes", holder, new Vector2(100, 50));
        var text = label.gameObject.AddComponent<Text>();
        text.text = "min";
        return text;
    }

    /// <summary>A panel for the meditations/timers cross-fade.</summary>
    public CanvasGroup Panel(string name) => Rect(name, Root, new Vector2(200, 100)).gameObject.AddComponent<CanvasGroup>();

    /// <summary>A source playing a short full-scale pulse, and a counter of pulses heard in the headless mix.</summary>
    public (AudioSource Source, Func<int> Heard) Click()
    {
        var engine = AudioEngine.Current;
        var samples = new float[engine.SampleRate / 100];
        for (int i = 0; i < 24; i++) samples[i] = 1f;
        var source = Window.gameObject.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = AudioClip.Create("click", 1, engine.SampleRate, samples);
        int heard = 0;
        bool loud = false;
        engine.PulledAudio = (buffer, frames) =>
        {
            for (int i = 0; i < frames; i++)
            {
                bool now = MathF.Abs(buffer[2 * i]) > 0.1f;
                if (now && !loud) heard++;
                loud = now;
            }
        };
        return (source, () => heard);
    }

    /// <summary>Activates the window, so the scroller wakes with its fields set, and runs a frame.</summary>
    public void Wake()
    {
        Window.gameObject.SetActive(true);
        T.Frame();
    }

    /// <summary>Aims pointer 0 at a canvas pixel (0,0 is the centre), optionally pressing or releasing, and runs a frame.</summary>
    public void Aim(float x, float y, bool? pressed = null)
    {
        UiEventSystem.Current.SetRay(0, Vector3.Zero, Root.TransformPoint(new Vector3(x, y, 0)));
        if (pressed.HasValue) UiEventSystem.Current.SetPressed(0, pressed.Value);
        T.Frame();
    }

    /// <summary>Presses at one canvas pixel, moves in equal steps to another (a frame each) and lets go there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps)
    {
        Aim(from.X, from.Y, pressed: true);
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Aim(p.X, p.Y);
        }
        Aim(to.X, to.Y, pressed: false);
    }

    /// <summary>Where an element's centre is, in window units (x, y).</summary>
    public Vector2 CentreInWindow(RectTransform rt)
    {
        var world = rt.TransformPoint(new Vector3(rt.rect.center, 0));
        var local = Window.InverseTransformPoint(world);
        return new Vector2(local.X, local.Y);
    }

    public void Dispose()
    {
        if (World.Current != null) AudioEngine.Current.PulledAudio = null;
        T.Dispose();
    }
}
