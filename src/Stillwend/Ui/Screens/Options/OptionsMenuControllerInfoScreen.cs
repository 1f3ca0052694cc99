using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>The controller information panel of the options menu; a stand-in with no behaviour until the options menu is built.</summary>
public sealed class OptionsMenuControllerInfoScreen : Behaviour;
