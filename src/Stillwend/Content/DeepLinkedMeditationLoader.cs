using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>The deep-linked meditation loader; empty until deep-linked sessions are built.</summary>
public sealed class DeepLinkedMeditationLoader : Behaviour;
