using System.Numerics;
using Raylib_cs;

namespace Orvex.Desktop;

/// <summary>
/// The window's mouse and keyboard as the phone's input: the primary button is a finger (see
/// <see cref="PointerTouch"/>), the other buttons and the wheel stay a pointer's, keys are keys (Escape is
/// the back button), and typed characters are text. Positions count pixels of the emulated screen from its
/// lower-left corner; a finger can only come down on the screen, not on the bars around it.
/// </summary>
internal sealed class WindowInput(DesktopWindow window) : IInputBackend
{
    readonly HashSet<KeyboardKey> _held = new();
    readonly List<KeyboardKey> _released = new();
    bool _touching;

    public void Poll(InputState input)
    {
        PixelRect screen = window.ScreenArea;
        Vector2 framebuffer = Raylib.GetMousePosition() * window.PixelsPerPoint;
        Vector2 position = OnScreen(framebuffer, screen, window.ScreenSize);
        input.MovePointer(position);

        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && !_touching && screen.Contains(framebuffer.X, framebuffer.Y))
        {
            PointerTouch.Press(input, position);
            _touching = true;
        }
        else if (_touching && !Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            PointerTouch.Release(input, position);
            _touching = false;
        }
        else if (_touching && Raylib.GetMouseDelta() != Vector2.Zero)
        {
            PointerTouch.Move(input, position);
        }
        PollButton(input, MouseButton.Right, 1);
        PollButton(input, MouseButton.Middle, 2);

        Vector2 wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            input.Scroll(wheel);
        }

        PollKeys(input);
        PollText(input);
    }

    /// <summary>
    /// A framebuffer point (pixels from the window's top-left corner) in the screen's input space: pixels of
    /// a <paramref name="size"/> screen shown in the area <paramref name="screen"/>, from its lower-left corner.
    /// </summary>
    internal static Vector2 OnScreen(Vector2 framebuffer, PixelRect screen, (int Width, int Height) size)
    {
        var scale = new Vector2((float)size.Width / Math.Max(1, screen.Width), (float)size.Height / Math.Max(1, screen.Height));
        return new Vector2(framebuffer.X - screen.X, screen.Height - (framebuffer.Y - screen.Y)) * scale;
    }

    static void PollButton(InputState input, MouseButton button, int index)
    {
        if (Raylib.IsMouseButtonPressed(button))
        {
            input.PressPointer(index);
        }
        if (Raylib.IsMouseButtonReleased(button))
        {
            input.ReleasePointer(index);
        }
    }

    void PollKeys(InputState input)
    {
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            KeyCode code = KeyMap.ToKeyCode(key);
            if (code != KeyCode.None)
            {
                input.PressKey(code);
                _held.Add(key);
            }
        }
        _released.Clear();
        foreach (KeyboardKey key in _held)
        {
            if (!Raylib.IsKeyDown(key))
            {
                _released.Add(key);
            }
        }
        foreach (KeyboardKey key in _released)
        {
            _held.Remove(key);
            input.ReleaseKey(KeyMap.ToKeyCode(key));
        }
    }

    static void PollText(InputState input)
    {
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c is >= 0x20 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF) and not 0x7F)
            {
                input.TypeText(char.ConvertFromUtf32(c));
            }
        }
    }
}
