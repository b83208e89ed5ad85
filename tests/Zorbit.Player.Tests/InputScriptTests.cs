/*
 * Checks how the text of an input script becomes timed actions, without starting an engine. Single
 * parses one line and returns its action for comparison with an expected value. Other tests cover
 * times and line numbers, the message for each kind of malformed line, and the mapping of script
 * points to screen positions.
 */
using Orvex;
using Zorbit.Player.Input;

namespace Zorbit.Player.Tests;

public sealed class InputScriptTests
{
    /// <summary>
    /// Also asserts that the text gives exactly one script line, so a line that is split or dropped
    /// fails here.
    /// </summary>
    static InputAction Single(string line)
    {
        InputScript script = InputScript.Parse(line, "test.txt");
        return Assert.Single(script.Lines).Action;
    }

    /// <summary>
    /// Builds a point in pixels: each false says that the number before it is not a share of the
    /// screen.
    /// </summary>
    static ScriptPoint Px(float x, float y) => new(x, false, y, false);

    /// <summary>
    /// Shows the defaults and aliases: a drag without a count lasts 10 frames, enter means Return,
    /// shift the left shift key, 7 the Alpha7 key and back Escape. Percentages are held as
    /// fractions, so 12.5% is 0.125. Action words ignore case. A # starts a comment outside quotes
    /// but is plain text inside them.
    /// </summary>
    public static TheoryData<string, object> Actions => new()
    {
        { "1 tap 10 20", new InputAction.Tap(Px(10, 20)) },
        { "1 tap 50% 12.5%", new InputAction.Tap(new ScriptPoint(0.5f, true, 0.125f, true)) },
        { "1 drag 0 0 100 50", new InputAction.Drag(Px(0, 0), Px(100, 50), 10) },
        { "1 drag 0 0 100 50 4", new InputAction.Drag(Px(0, 0), Px(100, 50), 4) },
        { "1 press 5 6", new InputAction.Press(Px(5, 6)) },
        { "1 move -5 6.5", new InputAction.Move(Px(-5, 6.5f)) },
        { "1 release", new InputAction.Release() },
        { "1 key Escape", new InputAction.Key(KeyCode.Escape) },
        { "1 key enter", new InputAction.Key(KeyCode.Return) },
        { "1 key 7", new InputAction.Key(KeyCode.Alpha7) },
        { "1 key f12", new InputAction.Key(KeyCode.F12) },
        { "1 keydown shift", new InputAction.KeyDown(KeyCode.LeftShift) },
        { "1 keyup a", new InputAction.KeyUp(KeyCode.A) },
        { "1 back", new InputAction.Key(KeyCode.Escape) },
        { "1 text \"hi # there, \\\"you\\\" 世界\\n\"", new InputAction.Type("hi # there, \"you\" 世界\n") },
        { "1 TAP 1 2   # a comment", new InputAction.Tap(Px(1, 2)) },
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void Each_action_reads_into_its_record(string line, object expected) => Assert.Equal(expected, Single(line));

    [Fact]
    public void Times_are_frames_or_seconds_and_blank_and_comment_lines_are_skipped()
    {
        InputScript script = InputScript.Parse("# taps\n\n3 tap 1 1\n  \t\n0.5s key a\r\n10 back\n2s text \"x\"\n", "t");
        // Line numbers count the skipped lines too: 1 is a comment, 2 is empty and 4 is white
        // space, so the actions stand on 3, 5, 6 and 7. Errors can then name the line an editor
        // shows.
        Assert.Equal([3, 5, 6, 7], script.Lines.Select(l => l.Number));
        // Frames and seconds may be mixed in one script, and each line keeps the unit it was
        // written in.
        Assert.Equal([ScriptTime.AtFrame(3), ScriptTime.AtSeconds(0.5), ScriptTime.AtFrame(10), ScriptTime.AtSeconds(2)], script.Lines.Select(l => l.When));
    }

    /// <summary>
    /// Each message is a fragment, and those with t:1: or t:2: also pin the file name and line. 97
    /// must be refused although .NET's enum parsing accepts any number, while 7 is a key name. The
    /// last two cases show that times of the same unit may not go backwards.
    /// </summary>
    [Theory]
    [InlineData("tap 1 2", "t:1: 'tap' is not a time")]
    [InlineData("0 tap 1 2", "t:1: frames count from 1")]
    [InlineData("-1s tap 1 2", "'-1s' is not a time")]
    [InlineData("5", "t:1: '5' says when but not what to do")]
    [InlineData("5 jump", "'jump' is not an action")]
    [InlineData("5 tap 1", "the form is 'tap X Y'; 1 value(s) given")]
    [InlineData("5 tap one 2", "'one' is not a position")]
    [InlineData("5 drag 1 2 3", "drag takes X1 Y1 X2 Y2")]
    [InlineData("5 drag 1 2 3 4 0", "'0' is not the number of frames of a drag")]
    [InlineData("5 key hyper", "'hyper' is not a key name")]
    [InlineData("5 key 97", "'97' is not a key name")]
    [InlineData("5 key none", "'none' is not a key name")]
    [InlineData("5 text \"open", "the quoted text has no closing quote")]
    [InlineData("5 text \"a\"b", "a closing quote must end its word")]
    [InlineData("5 text \"\\q\"", "'\\q' is not an escape")]
    [InlineData("5 release now", "the form is 'release'")]
    [InlineData("5 tap 1 2\n3 tap 1 2", "t:2: frame 3 comes before frame 5 of an earlier line")]
    [InlineData("2s tap 1 2\n1s tap 1 2", "t:2: 1s comes before 2s of an earlier line")]
    public void Malformed_lines_are_refused_with_the_file_and_line(string text, string message)
    {
        var error = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "t"));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void A_missing_file_is_refused_with_its_path()
    {
        var error = Assert.Throws<InputScriptException>(() => InputScript.Load("/no/such/input.txt"));
        Assert.Contains("/no/such/input.txt", error.Message);
    }

    [Fact]
    public void Points_map_from_the_top_left_in_pixels_or_shares_to_the_engines_lower_left_origin()
    {
        // Y is flipped: 20 pixels from the top of a screen 100 high is 80 from the bottom.
        Assert.Equal(new Vector2(10, 80), Px(10, 20).OnScreen(200, 100));
        // A quarter of 200 by 100 is 50 across and 25 down, which leaves 75 from the bottom.
        Assert.Equal(new Vector2(50, 75), new ScriptPoint(0.25f, true, 0.25f, true).OnScreen(200, 100));
    }
}
