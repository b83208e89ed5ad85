/*
 * Plays input scripts through a headless engine and compares what InputRecorder writes with the
 * expected lines. Record builds the engine, adds a CaptureEachFrame component that calls the
 * recorder in LateUpdate, runs the frames and returns the script without its heading. Feeding
 * those lines back through Record must give the same lines again.
 */
using Orvex;
using Orvex.UI;
using Zorbit.Player.Input;

namespace Zorbit.Player.Tests;

/// <summary>What the game saw of the input, written down as an input script: the lines that give the game the same input again.</summary>
public sealed class InputRecorderTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "zorbit-player-tests", Guid.NewGuid().ToString("N"));

    /// <summary>Plays <paramref name="script"/> headless and returns the lines the recorder wrote, without the comment.</summary>
    string[] Record(string script, int frames)
    {
        using var engine = new Engine(new EngineOptions
        {
            Application = ApplicationSettings.ForProfile(DevicePlatform.Android, _root),
            InputBackend = new ScriptedInput(InputScript.Parse(script, "script")),
        });
        // At 200 by 100, a position of 50% 50% is recorded as 100 50: shares come back as pixels.
        Canvases.SetScreenSize(200, 100);
        var recorder = new InputRecorder();
        new SceneObject("Recorder").AddComponent<CaptureEachFrame>().Recorder = recorder;
        engine.RunFrames(frames, 0.1f);
        // The first line is the comment made from the text given to Script, so it is skipped.
        return recorder.Script("test").Split('\n', StringSplitOptions.RemoveEmptyEntries).Skip(1).ToArray();
    }

    /// <summary>
    /// The drag covers 100 pixels in 4 frames, 25 a frame: press on frame 2, moves on 3 to 6,
    /// release on 7. A press released on the next frame is recorded as a tap, because a tap gives
    /// the game the same input. In the same way back is recorded as key escape.
    /// </summary>
    public static TheoryData<string, string[]> Cases => new()
    {
        { "3 tap 20 30", ["3 tap 20 30"] },
        { "2 drag 0 0 100 0 4", ["2 press 0 0", "3 move 25 0", "4 move 50 0", "5 move 75 0", "6 move 100 0", "7 release"] },
        { "2 press 10 10\n5 move 20 20\n8 release", ["2 press 10 10", "5 move 20 20", "8 release"] },
        { "2 press 10 10\n3 release\n3 tap 50% 50%", ["2 tap 10 10", "3 tap 100 50"] },
        { "1 key space\n2 keydown leftshift\n4 keyup leftshift\n5 back\n5 text \"ok \\\"好\\\"\\n\"", ["1 key space", "2 keydown leftshift", "4 keyup leftshift", "5 key escape", "5 text \"ok \\\"好\\\"\\n\""] },
        { "1 keydown a\n", ["1 keydown a"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_recording_says_what_the_game_saw_and_plays_back_to_the_same_recording(string script, string[] expected)
    {
        string[] recorded = Record(script, 10);

        Assert.Equal(expected, recorded);
        // Recorded lines must be a fixed point: played for the same 10 frames, they give
        // themselves.
        Assert.Equal(recorded, Record(string.Join('\n', recorded), 10));
    }

    [Fact]
    public void The_recording_is_an_input_script_with_a_comment_that_says_how_to_play_it()
    {
        var recorder = new InputRecorder();

        InputScript script = InputScript.Parse(recorder.Script("Recorded over 3 frames"), "recorded.txt");

        Assert.Empty(script.Lines);
        Assert.Equal("# Recorded over 3 frames\n", recorder.Script("Recorded over 3 frames"));
    }

    public void Dispose()
    {
        // The constructor does not create the folder, and one test starts no engine, so it may not
        // exist.
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }
}

/// <summary>Hands the input of every frame to a recorder, after the game has seen it.</summary>
public sealed class CaptureEachFrame : Behaviour
{
    /// <summary>
    /// Null until the caller sets it after AddComponent has returned; until then LateUpdate
    /// captures nothing.
    /// </summary>
    internal InputRecorder? Recorder { get; set; }

    protected override void LateUpdate() => Recorder?.Capture();
}
