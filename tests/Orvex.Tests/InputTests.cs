/*
 * Input events are fed into Engine.Input between frames, and the static Input class is then read
 * for what a script would see. RunFrames is the step that turns queued events into the state of
 * one frame, so nothing is asserted until a frame has run. Edges such as down and up, scroll and
 * text last one frame, while held buttons and the pointer position persist. One test replaces the
 * engine to supply its own input backend.
 */
namespace Orvex.Tests;

public sealed class InputTests : EngineTest
{
    [Fact]
    public void A_key_is_down_for_one_frame_held_until_released_and_up_for_one_frame()
    {
        var seen = new List<(bool Down, bool Held, bool Up)>();
        new SceneObject("Reader").AddComponent<KeyReader>().Seen = seen;

        // The press comes before frame 1 and the release before frame 3. The reader therefore
        // records down with held, held alone, up alone, then nothing.
        Engine.Input.PressKey(KeyCode.Space);
        Engine.RunFrames(2, 0.1f);
        Engine.Input.ReleaseKey(KeyCode.Space);
        Engine.RunFrames(2, 0.1f);

        Assert.Equal([(true, true, false), (false, true, false), (false, false, true), (false, false, false)], seen);
    }

    sealed class KeyReader : Behaviour
    {
        public List<(bool, bool, bool)> Seen = new();

        /// <summary>
        /// Sampling happens in Update, so the list has one entry per frame and shows the state
        /// while scripts run, not after the frame.
        /// </summary>
        protected override void Update() =>
            Seen.Add((Input.GetKeyDown(KeyCode.Space), Input.GetKey(KeyCode.Space), Input.GetKeyUp(KeyCode.Space)));
    }

    [Fact]
    public void A_tap_between_two_frames_is_not_lost()
    {
        // Both events arrive before a frame runs. Comparing only the final key state would miss
        // the tap, so down and up must both be reported in the same frame while held is already
        // false.
        Engine.Input.PressKey(KeyCode.Escape);
        Engine.Input.ReleaseKey(KeyCode.Escape);
        Engine.RunFrames(1, 0.1f);
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.GetKeyUp(KeyCode.Escape));
        Assert.False(Input.GetKey(KeyCode.Escape));
        Assert.True(Input.AnyKeyDown);
        Engine.RunFrames(1, 0.1f);
        Assert.False(Input.GetKeyDown(KeyCode.Escape));
        Assert.False(Input.AnyKeyDown);
    }

    [Fact]
    public void Pointer_scroll_and_text_are_per_frame()
    {
        Engine.Input.MovePointer(new Vector2(5, 6));
        Engine.Input.PressPointer(0);
        // Scroll steps within one frame add up, 1 + 2 = 3, and typed pieces are joined in the
        // order they came.
        Engine.Input.Scroll(new Vector2(0, 1));
        Engine.Input.Scroll(new Vector2(0, 2));
        Engine.Input.TypeText("你");
        Engine.Input.TypeText("好");
        Engine.RunFrames(1, 0.1f);

        Assert.Equal(new Vector2(5, 6), Input.PointerPosition);
        Assert.True(Input.GetPointerButtonDown(0));
        Assert.True(Input.GetPointerButton(0));
        Assert.False(Input.GetPointerButton(1));
        Assert.Equal(new Vector2(0, 3), Input.ScrollDelta);
        Assert.Equal("你好", Input.TypedText);

        // With no new events, the down edge, scroll and text are cleared, but the button is still
        // held and the pointer stays where it was.
        Engine.RunFrames(1, 0.1f);
        Assert.False(Input.GetPointerButtonDown(0));
        Assert.True(Input.GetPointerButton(0));
        Assert.Equal(Vector2.Zero, Input.ScrollDelta);
        Assert.Equal("", Input.TypedText);
        Assert.Equal(new Vector2(5, 6), Input.PointerPosition);
    }

    [Fact]
    public void Touches_go_through_their_phases_and_a_quick_tap_shows_both_ends()
    {
        InputState input = Engine.Input;
        input.BeginTouch(1, new Vector2(10, 10));
        Engine.RunFrames(1, 0.1f);
        Assert.Equal(new Touch(1, new Vector2(10, 10), Vector2.Zero, TouchPhase.Began), Input.GetTouch(0));

        Engine.RunFrames(1, 0.1f);
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).Phase);

        input.MoveTouch(1, new Vector2(15, 10));
        // Touch 2 begins and ends before the next frame. A touch has one phase per frame, so that
        // frame shows Began and its Ended is held back for the one after.
        input.BeginTouch(2, new Vector2(50, 50));
        input.EndTouch(2, new Vector2(50, 50));
        Engine.RunFrames(1, 0.1f);
        Assert.Equal(2, Input.TouchCount);
        // The third value is the movement since the previous frame: 15 - 10 = 5 on x.
        Assert.Equal(new Touch(1, new Vector2(15, 10), new Vector2(5, 0), TouchPhase.Moved), Input.GetTouch(0));
        Assert.Equal(TouchPhase.Began, Input.GetTouch(1).Phase);

        input.EndTouch(1, new Vector2(15, 10));
        Engine.RunFrames(1, 0.1f);
        // Touch 1 ended just now and touch 2 has its delayed end, so both report Ended in this
        // frame. An ended touch stays listed for that frame and is gone in the next.
        Assert.Equal([TouchPhase.Ended, TouchPhase.Ended], Enumerable.Range(0, Input.TouchCount).Select(i => Input.GetTouch(i).Phase));

        Engine.RunFrames(1, 0.1f);
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void A_backend_is_polled_at_the_start_of_every_frame()
    {
        // The fixture's engine is closed before a second one is built, because the static Input
        // calls below have to answer for the new engine.
        Engine.Dispose();
        var backend = new PressesEveryOtherFrame();
        using var engine = new Engine(new EngineOptions { InputBackend = backend, Application = ApplicationSettings.ForProfile(DevicePlatform.Editor, Root) });
        var downs = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            engine.RunFrames(1, 0.1f);
            downs.Add(Input.GetKeyDown(KeyCode.Return));
        }
        Assert.Equal([true, false, true, false], downs);
    }

    sealed class PressesEveryOtherFrame : IInputBackend
    {
        int _polls;

        public void Poll(InputState input)
        {
            // Polls 0 and 2 send a tap, polls 1 and 3 send nothing, which gives true, false, true,
            // false. Two polls per frame would put a tap in every frame and fail the test.
            if (_polls++ % 2 == 0)
            {
                input.PressKey(KeyCode.Return);
                input.ReleaseKey(KeyCode.Return);
            }
        }
    }

    [Fact]
    public void Bad_input_is_refused_with_the_value()
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Input.PressPointer(7));
        Assert.Equal(7, error.ActualValue);
        // Touch 9 never began, so there is nothing to move and the call is refused instead of
        // creating a touch.
        Assert.Throws<InvalidOperationException>(() => Engine.Input.MoveTouch(9, Vector2.Zero));
    }
}
