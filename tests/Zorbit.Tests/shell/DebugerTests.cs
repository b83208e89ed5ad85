/*
 * Checks the assertions, the non-raising Check and the timing helpers of Debuger. Time comes from
 * the engine, which RunFrames advances by a chosen step, so measured durations can be predicted.
 * Begin and end calls work as a stack and have to be paired. CurrentLine and ThisFile supply the
 * source position that a logged failure should carry.
 */
using System.Runtime.CompilerServices;
using Orvex;

namespace Zorbit.Tests;

public sealed class DebugerTests : ShellTest
{
    public DebugerTests() => StartEngine(DevicePlatform.Android);

    [Fact]
    public void A_failed_assertion_logs_the_message_with_the_callers_position_and_raises_the_same_text()
    {
        // The assertion has to stay on the very next line, or the expected position no longer
        // matches.
        int line = CurrentLine() + 1;
        var error = Assert.Throws<AssertFailedException>(() => Debuger.Assert(false, ""));

        Assert.Equal("Assert Failed! ", error.Message);
        string text = Assert.Single(Errors);
        Assert.StartsWith($"[ERROR]Assert Failed! \n\n{ThisFile()}:{line}\t", text);
    }

    /// <summary>
    /// Without arguments the text is not run through formatting, so "{0}" comes out as it stands.
    /// </summary>
    [Theory]
    [InlineData("", new object[0], "Assert Failed! ")]
    [InlineData("Not exist Lua: Game", new object[0], "Assert Failed! Not exist Lua: Game")]
    [InlineData("{0}", new object[0], "Assert Failed! {0}")]
    [InlineData("level {0} of {1}", new object[] { 3, "ten" }, "Assert Failed! level 3 of ten")]
    public void The_assertion_message_is_the_prefix_and_the_formatted_text(string format, object[] args, string expected)
    {
        var error = Assert.Throws<AssertFailedException>(() => Debuger.Assert(false, format, args));

        Assert.Equal(expected, error.Message);
        Assert.StartsWith("[ERROR]" + expected + "\n\n", Assert.Single(Errors));
    }

    [Fact]
    public void A_passing_assertion_formats_nothing()
    {
        // Counts conversions to text; zero shows that a passing assertion never touches its
        // arguments.
        var argument = new CountingToString();

        Debuger.Assert(true, "{0}", argument);

        Assert.Equal(0, argument.Calls);
        Assert.Empty(Logs);
    }

    [Fact]
    public void Check_logs_the_failure_and_returns_the_condition_without_raising()
    {
        Assert.True(Debuger.Check(true, "unused"));
        Assert.False(Debuger.Check(false));
        Assert.False(Debuger.Check(false, "no window"));

        Assert.Equal(2, Errors.Count);
        Assert.StartsWith("[ERROR][!!!][Check Null] Failed!\n\n", Errors[0]);
        Assert.StartsWith("[ERROR][!!!]no window\n\n", Errors[1]);
    }

    /// <summary>
    /// The outer timing covers 0.25 + 2 × 0.25 = 0.75 seconds, the inner one only the last 0.5. The
    /// inner one ends first, and only a call with true writes a log line.
    /// </summary>
    [Fact]
    public void Nested_timings_measure_real_time_innermost_first()
    {
        Debuger.BeginRecordTime("outer");
        Engine!.RunFrames(1, 0.25f);
        Debuger.BeginRecordTime("inner");
        Engine.RunFrames(2, 0.25f);

        Assert.Equal(0.5f, Debuger.EndRecordTime(true), 3);
        Assert.Equal(0.75f, Debuger.EndRecordTime(false), 3);
        Assert.Equal(0, Debuger.RecordPos);
        Assert.Equal(["[RecordTime] inner use 0.5s"], Infos);
    }

    /// <summary>
    /// Ten nested timings fit. The refused eleventh takes no place: ten ends empty the stack, and
    /// one more raises.
    /// </summary>
    [Fact]
    public void Timings_deeper_than_ten_or_ended_without_a_beginning_are_refused()
    {
        for (int i = 0; i < 10; i++)
        {
            Debuger.BeginRecordTime(i);
        }

        var tooDeep = Assert.Throws<InvalidOperationException>(() => Debuger.BeginRecordTime("eleventh"));
        Assert.Contains("eleventh", tooDeep.Message);
        for (int i = 0; i < 10; i++)
        {
            Debuger.EndRecordTime(false);
        }
        Assert.Throws<InvalidOperationException>(() => Debuger.EndRecordTime(false));
    }

    [Fact]
    public void WatchPerformance_runs_the_action_and_reports_seconds_to_seven_decimals()
    {
        bool ran = false;

        Debuger.WatchPerformance(() => ran = true);

        Assert.True(ran);
        // The decimal separator follows the current culture, so both a point and a comma are
        // accepted.
        Assert.Matches(@"^执行耗费时间: \d+[.,]\d{7}s$", Assert.Single(Warnings));
    }

    /// <summary>
    /// The compiler fills in the line of the call, so the argument is left out.
    /// </summary>
    static int CurrentLine([CallerLineNumber] int line = 0) => line;

    static string ThisFile([CallerFilePath] string file = "") => file;

    sealed class CountingToString
    {
        public int Calls { get; private set; }

        public override string ToString()
        {
            Calls++;
            return "counted";
        }
    }
}
