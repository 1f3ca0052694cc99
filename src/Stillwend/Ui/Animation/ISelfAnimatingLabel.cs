namespace Stillwend;

/// <summary>
/// A label that animates its own text (a menu's <c>HeaderText</c>): an <see cref="AnimationBehaviour"/> above it
/// neither records, fades nor restores that text.
/// </summary>
public interface ISelfAnimatingLabel;
