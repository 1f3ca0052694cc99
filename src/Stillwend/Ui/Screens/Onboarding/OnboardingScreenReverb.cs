namespace Stillwend;

/// <summary>The onboarding reverb question; a stand-in that opens empty until onboarding is built.</summary>
[ScreenStandIn]
public sealed class OnboardingScreenReverb : ContentMenu;
