namespace Stillwend.Engine.Objects;

/// <summary>
/// A field value that must not be shared between an original and its instantiated copy (an event's listener list,
/// say): Instantiate asks it for the copy's own value.
/// </summary>
public interface IInstanceCopy
{
    object CopyForInstance(ObjectRemap remap);
}
