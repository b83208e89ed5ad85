using System.Numerics;

namespace Orvex.Desktop;

/// <summary>
/// A mouse standing in for a finger: the primary button pressed on the screen is finger 0 touching it.
/// Each call feeds the pointer (position and button 0) and the touch together, so that code reading either sees the same.
/// </summary>
public static class PointerTouch
{
    /// <summary>The finger the mouse stands for.</summary>
    public const int FingerId = 0;

    /// <summary>The finger touches at <paramref name="position"/> (pixels from the lower-left corner of the screen).</summary>
    public static void Press(InputState input, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(input);
        input.MovePointer(position);
        input.PressPointer(0);
        input.BeginTouch(FingerId, position);
    }

    /// <summary>The touching finger moves to <paramref name="position"/>.</summary>
    public static void Move(InputState input, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(input);
        input.MovePointer(position);
        input.MoveTouch(FingerId, position);
    }

    /// <summary>The finger leaves the screen at <paramref name="position"/>.</summary>
    public static void Release(InputState input, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(input);
        input.MovePointer(position);
        input.ReleasePointer(0);
        input.EndTouch(FingerId, position);
    }
}
