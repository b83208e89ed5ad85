using System.Numerics;

namespace Orvex;

/// <summary>Input of the current frame: keys, pointer, touches and typed text. See <see cref="InputState"/>.</summary>
public static class Input
{
    static InputState State => Engine.Require().Input;

    /// <summary>True while <paramref name="key"/> is held down.</summary>
    public static bool GetKey(KeyCode key) => State.GetKey(key);

    /// <summary>True in the frame in which <paramref name="key"/> went down.</summary>
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);

    /// <summary>True in the frame in which <paramref name="key"/> was released.</summary>
    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);

    /// <summary>True when any key went down this frame.</summary>
    public static bool AnyKeyDown => State.AnyKeyDown;

    /// <summary>The pointer position in pixels from the lower-left corner.</summary>
    public static Vector2 PointerPosition => State.PointerPosition;

    /// <summary>Scroll-wheel movement this frame.</summary>
    public static Vector2 ScrollDelta => State.ScrollDelta;

    /// <summary>True while pointer button <paramref name="button"/> (0 primary, 1 secondary, 2 middle) is held.</summary>
    public static bool GetPointerButton(int button) => State.GetPointerButton(button);

    /// <summary>True in the frame in which pointer button <paramref name="button"/> went down.</summary>
    public static bool GetPointerButtonDown(int button) => State.GetPointerButtonDown(button);

    /// <summary>True in the frame in which pointer button <paramref name="button"/> was released.</summary>
    public static bool GetPointerButtonUp(int button) => State.GetPointerButtonUp(button);

    /// <summary>Text typed since the previous frame.</summary>
    public static string TypedText => State.TypedText;

    /// <summary>Number of fingers reported this frame.</summary>
    public static int TouchCount => State.TouchCount;

    /// <summary>The finger at <paramref name="index"/>.</summary>
    public static Touch GetTouch(int index) => State.GetTouch(index);
}
