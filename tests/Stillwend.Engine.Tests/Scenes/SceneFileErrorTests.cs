/*
 * Checks what a scene file with a mistake does to a running game, and two cases close to a mistake
 * that must still load. Broken files are loaded over a good scene, once directly and once
 * asynchronously; both must fail with the same message and leave the good scene untouched.
 * Messages give the file and the JSON path of the fault. The last tests cover type names and
 * Transform entries, and an asset that is missing, which costs a warning only.
 */
using Stillwend.Engine.Objects;
using Stillwend.Engine.Scenes;

namespace Stillwend.Engine.Tests.Scenes;

public class SceneFileErrorTests : IDisposable
{
    private readonly SceneBed bed = new();

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Each row pairs a file with the start of its message. JSON that cannot be parsed is placed by
    /// line and column, the rest by path. When a template fails, its own file and path follow in
    /// brackets after the place that named it. props/loop names itself, which is found on the
    /// second entry, so its message is nested twice.
    /// </summary>
    [Theory]
    [InlineData("""[{"name" "X"}]""", "scenes/broken.json: line 1, column 10: invalid JSON")]
    [InlineData("""[{"name": "X", "components": [{"type": "Nowhere"}]}]""", "scenes/broken.json: $[0].components[0].type: unknown type 'Nowhere'")]
    [InlineData("""[{"name": "X"}, {"children": [{}, {}, {"components": [{"type": "SceneProbe", "speed": 2}]}]}]""",
        "scenes/broken.json: $[1].children[2].components[0].speed: unknown field 'speed' on SceneProbe")]
    [InlineData("""[{"name": "X", "components": [{"type": "SceneProbe", "other": {"ref": "ghost"}}]}]""",
        "scenes/broken.json: $[0].components[0].other: unknown ref 'ghost'")]
    [InlineData("""[{"name": "X", "id": "x", "components": [{"type": "SceneProbe", "other": {"ref": "x", "component": "ValueBox"}}]}]""",
        "scenes/broken.json: $[0].components[0].other: object 'x' has no ValueBox")]
    [InlineData("""[{"name": "X", "components": [{"type": "SceneProbe", "lamp": {"template": "props/none"}}]}]""",
        "scenes/broken.json: $[0].components[0].lamp: template 'props/none' could not be loaded (templates/props/none.json: file not found)")]
    [InlineData("""{"name": "X", "children": [{"template": "props/bad"}]}""",
        "scenes/broken.json: $.children[0].template: template 'props/bad' could not be loaded (templates/props/bad.json: $.components[0].type: unknown type 'Nowhere')")]
    [InlineData("""[{"template": "props/loop"}]""",
        "scenes/broken.json: $[0].template: template 'props/loop' could not be loaded (templates/props/loop.json: $.children[0].template: template 'props/loop' could not be loaded (templates/props/loop.json: refers back to itself))")]
    [InlineData("""[{"name": "X", "components": [{"type": "Twin"}]}]""", "scenes/broken.json: $[0].components[0].type: ambiguous type 'Twin'")]
    [InlineData("""[{"name": "X", "components": [{"type": "ValueBox", "offset": [1, 2]}]}]""",
        "scenes/broken.json: $[0].components[0].offset: expected a list of 3 numbers")]
    [InlineData("""[{"name": "X", "components": [{"type": "ValueBox", "mood": "Angry"}]}]""",
        "scenes/broken.json: $[0].components[0].mood: 'Angry' is not a value of Mood")]
    [InlineData("""[{"name": "X", "components": [{"type": "ValueBox", "count": 1.5}]}]""",
        "scenes/broken.json: $[0].components[0].count: expected a whole number that fits int")]
    [InlineData("""[{"name": "X", "components": [{"type": "ValueBox", "ReadOnly": 3}]}]""",
        "scenes/broken.json: $[0].components[0].ReadOnly: unknown field 'ReadOnly' on ValueBox")]
    [InlineData("""[{"name": "X", "components": [{"type": "ValueBox", "series": {"record": "nope"}}]}]""",
        "scenes/broken.json: $[0].components[0].series: unknown record 'nope'")]
    [InlineData("""[{"name": "X", "components": [{"type": "ValueBox", "first": {"label": "a", "speed": 1}}]}]""",
        "scenes/broken.json: $[0].components[0].first.speed: unknown field 'speed' on Waypoint")]
    [InlineData("""[{"name": "X", "id": "a"}, {"name": "Y", "id": "a"}]""", "scenes/broken.json: $[1].id: duplicate id 'a' (also at $[0])")]
    [InlineData("""[{"nmae": "X"}]""", "scenes/broken.json: $[0].nmae: unknown key 'nmae' on an object")]
    [InlineData("""[{"name": "X", "transform": {"position": [0, 0, 0], "spin": 1}}]""", "scenes/broken.json: $[0].transform.spin: unknown key 'spin'")]
    [InlineData("""[{"name": "X", "components": [{"speed": 1}]}]""", "scenes/broken.json: $[0].components[0]: missing \"type\"")]
    [InlineData("\"just a text\"", "scenes/broken.json: $: expected an object or a list of objects")]
    public void ABrokenSceneFileLeavesTheLoadedSceneAndGivesOneErrorNamingFileAndPath(string json, string expected)
    {
        var start = SceneManager.LoadScene("Start")!;
        // Held as a sign of life: it must survive both failed loads.
        var sky = start.RootObjects[0];
        bed.Write("scenes/broken.json", json);
        // Loading Start may have written entries, so the journal is cleared to hold only what the
        // failed loads cause.
        SceneProbe.Journal.Clear();

        Assert.Null(SceneManager.LoadScene("Broken"));
        var op = SceneManager.LoadSceneAsync("Broken");
        // A failed load must still finish, or a caller waiting on isDone would hang. Three frames
        // are enough for it.
        bed.RunUntilDone(op, maxFrames: 3);

        // The operation's error starts with the file name, whereas the log lines below are only
        // searched for the text.
        Assert.StartsWith(expected, op.error);
        Assert.Null(op.scene);
        var errors = bed.ErrorLines;
        Assert.Equal(2, errors.Count); // one for each attempt
        Assert.All(errors, e => Assert.Contains(expected, e));
        Assert.Same(start, SceneManager.GetActiveScene());
        // A count of 1 shows that no half-built scene was left beside the active one.
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.True(sky.Alive());
        // Entries of X would mean that objects of the broken file came to life, and OnDestroy that
        // the old scene was being taken down. Both are ruled out, so a file is rejected before
        // either happens.
        Assert.DoesNotContain(SceneProbe.Journal, l => l.StartsWith("X:", StringComparison.Ordinal) || l.EndsWith("OnDestroy", StringComparison.Ordinal));
    }

    [Fact]
    public void NamespaceQualifiedNamesSettleAnAmbiguousShortNameAndATransformEntryBindsTheObjectsOwn()
    {
        // The short name Twin alone is an error, since both the Left and the Right namespace have
        // one. The Transform entry sets the scale of the transform that the object already has.
        bed.Write("scenes/broken.json", """
            [{"name": "X", "id": "x", "components": [
                {"type": "Stillwend.Engine.Tests.Scenes.Left.Twin"},
                {"type": "Transform", "localScale": [2, 2, 2]},
                {"type": "SceneProbe", "target": {"ref": "x"}, "anchor": {"ref": "x", "component": "Transform"}}
            ]}]
            """);
        var scene = SceneManager.LoadScene("Broken")!;
        var x = scene.RootObjects[0];
        Assert.NotNull(x.GetComponent<Left.Twin>());
        Assert.Null(x.GetComponent<Right.Twin>());
        // A ref with "component": "Transform" leads to that same transform.
        Assert.Same(x.transform, x.GetComponent<SceneProbe>()!.anchor);
        Assert.Equal(new System.Numerics.Vector3(2), x.transform.localScale);
        // Adding a Transform in code returns the existing one too, so an object keeps a single
        // transform.
        Assert.Same(x.transform, x.AddComponent<Transform>());
    }

    [Fact]
    public void AMissingAssetIsAWarningAndTheFieldKeepsItsDefault()
    {
        // The count after the missing clip shows that the remaining fields are still read.
        bed.Write("scenes/broken.json", """[{"name": "X", "components": [{"type": "ValueBox", "clip": {"asset": "audio/none.ogg"}, "count": 2}]}]""");
        var scene = SceneManager.LoadScene("Broken")!;
        var box = scene.RootObjects[0].GetComponent<ValueBox>()!;

        Assert.Null(box.clip);
        Assert.Equal(2, box.count);
        // Unlike an unknown type or ref, a missing asset does not reject the scene. The warning
        // still names file, path and asset.
        Assert.Equal(0, bed.T.Errors);
        Assert.Single(bed.T.Log, e => e.Level == Logging.LogLevel.Warning
            && e.Message.StartsWith("scenes/broken.json: $[0].components[0].clip: asset 'audio/none.ogg' not found", StringComparison.Ordinal));
    }
}
