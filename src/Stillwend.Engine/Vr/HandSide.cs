namespace Stillwend.Engine.Vr;

/// <summary>Which hand (or which touch controller) a pose, a hand or a pinch belongs to.</summary>
public enum HandSide
{
    Left = 0,
    Right = 1,
}

/// <summary>The fingers whose pinch against the thumb the hand tracking reports.</summary>
public enum HandFinger
{
    Thumb = 0,
    Index = 1,
    Middle = 2,
    Ring = 3,
    Pinky = 4,
}
