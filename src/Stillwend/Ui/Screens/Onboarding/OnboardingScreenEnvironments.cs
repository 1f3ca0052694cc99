namespace Stillwend;

/// <summary>The onboarding environment-category screen; a stand-in that opens empty until onboarding is built.</summary>
[ScreenStandIn]
public sealed class OnboardingScreenEnvironments : ContentMenu;
