/*
 * Drives the quit confirmation with a fake keyboard and pointer and checks its answers, its
 * wording and what gets past it. Frame plays the window's part: it offers each poll to the prompt
 * first, feeds the engine's input only when the prompt does not take it, then steps the world and
 * counts the frames in which a watched key, button or click went down. Tap and Click are built
 * from Frame. The last test uses a whole ApplicationHost instead, with its own clock, world and
 * French prompt.
 */
using System.Numerics;
using Raylib_cs;
using Stillwend.Engine.Inputs;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Storage;
using Stillwend.Engine.Vr;

namespace Stillwend.Desktop.Tests.Devices;

/// <summary>The window's quit confirmation: its answers, and that no key or click of it reaches the application.</summary>
public sealed class QuitConfirmationTests : IDisposable
{
    /// <summary>
    /// The same size goes to TakePoll and to the layout rectangles; if they differed, the points
    /// that Click aims at could miss the buttons.
    /// </summary>
    private const float W = 1280, H = 720;

    private sealed class FakeKeyboard : IKeyboard
    {
        public readonly Queue<KeyboardKey> Pressed = new();
        public readonly HashSet<KeyboardKey> Held = new();

        public KeyboardKey NextPressed() => Pressed.Count > 0 ? Pressed.Dequeue() : KeyboardKey.Null;

        public bool IsDown(KeyboardKey key) => Held.Contains(key);
    }

    private readonly ManualClock clock = new();
    private readonly World world;
    private readonly FakeKeyboard keyboard = new();
    private readonly KeyPoll keys = new();
    private readonly QuitConfirmation prompt;
    /// <summary>
    /// The mouse state that the next Frame reports; Click changes it between frames.
    /// </summary>
    private bool leftDown;
    private Vector2 pointer;

    /// <summary>Frames in which the application saw Escape, Enter or Back go down.</summary>
    private int appSawKeys;

    public QuitConfirmationTests()
    {
        world = new World(clock);
        world.MakeCurrent();
        // Only the question has a translation here; null for the other ids lets one prompt show
        // both a translated text and the fallback.
        prompt = new QuitConfirmation(world, id => id == QuitConfirmation.QuestionId ? ("¿QUIERES SALIR?", "es") : null);
    }

    public void Dispose() => prompt.Dispose();

    private VrRuntime Vr => world.Service<VrRuntime>();

    /// <summary>One poll as the window makes it, then the frame.</summary>
    private void Frame()
    {
        keys.Take(keyboard);
        // True means the prompt kept this poll, and then neither keys nor mouse are fed to the
        // engine in this frame.
        if (!prompt.TakePoll(keys, leftDown, pointer, W, H))
        {
            InputMapper.FeedKeys(world.Service<InputState>(), keys);
            VrMapper.FeedKeys(Vr, keys);
            // The mouse is asked about separately: keys may pass again while the prompt still
            // holds the button, whose state is then not fed at all.
            if (!prompt.HoldsMouse(leftDown)) world.Service<InputState>().SetMouseButton(0, leftDown);
        }
        clock.Advance(1.0 / 72.0);
        world.Step();
        // Counts frames, not keys: an Escape tap that shows as both KeyCode.Escape and Back in one
        // frame adds one.
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.Return) || VrInput.GetDown(VrInput.Button.Back, VrInput.Controller.Touch)
            || VrInput.GetDown(VrInput.Button.Start, VrInput.Controller.Touch) || Input.GetMouseButtonDown(0))
            appSawKeys++;
    }

    /// <summary>
    /// A button's rectangle holds its width in Z and its height in W, so X 100 with Z 80 gives 140.
    /// None gives a point five pixels inside the panel's corner, which is on the panel but on no
    /// button.
    /// </summary>
    private Vector2 Centre(QuitConfirmation.Part part)
    {
        if (part == QuitConfirmation.Part.None) return new Vector2(QuitConfirmation.PanelRect(W, H).X + 5, QuitConfirmation.PanelRect(W, H).Y + 5);
        var r = prompt.ButtonRect(part, W, H);
        return new Vector2(r.X + r.Z / 2, r.Y + r.W / 2);
    }

    /// <summary>
    /// The press is queued once and the key then stays held for heldFrames polls; two frames
    /// without it follow, so the release is polled before the caller asserts.
    /// </summary>
    private void Tap(KeyboardKey key, int heldFrames)
    {
        keyboard.Pressed.Enqueue(key);
        keyboard.Held.Add(key);
        for (int f = 0; f < heldFrames; f++) Frame();
        keyboard.Held.Remove(key);
        Frame();
        Frame();
    }

    /// <summary>
    /// The pointer rests on the target for a frame before the button goes down, and moves to
    /// releaseOn while it is still down, so press, drag and release each get a frame of their own.
    /// </summary>
    private void Click(QuitConfirmation.Part on, QuitConfirmation.Part releaseOn)
    {
        pointer = Centre(on);
        Frame();
        leftDown = true;
        Frame();
        pointer = Centre(releaseOn);
        Frame();
        leftDown = false;
        Frame();
        Frame();
    }

    [Theory]
    [InlineData("enter", true)]
    [InlineData("escape", false)]
    [InlineData("click quit", true)]
    [InlineData("click stay", false)]
    public void EachAnswerClosesThePromptAndOnlyQuitQuits(string answer, bool quits)
    {
        Vr.RequestQuitConfirmation();
        Assert.True(prompt.IsShowing);
        Assert.Equal("¿QUIERES SALIR?", prompt.Question);
        Assert.Equal("Quit", prompt.QuitLabel); // an id without a row keeps the English fallback
        Frame();
        switch (answer)
        {
            case "enter": Tap(KeyboardKey.Enter, 1); break;
            case "escape": Tap(KeyboardKey.Escape, 10); break; // held on past the close: still not the application's
            case "click quit": Click(QuitConfirmation.Part.Quit, QuitConfirmation.Part.Quit); break;
            default: Click(QuitConfirmation.Part.Stay, QuitConfirmation.Part.Stay); break;
        }
        Assert.False(prompt.IsShowing);
        Assert.Equal(quits, world.QuitWasRequested);
        Assert.Equal(0, appSawKeys);

        // Closed, the window's keys reach the application again.
        Tap(KeyboardKey.Escape, 1);
        // Exactly one: the count was 0 while the prompt was up, and this single tap is the first
        // key to get through.
        Assert.Equal(1, appSawKeys);
    }

    [Fact]
    public void WhileUpNoKeyOrClickReachesTheApplicationAndAClickMustStartAndEndOnOneButton()
    {
        Vr.RequestQuitConfirmation();
        Tap(KeyboardKey.Space, 1);
        Tap(KeyboardKey.R, 3);
        Click(QuitConfirmation.Part.None, QuitConfirmation.Part.None); // on the panel, off the buttons
        Click(QuitConfirmation.Part.Quit, QuitConfirmation.Part.Stay); // dragged off: no answer
        Click(QuitConfirmation.Part.Stay, QuitConfirmation.Part.Quit);
        Vr.RequestQuitConfirmation(); // asked again while up: still the one prompt
        Assert.True(prompt.IsShowing);
        Assert.False(world.QuitWasRequested);
        Assert.Equal(0, appSawKeys);
        // R feeds PrimaryThumbstick, which appSawKeys does not watch, so it needs its own check.
        Assert.False(VrInput.Get(VrInput.Button.PrimaryThumbstick, VrInput.Controller.Touch));
    }

    [Fact]
    public void QuitTakesTheApplicationsQuitRoadInTheCurrentLanguageSoTheHoursAreStored()
    {
        var data = Directory.CreateTempSubdirectory("stillwend-quit-prompt");
        try
        {
            var assets = AppPaths.FindAssets(AppContext.BaseDirectory) ?? throw new InvalidOperationException("assets folder not found");
            var appClock = new ManualClock();
            using var app = new ApplicationHost(new ApplicationHostOptions
            {
                Clock = appClock,
                Paths = new AppPaths(data.FullName, assets),
                PreferencesInMemory = true,
                Onboarded = true,
                Offline = true,
                ParseOnLoadingThread = false,
            });
            var appWorld = app.World;
            appWorld.App.SystemLanguage = SystemLanguage.French;
            // Using declarations are disposed in reverse order: the prompt goes before the host
            // whose world it uses, and both before the finally block deletes the data folder.
            using var frenchPrompt = new QuitConfirmation(appWorld, app.Translate);
            app.Boot();
            // Starting takes many frames. The limit of 72 * 30 = 2160 frames is 30 seconds on the
            // manual clock, so a failed start ends the test instead of looping for ever.
            for (int i = 0; Overlord.AppManager == null; i++)
            {
                Assert.True(i < 72 * 30, "the application did not start");
                appClock.Advance(1.0 / 72.0);
                appWorld.Step();
            }
            Overlord.Instance!.totalHoursMeditated = 2.5;

            appWorld.Service<VrRuntime>().RequestQuitConfirmation();
            Assert.Equal(("VOULEZ-VOUS QUITTER ?", "QUITTER", "RESTER", "fr"),
                (frenchPrompt.Question, frenchPrompt.QuitLabel, frenchPrompt.StayLabel, frenchPrompt.LanguageTag));
            frenchPrompt.Quit();
            // The frame loop ends on the request and sends the quit, as on the window's close.
            Assert.True(appWorld.QuitWasRequested);
            appWorld.SendApplicationQuit();
            // 2.5 is exact both as a double and as a float, so the stored value can be compared
            // without a tolerance.
            Assert.Equal(2.5f, app.Preferences.GetFloat("totalHoursMeditated", 0f));
            // ToList copies the roots first, because destroying one may change the collection
            // being walked.
            foreach (var root in appWorld.KeptScene.RootObjects.ToList()) Stillwend.Engine.Objects.EngineObject.DestroyImmediate(root);
        }
        finally
        {
            // A folder that cannot be deleted must not fail the test or hide the failure that led
            // here.
            try { data.Delete(true); } catch (IOException) { }
        }
    }
}
