/*
 * Writes one JSON value at a time into a scene file and into a catalogue record, binds both to the
 * same component type, and compares the results. The accepted rows must give equal values through
 * both routes. The refused rows must give the same message text, each route adding its own file
 * name and path. Scene loading goes through a temporary assets folder and the SceneManager set up
 * in the constructor, while records go straight to a RecordBinder.
 */
using System.Numerics;
using System.Text.Json;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Scenes;

namespace Stillwend.Tests.Catalogue;

/// <summary>Holds one field of each kind an authored file can set; bound both as a scene component and as a catalogue object.</summary>
public sealed class AuthoredValues : Behaviour
{
    /// <summary>
    /// The theory rows give these field names as text and FieldOf finds them by reflection, so a
    /// rename here breaks its rows at run time and not at compile time.
    /// </summary>
    public int count;
    public short offsetSteps;
    public byte level;
    public float speed;
    public double weight;
    public bool loud;
    public string? title;
    public Enums.LocalizationLanguage language;
    public Vector3 position;
    public Quaternion turn;
    public Color colour;
    public DateTime since;
    public List<int>? numbers;
}

/// <summary>Scene files and catalogue records read their values through one reader: the same forms are accepted and refused by both.</summary>
public sealed class AuthoredValueTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own folder, so a values.json written for one case
    /// cannot be read by another.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "stillwend-values-" + Guid.NewGuid().ToString("N"));
    private readonly List<LogEntry> engineLines = new();
    private readonly IDisposable subscription;
    private readonly World world = new(new ManualClock());

    public AuthoredValueTests()
    {
        EngineLog.WriteToConsole = false;
        subscription = EngineLog.Subscribe(e => { lock (engineLines) engineLines.Add(e); });
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        // The index lists one scene, Values, and points it at values.json, which LoadScene writes
        // later for the case at hand.
        File.WriteAllText(Path.Combine(root, "scenes", "build.json"), """{ "scenes": [ { "index": 0, "name": "Values", "path": "values.json" } ] }""");
        var director = SceneManager.Initialise(world, root);
        director.ParseOnLoadingThread = false;
    }

    public void Dispose()
    {
        subscription.Dispose();
        // A folder that cannot be removed because of an I/O error is left behind and does not fail
        // the test.
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Rows hold the field, its raw JSON and the expected value. The value is compared boxed, so
    /// its type must match the field's, hence the casts to short and byte. In the hex colours 80 is
    /// 128 and 40 is 64, so #FF800040 gives green 128/255 and alpha 64/255, while six digits leave
    /// alpha at 1.
    /// </summary>
    public static TheoryData<string, string, object> Accepted => new()
    {
        { "count", "7", 7 },
        { "offsetSteps", "-300", (short)-300 },
        { "level", "255", (byte)255 },
        { "speed", "2.5", 2.5f },
        { "weight", "-1e3", -1000.0 },
        { "loud", "true", true },
        { "title", "\"Rain\"", "Rain" },
        { "language", "\"Arabic\"", Enums.LocalizationLanguage.Arabic },
        { "language", ((int)Enums.LocalizationLanguage.Arabic).ToString(System.Globalization.CultureInfo.InvariantCulture), Enums.LocalizationLanguage.Arabic },
        { "position", "[1, 2.5, -3]", new Vector3(1, 2.5f, -3) },
        { "turn", "[10, 90, 0]", EulerMath.FromEuler(10, 90, 0) },
        { "colour", "\"#FF8000\"", new Color(1, 128 / 255f, 0, 1) },
        { "colour", "\"#FF800040\"", new Color(1, 128 / 255f, 0, 64 / 255f) },
        { "colour", "[1, 0.5, 0, 0.25]", new Color(1, 0.5f, 0, 0.25f) },
        { "since", "\"2026-01-02T03:04:05Z\"", new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc) },
        { "numbers", "[3, 1, 2]", new List<int> { 3, 1, 2 } },
    };

    /// <summary>
    /// Numbers sit just past a limit: 256 is one more than a byte holds, 1e39 is above the float
    /// maximum of about 3.4e38, and 1e400 is above the double maximum of about 1.8e308. The
    /// language rows show that a number must not be quoted and that names are matched with their
    /// case.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        { "count", "1.5", "expected a whole number that fits int" },
        { "level", "256", "expected a whole number that fits Byte" },
        { "speed", "1e39", "1e39 is out of range for float" },
        { "weight", "1e400", "1e400 is out of range for double" },
        { "language", "99", "99 is not a value of LocalizationLanguage" },
        { "language", "\"3\"", "'3' is not a value of LocalizationLanguage" },
        { "language", "\"arabic\"", "'arabic' is not a value of LocalizationLanguage" },
        { "colour", "\"#12\"", "'#12' is not a colour" },
        { "colour", "\"FF8000\"", "'FF8000' is not a colour" },
        { "position", "[1, 2]", "expected a list of 3 numbers" },
        { "since", "\"yesterday\"", "expected a date and time text" },
        { "loud", "1", "expected true or false, found a number" },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void BothReadersAcceptTheSameForms(string field, string json, object expected)
    {
        var fromScene = LoadScene(field, json);
        Assert.NotNull(fromScene);
        Assert.Equal(expected, FieldOf(fromScene, field));

        var fromCatalogue = BindRecord(field, json, out var warnings);
        Assert.Empty(warnings);
        Assert.Equal(expected, FieldOf(fromCatalogue, field));
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void BothReadersRefuseTheSameFormsNamingFileAndPath(string field, string json, string message)
    {
        // A refused value costs the scene route its whole result, whereas the record route below
        // still returns its object and reports a warning.
        Assert.Null(LoadScene(field, json));
        // The path reads as the first root object, its first component, then the field, which
        // matches the layout LoadScene writes.
        Assert.Contains(engineLines, e => e.Level == LogLevel.Error && e.Message.Contains($"scenes/values.json: $[0].components[0].{field}: {message}", StringComparison.Ordinal));

        var fromCatalogue = BindRecord(field, json, out var warnings);
        Assert.Contains(warnings, w => w.StartsWith($"config/values.json: $.{field}: {message}", StringComparison.Ordinal));
        // A freshly added component supplies the default, so this shows that the refused value
        // left the field untouched; count, for instance, stays 0.
        Assert.Equal(FieldOf(new GameObject("Fresh").AddComponent<AuthoredValues>(), field), FieldOf(fromCatalogue, field));
    }

    /// <summary>
    /// The JSON is pasted in as it stands, so a text value must bring its own quotes. The same file
    /// is overwritten on every call, and the result is null when the scene does not load.
    /// </summary>
    private AuthoredValues? LoadScene(string field, string json)
    {
        File.WriteAllText(Path.Combine(root, "scenes", "values.json"),
            $$"""[{"name": "V", "components": [{"type": "AuthoredValues", "{{field}}": {{json}}}]}]""");
        return SceneManager.LoadScene("Values")?.RootObjects[0].GetComponent<AuthoredValues>();
    }

    private AuthoredValues BindRecord(string field, string json, out List<string> warnings)
    {
        // A new binder for each call keeps the warnings list down to those of this one value.
        var binder = new RecordBinder(new CatalogueLoadContext(root));
        var target = new GameObject("Record").AddComponent<AuthoredValues>();
        using var doc = JsonDocument.Parse($$"""{ "{{field}}": {{json}} }""");
        binder.BindObject(target, doc.RootElement, "config/values.json", "$", null);
        warnings = binder.Warnings;
        return target;
    }

    private static object? FieldOf(AuthoredValues values, string field) => typeof(AuthoredValues).GetField(field)!.GetValue(values);
}
