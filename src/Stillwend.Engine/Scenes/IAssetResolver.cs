namespace Stillwend.Engine.Scenes;

/// <summary>
/// Turns an <c>{"asset": "pack/entry"}</c> value of a scene or template file into content (a clip, a texture...).
/// The host registers one; it is called on the main thread while a file is built.
/// </summary>
public interface IAssetResolver
{
    /// <summary>The entry of the pack as the wanted type, or null when there is no such entry.</summary>
    object? Resolve(Type wantedType, string pack, string entry);
}
