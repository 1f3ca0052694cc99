using System.Globalization;
using System.Xml;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Storage;
using Stillwend.Engine.Tweens;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>
/// The credits roll: reads the credits file and lets its lines rise through the panel one right after another; when
/// the last line is gone it raises <see cref="endListeners"/>. One roll runs at a time.
/// </summary>
public sealed class Credits : Behaviour
{
    /// <summary>The credits file, a path under the assets folder.</summary>
    public string creditsFile = "";

    /// <summary>Start the roll on the first frame.</summary>
    public bool playOnAwake = true;

    /// <summary>Rise speed in panel units a second; clamped to 50..1000 when the roll starts.</summary>
    public int speed = 100;

    /// <summary>Seconds of every line's fades.</summary>
    public float fadeTime = 1f;

    /// <summary>The line templates: single column (twice, the second not used), two columns, picture, title, empty space.</summary>
    public GameObject? singleColumn, singleColumn2, twoColumns, image, title, emptySpace;

    public bool started;
    public List<CreditLine> lines = new();
    public int height;
    public int count;

    private static Credits? instance;
    private bool _endRaised;

    /// <summary>Raised with the roll when the last line is gone.</summary>
    public event Action<Credits>? endListeners;

    /// <summary>The roll made last.</summary>
    public static Credits? getInstance() => instance;

    /// <summary>The end event has been raised.</summary>
    public bool Ended => _endRaised;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        if (playOnAwake) beginCredits();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Starts the roll once: reads the file, counts its lines and shows the first.</summary>
    public void beginCredits()
    {
        if (started) return;
        speed = Math.Clamp(speed, 50, 1000);
        height = (int)((transform as RectTransform)?.rect.height ?? 0f);
        lines.Clear();
        ReadFile(lines);
        started = true;
        count = lines.Count;
        if (count == 0)
        {
            // No line will ever be destroyed to raise the end: raise it now.
            RaiseEnd();
            return;
        }
        // Each line runs up to four tweens at once (its three delayed calls and a fade): room for all of them now
        // keeps the frames of the roll that spawn no line free of allocation.
        Tween.Reserve(count * 4);
        spawnNext();
    }

    /// <summary>Shows the next entry, when there is one.</summary>
    public void spawnNext()
    {
        if (lines.Count == 0) return;
        var line = lines[0];
        lines.RemoveAt(0);
        var template = line.type switch
        {
            CreditType.Title => title,
            CreditType.SingleColumn => singleColumn,
            CreditType.TwoColumns => twoColumns,
            CreditType.Image => image,
            _ => emptySpace,
        };
        if (template == null)
        {
            Logger.Write(Enums.LoggingLevel.Warning, $"The credits roll has no template for a {CreditLine.typeToText(line.type)} line; it is skipped.");
            LineGone();
            spawnNext();
            return;
        }
        var copy = Instantiate(template, transform);
        copy.SetActive(true);
        var instanceOfLine = copy.GetComponent<CreditLineInstance>();
        if (instanceOfLine == null)
        {
            Logger.Write(Enums.LoggingLevel.Warning, $"The credits template '{template.name}' carries no line component; the line is skipped.");
            Destroy(copy);
            LineGone();
            spawnNext();
            return;
        }
        instanceOfLine.go(line.data, line.data2, height, speed, fadeTime);
    }

    /// <summary>Counts one line as gone and raises the end event at the last.</summary>
    public void callbackDeleted() => LineGone();

    internal void LineGone()
    {
        count--;
        if (count <= 0) RaiseEnd();
    }

    private void RaiseEnd()
    {
        if (_endRaised) return;
        _endRaised = true;
        endListeners?.Invoke(this);
    }

    private void ReadFile(List<CreditLine> into)
    {
        string path = Path.Combine(AppPaths.Current.Assets, creditsFile);
        if (string.IsNullOrEmpty(creditsFile) || !File.Exists(path))
        {
            Logger.Write(Enums.LoggingLevel.Error, $"The credits file '{creditsFile}' is missing; the roll is empty.");
            return;
        }
        Read(path, creditsFile, into);
    }

    /// <summary>
    /// Reads every "credit" element of a credits file into lines; a space entry becomes that many empty lines (1..100).
    /// A fault in the file stops the reading there with one Error; the entries before it are kept.
    /// </summary>
    public static void Read(string path, string shownName, List<CreditLine> into)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true };
        int entry = 0;
        try
        {
            using var reader = XmlReader.Create(path, settings);
            while (reader.Read())
            {
                if (reader.NodeType != XmlNodeType.Element || reader.Name != "credit") continue;
                entry++;
                var type = CreditType.EmptySpace;
                string data = "", data2 = "";
                if (reader.MoveToFirstAttribute())
                {
                    do
                    {
                        switch (reader.Name)
                        {
                            case "type": type = CreditLine.textToType(reader.Value); break;
                            case "data": data = reader.Value; break;
                            case "data2": data2 = reader.Value; break;
                        }
                    } while (reader.MoveToNextAttribute());
                    reader.MoveToElement();
                }
                if (type != CreditType.EmptySpace)
                {
                    into.Add(new CreditLine(type, data, data2));
                    continue;
                }
                if (!int.TryParse(data, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
                {
                    Logger.Write(Enums.LoggingLevel.Warning, $"Credits entry {entry} of '{shownName}' is a space with '{data}' for its number of lines; it counts as one empty line.");
                    n = 1;
                }
                n = Math.Clamp(n, 1, 100);
                for (int i = 0; i < n; i++) into.Add(new CreditLine(CreditType.EmptySpace, "", ""));
            }
        }
        catch (XmlException e)
        {
            Logger.Write(Enums.LoggingLevel.Error, $"The credits file '{shownName}' is not well-formed at line {e.LineNumber}, position {e.LinePosition}: {e.Message} The {into.Count} lines read before it still roll.");
        }
        catch (IOException e)
        {
            Logger.Write(Enums.LoggingLevel.Error, $"The credits file '{shownName}' could not be read: {e.Message}");
        }
    }
}
