/*
 * Checks what scene and template files turn into: converted field values, references between live
 * objects, and shared templates. Each case writes or uses JSON under the SceneBed's root, loads it
 * through SceneManager or Templates, and inspects the resulting objects. Failures are seen through
 * the bed's error count and lines, so most tests also assert how many were reported. Templates are
 * cached after the first load, and some tests delete the file to prove it.
 */
using System.Numerics;
using System.Reflection;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Scenes;

namespace Stillwend.Engine.Tests.Scenes;

public class SceneValueTests : IDisposable
{
    private readonly SceneBed bed = new();

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Each row holds a member of ValueBox, its JSON text and the expected value. The value for big
    /// is 2^53 + 1, which a detour through double would round to 9007199254740992. Colours with
    /// three parts get alpha 1; in hex, 80 is 128 and 40 is 64, each divided by 255.
    /// </summary>
    public static TheoryData<string, string, object?> Values => new()
    {
        { "count", "7", 7 },
        { "big", "9007199254740993", 9007199254740993L },
        { "small", "255", (byte)255 },
        { "speed", "2.5", 2.5f },
        { "weight", "-1e3", -1000.0 },
        { "loud", "true", true },
        { "title", "\"Rain\"", "Rain" },
        { "title", "null", null },
        { "mood", "\"Deep\"", Mood.Deep },
        { "parts", "\"Head, Hands\"", Parts.Head | Parts.Hands },
        { "Mode", "\"Bright\"", Mood.Bright },
        { "hidden", "5", 5 },
        { "enabled", "false", false },
        { "size", "[1, 2]", new Vector2(1, 2) },
        { "offset", "[1, 2.5, -3]", new Vector3(1, 2.5f, -3) },
        { "tint4", "[1, 2, 3, 4]", new Vector4(1, 2, 3, 4) },
        { "turn", "[10, 90, 0]", EulerMath.FromEuler(10, 90, 0) },
        { "colour", "[1, 0.5, 0]", new Color(1, 0.5f, 0, 1) },
        { "colour", "[1, 0.5, 0, 0.25]", new Color(1, 0.5f, 0, 0.25f) },
        { "colour", "\"#FF8000\"", new Color(1, 128 / 255f, 0, 1) },
        { "colour", "\"#FF800040\"", new Color(1, 128 / 255f, 0, 64 / 255f) },
        { "maybe", "[0, 0, 1]", Color.blue },
        { "numbers", "[3, 1, 2]", new List<int> { 3, 1, 2 } },
        { "weights", "[0.5, 1]", new[] { 0.5f, 1f } },
        { "palette", "[\"#000000\", [1, 1, 1]]", new List<Color> { Color.black, Color.white } },
        { "first", """{"label": "gate", "at": [0, 0, 5], "pause": 2}""", new Waypoint { label = "gate", at = new Vector3(0, 0, 5), pause = 2 } },
        { "route", """[{"label": "a"}, {"label": "b"}]""", new List<Waypoint> { new() { label = "a" }, new() { label = "b" } } },
        { "range", """{"min": 1, "max": 3}""", new Span2 { min = 1, max = 3 } },
        { "levels", """{"rain": 0.5}""", new Dictionary<string, float> { ["rain"] = 0.5f } },
        { "clip", """{"asset": "audio/rain.ogg"}""", new FakeAsset("audio", "rain.ogg") },
        { "series", """{"record": "series.breath"}""", new FakeRecord("series.breath") },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void FieldValuesConvertToTheirTypes(string field, string json, object? expected)
    {
        // With two dollar signs only doubled braces are filled in, so the single ones stay JSON.
        // The value goes in as raw text, which is why string rows carry their own quotes.
        bed.Write("scenes/values.json", $$"""[{"name": "V", "components": [{"type": "ValueBox", "{{field}}": {{json}}}]}]""");
        var scene = SceneManager.LoadScene("Values");
        Assert.NotNull(scene);
        var box = scene.RootObjects[0].GetComponent<ValueBox>()!;

        const BindingFlags all = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Looks for a field, then a property, then a property of Behaviour, which covers rows such
        // as Mode and enabled. A null field value also falls through, so the null title ends as
        // null only because the later lookups find nothing.
        object? actual = (object?)typeof(ValueBox).GetField(field, all)?.GetValue(box)
            ?? typeof(ValueBox).GetProperty(field, all)?.GetValue(box)
            ?? typeof(Behaviour).GetProperty(field)?.GetValue(box);
        // Lists, arrays and dictionaries are compared by content, and Waypoint is a record, so
        // separately built values still match.
        Assert.Equal(expected, actual);
        Assert.Equal(0, bed.T.Errors);
    }

    [Fact]
    public void AButtonsColoursFromAFileKeepTheDefaultsTheyDoNotName()
    {
        // Names two members of the colour block only. The others must keep their defaults: a block
        // started from zeroes would give a colorMultiplier of 0 instead of 1.
        bed.Write("scenes/values.json", """[{"name": "B", "components": [{"type": "Button", "colors": {"normalColor": "#FF0000", "fadeDuration": 0.3}}]}]""");
        var colors = SceneManager.LoadScene("Values")!.RootObjects[0].GetComponent<Engine.Ui.Button>()!.colors;

        Assert.Equal(new Color(1, 0, 0, 1), colors.normalColor);
        Assert.Equal(0.3f, colors.fadeDuration);
        Assert.Equal(Engine.Ui.ColorBlock.defaultColorBlock.pressedColor, colors.pressedColor);
        Assert.Equal(1f, colors.colorMultiplier);
        Assert.Empty(bed.ErrorLines);
    }

    [Fact]
    public void RefsPointAtTheLiveObjectsOfTheSceneAcrossRootsAndTemplatesStayShared()
    {
        var lake = SceneManager.LoadScene("Lake")!;
        var rig = lake.RootObjects[0];
        var water = lake.RootObjects[1];
        var lampA = lake.RootObjects[2];
        var buoy = water.transform.Find("Buoy")!.gameObject;
        var shore = water.transform.Find("Shore")!.gameObject;
        var rigProbe = rig.GetComponent<SceneProbe>()!;

        // Rig and Buoy point at each other from different roots, so whichever is built first
        // refers to an object that does not exist yet; refs can only be bound once both are there.
        Assert.Same(buoy.GetComponent<SceneProbe>(), rigProbe.other);
        Assert.Same(water, rigProbe.target);
        Assert.Same(shore.transform, rigProbe.anchor);
        Assert.Same(rigProbe, buoy.GetComponent<SceneProbe>()!.other);
        Assert.All([rig, water, buoy, shore, lampA], go => Assert.False(go.IsTemplate));
        Assert.All([rig, water, lampA], go => Assert.Same(lake, go.scene));

        // The template-valued field holds the one cached template; the instance node is a live copy of it.
        Assert.Same(Templates.Load("props/lamp"), rigProbe.lamp);
        Assert.True(rigProbe.lamp!.IsTemplate);
        Assert.Equal("Lamp A", lampA.name);
        Assert.Equal(new Vector3(2, 0, 0), lampA.transform.localPosition);
        var bulb = lampA.transform.GetChild(0).gameObject;
        // The copy's inner reference leads to the copy's own root, not back to the template it
        // came from.
        Assert.Same(lampA.GetComponent<SceneProbe>(), bulb.GetComponent<SceneProbe>()!.other);

        Assert.Equal(("AudioEnvironment", 4), (water.tag, water.layer));
        Assert.Equal(new Vector3(20, 1, 20), water.transform.localScale);
        // Compared to three decimals, because the angle is worked out from a stored rotation.
        Assert.Equal(90f, water.transform.localEulerAngles.Y, 3);
        // This is the world position, so it includes the parent's placement, turn and scale.
        Assert.Equal(new Vector3(0, -0.5f, 10), buoy.transform.position);
        Assert.False(shore.activeSelf);
        // Bulb exists only inside the lamp template, so its Awake comes from the live instance.
        Assert.Contains("Bulb:Awake", SceneProbe.Journal);
    }

    [Fact]
    public void TemplatesAreBuiltOnceAndAFailureIsReportedOnce()
    {
        var lamp = Templates.Load("props/lamp");
        Assert.NotNull(lamp);
        Assert.True(lamp.IsTemplate);
        // With the file gone, the second load can succeed only from the cache; it also shows that
        // the name with and without .json is one key.
        File.Delete(Path.Combine(bed.Root, "templates", "props", "lamp.json"));
        Assert.Same(lamp, Templates.Load("props/lamp.json"));
        Assert.Empty(SceneProbe.Journal); // templates run no lifecycle calls

        var copy = EngineObject.Instantiate(lamp);
        Assert.Same(copy.GetComponent<SceneProbe>(), copy.transform.GetChild(0).GetComponent<SceneProbe>()!.other);

        Assert.Null(Templates.Load("props/none"));
        // The second request returns null again without another report, so failures are remembered
        // too.
        Assert.Null(Templates.Load("props/none"));
        Assert.Single(bed.ErrorLines, l => l.Contains("templates/props/none.json: file not found", StringComparison.Ordinal));

        // A path that climbs out of the templates folder is refused and reported, which brings the
        // total to two: one for the missing file, one for this.
        Assert.Null(Templates.Load("../scenes/start"));
        Assert.Equal(2, bed.T.Errors);
    }

    [Fact]
    public void ATemplateExistsWhenBuiltOrOnFileAndAskingBuildsAndReportsNothing()
    {
        // Covers a template on file but not yet built. The path leaving the folder and the empty
        // name must both give false, and none of these questions may log an error.
        Assert.True(Templates.Exists("props/lamp"));
        Assert.True(Templates.Exists("props/lamp.json"));
        Assert.False(Templates.Exists("props/none"));
        Assert.False(Templates.Exists("../scenes/start"));
        Assert.False(Templates.Exists(""));
        Assert.Equal(0, bed.T.Errors);

        var lamp = Templates.Load("props/lamp");
        File.Delete(Path.Combine(bed.Root, "templates", "props", "lamp.json"));
        Assert.True(Templates.Exists("props/lamp")); // the built template is kept

        Assert.Null(Templates.Load("props/bad"));
        Assert.False(Templates.Exists("props/bad")); // a file that failed to build is no template
        Assert.NotNull(lamp);
    }
}
