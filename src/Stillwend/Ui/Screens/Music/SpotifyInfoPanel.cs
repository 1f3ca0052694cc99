using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>The streaming-service notice of the music menu; a stand-in with no behaviour until the music menus are built.</summary>
public sealed class SpotifyInfoPanel : Behaviour;
