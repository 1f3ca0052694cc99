namespace Stillwend.MovementTraining;

/// <summary>The movement-training module's own enumerations.</summary>
public static class Enums
{
    /// <summary>Whose orb: the left hand's dark ones or the right hand's white ones.</summary>
    public enum Color
    {
        Black = 0,
        White = 1,
    }
}
