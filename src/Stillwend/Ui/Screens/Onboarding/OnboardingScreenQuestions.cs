namespace Stillwend;

/// <summary>The onboarding questions screen; a stand-in that opens empty until onboarding is built.</summary>
[ScreenStandIn]
public sealed class OnboardingScreenQuestions : ContentMenu;
