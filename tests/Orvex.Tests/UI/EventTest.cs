/*
 * Gives pointer and keyboard tests a scene that reacts to input, and helpers that feed it. Each
 * helper queues input on the engine and then runs a frame, in which the input module can handle
 * it, so a test can check results as soon as the helper returns. Handlers' calls are read from the
 * recorder's shared log.
 */
using Orvex.UI;

namespace Orvex.Tests.UI;

/// <summary>A canvas that takes pointer events, an event system with the standard input module, and input helpers.</summary>
public abstract class EventTest : UITest
{
    protected const float Frame = 1f / 60f;

    protected EventTest()
    {
        CanvasObject.AddComponent<GraphicRaycaster>();
        var systemObject = new SceneObject("EventSystem");
        EventSystem = systemObject.AddComponent<EventSystem>();
        InputModule = systemObject.AddComponent<StandaloneInputModule>();
        InputModule.ForceModuleActive = true;
        // The recorder is static, so entries left by an earlier test would otherwise show up in
        // this one.
        Recorder.Log.Clear();
        Recorder.Data.Clear();
    }

    protected EventSystem EventSystem { get; }

    protected StandaloneInputModule InputModule { get; }

    protected static List<string> EventLog => Recorder.Log;

    /// <summary>An image (a raycast target) with its lower-left corner at (x, y) of the canvas.</summary>
    protected Image Panel(string name, float x, float y, float width, float height, Node? parent = null)
    {
        RectNode rect = Box(name, x, y, width, height, parent);
        return rect.SceneObject.AddComponent<Image>();
    }

    protected void NextFrame(float dt = Frame) => Engine.RunFrames(1, dt);

    protected void MoveTo(float x, float y)
    {
        Engine.Input.MovePointer(new Vector2(x, y));
        NextFrame();
    }

    protected void Press(float x, float y, int button = 0)
    {
        Engine.Input.MovePointer(new Vector2(x, y));
        Engine.Input.PressPointer(button);
        NextFrame();
    }

    protected void Release(int button = 0)
    {
        Engine.Input.ReleasePointer(button);
        NextFrame();
    }

    /// <summary>
    /// The move and the release fall in the same frame, with no frame in between at the new
    /// position.
    /// </summary>
    protected void ReleaseAt(float x, float y, int button = 0)
    {
        Engine.Input.MovePointer(new Vector2(x, y));
        Release(button);
    }

    protected void Click(float x, float y)
    {
        Press(x, y);
        Release();
    }

    /// <summary>
    /// Takes steps + 2 frames: the press, the moves and the release. From 0 to 100 in four steps
    /// the pointer stops at 25, 50, 75 and 100, so the release happens exactly at the target.
    /// </summary>
    protected void Drag(float fromX, float fromY, float toX, float toY, int steps = 4)
    {
        Press(fromX, fromY);
        for (int i = 1; i <= steps; i++)
        {
            MoveTo(fromX + (toX - fromX) * i / steps, fromY + (toY - fromY) * i / steps);
        }
        Release();
    }

    protected void Type(string text)
    {
        Engine.Input.TypeText(text);
        NextFrame();
    }

    /// <summary>
    /// Held keys go down before the key and come up after the frame, so they count as held while it
    /// is handled. Their release is seen only in the next frame that runs.
    /// </summary>
    protected void Key(KeyCode key, params KeyCode[] held)
    {
        foreach (KeyCode h in held)
        {
            Engine.Input.PressKey(h);
        }
        Engine.Input.PressKey(key);
        Engine.Input.ReleaseKey(key);
        NextFrame();
        foreach (KeyCode h in held)
        {
            Engine.Input.ReleaseKey(h);
        }
    }

    protected static void Near(float expected, float actual, string what, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"{what}: expected {expected}, got {actual}");
}
