namespace Stillwend;

/// <summary>The onboarding welcome screen; a stand-in that opens empty until onboarding is built.</summary>
[ScreenStandIn]
public sealed class OnboardingScreenHello : ContentMenu;
