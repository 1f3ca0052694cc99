using System.Globalization;
using System.Numerics;
using System.Text;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.PlatformSdk;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>
/// The statistics screen: the user's own figures, and the platform's leaderboard of time meditated (the top 12, with
/// the user's own row below a gap when ranked lower). Reacts only to Back.
/// </summary>
public sealed class UserStatsScreen : Behaviour, InputReceiver
{
    /// <summary>Rows the leaderboard shows before the user's own.</summary>
    public const int ShownRows = 12;

    /// <summary>The achievements ring's thickness, as a share of its radius.</summary>
    public const float RingThickness = 0.11f;

    /// <summary>The error text of an answer for a user who is not on the board.</summary>
    public const string NotRankedError = "The current user is not ranked on this leaderboard";

    /// <summary>The figure texts.</summary>
    public Text? totalHoursMeditatedText, highestStreakText, sessionsCompletedText, achievementsUnlockedTextTotalUnlocked,
        achievementsUnlockedTextOutOfHowMany, eventsAttendedText;

    /// <summary>The two leaderboard columns: names and times.</summary>
    public Text? leaderboardTextBoxUsername, leaderboardTextBoxHours;

    /// <summary>The platform leaderboard read.</summary>
    public string leaderboardAPIName = "test_leaderboard";

    /// <summary>Where the achievements ring is drawn (centred, the ring's diameter its width).</summary>
    public RectTransform? achievementsRing;

    /// <summary>Where each leaderboard row's bar goes, behind the two columns and as wide as the longest bar.</summary>
    public RectTransform? leaderboardBars;

    /// <summary>Shown in place of the board when it has no rows to show.</summary>
    public GameObject? emptyBoardHint;

    private readonly List<HighScoreData> _scoreData = new();
    private bool _foundUser;
    private bool _askedCentred;
    private bool _gone;
    private readonly List<HighScoreData> _shown = new();
    private readonly List<Image> _bars = new();

    /// <summary>One leaderboard row.</summary>
    public sealed class HighScoreData
    {
        /// <summary>The handle, upper-cased.</summary>
        public string Username = "";

        /// <summary>The score: whole seconds meditated.</summary>
        public long SecondsMeditated;

        /// <summary>The rank, 1 the best.</summary>
        public int Rank;

        /// <summary>The row is the logged-in user's.</summary>
        public bool IsCurrentUser;
    }

    /// <summary>Every row fetched, in fetch order.</summary>
    public IReadOnlyList<HighScoreData> ScoreData => _scoreData;

    /// <summary>The rows shown, in order (the user's own last when it stands below the gap).</summary>
    public IReadOnlyList<HighScoreData> ShownScores => _shown;

    /// <summary>The ring's lit arc: a radial fill clockwise from the top, as far as the share unlocked.</summary>
    public Image? RingFill { get; private set; }

    /// <summary>The bars of the shown rows, in row order.</summary>
    public IReadOnlyList<Image> RowBars => _bars;

    /// <summary>The share of achievements unlocked the ring shows.</summary>
    public float AchievementsFraction { get; private set; }

    /// <summary>The time text of whole seconds: whole hours, "hr ", whole minutes, "min" (3,660 s: "1hr 1min").</summary>
    public static string TimeText(long seconds)
    {
        if (seconds < 0) seconds = 0;
        long hours = seconds / 3600, minutes = seconds % 3600 / 60;
        return hours.ToString(CultureInfo.InvariantCulture) + "hr " + minutes.ToString(CultureInfo.InvariantCulture) + "min";
    }

    /// <summary>The time text of a total in hours, rounded to whole seconds first, so 61/60 h reads "1hr 1min".</summary>
    public static string TimeText(double hours)
    {
        if (double.IsNaN(hours) || hours <= 0) return TimeText(0L);
        double seconds = Math.Round(hours * 3600.0);
        return TimeText(seconds >= long.MaxValue ? long.MaxValue : (long)seconds);
    }

    /// <summary>The streak text: "1 DAY", otherwise the number and " DAYS".</summary>
    public static string StreakText(int days) => days.ToString(CultureInfo.InvariantCulture) + (days == 1 ? " DAY" : " DAYS");

    private bool _mirrored;

    protected override void Awake()
    {
        // Read from the right: the layout mirrors, and the bars grow from the right edge.
        _mirrored = RightToLeft.IsCurrentLanguage;
        if (!_mirrored) return;
        RightToLeft.MirrorChildren(transform);
        // The columns hold names and times in any script: they start from the right edge as the labels do.
        if (leaderboardTextBoxUsername != null) leaderboardTextBoxUsername.alignment = RightToLeft.Mirror(leaderboardTextBoxUsername.alignment);
        if (leaderboardTextBoxHours != null) leaderboardTextBoxHours.alignment = RightToLeft.Mirror(leaderboardTextBoxHours.alignment);
    }

    protected override void Start()
    {
        FillFigures();
        if (leaderboardTextBoxUsername != null) leaderboardTextBoxUsername.supportRichText = true;
        if (leaderboardTextBoxHours != null) leaderboardTextBoxHours.supportRichText = true;
        Ask(() => Sdk()?.GetLeaderboardEntries(leaderboardAPIName, ShownRows, LeaderboardStartAt.Top, OnLeaderboardAnswer));
    }

    protected override void OnDestroy() => _gone = true;

    /// <summary>Back leaves by the edition's back table; where that table has no answer, to the front menu.</summary>
    public void ReceiveInput(InputWrapper capturedInput)
    {
        Logger.Write(Enums.LoggingLevel.Info, "[UserStatsScreen] ReceiveInput: " + capturedInput.InputType);
        if (capturedInput.InputType != Enums.InputType.Back || Overlord.AppManager is not { } app) return;
        var back = app.GetBackState();
        if (back == Enums.AppState.Unset)
        {
            var edition = Overlord.Instance?.SelectedConfig?.AppInformation.StillwendVersion ?? Enums.StillwendVersion.Stillwend;
            Logger.Write(Enums.LoggingLevel.Warning,
                $"Back from {AppManager.AppState.AppState} has no state in the {edition} edition's table; going to the front menu.");
            back = Enums.AppState.FrontMenu;
        }
        app.SwitchState(back, false, false, false);
    }

    private void FillFigures()
    {
        var root = Overlord.Instance;
        if (root == null) return;
        int enabled = root.SelectedConfig?.Achievements?.EnabledAchievements.Count ?? 0;
        SetText(totalHoursMeditatedText, TimeText(root.totalHoursMeditated));
        SetText(sessionsCompletedText, root.totalNumberOfSessionsCompleted.ToString(CultureInfo.InvariantCulture));
        SetText(achievementsUnlockedTextTotalUnlocked, root.totalNumberOfAchievementsUnlocked.ToString(CultureInfo.InvariantCulture));
        SetText(achievementsUnlockedTextOutOfHowMany, "/ " + enabled.ToString(CultureInfo.InvariantCulture));
        SetText(highestStreakText, StreakText(root.highestConsecutiveDaysStreak));
        SetText(eventsAttendedText, root.totalNumberOfEventsAttended.ToString(CultureInfo.InvariantCulture));
        AchievementsFraction = enabled <= 0 ? 0f : Math.Clamp(root.totalNumberOfAchievementsUnlocked / (float)enabled, 0f, 1f);
        BuildRing();
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null) text.text = value;
    }

    private static IPlatformSdk? Sdk() => World.Current?.GetSystem<IPlatformSdk>();

    private static void Ask(Action request)
    {
        if (Sdk() == null)
        {
            Logger.Write(Enums.LoggingLevel.Warning, "No headset platform is available; the leaderboard is not shown.");
            return;
        }
        request();
    }

    private void OnLeaderboardAnswer(PlatformMessage<LeaderboardPage> message)
    {
        if (_gone) return;
        if (message.IsError)
        {
            string error = message.ErrorMessage ?? "";
            if (error.Contains(NotRankedError, StringComparison.Ordinal)) Display();
            else EngineLog.Warning("Leaderboard " + leaderboardAPIName + ": " + error);
            return;
        }
        var page = message.Data;
        bool centred = _askedCentred;
        foreach (var entry in page.Entries)
        {
            // The row centred on the viewer may be one the pages already gave: keep it once.
            if (centred && _scoreData.Exists(r => r.Rank == entry.Rank && r.IsCurrentUser == IsUser(entry))) continue;
            bool mine = IsUser(entry);
            _scoreData.Add(new HighScoreData
            {
                Username = (entry.User.Handle ?? "").ToUpperInvariant(), Rank = entry.Rank, SecondsMeditated = entry.Score, IsCurrentUser = mine,
            });
            if (mine) _foundUser = true;
        }
        if (centred)
        {
            Display();
            return;
        }
        if (page.HasNextPage) Ask(() => Sdk()?.GetNextLeaderboardEntries(page, OnLeaderboardAnswer));
        else if (_foundUser) Display();
        else
        {
            _askedCentred = true;
            Ask(() => Sdk()?.GetLeaderboardEntries(leaderboardAPIName, 1, LeaderboardStartAt.CenteredOnViewer, OnLeaderboardAnswer));
        }
    }

    private static bool IsUser(LeaderboardEntry entry) => Overlord.OculusID != 0 && entry.User.Id == Overlord.OculusID;

    /// <summary>
    /// The rows the board shows: the first 12 by rank (equal ranks in fetch order), then the user's own first-fetched
    /// row when it is not among them.
    /// </summary>
    public static List<HighScoreData> RowsToShow(IReadOnlyList<HighScoreData> fetched)
    {
        var kept = fetched.OrderBy(r => r.Rank).Take(ShownRows).ToList();
        if (kept.Count == ShownRows && !kept.Exists(r => r.IsCurrentUser) && fetched.FirstOrDefault(r => r.IsCurrentUser) is { } mine)
            kept.Add(mine);
        return kept;
    }

    /// <summary>
    /// The two columns of the rows: one line each, the user's inside white colour tags, every handle inserted literally
    /// on one line; a 13th row stands below an empty line.
    /// </summary>
    public static (string Names, string Times) Columns(IReadOnlyList<HighScoreData> rows)
    {
        var names = new StringBuilder();
        var times = new StringBuilder();
        for (int i = 0; i < rows.Count; i++)
        {
            if (i == ShownRows)
            {
                names.Append('\n');
                times.Append('\n');
            }
            var row = rows[i];
            string name = Text.Literal(row.Username, oneLine: true), time = TimeText(row.SecondsMeditated);
            if (row.IsCurrentUser)
            {
                names.Append("<color=\"white\">").Append(name).Append("</color>");
                times.Append("<color=\"white\">").Append(time).Append("</color>");
            }
            else
            {
                names.Append(name);
                times.Append(time);
            }
            names.Append('\n');
            times.Append('\n');
        }
        return (names.ToString(), times.ToString());
    }

    private void Display()
    {
        _shown.Clear();
        if (_scoreData.Count == 0)
        {
            SetText(leaderboardTextBoxUsername, "");
            SetText(leaderboardTextBoxHours, "");
            BuildBars();
            if (emptyBoardHint != null) emptyBoardHint.SetActive(true);
            return;
        }
        _shown.AddRange(RowsToShow(_scoreData));
        var (names, times) = Columns(_shown);
        SetText(leaderboardTextBoxUsername, names);
        SetText(leaderboardTextBoxHours, times);
        BuildBars();
    }

    private Colors? Palette => Overlord.Instance?.SelectedConfig?.Colors;

    private void BuildRing()
    {
        if (achievementsRing == null) return;
        var size = new Vector2(achievementsRing.sizeDelta.X, achievementsRing.sizeDelta.X);
        var warm = Palette?.HighlightColor ?? new Color(0.95f, 0.71f, 0.42f, 1f);
        var track = NewImage("RingTrack", achievementsRing, size, Vector2.Zero);
        track.sprite = RingSprite.Value;
        track.color = new Color(1f, 1f, 1f, 0.16f);
        RingFill = NewImage("RingFill", achievementsRing, size, Vector2.Zero);
        RingFill.sprite = RingSprite.Value;
        RingFill.color = warm;
        RingFill.type = ImageType.Filled;
        RingFill.fillMethod = FillMethod.Radial360;
        // Read from the right, the arc grows the other way round.
        RingFill.fillClockwise = !_mirrored;
        RingFill.fillAmount = AchievementsFraction;
    }

    /// <summary>A soft-edged white annulus, made once; the ring's track and its lit arc both show it.</summary>
    private static readonly Lazy<Sprite> RingSprite = new(() =>
    {
        const int side = 256;
        var texture = new Texture2D(side, side) { name = "achievements_ring" };
        var pixels = new Color[side * side];
        float outer = side * 0.5f - 1f, inner = outer * (1f - RingThickness), centre = side * 0.5f;
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - centre) * (x + 0.5f - centre) + (y + 0.5f - centre) * (y + 0.5f - centre));
                float a = Math.Clamp(outer - d + 0.5f, 0f, 1f) * Math.Clamp(d - inner + 0.5f, 0f, 1f);
                pixels[y * side + x] = new Color(1f, 1f, 1f, a);
            }
        texture.SetPixels(pixels);
        texture.Apply();
        return Sprite.Create(texture);
    });

    private void BuildBars()
    {
        foreach (var bar in _bars) Destroy(bar.gameObject);
        _bars.Clear();
        if (leaderboardBars == null || leaderboardTextBoxUsername == null || _shown.Count == 0) return;
        var lines = leaderboardTextBoxUsername.Layout().Lines;
        float width = leaderboardBars.sizeDelta.X, top = leaderboardBars.sizeDelta.Y * 0.5f;
        float lineHeight = leaderboardTextBoxUsername.fontSize * 1.2f;
        long best = Math.Max(1, _shown[0].SecondsMeditated);
        var warm = Palette?.HighlightColor ?? new Color(0.95f, 0.71f, 0.42f, 1f);
        for (int i = 0; i < _shown.Count; i++)
        {
            int line = i < ShownRows ? i : i + 1;
            float centre = line < lines.Length ? lines[line].Baseline - leaderboardTextBoxUsername.fontSize * 0.32f : (line + 0.5f) * lineHeight;
            float share = Math.Clamp(_shown[i].SecondsMeditated / (float)best, 0f, 1f);
            float length = Math.Max(lineHeight * 0.6f, width * share);
            float x = (-width * 0.5f + length * 0.5f) * (_mirrored ? -1f : 1f);
            var image = NewImage("Bar " + (i + 1), leaderboardBars, new Vector2(length, lineHeight * 0.78f), new Vector2(x, top - centre));
            image.color = _shown[i].IsCurrentUser ? warm with { a = 0.42f } : new Color(1f, 1f, 1f, 0.08f);
            image.cornerRadius = lineHeight * 0.36f;
            _bars.Add(image);
        }
    }

    private static Image NewImage(string name, RectTransform parent, Vector2 size, Vector2 position)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var image = go.AddComponent<Image>();
        image.raycastTarget = false;
        var rect = image.rectTransform;
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        return image;
    }
}
