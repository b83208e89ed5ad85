/*
 * Checks the bounds of input scripts at three points: numbers when the text is parsed, the kind
 * and size of a file when it is loaded, and playback of very large scripts through a headless
 * engine. Parse and Load report refusals as InputScriptException, whose message the tests compare.
 * The playback tests step the engine by frames and read the keys and touches between steps. Every
 * test gets its own temporary folder, created before it and deleted after it.
 */
using System.Diagnostics;
using System.Text;
using Orvex;
using Orvex.UI;
using Zorbit.Player.Input;

namespace Zorbit.Player.Tests;

/// <summary>Hostile scripts end as clear errors when read, and huge ones play a frame at a time.</summary>
public sealed class InputScriptLimitTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "zorbit-input-limits", Guid.NewGuid().ToString("N"));

    public InputScriptLimitTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Covers the largest int as well as the first value past each limit: 36001 frames for a drag
    /// and 10000001 for a start frame.
    /// </summary>
    [Theory]
    [InlineData("10 drag 0 0 100 100 2147483647", "t:1: a drag of 2147483647 frames is too long; a drag lasts at most 36000 frames")]
    [InlineData("10 drag 0 0 100 100 36001", "a drag of 36001 frames is too long")]
    [InlineData("2147483647 tap 1 2", "t:1: frame 2147483647 is too late; a line starts at frame 10000000 at the latest")]
    [InlineData("1 tap 1 2\n10000001 key a", "t:2: frame 10000001 is too late")]
    public void Limits_are_checked_when_the_script_is_read(string text, string message)
    {
        var error = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "t"));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void Lines_at_the_limits_are_accepted()
    {
        InputScript script = InputScript.Parse("1 drag 0 0 1 1 36000\n10000000 key a", "t");
        // The false flags mark the coordinates as pixels, not shares of the screen.
        Assert.Equal(new InputAction.Drag(new ScriptPoint(0, false, 0, false), new ScriptPoint(1, false, 1, false), 36000), script.Lines[0].Action);
        Assert.Equal(10_000_000, script.Lines[1].When.Frame);
    }

    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("/dev/null")]
    [InlineData("folder")]
    [InlineData("fifo")]
    public void Only_regular_files_are_read(string name)
    {
        // Names with a leading slash are device paths used as they are; the others are made inside
        // the test's folder.
        string path = name.StartsWith('/') ? name : Path.Combine(_root, name);
        if (name == "folder")
        {
            Directory.CreateDirectory(path);
        }
        else if (name == "fifo" && !MakeFifo(path))
        {
            // Where no pipe can be made, the case ends without checking anything and counts as
            // passed.
            return;
        }
        // Windows has no such device paths, so there the folder case is the one that reaches the
        // check.
        if (!OperatingSystem.IsWindows() || !name.StartsWith('/'))
        {
            var error = Assert.Throws<InputScriptException>(() => InputScript.Load(path));
            Assert.Equal($"The input script '{path}' is not a file (a folder, pipe or device); give the path of a text file.", error.Message);
        }
    }

    [Fact]
    public void A_file_over_the_size_limit_is_refused_with_its_length()
    {
        string path = Path.Combine(_root, "huge.txt");
        // Each line is 8 bytes, so one line more than fit gives the limit plus 8. With a limit of
        // 1024 that would be 129 lines and 1032 bytes. The expected length holds while the limit
        // is a multiple of 8.
        File.WriteAllBytes(path, Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("1 key a\n", InputScript.MaxFileBytes / 8 + 1))));
        var error = Assert.Throws<InputScriptException>(() => InputScript.Load(path));
        Assert.Contains($"is {InputScript.MaxFileBytes + 8} bytes long; an input script may hold at most {InputScript.MaxFileBytes} bytes", error.Message);
    }

    [Fact]
    public void A_script_file_with_a_byte_order_mark_reads_as_its_text()
    {
        string path = Path.Combine(_root, "bom.txt");
        // The encoding puts the mark before the 3; left in the text, it would become part of the
        // first word, which has to be a time.
        File.WriteAllText(path, "3 tap 1 2\n", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        Assert.Equal(3, Assert.Single(InputScript.Load(path).Lines).When.Frame);
    }

    [Fact]
    public void Two_hundred_thousand_keys_on_one_frame_all_go_down_and_up()
    {
        const int count = 200_000;
        var text = new StringBuilder();
        for (int i = 0; i < count; i++)
        {
            // Alternates two keys, so each is pressed 100,000 times on the same frame.
            text.Append(i % 2 == 0 ? "1 key a\n" : "1 key b\n");
        }
        var input = new ScriptedInput(InputScript.Parse(text.ToString(), "keys"));
        using var engine = new Engine(new EngineOptions
        {
            Application = ApplicationSettings.ForProfile(DevicePlatform.Android, _root),
            InputBackend = input,
        });
        Canvases.SetScreenSize(200, 100);
        engine.RunFrames(1, 0.1f);
        Assert.True(Orvex.Input.GetKey(KeyCode.A) && Orvex.Input.GetKey(KeyCode.B));
        // After frame 1 the keys are still down. Their release comes on frame 2, and the script is
        // not finished before that.
        Assert.False(input.IsFinished);
        engine.RunFrames(1, 0.1f);
        Assert.False(Orvex.Input.GetKey(KeyCode.A) || Orvex.Input.GetKey(KeyCode.B));
        Assert.True(input.IsFinished);
    }

    [Fact]
    public void The_longest_drag_starts_at_once_and_keeps_its_finger_down_until_its_end()
    {
        var input = new ScriptedInput(InputScript.Parse($"1 drag 0 0 100 0 {InputScript.MaxDragFrames}", "drag"));
        using var engine = new Engine(new EngineOptions
        {
            Application = ApplicationSettings.ForProfile(DevicePlatform.Android, _root),
            InputBackend = input,
        });
        Canvases.SetScreenSize(200, 100);
        // With 36000 drag frames this runs 18001. Frame 1 puts the finger at 0 and the other 18000
        // are half the drag, so X is 100 * 18000 / 36000 = 50.
        engine.RunFrames(InputScript.MaxDragFrames / 2 + 1, 0.01f);
        Assert.Equal(1, Orvex.Input.TouchCount);
        Assert.Equal(50f, Orvex.Input.GetTouch(0).Position.X, 0.01f);
        Assert.False(input.IsFinished);
    }

    static bool MakeFifo(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return false;
        }
        // Runs the mkfifo command and waits for it, so the pipe exists before the caller loads it;
        // a non-zero exit code makes the caller skip the case.
        using var process = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        process.WaitForExit();
        return process.ExitCode == 0;
    }
}
