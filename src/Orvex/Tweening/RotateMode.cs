namespace Orvex.Tweening;

/// <summary>How a rotation tween gets from the current rotation to the target angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest way between the two orientations (never more than half a turn).</summary>
    Shortest,
    /// <summary>Each Euler angle runs from its current value to the given one, so 360 makes a full turn.</summary>
    Beyond360,
}
