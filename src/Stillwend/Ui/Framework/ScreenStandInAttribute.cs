namespace Stillwend;

/// <summary>
/// Marks a screen class that is not built yet: it takes input with one trace line, and a switch to its state creates
/// no template for it (a bare frame with nothing behind it would look broken) and says so once.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ScreenStandInAttribute : Attribute;
