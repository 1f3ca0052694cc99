using System.Diagnostics;
using S = Stillwend.Enums.AppState;

namespace Stillwend.Bench;

// The onboarding screens among the menus' open targets, and the greeting at rest once it has revealed itself.
internal static partial class MenusBench
{
    /// <summary>
    /// The onboarding states, in their order; each is opened directly, as its predecessor's switch opens it. A method,
    /// since the menus' list is made from it and static fields of two files have no set order.
    /// </summary>
    private static S[] OnboardingMenus() =>
    [
        S.OnboardingScreenHello, S.OnboardingScreenQuestion, S.OnboardingScreenEnvironments, S.OnboardingScreenSounds,
        S.OnboardingScreenAdvancedAudioSettings, S.OnboardingScreenReverbYesNo,
    ];

    /// <summary>Recorded rounds over the onboarding screens (after one that loads and compiles them).</summary>
    private const int OnboardingRounds = 50;

    /// <summary>Seconds the greeting takes to reveal itself, with a margin: the rest figures are read after it.</summary>
    private const double GreetingRevealSeconds = 8.5;

    /// <summary>Seconds of the revealed greeting that the idle frame and the allocation are read over.</summary>
    private const double GreetingRestSeconds = 20;

    /// <summary>Opens every onboarding screen in turn, the first round unrecorded; back on the front menu after.</summary>
    private static void OnboardingOpens()
    {
        var states = OnboardingMenus();
        for (int round = 0; round <= OnboardingRounds; round++)
        {
            recording = round > 0;
            foreach (var state in states)
            {
                MeasureSwitch(() => Overlord.AppManager!.SwitchState(state, true, false, false));
                Settle(SettleSeconds);
            }
        }
        recording = false;
        BackToTheFrontMenu();
    }

    /// <summary>
    /// The greeting once revealed (icon, words, Begin and Skip in): the frame's 99th percentile in µs and the bytes
    /// allocated per frame, with nothing touched.
    /// </summary>
    private static (double FrameP99Us, double BytesPerFrame) RevealedGreeting()
    {
        Overlord.AppManager!.SwitchState(S.OnboardingScreenHello, true, false, false);
        Settle(GreetingRevealSeconds);
        // The credits before it loaded a fresh menu place, whose sky video may still be opening.
        VideosUnderWay.Wait(Step);
        var (p99, perFrame) = TimeFrames(GreetingRestSeconds, _ => true);
        if (detail) Console.WriteLine($"detail rest OnboardingScreenHello (revealed): p99 {p99:0} us, {perFrame:0.##} bytes per frame");
        BackToTheFrontMenu();
        return (p99, perFrame);
    }

    // The sound screens leave the samples playing when left by a direct switch: they stop, and the menu mix returns.
    private static void BackToTheFrontMenu()
    {
        var audio = Overlord.Instance?.AudioManager;
        audio?.StopSamples();
        audio?.SwitchToMainMenuSnapshot();
        Overlord.AppManager!.SwitchState(S.FrontMenu, false, false, false);
        Settle(2);
        Expect(S.FrontMenu);
    }
}
