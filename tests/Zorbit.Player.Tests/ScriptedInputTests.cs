/*
 * Plays short input scripts into an engine and compares what a component inside it observed with
 * the expected list of strings. Each test hands its script to Play, which builds the engine around
 * the parsed script, adds a Recorder and runs a fixed number of frames. The Recorder polls the
 * static input state on every update and logs lines that start with the frame number, so both
 * timing and order are checked. Scripts count y from the top of the 200 x 100 screen while touches
 * report it from the bottom, so a scripted y of 30 is seen as 70.
 */
using Orvex;
using Orvex.UI;
using Zorbit.Player.Input;

namespace Zorbit.Player.Tests;

/// <summary>Scripts played into a headless engine: the game must see each tap, drag, key and text on the frame the script says.</summary>
public sealed class ScriptedInputTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "zorbit-player-tests", Guid.NewGuid().ToString("N"));
    Engine? _engine;

    /// <summary>
    /// Call it once per test, because the field keeps a single engine for Dispose to release. The
    /// screen size is set before any frame runs, since percentages and the flipped y in the
    /// expected positions depend on it.
    /// </summary>
    Recorder Play(string script, int frames, float dt = 0.1f)
    {
        _engine = new Engine(new EngineOptions
        {
            Application = ApplicationSettings.ForProfile(DevicePlatform.Android, _root),
            InputBackend = new ScriptedInput(InputScript.Parse(script, "script")),
        });
        Canvases.SetScreenSize(200, 100);
        Recorder recorder = new SceneObject("Recorder").AddComponent<Recorder>();
        _engine.RunFrames(frames, dt);
        return recorder;
    }

    public void Dispose()
    {
        // The engine goes first, then the folder it was given. Nothing in this class creates that
        // folder, hence the existence check.
        _engine?.Dispose();
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [Fact]
    public void A_tap_is_a_touch_and_a_click_that_begin_on_its_frame_and_end_on_the_next()
    {
        Recorder seen = Play("3 tap 20 30", 6);
        Assert.Equal(["3 touch Began (20, 70)", "3 button down", "4 touch Ended (20, 70)", "4 button up"], seen.Events);
    }

    [Fact]
    public void A_drag_moves_in_equal_steps_and_lifts_the_frame_after_it_arrives()
    {
        // Four steps over 100 points give 25 a frame: pressed on frame 2, arrived on 2 + 4 = 6,
        // lifted on 7.
        Recorder seen = Play("2 drag 0 0 100 0 4", 10);
        Assert.Equal(
            ["2 touch Began (0, 100)", "2 button down", "3 touch Moved (25, 100)", "4 touch Moved (50, 100)", "5 touch Moved (75, 100)",
             "6 touch Moved (100, 100)", "7 touch Ended (100, 100)", "7 button up"],
            seen.Events);
    }

    [Fact]
    public void Keys_back_and_text_arrive_on_their_frames()
    {
        Recorder seen = Play("1 key space\n2 keydown leftshift\n4 keyup leftshift\n5 back\n5 text \"ok 好\"", 8);
        Assert.Equal(
            ["1 key Space down", "2 key Space up", "2 key LeftShift down", "4 key LeftShift up", "5 key Escape down", "5 text 'ok 好'", "6 key Escape up"],
            seen.Events);
        // The key counts as held from its down frame until the frame before its up frame, so 4 is
        // absent.
        Assert.Equal([2, 3], seen.ShiftHeldOn);
    }

    [Fact]
    public void Lines_timed_in_seconds_start_on_the_first_frame_that_reaches_their_time()
    {
        // Frames of 0.25 s: frame 3 is at 0.75 s, frame 5 at 1.25 s.
        Recorder seen = Play("0.7s key a\n1.2s tap 50% 50%", 8, dt: 0.25f);
        // Half of 200 x 100 is (100, 50), a height that flipping y leaves unchanged.
        Assert.Equal(["3 key A down", "4 key A up", "5 touch Began (100, 50)", "5 button down", "6 touch Ended (100, 50)", "6 button up"], seen.Events);
    }

    [Fact]
    public void Press_move_and_release_hold_the_finger_across_frames()
    {
        Recorder seen = Play("2 press 10 10\n4 move 30 10\n6 release", 8);
        Assert.Equal(
            ["2 touch Began (10, 90)", "2 button down", "3 touch Stationary (10, 90)", "4 touch Moved (30, 90)", "5 touch Stationary (30, 90)",
             "6 touch Ended (30, 90)", "6 button up"],
            seen.Events);
    }

    [Fact]
    public void A_step_that_cannot_apply_is_skipped_with_a_warning_naming_its_line()
    {
        var warnings = new List<string>();
        LogMessageHandler record = (message, _, type) =>
        {
            if (type == LogType.Warning)
            {
                warnings.Add(message);
            }
        };
        Orvex.Console.MessageLogged += record;
        try
        {
            Recorder seen = Play("1 release\n2 press 1 1\n3 tap 5 5", 5);
            // The press is never released, so later frames keep reporting a stationary touch;
            // those are filtered out to show that the skipped tap added nothing.
            Assert.Equal(["2 touch Began (1, 99)", "2 button down"], seen.Events.Where(e => !e.Contains("Stationary")));
            Assert.Contains(warnings, w => w.StartsWith("script:1: No finger is down to lift."));
            Assert.Contains(warnings, w => w.StartsWith("script:3: A finger is already down."));
        }
        finally
        {
            // The event is static, so the handler would outlive this test if an assertion threw
            // before it was removed.
            Orvex.Console.MessageLogged -= record;
        }
    }

    /// <summary>Writes down what input the game sees, frame by frame.</summary>
    sealed class Recorder : Behaviour
    {
        public List<string> Events { get; } = new();

        public List<int> ShiftHeldOn { get; } = new();

        Recorder()
        {
        }

        /// <summary>
        /// The polling order fixes the order of events within a frame: touches, button, keys, then
        /// text. The expected lists rely on it.
        /// </summary>
        protected override void Update()
        {
            int frame = Time.FrameCount;
            for (int i = 0; i < Orvex.Input.TouchCount; i++)
            {
                Touch touch = Orvex.Input.GetTouch(i);
                Events.Add($"{frame} touch {touch.Phase} ({touch.Position.X:0.##}, {touch.Position.Y:0.##})");
            }
            if (Orvex.Input.GetPointerButtonDown(0))
            {
                Events.Add($"{frame} button down");
            }
            if (Orvex.Input.GetPointerButtonUp(0))
            {
                Events.Add($"{frame} button up");
            }
            // Only these keys are seen, in this order: Space up precedes LeftShift down on frame
            // 2. A test that scripts another key must add it here.
            foreach (KeyCode key in new[] { KeyCode.A, KeyCode.Space, KeyCode.LeftShift, KeyCode.Escape })
            {
                if (Orvex.Input.GetKeyUp(key))
                {
                    Events.Add($"{frame} key {key} up");
                }
                if (Orvex.Input.GetKeyDown(key))
                {
                    Events.Add($"{frame} key {key} down");
                }
            }
            if (Orvex.Input.GetKey(KeyCode.LeftShift))
            {
                ShiftHeldOn.Add(frame);
            }
            if (Orvex.Input.TypedText.Length > 0)
            {
                Events.Add($"{frame} text '{Orvex.Input.TypedText}'");
            }
        }
    }
}
