/*
 * Checks the static Log class: the shape of a line, filtering by level, message formatting, the
 * source position on errors, subscribers and the log file. Tests write through Log or directly
 * through the engine console, then read what arrived from the captured lists, from a callback or
 * from the file. Unwrap takes the time stamp and the closing rule off a line so that only the
 * message is compared. Subscribers live in static state, so the tests that add callbacks remove
 * them in a finally block.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using Orvex;

namespace Zorbit.Tests;

public sealed class LogTests : ShellTest
{
    /// <summary>
    /// The tail of a formatted line: 65 equals signs with a blank line on either side.
    /// </summary>
    static readonly string Rule = "\n\n" + new string('=', 65) + "\n\n";

    public LogTests() => StartEngine(DevicePlatform.Android);

    [Fact]
    public void Line_is_the_time_of_day_to_four_decimals_then_the_message_and_the_rule_whatever_the_culture()
    {
        // 1,234,567 ticks of 100 nanoseconds are 0.1234567 seconds. The expected ".1234" shows
        // that the digits are cut off, as rounding would give ".1235".
        DateTime time = new DateTime(2024, 3, 5, 13, 5, 9).AddTicks(1_234_567);
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // Finnish writes times with "." between hours and minutes.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fi-FI");
            Assert.Equal("[13:05:09.1234]hello" + Rule, Log.FormatLine(time, "hello"));
        }
        finally
        {
            // The culture belongs to the thread, which may go on to run other tests, so it is put
            // back even when the check fails.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Info_reaches_the_console_as_one_stamped_line()
    {
        Log.Info("score {0} of {1}", 3, "ten");

        Logged line = Assert.Single(Logs);
        Assert.Equal(LogType.Info, line.Type);
        Assert.Matches(LineShape(), line.Message);
        Assert.Equal("score 3 of ten", Unwrap(line.Message));
    }

    /// <summary>
    /// Each row gives a threshold, the name of a Log method and the engine channel expected, or
    /// null when the line is dropped. Trace ranks below Debug, as the Debug threshold drops it, yet
    /// it comes out on the warning channel.
    /// </summary>
    public static TheoryData<LogLevel, string, LogType?> Routing => new()
    {
        { LogLevel.Info, "Debug", null },
        { LogLevel.Info, "Trace", null },
        { LogLevel.Info, "Info", LogType.Info },
        { LogLevel.Info, "LogConsole_MultiThread", LogType.Info },
        { LogLevel.Info, "Warning", LogType.Warning },
        { LogLevel.Info, "LogWarning", LogType.Warning },
        { LogLevel.Info, "Error", LogType.Error },
        { LogLevel.All, "Trace", LogType.Warning },
        { LogLevel.All, "Debug", LogType.Info },
        { LogLevel.Trace, "Trace", LogType.Warning },
        { LogLevel.Debug, "Trace", null },
        { LogLevel.Debug, "Debug", LogType.Info },
        { LogLevel.Warning, "Info", null },
        { LogLevel.Warning, "Warning", LogType.Warning },
        { LogLevel.Error, "Warning", null },
        { LogLevel.Error, "Error", LogType.Error },
        { LogLevel.Error, "LogError", LogType.Error },
    };

    [Theory]
    [MemberData(nameof(Routing))]
    public void Levels_filter_and_route_to_the_engine_channels(LogLevel threshold, string call, LogType? channel)
    {
        Log.LogLevel = threshold;

        // The table holds names so that it stays plain data. A name missing here raises, so a
        // mistyped row fails instead of testing nothing.
        Action<string> log = call switch
        {
            "Trace" => m => Log.Trace(m),
            "Debug" => m => Log.Debug(m),
            "Info" => m => Log.Info(m),
            "LogConsole_MultiThread" => m => Log.LogConsole_MultiThread(m),
            "Warning" => m => Log.Warning(m),
            "LogWarning" => m => Log.LogWarning(m),
            "Error" => m => Log.Error(m),
            "LogError" => m => Log.LogError(m),
            _ => throw new ArgumentException(call),
        };
        log("x");

        if (channel is null)
        {
            Assert.Empty(Logs);
        }
        else
        {
            Logged line = Assert.Single(Logs);
            Assert.Equal(channel, line.Type);
            // The error calls put "[ERROR]" in front and the source position behind the text, so
            // only the beginning is compared.
            Assert.StartsWith(call.Contains("Error") ? "[ERROR]x" : "x", Unwrap(line.Message));
        }
    }

    /// <summary>
    /// With no arguments, braces are left alone. When the format asks for more arguments than it
    /// got, the raw format and the arguments are both printed, so nothing is lost from the log.
    /// </summary>
    [Fact]
    public void A_format_without_arguments_is_printed_as_it_stands_and_a_broken_one_does_not_raise()
    {
        Log.Info("{0}");
        Log.Info("{1} needs two", "only one");

        Assert.Equal("{0}", Infos[0]);
        Assert.StartsWith("{1} needs two", Infos[1]);
        Assert.Contains("only one", Infos[1]);
    }

    [Fact]
    public void Logs_joins_every_value_with_a_trailing_separator()
    {
        Log.Logs(1, "a", null);

        // A null value is written as the word "null", and the separator follows the last value as
        // well.
        Assert.Equal(["1, a, null, "], Infos);
    }

    /// <summary>
    /// Both arguments are strings, the same type as a caller's file or method name. They must end
    /// up in the message, while the position still comes from the call itself.
    /// </summary>
    [Fact]
    public void Error_carries_the_callers_file_line_and_method_and_its_arguments_are_never_taken_for_the_position()
    {
        var plain = new List<string>();
        // This event receives the formatted message alone, without the prefix or the position.
        Log.LogErrorEvent = plain.Add;

        // The call has to stay on the next line for the expected number to be right.
        int line = CurrentLine() + 1;
        Log.Error("missing {0} in {1}", "Shop", "ui");

        string text = Assert.Single(Errors);
        Assert.Equal($"[ERROR]missing Shop in ui\n\n{ThisFile()}:{line}\t{nameof(Error_carries_the_callers_file_line_and_method_and_its_arguments_are_never_taken_for_the_position)}", text);
        Assert.Equal(["missing Shop in ui"], plain);
    }

    [Fact]
    public void Error_with_an_argument_array_formats_every_element()
    {
        // The array is taken as the argument list itself, not as a single argument. Its null
        // element formats as nothing, which gives "a1z".
        Log.LogError("{0}{1}{2}{3}", new object?[] { "a", 1, null, 'z' });

        Assert.StartsWith("[ERROR]a1z\n\n", Assert.Single(Errors));
    }

    /// <summary>
    /// Depth 1 is the method that called LogErrorWithStack, here the test itself. Its position is
    /// expected to match the one the compiler gives on the line before the call.
    /// </summary>
    [Fact]
    public void LogErrorWithStack_takes_the_frame_at_the_given_depth()
    {
        int line = CurrentLine() + 1;
        Log.LogErrorWithStack("deep", 1);

        Assert.Equal($"[ERROR]deep\n\n{ThisFile()}:{line}\t{nameof(LogErrorWithStack_takes_the_frame_at_the_given_depth)}", Assert.Single(Errors));
    }

    [Fact]
    public void LogException_names_the_error_its_inner_error_and_its_stack()
    {
        Exception caught;
        try
        {
            // The exception is really thrown because its StackTrace is null until then, and the
            // expected text includes that trace.
            throw new InvalidOperationException("outer", new FormatException("inner"));
        }
        catch (Exception ex)
        {
            caught = ex;
        }

        Log.LogException(caught);

        string text = Assert.Single(Errors);
        Assert.StartsWith($"[ERROR]Exception: outer InnerException: inner , {caught.StackTrace}\n\n{ThisFile()}:", text);
    }

    /// <summary>
    /// A passing check writes nothing. A failing one with an empty message gets a standard text, so
    /// that the log line is never blank.
    /// </summary>
    [Fact]
    public void Check_logs_only_on_failure_and_names_an_empty_message()
    {
        Assert.True(Log.Check(true, "fine {0}", 1));
        Assert.Empty(Logs);

        Assert.False(Log.Check(false, ""));
        Assert.False(Log.Check(false, "hp {0} below 0", -3));

        Assert.Equal(2, Errors.Count);
        Assert.StartsWith("[ERROR][!!!][Check Null] Failed!\n\n", Errors[0]);
        Assert.StartsWith("[ERROR][!!!]hp -3 below 0\n\n", Errors[1]);
    }

    /// <summary>
    /// Unlike Debuger.Assert, a failure here is only logged, and execution carries on to the next
    /// statement.
    /// </summary>
    [Fact]
    public void Log_Assert_reports_and_goes_on()
    {
        Log.Assert(false);

        Assert.StartsWith("[ERROR]Assertion Failed!\n\n", Assert.Single(Errors));
    }

    [Fact]
    public void Engine_messages_from_another_thread_reach_subscribers_on_that_thread()
    {
        var received = new List<(string Message, LogType Type, int Thread)>();
        LogMessageHandler callback = (message, _, type) =>
        {
            // The callback runs on the worker thread, so access to the list is guarded.
            lock (received)
            {
                received.Add((message, type, Environment.CurrentManagedThreadId));
            }
        };
        Log.AddLogCallback(callback);
        try
        {
            int worker = 0;
            var thread = new Thread(() =>
            {
                worker = Environment.CurrentManagedThreadId;
                Log.LogConsole_MultiThread("from worker {0}", 7);
                Orvex.Console.LogWarning("engine warning");
            });
            thread.Start();
            // Waits for the worker to finish, so both messages have arrived before the list is
            // read.
            thread.Join();

            Assert.Equal(2, received.Count);
            // The line written through Log carries the stamp and rule and has to be unwrapped; the
            // engine's own warning arrives bare. Both must show the worker's thread id.
            Assert.Equal(("from worker 7", LogType.Info, worker), (Unwrap(received[0].Message), received[0].Type, received[0].Thread));
            Assert.Equal(("engine warning", LogType.Warning, worker), received[1]);
            Assert.NotEqual(Environment.CurrentManagedThreadId, worker);
        }
        finally
        {
            Log.RemoveLogCallback(callback);
        }
    }

    [Fact]
    public void A_line_reaches_each_subscriber_once_and_a_raising_subscriber_does_not_stop_the_others()
    {
        var first = new List<string>();
        var second = new List<string>();
        LogMessageHandler a = (m, _, _) => first.Add(m);
        LogMessageHandler raising = (_, _, _) => throw new InvalidOperationException("subscriber fault");
        LogMessageHandler b = (m, _, _) => second.Add(m);
        Log.AddLogCallback(a);
        // The raising subscriber sits between the two others, so if its exception ended the
        // delivery, the second list would stay empty.
        Log.LogCallbackEvent += raising;
        Log.AddLogCallback(b);
        try
        {
            Log.Info("once");
        }
        finally
        {
            Log.RemoveLogCallback(a);
            Log.LogCallbackEvent -= raising;
            Log.RemoveLogCallback(b);
        }
        // Written after the callbacks are gone; if a removal failed, this text would turn up in
        // the lists below.
        Log.Info("after removal");

        Assert.Equal(["once"], first.Select(Unwrap));
        Assert.Equal(["once"], second.Select(Unwrap));
    }

    [Fact]
    public void Log_file_is_named_by_the_day_in_the_persistent_data_folder_and_in_the_editor_under_the_working_folder()
    {
        // Month and day have one digit each, which shows that the name is not padded with zeros.
        var day = new DateTime(2024, 3, 5);

        Assert.Equal(Application.PersistentDataPath + "/logs/game_2024_3_5.log", Log.LogPathOn(day));
        // In the editor the path becomes relative, so it depends on the working folder.
        Log.IsOrvexEditor = true;
        Assert.Equal("logs/game_2024_3_5.log", Log.LogPathOn(day));
    }

    [Fact]
    public void Log_file_mirrors_each_engine_message_once_while_it_is_on()
    {
        Log.IsLogFile = true;
        // Switching on a second time must not subscribe a second time, or each message would be
        // written twice and the single matches below would fail.
        Log.IsLogFile = true;
        Log.Info("第一 line");
        Orvex.Console.LogError("engine error");
        Log.IsLogFile = false;
        Log.Info("not mirrored");

        string text = File.ReadAllText(Log.GetLogPath());
        Assert.True(Log.HasLogFile());
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(text, "第一 line"));
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(text, "engine error"));
        Assert.DoesNotContain("not mirrored", text);
        Logged first = Logs[0];
        // An entry in the file is the message, its stack trace and a blank line.
        Assert.StartsWith(first.Message + first.StackTrace + "\n\n", text);
    }

    /// <summary>
    /// Eight threads write 300 lines each, 2400 in total. The length shows lost lines, the distinct
    /// count shows repeated ones, and the pattern shows lines that were cut or mixed together.
    /// </summary>
    [Fact]
    public void Log_file_appends_from_many_threads_lose_nothing()
    {
        const int threads = 8;
        const int lines = 300;
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            for (int i = 0; i < lines; i++)
            {
                Log.LogToFile($"t{t}-{i}-{new string('x', 40)}\n");
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());

        string[] written = File.ReadAllLines(Log.GetLogPath());
        Assert.Equal(threads * lines, written.Length);
        Assert.Equal(threads * lines, written.Distinct().Count());
        // The pattern allows one digit for the thread, so the number of threads must not go above
        // ten.
        Assert.All(written, l => Assert.Matches(@"^t\d-\d+-x{40}$", l));
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_never_raises()
    {
        Directory.CreateDirectory(Application.PersistentDataPath);
        // A plain file takes the name of the log folder, so the folder cannot be created and every
        // write to the log file fails. The console line must arrive all the same.
        File.WriteAllText(Path.Combine(Application.PersistentDataPath, "logs"), "a file where the folder should be");
        Log.IsLogFile = true;

        Log.Info("still fine");

        Assert.Equal(["still fine"], Infos);
    }

    /// <summary>
    /// The compiler puts in the line number of the call, which ties the expected positions to where
    /// the calls stand.
    /// </summary>
    static int CurrentLine([CallerLineNumber] int line = 0) => line;

    static string ThisFile([CallerFilePath] string file = "") => file;
}
