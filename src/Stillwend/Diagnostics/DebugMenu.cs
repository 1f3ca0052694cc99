using System.Text;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>
/// The debug window: the user id and the newest log lines, newest first. Entry 0 is the first line; the entries after
/// it are log lines, oldest first, at most <see cref="MaxEntries"/> in all. Redrawn at most once a frame.
/// </summary>
public sealed class DebugMenu : Behaviour
{
    /// <summary>Entries the window keeps, the first line included.</summary>
    public const int MaxEntries = 15;

    /// <summary>The text element the window writes into.</summary>
    public Text? DebugText;

    /// <summary>The window's entries.</summary>
    public List<string> logMessages = new();

    private readonly StringBuilder _text = new();
    private bool _dirty;

    /// <summary>Shows the user id: the bare id as the first entry, or "User ID: " + id in place of entry 0.</summary>
    public void SetUserID(string userID)
    {
        if (logMessages.Count == 0) logMessages.Add(userID);
        else logMessages[0] = "User ID: " + userID;
        UpdateLogWindow();
    }

    /// <summary>Adds "** " + the line; when full, the oldest log line (entry 1) goes.</summary>
    public void AddLog(string logMessage)
    {
        if (logMessages.Count >= MaxEntries) logMessages.RemoveAt(1);
        logMessages.Add("** " + logMessage);
        UpdateLogWindow();
    }

    /// <summary>Asks for a redraw, done once at the end of the frame however many lines arrived.</summary>
    public void UpdateLogWindow() => _dirty = true;

    /// <summary>The text the window shows: entry 0, an empty line, then the entries from the newest down to entry 1.</summary>
    public string Compose()
    {
        _text.Clear();
        if (logMessages.Count > 0) _text.Append(logMessages[0]);
        _text.Append('\n').Append('\n');
        for (int i = logMessages.Count - 1; i >= 1; i--) _text.Append(logMessages[i]).Append('\n');
        return _text.ToString();
    }

    /// <inheritdoc/>
    protected override void OnEnable() => _dirty = true;

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (!_dirty) return;
        _dirty = false;
        if (DebugText != null) DebugText.text = Compose();
    }
}
