using System.Numerics;
using Stillwend.Engine.Inputs;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>
/// A developer on-screen keyboard: keys made from a button template under a canvas, typing into a text by click or
/// by the same physical key, with shift and caps lock. A key types what its label shows.
/// </summary>
public sealed class VRKeyboard : Behaviour
{
    /// <summary>One key: its label, the characters it types, its physical key, its button.</summary>
    public sealed class Key
    {
        public string name = "";
        public string character = "";
        public string shiftedCharacter = "";
        public KeyCode code;
        public GameObject? button;
        public bool pressed;
        public bool special;
    }

    /// <summary>A row of the layout: its characters, shifted characters, vertical step and offset in key widths.</summary>
    public readonly record struct Row(string Characters, string Shifted, int Line, float Offset);

    /// <summary>The four character rows, top to bottom.</summary>
    public static readonly Row[] Rows =
    [
        new("1234567890-=", "!@#$%^&*()_+", 0, 0f),
        new("qwertyuiop[]", "QWERTYUIOP{}", 1, 0.5f),
        new("asdfghjkl;'\\", "ASDFGHJKL:\"||", 2, 0.7f),
        new("zxcvbnm,./", "ZXCVBNM<>?", 3, 1f),
    ];

    public GameObject? canvas;
    public GameObject? buttonPrototype;
    public Text? displayText;
    public Vector2 origin;
    public Vector2 spacing = new(60, 60);
    public Vector3 keyTranslation = new(0, 0, 10);
    public bool capsShift;
    public bool capsLock;
    public bool prevCapsLock;
    public List<Key> keys = new();
    public Dictionary<KeyCode, Key> keyCodeToKey = new();

    /// <summary>Whether the letters show (and type) their shifted characters: shift held or caps lock on, not both.</summary>
    public bool IsShifted => capsShift != capsLock;

    /// <inheritdoc/>
    protected override void Start()
    {
        if (canvas == null || buttonPrototype == null)
        {
            Logger.Write(Enums.LoggingLevel.Warning, "VRKeyboard", "Start", "The keyboard needs a canvas and a button template; no keys are made.");
            return;
        }
        float x0 = origin.X, y0 = origin.Y, sx = spacing.X, sy = spacing.Y;
        foreach (var row in Rows)
            for (int i = 0; i < row.Characters.Length; i++)
            {
                char c = row.Characters[i];
                var key = new Key
                {
                    name = c.ToString(), character = c.ToString(), shiftedCharacter = row.Shifted[i].ToString(),
                    code = (KeyCode)c,
                };
                Add(key, new Vector2(x0 + (row.Offset + i) * sx, y0 - row.Line * sy), new Vector2(1, 1));
            }
        Add(new Key { name = "Bksp", character = "\b", shiftedCharacter = "\b", code = KeyCode.Backspace, special = true }, new Vector2(x0 + 12.5f * sx, y0), new Vector2(2, 1));
        Add(new Key { name = "Enter", character = "\r", shiftedCharacter = "\r", code = KeyCode.Return, special = true }, new Vector2(x0 + 12.85f * sx, y0 - sy - 0.5f * sy), new Vector2(1.3f, 2));
        Add(new Key { name = "Space", character = " ", shiftedCharacter = " ", code = KeyCode.Space, special = true }, new Vector2(x0 + 5.5f * sx, y0 - 4 * sy), new Vector2(6, 1));
        prevCapsLock = Input.capsLock;
    }

    private void Add(Key key, Vector2 position, Vector2 scale)
    {
        var button = Instantiate(buttonPrototype!, canvas!.transform);
        button.name = key.name;
        // A prototype kept in the scene is inactive; its keys are not.
        button.SetActive(true);
        if (button.transform is RectTransform rect)
        {
            rect.anchoredPosition = position;
            rect.sizeDelta = new Vector2(scale.X * spacing.X, scale.Y * spacing.Y);
        }
        if (button.GetComponentInChildren<Text>() is { } label)
        {
            label.text = key.name;
            // The label spans the key, so the wide keys' names stay on one line.
            if (label.transform is RectTransform labelRect && button.transform is RectTransform keyRect) labelRect.sizeDelta = keyRect.sizeDelta;
        }
        button.GetComponent<Button>()?.onClick.AddListener(() => Type(key));
        key.button = button;
        keys.Add(key);
        keyCodeToKey[key.code] = key;
    }

    /// <summary>Types a key: Backspace removes the last character when there is one; any other key appends what its label shows.</summary>
    public void Type(Key key)
    {
        if (displayText == null) return;
        string text = displayText.text;
        if (key.code == KeyCode.Backspace)
        {
            if (text.Length > 0) displayText.text = text[..^1];
            return;
        }
        displayText.text = text + (!key.special && IsShifted ? key.shiftedCharacter : key.character);
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        bool caps = Input.capsLock;
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        bool relabel = false;
        if (caps != prevCapsLock)
        {
            prevCapsLock = caps;
            capsLock = !capsLock;
            relabel = true;
        }
        if (shift != capsShift)
        {
            capsShift = shift;
            relabel = true;
        }
        if (relabel) Relabel();

        foreach (var key in keys)
        {
            if (key.button == null) continue;
            if (Input.GetKeyDown(key.code) && !key.pressed)
            {
                var data = new PointerEventData { pointerCurrentRaycast = key.button };
                UiEventSystem.SendUp<IPointerEnterHandler>(key.button, data, static (h, e) => h.OnPointerEnter(e));
                UiEventSystem.SendUp<IPointerDownHandler>(key.button, data, static (h, e) => h.OnPointerDown(e));
                Type(key);
                key.button.transform.localPosition += keyTranslation;
                key.pressed = true;
            }
            else if (Input.GetKeyUp(key.code) && key.pressed)
            {
                var data = new PointerEventData { pointerCurrentRaycast = key.button };
                UiEventSystem.SendUp<IPointerUpHandler>(key.button, data, static (h, e) => h.OnPointerUp(e));
                UiEventSystem.SendUp<IPointerExitHandler>(key.button, data, static (h, e) => h.OnPointerExit(e));
                key.button.transform.localPosition -= keyTranslation;
                key.pressed = false;
            }
        }
    }

    private void Relabel()
    {
        foreach (var key in keys)
        {
            if (key.special || key.button?.GetComponentInChildren<Text>() is not { } label) continue;
            label.text = IsShifted ? key.shiftedCharacter : key.character;
        }
    }
}
