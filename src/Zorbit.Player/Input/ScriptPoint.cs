using System.Numerics;

namespace Zorbit.Player.Input;

/// <summary>
/// A point of an input script: pixels from the top-left corner of the screen (as screenshots count them),
/// or fractions of the screen's width and height.
/// </summary>
internal readonly record struct ScriptPoint(float X, bool XIsFraction, float Y, bool YIsFraction)
{
    /// <summary>The point in the engine's input space: pixels from the lower-left corner of a screen of the given size.</summary>
    public Vector2 OnScreen(int width, int height)
    {
        float x = XIsFraction ? X * width : X;
        float y = YIsFraction ? Y * height : Y;
        return new Vector2(x, height - y);
    }
}
