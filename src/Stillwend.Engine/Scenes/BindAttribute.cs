namespace Stillwend.Engine.Scenes;

/// <summary>Lets scene and template files set a non-public field or property, as they set public ones.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class BindAttribute : Attribute;
