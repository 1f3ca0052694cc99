/*
 * Tests the calls that a scene file binds to events: a button's onClick and an animator state's
 * onStateEnd. A call names a target id, a component type and a method, and is checked when the
 * scene loads. The tests write such a scene, load it, raise the event by a click or by running
 * frames, and read from CallProbe's static journal which methods ran and in what order.
 */
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Scenes;
using Stillwend.Engine.Ui;

namespace Stillwend.Engine.Tests.Scenes;

/// <summary>Counts the calls a scene file binds to it, as "object:Method".</summary>
public sealed class CallProbe : Behaviour
{
    /// <summary>
    /// Shared by all probes, so one list shows the order of calls across objects. It has to be
    /// cleared before each test.
    /// </summary>
    public static readonly List<string> Journal = new();

    public void Ring() => Journal.Add(gameObject.name + ":Ring");
    public void Chime() => Journal.Add(gameObject.name + ":Chime");
    /// <summary>
    /// Throws in the middle of a list of calls, to show that the calls after it still run.
    /// </summary>
    public void Fail() => throw new InvalidOperationException("cracked");
    /// <summary>
    /// This method and the two below cannot be bound: one returns a value, one takes a parameter
    /// and one is private.
    /// </summary>
    public int Count() => Journal.Count;
    public void Take(int times) => Journal.Add("Take " + times);
    private void Hidden() => Journal.Add("Hidden");
}

public sealed class SceneEventTests : IDisposable
{
    private readonly SceneBed bed = new();

    public SceneEventTests() => CallProbe.Journal.Clear();

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Puts the given onClick value into the second object of the list, which is why the expected
    /// error paths begin with $[1].components[0].onClick.
    /// </summary>
    private static string Button(string onClick)
        => $$"""[{"name": "Bell", "id": "bell", "components": [{"type": "CallProbe"}]}, {"name": "Press", "components": [{"type": "Button", "onClick": {{onClick}}}]}]""";

    /// <summary>
    /// Overwrites the file behind the scene named "Broken", then loads it. The name is only that of
    /// the spare scene; the JSON passed here is expected to load.
    /// </summary>
    private Scene Load(string json)
    {
        bed.Write("scenes/broken.json", json);
        var scene = SceneManager.LoadScene("Broken");
        Assert.NotNull(scene);
        return scene;
    }

    /// <summary>
    /// Calls the button's handler directly, so no pointer position or hit test plays a part.
    /// </summary>
    private static void Click(GameObject go) => go.GetComponent<Button>()!.OnPointerClick(new PointerEventData());

    /// <summary>
    /// The rows go through a call from the outside in: the list, target, component, method, then
    /// missing and extra keys. The index in onClick[0] names the call, and the wording tells a
    /// missing method from one with the wrong shape.
    /// </summary>
    [Theory]
    [InlineData("""{"target": "bell"}""", "$[1].components[0].onClick: expected a list of calls")]
    [InlineData("""[{"target": "ghost", "component": "CallProbe", "method": "Ring"}]""", "$[1].components[0].onClick[0].target: unknown ref 'ghost'")]
    [InlineData("""[{"target": "bell", "component": "Nowhere", "method": "Ring"}]""", "$[1].components[0].onClick[0].component: unknown type 'Nowhere'")]
    [InlineData("""[{"target": "bell", "component": "ValueBox", "method": "Ring"}]""", "$[1].components[0].onClick[0].component: object 'bell' has no ValueBox")]
    [InlineData("""[{"target": "bell", "component": "CallProbe", "method": "Rng"}]""", "$[1].components[0].onClick[0].method: CallProbe has no public method Rng() without parameters")]
    [InlineData("""[{"target": "bell", "component": "CallProbe", "method": "Hidden"}]""", "$[1].components[0].onClick[0].method: CallProbe has no public method Hidden()")]
    [InlineData("""[{"target": "bell", "component": "CallProbe", "method": "Take"}]""", "$[1].components[0].onClick[0].method: CallProbe has no public method Take()")]
    [InlineData("""[{"target": "bell", "component": "CallProbe", "method": "Count"}]""", "$[1].components[0].onClick[0].method: CallProbe.Count() returns a value")]
    [InlineData("""[{"target": "bell", "component": "CallProbe"}]""", "$[1].components[0].onClick[0]: missing \"method\"")]
    [InlineData("""[{"target": "bell", "component": "CallProbe", "method": "Ring", "args": [1]}]""", "$[1].components[0].onClick[0].args: unknown key 'args' in a call")]
    [InlineData("""["Ring"]""", "$[1].components[0].onClick[0]: expected a call")]
    public void ABadCallIsASceneErrorNamingThePlace(string onClick, string expected)
    {
        bed.Write("scenes/broken.json", Button(onClick));
        // One bad call rejects the whole scene, so no button is left with part of its calls.
        Assert.Null(SceneManager.LoadScene("Broken"));
        Assert.Contains(bed.ErrorLines, e => e.Contains("scenes/broken.json: " + expected, StringComparison.Ordinal));
    }

    [Fact]
    public void EachClickMakesTheBoundCallsInOrderOnceAndANonInteractableButtonNone()
    {
        var scene = Load(Button("""
            [{"target": "bell", "component": "CallProbe", "method": "Ring"},
             {"target": "bell", "component": "CallProbe", "method": "Fail"},
             {"target": "bell", "component": "CallProbe", "method": "Chime"}]
            """));
        var press = scene.RootObjects[1];
        // Added after the load, so it runs after the calls from the file.
        press.GetComponent<Button>()!.onClick.AddListener(() => CallProbe.Journal.Add("listener"));
        bed.T.Frame();

        Click(press);
        Click(press);
        // Fail leaves no entry, and both Chime and the listener still run after it, on the second
        // click as on the first.
        Assert.Equal(["Bell:Ring", "Bell:Chime", "listener", "Bell:Ring", "Bell:Chime", "listener"], CallProbe.Journal);
        // The failure is logged once per click, naming the method, the target and the exception.
        Assert.Equal(2, bed.ErrorLines.Count(e => e.Contains("CallProbe.Fail() on 'Bell' failed: InvalidOperationException: cracked", StringComparison.Ordinal)));

        press.GetComponent<Button>()!.interactable = false;
        Click(press);
        // Still the six entries of the first two clicks.
        Assert.Equal(6, CallProbe.Journal.Count);
    }

    [Fact]
    public void ACopyCallsItsOwnTargetAHiddenTargetIsCalledAndAGoneOneLeftOut()
    {
        var scene = Load("""
            [{"name": "Shrine", "children": [
                {"name": "Bell", "id": "bell", "components": [{"type": "CallProbe"}]},
                {"name": "Press", "components": [{"type": "Button", "onClick": [{"target": "bell", "component": "CallProbe", "method": "Ring"}]}]}]}]
            """);
        var shrine = scene.RootObjects[0];
        var copy = EngineObject.Instantiate(shrine);
        // Renamed because the copy's bell would otherwise write the same journal line as the
        // source's.
        copy.transform.GetChild(0).gameObject.name = "Copied bell";
        bed.T.Frame();

        Click(copy.transform.GetChild(1).gameObject);
        Click(shrine.transform.GetChild(1).gameObject);
        // The copied button calls the bell inside the copy: a reference within the copied tree is
        // moved over to its counterpart.
        Assert.Equal(["Copied bell:Ring", "Bell:Ring"], CallProbe.Journal);

        // As with listeners added in code, the event's source decides (a switched-off button ignores clicks), not the target.
        copy.transform.GetChild(0).gameObject.SetActive(false);
        Click(copy.transform.GetChild(1).gameObject);
        Assert.Equal("Copied bell:Ring", CallProbe.Journal[^1]);
        CallProbe.Journal.Clear();

        // Taken before the bell is destroyed, since the button's child index may change once its
        // sibling is gone.
        var press = shrine.transform.GetChild(1).gameObject;
        EngineObject.Destroy(shrine.transform.GetChild(0).gameObject);
        // The frame lets the destruction take effect before the click.
        bed.T.Frame();
        Click(press);
        Assert.Empty(CallProbe.Journal);
        // A call whose target is gone is skipped without an error.
        Assert.Empty(bed.ErrorLines);
    }

    /// <summary>
    /// Loads a probe named Bell and an animator with the one given state, and returns the animator
    /// so that a test can switch it or set its parameters.
    /// </summary>
    private Animator Timed(string state)
    {
        var scene = Load($$"""
            [{"name": "Bell", "id": "bell", "components": [{"type": "CallProbe"}]},
             {"name": "Clock", "components": [{"type": "Animator", "states": [{{state}}]}]}]
            """);
        return scene.RootObjects[1].GetComponent<Animator>()!;
    }

    private const string Ring = """[{"target": "bell", "component": "CallProbe", "method": "Ring"}]""";

    [Fact]
    public void ALoopingStateCallsAtEachEndAndPausesWhileTheAnimatorIsOff()
    {
        var animator = Timed($$"""{"name": "Wait", "length": 3, "move": [1, 0, 0], "onStateEnd": {{Ring}}}""");
        // Eleven frames reach 2.75 s of the 3 s length, so the state has not ended; the twelfth
        // frame reaches 3 s.
        bed.T.Frames(11, 0.25);
        Assert.Empty(CallProbe.Journal);
        bed.T.Frame(0.25);
        Assert.Single(CallProbe.Journal);
        bed.T.Frames(12, 0.25);
        Assert.Equal(2, CallProbe.Journal.Count);

        animator.enabled = false;
        // Ten seconds would hold three more ends if time ran on while the animator is off.
        bed.T.Frames(40, 0.25);
        Assert.Equal(2, CallProbe.Journal.Count);
        animator.enabled = true;
        // The state had just ended when it was switched off, so a full 3 s is needed again for the
        // third call.
        bed.T.Frames(12, 0.25);
        Assert.Equal(3, CallProbe.Journal.Count);
        Assert.Equal(0f, animator.StateTime("Wait"), 3);
        // The motion adds up over the loops: 36 enabled frames of 0.25 s at 1 unit a second give
        // 9, while the state's own time is back at 0.
        Assert.Equal(9f, animator.transform.localPosition.X, 3);
    }

    [Fact]
    public void AStateThatDoesNotLoopEndsOnceUntilItsParameterHoldsAgain()
    {
        var animator = Timed($$"""{"name": "Walk", "parameter": "IsWalking", "length": 2, "loop": false, "move": [1, 0, 0], "onStateEnd": {{Ring}}}""");
        // Four seconds pass, twice the length, but the state does not run while its parameter is
        // unset.
        bed.T.Frames(16, 0.25);
        Assert.Empty(CallProbe.Journal);

        animator.SetBool("IsWalking", true);
        // Six seconds would be three ends if the state looped.
        bed.T.Frames(24, 0.25);
        Assert.Single(CallProbe.Journal);
        // Seven frames move it by 0.25 each; the eighth reaches the length of 2 and ends the state
        // without moving it.
        Assert.Equal(1.75f, animator.transform.localPosition.X, 3); // the motion stops when the state ends

        animator.SetBool("IsWalking", false);
        // The animator needs a frame with the parameter off to notice the change. Setting it off
        // and on between two frames could pass unseen.
        bed.T.Frame(0.25);
        animator.SetBool("IsWalking", true);
        // Eight frames are the full 2 s, so the state started again from zero.
        bed.T.Frames(8, 0.25);
        Assert.Equal(2, CallProbe.Journal.Count);
    }
}
