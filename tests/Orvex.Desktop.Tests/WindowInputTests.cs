/*
 * Sends made-up X events to a real window and checks what an engine run in that window reports. A
 * test moves, presses or refocuses through FakeInput, runs a few frames with Frames, and then
 * compares the lines that Recorder behaviours wrote down, in order. The window is shared through
 * the fixture, while each test makes its own engine and must leave the window usable for the next
 * one.
 */
using Raylib_cs;

namespace Orvex.Desktop.Tests;

/// <summary>The window's mouse and keyboard reach the engine as the phone's finger, keys and text.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowInputTests(WindowFixture fixture) : IDisposable
{
    /// <summary>
    /// An X key symbol, as FakeInput.Key expects, and not one of the engine's key codes.
    /// </summary>
    const uint Escape = 0xff1b;

    readonly string _root = Directory.CreateTempSubdirectory("orvex-input-tests-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [FakeInputFact]
    public void A_click_is_a_touch_on_the_screen_counted_from_its_lower_left_corner_and_keys_and_text_arrive()
    {
        DesktopWindow window = fixture.Window;
        // Only this test connects the window's input backend; the focus and close tests do without
        // it, as those reach the engine through RunFrame.
        using var engine = new Engine(new EngineOptions
        {
            Application = ApplicationSettings.ForProfile(DevicePlatform.Android, _root),
            InputBackend = window.Input,
        });
        Recorder seen = new SceneObject("Recorder").AddComponent<Recorder>();
        // Made-up motion takes display coordinates, so the window's position is added to each
        // point meant to lie inside it.
        Vector2 origin = Raylib.GetWindowPosition();
        int x = (int)origin.X + 100;
        int y = (int)origin.Y + 200;

        // The pointer is in place before the press, so the touch begins at the right spot. Moving
        // with no button down must record nothing.
        FakeInput.MoveTo(x, y);
        Frames(engine, 3);
        FakeInput.Button(down: true);
        Frames(engine, 3);
        // The move happens within the first of the following frames; in the rest the touch is
        // stationary and Recorder leaves it out, so one Moved line is expected.
        FakeInput.MoveTo(x + 50, y);
        Frames(engine, 3);
        FakeInput.Button(down: false);
        Frames(engine, 3);
        FakeInput.Key(Escape, down: true);
        FakeInput.Key('a', down: true);
        Frames(engine, 3);
        FakeInput.Key(Escape, down: false);
        FakeInput.Key('a', down: false);
        Frames(engine, 3);

        // Screen y counts up from the bottom, so 200 below the top of an 800-high screen is 600.
        // The sum relies on the screen filling the window, with no bars to add.
        float bottom = window.ScreenArea.Height;
        // Within one frame the order is that of Recorder.Update: touches, buttons, keys, then
        // text. That is why Ended comes before button up, and the text after both key presses.
        Assert.Equal(
            [$"touch Began (100, {bottom - 200})", "button down", $"touch Moved (150, {bottom - 200})", $"touch Ended (150, {bottom - 200})", "button up",
             "key Escape down", "key A down", "text 'a'", "key Escape up", "key A up"],
            seen.Events);
    }

    [FakeInputFact]
    public void Losing_and_regaining_the_focus_reaches_every_behaviour_once_each()
    {
        DesktopWindow window = fixture.Window;
        using var engine = new Engine(new EngineOptions { Application = ApplicationSettings.ForProfile(DevicePlatform.Android, _root) });
        Recorder first = new SceneObject("First").AddComponent<Recorder>();
        Recorder second = new SceneObject("Second").AddComponent<Recorder>();
        Vector2 origin = Raylib.GetWindowPosition();
        // Focus is given back to whichever window is under the pointer, so the pointer has to be
        // over this one first.
        FakeInput.MoveTo((int)origin.X + 50, (int)origin.Y + 50);
        FakeInput.Focus(toPointerWindow: true);
        Frames(engine, 3);
        // The focus state at the start is unknown, so it is first set and its events thrown away;
        // only the loss and the return below are counted.
        first.Events.Clear();
        second.Events.Clear();

        FakeInput.Focus(toPointerWindow: false);
        Frames(engine, 3);
        Assert.False(Application.IsFocused);
        FakeInput.Focus(toPointerWindow: true);
        Frames(engine, 3);

        Assert.True(Application.IsFocused);
        Assert.Equal(["focus False", "focus True"], first.Events);
        Assert.Equal(["focus False", "focus True"], second.Events);
    }

    [FakeInputFact]
    public void Closing_the_window_runs_the_quit_sequence()
    {
        DesktopWindow window = fixture.Window;
        // Disposed in the finally block rather than by a using declaration, which would keep it
        // alive until the method ends, alongside the second engine.
        var engine = new Engine(new EngineOptions { Application = ApplicationSettings.ForProfile(DevicePlatform.Android, _root) });
        try
        {
            Recorder seen = new SceneObject("Recorder").AddComponent<Recorder>();
            Frames(engine, 2);
            FakeInput.Close(WindowFixture.Title);
            // The request travels through the X server and may take some frames to arrive. The
            // limit of ten makes a lost request fail the assertion below instead of hanging.
            for (int i = 0; i < 10 && engine.IsRunning; i++)
            {
                Frames(engine, 1);
            }

            Assert.False(engine.IsRunning);
            Assert.Equal(["quit"], seen.Events);
        }
        finally
        {
            engine.Dispose();
        }
        // The close request lasts one frame: the window goes on serving the other tests.
        using var next = new Engine(new EngineOptions { Application = ApplicationSettings.ForProfile(DevicePlatform.Android, _root) });
        Frames(next, 2);
        Assert.True(next.IsRunning);
    }

    /// <summary>
    /// Events taken in at the end of one frame are seen by Update in the next, so a single frame
    /// after an action is not enough to see its effect; most callers run three.
    /// </summary>
    void Frames(Engine engine, int count)
    {
        for (int i = 0; i < count; i++)
        {
            // The window takes in events at the end of each frame; give the X server a moment to hand them over.
            Thread.Sleep(5);
            fixture.Window.RunFrame(engine);
        }
    }

    /// <summary>
    /// Writes each thing it is told or finds in Input as one line, in order, so that a test can
    /// compare a whole session with a list.
    /// </summary>
    sealed class Recorder : Behaviour
    {
        public List<string> Events { get; } = new();

        /// <summary>
        /// Being private, it leaves AddComponent as the way for the tests to get an instance.
        /// </summary>
        Recorder()
        {
        }

        protected override void OnApplicationFocus(bool hasFocus) => Events.Add($"focus {hasFocus}");

        protected override void OnApplicationQuit() => Events.Add("quit");

        protected override void Update()
        {
            for (int i = 0; i < Input.TouchCount; i++)
            {
                Touch touch = Input.GetTouch(i);
                // A held finger reports Stationary in each frame, which would make the list depend
                // on how many frames were run.
                if (touch.Phase != TouchPhase.Stationary)
                {
                    Events.Add($"touch {touch.Phase} ({touch.Position.X:0.#}, {touch.Position.Y:0.#})");
                }
            }
            if (Input.GetPointerButtonDown(0))
            {
                Events.Add("button down");
            }
            if (Input.GetPointerButtonUp(0))
            {
                Events.Add("button up");
            }
            foreach (KeyCode key in new[] { KeyCode.Escape, KeyCode.A })
            {
                if (Input.GetKeyDown(key))
                {
                    Events.Add($"key {key} down");
                }
                if (Input.GetKeyUp(key))
                {
                    Events.Add($"key {key} up");
                }
            }
            if (Input.TypedText.Length > 0)
            {
                Events.Add($"text '{Input.TypedText}'");
            }
        }
    }
}
