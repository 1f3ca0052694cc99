using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>The no-internet notice; a stand-in with no behaviour until the notice screens are built.</summary>
public sealed class NoInternetMenu : Behaviour;
