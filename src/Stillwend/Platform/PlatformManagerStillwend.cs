using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>The two-person room manager the front menu's room button calls; a stand-in with no rooms or calls until they are built.</summary>
public sealed class PlatformManagerStillwend : Behaviour;
