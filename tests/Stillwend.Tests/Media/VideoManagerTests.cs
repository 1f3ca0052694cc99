/*
 * Checks how the two video managers step the colours of a video sphere and a holder mesh through
 * the lists of an environment record. Make builds either manager through their common base class
 * and enables it, which is when it picks its record and starts its loops. At then moves the manual
 * clock to a time counted from that moment, and Sky and Holder read the colours back from the two
 * materials. Sleep mode, the stored loop toggle and the front-menu flag have to be set before Make
 * when they should affect that choice.
 */
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Video;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Media;

/// <summary>Both video managers' colour loops on the manual clock.</summary>
public sealed class VideoManagerTests : IDisposable
{
    /// <summary>
    /// C0 to C2 go to the sphere and M0 and M1 to the holder; they lie far enough apart for Near's
    /// tolerance to tell them from each other.
    /// </summary>
    private static readonly Color C0 = new(1f, 0f, 0f, 1f), C1 = new(0f, 1f, 0f, 1f), C2 = new(0f, 0f, 1f, 1f);
    private static readonly Color M0 = new(0.2f, 0.2f, 0.2f, 1f), M1 = new(0.8f, 0.8f, 0.8f, 1f);
    private static readonly Color S0 = new(0.1f, 0.1f, 0.3f, 1f);

    private readonly TestHost bed = new();
    private readonly Material sphereMaterial = new("sky");
    private readonly Material holderMaterial = new("holder");

    /// <summary>
    /// The session is static, so each test starts with a new one. The sleep colours must be on the
    /// root before a manager is enabled in sleep mode.
    /// </summary>
    public VideoManagerTests()
    {
        bed.CreateRoot(Fixtures.Config());
        AppManager.Session = new Session();
        bed.Root.sleepModeEnvironmentColors = new EnvironmentColors { videoColors = [S0], meshColors = [S0], DelayInSeconds = 10 };
        bed.Frames(1);
        bed.Lines.Clear();
        lock (bed.EngineLines) bed.EngineLines.Clear();
    }

    /// <summary>
    /// A new session replaces the one the test may have put in sleep mode, so the setting does not
    /// reach the next test.
    /// </summary>
    public void Dispose()
    {
        AppManager.Session = new Session();
        bed.Dispose();
    }

    /// <summary>
    /// The delay is the time the first colour is held. With the default of 10 s, a video list holds
    /// until 10 s and reaches its second colour at 20 s and its third at 30 s.
    /// </summary>
    private static EnvironmentColors Record(Color[] video, Color[] mesh, float delay = 10) => new() { videoColors = video, meshColors = mesh, DelayInSeconds = delay };

    /// <summary>
    /// Any kind but "builtin" gives the add-on manager. With sphere or holder false that renderer
    /// stays unset, and a null record is passed on as it is. The manager is running when this
    /// returns, as activation comes last.
    /// </summary>
    private VideoManagerBase Make(string kind, EnvironmentColors? colors, bool sphere = true, bool holder = true)
    {
        var video = new GameObject("Video");
        video.SetActive(false);
        VideoManagerBase manager;
        if (kind == "builtin")
        {
            video.AddComponent<VideoPlayer>().playOnAwake = false;
            manager = video.AddComponent<VideoManagerBuiltIn>();
        }
        else
        {
            video.AddComponent<MediaPlayer>().AutoOpen = false;
            manager = video.AddComponent<VideoManagerAddOn>();
        }
        manager.environmentColor = colors;
        if (sphere) manager._videoSphere = Part("Video Sphere", video, sphereMaterial);
        if (holder) manager._holderMesh = Part("Holder", video, holderMaterial);
        video.SetActive(true);
        return manager;
    }

    private static MeshRenderer Part(string name, GameObject parent, Material material)
    {
        var part = new GameObject(name);
        part.transform.SetParent(parent.transform, false);
        var renderer = part.AddComponent<MeshRenderer>();
        // The renderer gets the test's own material object, the one Sky and Holder read from.
        renderer.sharedMaterial = material;
        return renderer;
    }

    private Color Sky => sphereMaterial.GetColor(Material.ColorProperty);

    private Color Holder => holderMaterial.GetColor(Material.ColorProperty);

    /// <summary>Runs to the given time since the manager was enabled, in 0.05 s frames.</summary>
    private double now;

    /// <summary>
    /// Takes a point in time and not a length: At(9) followed by At(15) runs 9 s and then 6 s.
    /// Times must therefore not go backwards within a test.
    /// </summary>
    private void At(double seconds)
    {
        bed.RunFor(seconds - now, 0.05);
        now = seconds;
    }

    /// <summary>
    /// Compares red, green and blue, but not alpha. From C0 to C1 in 10 s a channel moves 0.1 a
    /// second, so the tolerance of 0.03 is worth about 0.3 s, or six frames.
    /// </summary>
    private static void Near(Color expected, Color actual, string when)
    {
        Assert.True(Math.Abs(expected.r - actual.r) < 0.03f && Math.Abs(expected.g - actual.g) < 0.03f && Math.Abs(expected.b - actual.b) < 0.03f,
            $"{when}: expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData("builtin", false)]
    [InlineData("addon", false)]
    [InlineData("builtin", true)]
    [InlineData("addon", true)]
    public void TheVideoLoopHoldsTheFirstColourThenMovesThroughTheListAndStopsOnTheLastInSleepMode(string kind, bool sleep)
    {
        var manager = Make(kind, Record([C0, C1, C2], [M0, M1]));
        AppManager.Session.SleepModeOn = sleep;
        // The record is chosen at enable, so sleep mode turned on later only ends the loops at their last colours.
        Near(C0, Sky, "at enable");
        At(9);
        Near(C0, Sky, "held for the delay");
        // The step runs from 10 s to 20 s, so 15 s is its middle.
        At(15);
        Near(Color.Lerp(C0, C1, 0.5f), Sky, "half way to the second colour");
        // The extra 0.1 s makes sure the step has ended; the next one has by then moved a channel
        // by only about 0.01.
        At(20.1);
        Near(C1, Sky, "second colour");
        Near(M1, Holder, "holder's second colour");
        At(30.1);
        Near(C2, Sky, "third colour");
        // Three colours give 2 here: the value is the last index of the list, not its length.
        Assert.Equal(2, manager.totalColors);
        // The holder's loop: m0 held, m1 at 20 s, then back to m0 at 30 s unless sleep ends it (the add-on's rule).
        Near(sleep && kind == "addon" ? M1 : M0, Holder, "holder after its list");
        At(40.1);
        Near(sleep ? C2 : C0, Sky, "after the list");
    }

    /// <summary>
    /// The loop runs when nothing is stored or when 1 is stored; 0 and also 2 keep it off.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void TheStoredToggleDecidesWhetherTheLoopRuns(int? stored, bool loops)
    {
        // A null case leaves the key out of the preferences altogether, which is not the same as
        // storing 0.
        if (stored is { } value) bed.Prefs.SetInt(VideoManagerBase.LoopToggleKey, value);
        var manager = Make("builtin", Record([C0, C1], [M0, M1]));
        At(20.1);
        Near(loops ? C1 : C0, Sky, "after one step");
        Near(loops ? M1 : M0, Holder, "holder after one step");
        Assert.Equal(loops, manager.loopEnvironmentColors);
    }

    [Fact]
    public void EmptyHalvesAreSkippedAndTheMeshAloneStepsEvery600Seconds()
    {
        // Gives the sphere a known colour first, so that leaving it alone can be told from
        // resetting it.
        sphereMaterial.SetColor(Material.ColorProperty, C2);
        var manager = Make("addon", Record([], [M0, M1]));
        Assert.Equal(600f, manager.intervalTime);
        Near(C2, Sky, "the empty video half leaves the sphere alone");
        At(10);
        Near(M0, Holder, "first mesh step lasts the delay");
        // The first mesh step ends at 10 s and the next takes 600 s, so its middle is at 10 + 300
        // = 310 s.
        At(310);
        Near(Color.Lerp(M0, M1, 0.5f), Holder, "later steps last 600 s");

        // With video colours in the record the interval is the delay again, even though there is
        // no sphere to show them.
        var alone = Make("builtin", Record([C0, C1], [M0]), sphere: false);
        Assert.Equal(10f, alone.intervalTime);
        var noRecord = Make("builtin", null);
        // Runs all three managers 20 s further, past the 10 s hold, so a missing sphere or record
        // would have had time to cause an error.
        At(330);
        Assert.Equal(0, noRecord.colorVideoID);
        Assert.Empty(bed.Errors());
    }

    [Theory]
    [InlineData("builtin", true)]
    [InlineData("addon", false)]
    public void WhileTheFrontMenuLoadsInSleepModeOnlyTheBuiltInManagerTakesTheSleepColours(string kind, bool sleepColours)
    {
        // Both flags are set before Make, because the manager chooses its colours when it is
        // enabled.
        AppManager.Session.SleepModeOn = true;
        Overlord.AppManager!.loadingFrontMenu = true;
        var manager = Make(kind, Record([C0, C1], [M0]));
        Assert.Same(sleepColours ? bed.Root.sleepModeEnvironmentColors : manager.environmentColor, manager.environmentColorsUsed);
        Near(sleepColours ? S0 : C0, Sky, "first colour");
        Overlord.AppManager.loadingFrontMenu = false;
    }

    [Fact]
    public void TurningTheLoopOffFadesOutResetsAndFadesBackWhileNoChangeDoesNothing()
    {
        var manager = Make("builtin", Record([C0, C1], [M0, M1]));
        // At 18 s the sky is 8 s into its 10 s step, about (0.2, 0.8, 0), so a reset to C0 is easy
        // to see.
        At(18);
        var fade = Stillwend.Engine.Vr.VrRuntime.Instance.ScreenFade;
        fade.SetFadeLevel(0f);

        // The stored setting still agrees with the running loop, so no fade may start.
        manager.CheckIfLoopEnvironmentColorsSettingChanged();
        Assert.False(fade.IsFading);

        bed.Prefs.SetInt(VideoManagerBase.LoopToggleKey, 0);
        manager.CheckIfLoopEnvironmentColorsSettingChanged();
        var marks = new List<(double, float, Color)>();
        // Mark i is taken at 0.05 * (i + 1) seconds: marks[9] at 0.5 s, marks[11] at 0.6 s,
        // marks[15] at 0.8 s and the last at 1.2 s.
        for (int i = 0; i < 24; i++)
        {
            bed.RunFor(0.05, 0.05);
            marks.Add((0.05 * (i + 1), fade.CurrentAlpha, Sky));
        }
        // The marks were taken without At, so the time is added here; otherwise the next At would
        // run 1.2 s too far.
        now += 24 * 0.05;
        // At 0.5 s the view is fully covered while the sky still has its old colour: the reset
        // happens behind the cover, where the user can't see the jump.
        Assert.Equal(1f, marks[9].Item2, 2);
        Assert.NotEqual(C0, marks[9].Item3);
        Near(C0, marks[11].Item3, "reset by 0.6 s");
        Assert.True(marks[15].Item2 is > 0.1f and < 0.9f, "fading back at 0.8 s");
        Assert.Equal(0f, marks[^1].Item2, 2);
        At(60);
        Near(C0, Sky, "the loop stays off");
        Near(M0, Holder, "the holder stays on its first colour");

        bed.Prefs.SetInt(VideoManagerBase.LoopToggleKey, 1);
        manager.CheckIfLoopEnvironmentColorsSettingChanged();
        At(69.5);
        Near(C0, Sky, "held again");
        At(75);
        // Half way at 75 s fits a loop that starts again at 60 s, when the toggle is turned on,
        // with a hold of 10 s.
        Near(Color.Lerp(C0, C1, 0.5f), Sky, "looping again");
    }

    [Fact]
    public void DisablingAndEnablingRestartsBothLoopsWithTheHold()
    {
        var manager = Make("addon", Record([C0, C1], [M0, M1]));
        At(15);
        manager.enabled = false;
        // The colour is caught in the middle of a step, so a loop still running while disabled
        // would change it by 25 s.
        var stopped = Sky;
        At(25);
        Assert.Equal(stopped, Sky);
        manager.enabled = true;
        Near(C0, Sky, "first colour again");
        // Enabled again at 25 s, the manager holds its first colours until 35 s, so 34 s is still
        // within the hold.
        At(34);
        Near(C0, Sky, "held again");
        Near(M0, Holder, "holder held again");
        Assert.Same(manager.gameObject.GetComponent<MediaPlayer>(), ((VideoManagerAddOn)manager).MediaPlayer);
        Assert.Equal(180f, manager.transform.localEulerAngles.Y, 1);
    }
}
