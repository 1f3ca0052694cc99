namespace Stillwend.Engine.Tweens;

/// <summary>How a looping tween runs its next pass.</summary>
public enum LoopType
{
    /// <summary>Every pass runs from the start value to the end value.</summary>
    Restart = 0,
    /// <summary>Passes alternate: there, back, there...</summary>
    PingPong = 1,
}
