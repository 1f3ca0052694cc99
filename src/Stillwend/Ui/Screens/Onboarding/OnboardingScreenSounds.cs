namespace Stillwend;

/// <summary>The onboarding sound set-up screen (plain and advanced); a stand-in that opens empty until onboarding is built.</summary>
[ScreenStandIn]
public sealed class OnboardingScreenSounds : ContentMenu;
