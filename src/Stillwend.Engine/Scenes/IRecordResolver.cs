namespace Stillwend.Engine.Scenes;

/// <summary>
/// Turns a <c>{"record": "id"}</c> value of a scene or template file into an authored record. The application
/// registers one; it is called on the main thread while a file is built.
/// </summary>
public interface IRecordResolver
{
    /// <summary>The record with the id as the wanted type, or null when no record has that id.</summary>
    object? Resolve(Type wantedType, string id);
}
