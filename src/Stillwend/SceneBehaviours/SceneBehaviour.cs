using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>
/// A behaviour of a place's scene. One that lacks a reference it cannot work without says so once, in one Error
/// naming its object and the field, and then stays idle instead of failing every frame.
/// </summary>
public abstract class SceneBehaviour : Behaviour
{
    /// <summary>Whether a required reference was missing; the behaviour then does nothing.</summary>
    protected bool Idle { get; private set; }

    /// <summary>
    /// Checks one required reference: when it is missing, writes the Error, switches the behaviour off and answers
    /// false.
    /// </summary>
    protected bool Require(bool present, string field) => Require(present, field, Enums.LoggingLevel.Error);

    /// <summary>
    /// Checks an authored set-up the behaviour cannot work from (too few materials, a tile count below 1): one
    /// Warning, then idle, as for a missing reference.
    /// </summary>
    protected bool Expect(bool present, string field) => Require(present, field, Enums.LoggingLevel.Warning);

    private bool Require(bool present, string field, Enums.LoggingLevel level)
    {
        if (present || Idle) return present && !Idle;
        Idle = true;
        Logger.Write(level, GetType().Name, "Start", $"'{gameObject.name}' has no {field}; {GetType().Name} stays idle.");
        enabled = false;
        return false;
    }
}
