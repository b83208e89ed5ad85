/*
 * Checks which .NET members Lua scripts can reach and how they behave when called from there. The
 * tests run chunks in the environment of the Lua module that the base class sets up, then compare
 * returned values, log channels and notes. One group looks only at reach, by the Lua type of a
 * member or the failure to read it; the others exercise logging, timers and the script module.
 * Log, TimerHelper and LuaModule.CacheMode are static, so what a chunk sets there is also seen
 * from C#, and the tests tick timers by hand.
 */
using Orvex;
using Orvex.Lua;
using ZorbitSuite;

namespace Zorbit.Tests;

public sealed class LuaExportTests : LuaModuleTest
{
    /// <summary>
    /// Each row pairs a Lua expression with the name that Lua's `type` gives for it. Enum values
    /// such as LogLevel arrive as numbers, and the module instance shows up as a table.
    /// </summary>
    public static TheoryData<string, string> Exported => new()
    {
        { "Zorbit.Log.AddLogCallback", "function" },
        { "Zorbit.Log.RemoveLogCallback", "function" },
        { "Zorbit.Log.LogFileCallbackHandler", "function" },
        { "Zorbit.Log.LogConsole_MultiThread", "function" },
        { "Zorbit.Log.Trace", "function" },
        { "Zorbit.Log.Debug", "function" },
        { "Zorbit.Log.Info", "function" },
        { "Zorbit.Log.Logs", "function" },
        { "Zorbit.Log.LogException", "function" },
        { "Zorbit.Log.LogErrorWithStack", "function" },
        { "Zorbit.Log.GetTopStack", "function" },
        { "Zorbit.Log.Error", "function" },
        { "Zorbit.Log.LogError", "function" },
        { "Zorbit.Log.Warning", "function" },
        { "Zorbit.Log.LogWarning", "function" },
        { "Zorbit.Log.LogToFile", "function" },
        { "Zorbit.Log.HasLogFile", "function" },
        { "Zorbit.Log.GetLogPath", "function" },
        { "Zorbit.Log.IsOrvexEditor", "boolean" },
        { "Zorbit.Log.IsLogFile", "boolean" },
        { "Zorbit.Log.LogLevel", "number" },
        { "ZorbitSuite.LuaModule.Instance.ExecuteScript", "function" },
        { "ZorbitSuite.LuaModule.Instance.CallScript", "function" },
        { "ZorbitSuite.LuaModule.Instance.HasScript", "function" },
        { "ZorbitSuite.LuaModule.Instance.Import", "function" },
        { "ZorbitSuite.LuaModule.Instance.TryImport", "function" },
        { "ZorbitSuite.LuaModule.Instance.ClearAllCache", "function" },
        { "ZorbitSuite.LuaModule.Instance.ClearCache", "function" },
        { "ZorbitSuite.LuaModule.Instance.Init", "function" },
        { "ZorbitSuite.LuaModule.Instance.ENV", "table" },
        { "ZorbitSuite.LuaModule.Instance.IsInited", "boolean" },
        { "ZorbitSuite.LuaModule.Instance.InitProgress", "number" },
        { "ZorbitSuite.LuaModule.Instance", "table" },
        { "ZorbitSuite.LuaModule.CacheMode", "boolean" },
        { "ZorbitSuite.TimerHelper.init", "function" },
        { "ZorbitSuite.TimerHelper.add", "function" },
        { "ZorbitSuite.TimerHelper.del", "function" },
        { "ZorbitSuite.TimerHelper.removerAll", "function" },
        { "Orvex.Application.Quit", "function" },
    };

    [Theory]
    [MemberData(nameof(Exported))]
    public void Every_listed_member_is_reachable(string member, string luaType)
    {
        // A missing owner on the path raises a Lua error here, while a missing last member yields
        // "nil"; both fail the test.
        Assert.Equal(luaType, Run($"return type({member})"));
    }

    [Fact]
    public void The_error_event_is_reachable_once_set()
    {
        Assert.Equal(new object?[] { "nil", "function" }, Lua.DoString("local before = type(Zorbit.Log.LogErrorEvent)\nZorbit.Log.LogErrorEvent = print\nreturn before, type(Zorbit.Log.LogErrorEvent)", "test"));
        // The event is static and now holds a function of this test's Lua environment, so it is
        // cleared before another test logs an error.
        Log.LogErrorEvent = null;
    }

    /// <summary>
    /// The owner of each path must itself be reachable, because AssertOutOfReach asserts it before
    /// reading the last name. A member passes when reading it raises an error or gives nil.
    /// </summary>
    [Theory]
    [InlineData("Zorbit.Log.Check")]
    [InlineData("Zorbit.Log.Assert")]
    [InlineData("Zorbit.Log.LogCallbackEvent")]
    [InlineData("ZorbitSuite.TimerHelper.tick")]
    [InlineData("ZorbitSuite.TimerHelper.now")]
    [InlineData("ZorbitSuite.TimerHelper.nextSn")]
    [InlineData("ZorbitSuite.LuaModule.GetScriptPath")]
    [InlineData("ZorbitSuite.LuaModule.Instance.DoImportScript")]
    [InlineData("ZorbitSuite.LuaModule.ResetInstance")]
    [InlineData("Orvex.Application.HostOS")]
    public void Members_outside_the_export_list_are_out_of_reach(string member) => AssertOutOfReach(member);

    [Fact]
    public void Log_levels_reach_their_channels_with_the_arguments_formatted()
    {
        // The first Trace and Debug calls fall below the starting level and leave nothing behind.
        // After `Log.LogLevel = 1` both get through, which is why only their "again" messages are
        // expected.
        Lua.DoString("""
            local Log = Zorbit.Log
            Log.Trace('trace {0}', 1)
            Log.Debug('debug {0}', 2)
            Log.Info('info {0} {1}', 3, 'x')
            Log.Info('{0} literal')
            Log.Warning('warning {0}', true)
            Log.LogWarning('log warning')
            Log.LogConsole_MultiThread('threaded {0}', 4.5)
            Log.Logs(1, 'a', false)
            Log.LogLevel = 1
            Log.Trace('trace again')
            Log.Debug('debug again')
            """, "test");

        Assert.Equal(LogLevel.Trace, Log.LogLevel);
        // Without arguments the text is not treated as a format, so "{0} literal" stays as it is.
        // Logs joins its values with a separator after each one, the last included, and booleans
        // take their .NET spelling.
        Assert.Equal(["info 3 x", "{0} literal", "threaded 4.5", "1, a, False, ", "debug again"], Infos);
        // Trace messages arrive on the warning channel, not with the infos.
        Assert.Equal(["warning True", "log warning", "trace again"], Warnings);
    }

    [Fact]
    public void Errors_logged_from_Lua_point_at_the_script_line_and_function()
    {
        Lua.DoString("""
            local Log = Zorbit.Log
            local function check(value)
              if not value then Log.LogErrorWithStack('checked in the caller', 2) end
            end
            function Fail()
              Log.Error('bad {0}', 7)
              Log.LogError('worse')
              check(false)
              Log.LogException('thrown')
              return Log.GetTopStack(), Log.GetTopStack(1)
            end
            """, "Rules");
        // The results go through locals because `return Fail()` would be a tail call in Lua, which
        // drops the caller's frame that GetTopStack(1) has to find.
        object?[] stacks = Lua.DoString("local a, b = Fail()\nreturn a, b", "Caller");

        Assert.Equal([
            "[ERROR]bad 7\n\nRules:6\tFail",
            "[ERROR]worse\n\nRules:7\tFail",
            "[ERROR]checked in the caller\n\nRules:8\tFail",
            "[ERROR]Exception: thrown\n\nRules:9\tFail",
        ], Errors);
        Assert.Equal(new object?[] { "Rules:10\tFail", "Caller:1\tmain" }, stacks);
    }

    [Fact]
    public void Log_settings_and_callbacks_are_reachable_from_Lua()
    {
        // The same function value, `listen`, is passed to add and to remove, and removal must
        // recognise it. Messages "one" and "two" are seen and "three" comes too late, hence 2L.
        object?[] result = Lua.DoString("""
            local Log = Zorbit.Log
            local seen, errors = {}, {}
            local function listen(message, stack, kind) seen[#seen + 1] = kind end
            Log.AddLogCallback(listen)
            Log.LogErrorEvent = function(message) errors[#errors + 1] = message end
            Log.Info('one')
            Log.Error('two')
            Log.RemoveLogCallback(listen)
            Log.Info('three')
            Log.LogErrorEvent = nil
            return #seen, errors[1], Log.GetLogPath(), Log.HasLogFile(), Log.IsLogFile, Log.IsOrvexEditor, Log.LogLevel
            """, "test");

        // The error event gets the bare text "two", without the "[ERROR]" prefix and stack found
        // in the Errors list. HasLogFile is false because nothing has been written to the file
        // yet.
        Assert.Equal(new object?[] { 2L, "two", Log.GetLogPath(), false, false, false, (long)LogLevel.Info }, result);
        // IsLogFile governs whether ordinary log calls also go to the file. LogToFile writes even
        // with it off, and "by hand" must be the very end of the file, with no line break after
        // it.
        Lua.DoString("Zorbit.Log.IsLogFile = true\nZorbit.Log.Info('to the file')\nZorbit.Log.IsLogFile = false\nZorbit.Log.LogToFile('by hand')", "test");
        string file = File.ReadAllText(Log.GetLogPath());
        Assert.Contains("to the file", file);
        Assert.EndsWith("by hand", file);
        Assert.Equal(true, Run("return Zorbit.Log.HasLogFile()"));
    }

    [Fact]
    public void TimerHelper_add_takes_a_one_shot_and_a_repeating_shape()
    {
        // A function as second argument makes a one-shot after that delay; with two numbers, the
        // first is the delay and the second the interval. A repeating timer goes on only while its
        // callback returns true: `repeats < 3` ends it at the third run, and the silent one,
        // returning nothing, ends after its first.
        object?[] serials = Lua.DoString("""
            local TimerHelper = ZorbitSuite.TimerHelper
            local repeats = 0
            local once = TimerHelper.add(100, function(sn) note('once ' .. sn) end)
            local every = TimerHelper.add(0, 40, function(sn)
              repeats = repeats + 1
              note('every ' .. repeats)
              return repeats < 3
            end)
            local silent = TimerHelper.add(0, 20, function(sn) note('silent') end)
            local cancelled = TimerHelper.add(20, function() note('cancelled') end)
            TimerHelper.del(cancelled)
            TimerHelper.removerAll()
            return once, every, silent, cancelled
            """, "test");

        // The last expected run is in tick 7, so the remaining ticks would expose a timer that
        // failed to stop.
        for (int i = 0; i < 15; i++)
        {
            TimerHelper.tick(0.0201f);
        }

        // Serials are compared relative to the first, since only their running in sequence matters
        // and not the number they start from.
        Assert.Equal(new object?[] { 1L, 2L, 3L, 4L }, serials.Select(s => (object?)((long)s! - (long)serials[0]! + 1)).ToArray());
        // One jiffy a tick: the repeating timer runs in ticks 1, 4 and 7 (re-armed from the clock of the tick it
        // ran in), the one-shot in tick 6, the silent repeating one once.
        Assert.Equal(["every 1@0", "silent@0", "every 2@0", $"once {serials[0]}@0", "every 3@0"], Notes);
    }

    [Theory]
    [InlineData("TimerHelper.add()", "no overload of 'ZorbitSuite.TimerHelper.add'")]
    [InlineData("TimerHelper.add(100)", "no overload of 'ZorbitSuite.TimerHelper.add'")]
    [InlineData("TimerHelper.add(100, 200)", "no overload of 'ZorbitSuite.TimerHelper.add'")]
    [InlineData("TimerHelper.add(100, 'later')", "no overload of 'ZorbitSuite.TimerHelper.add'")]
    [InlineData("TimerHelper.add(function() end)", "no overload of 'ZorbitSuite.TimerHelper.add'")]
    [InlineData("TimerHelper.add(100, function() end, 200)", "no overload of 'ZorbitSuite.TimerHelper.add'")]
    [InlineData("TimerHelper.add(100, 200, 300)", "no overload of 'ZorbitSuite.TimerHelper.add'")]
    [InlineData("TimerHelper.add(100, 200, function() end, 400)", "no overload of 'ZorbitSuite.TimerHelper.add'")]
    [InlineData("TimerHelper.add(1.5, function() end)", "no overload of 'ZorbitSuite.TimerHelper.add'")]
    [InlineData("TimerHelper.add(100, nil)", "callback")]
    public void Any_other_shape_of_add_is_a_Lua_error(string call, string reason)
    {
        // The call is wrapped in a function so that it is made inside pcall, which turns the error
        // into false plus a message.
        object?[] result = Lua.DoString($"local TimerHelper = ZorbitSuite.TimerHelper\nreturn pcall(function() return {call} end)", "test");

        Assert.Equal(false, result[0]);
        Assert.Contains(reason, Assert.IsType<string>(result[1]));
        // A rejected call must not leave a timer registered.
        Assert.Empty(TimerHelper.mapSnTimer);
    }

    [Fact]
    public void An_error_in_a_Lua_timer_leaves_tick_as_a_Lua_error_and_init_from_Lua_drops_what_is_pending()
    {
        Lua.DoString("""
            ZorbitSuite.TimerHelper.add(0, function() error('timer broke') end)
            ZorbitSuite.TimerHelper.add(0, function() note('next tick') end)
            """, "Timers");

        // The exception leaves tick before the second timer has run. That timer stays due, so the
        // next tick runs it although no time is added.
        var error = Assert.Throws<LuaScriptException>(() => TimerHelper.tick(0.03f));
        Assert.StartsWith("Timers:1: timer broke", error.Message);
        TimerHelper.tick(0f);
        Assert.Equal(["next tick@0"], Notes);

        Lua.DoString("ZorbitSuite.TimerHelper.add(0, function() note('dropped') end)\nZorbitSuite.TimerHelper.init()", "test");
        TimerHelper.tick(0.1f);
        // The one note is still "next tick", so the timer added before init never fired.
        Assert.Single(Notes);
    }

    [Fact]
    public void The_Lua_module_is_usable_from_Lua()
    {
        WriteScript("Lib", "loads = (loads or 0) + 1\nreturn { n = loads }");

        // TryImport hands its out value to Lua as a second result. It makes the first run, Import
        // then gives back the same table, and CallScript runs the script again, so `fresh.n` is 2.
        // The first ClearCache finds the entry and the second does not.
        object?[] result = Lua.DoString("""
            local m = ZorbitSuite.LuaModule.Instance
            local ok, lib = m:TryImport('Lib')
            local again = m:Import('Lib')
            local fresh = m:CallScript('Lib')
            local cleared, clearedAgain = m:ClearCache('Lib'), m:ClearCache('Lib')
            m:ClearAllCache()
            ZorbitSuite.LuaModule.CacheMode = false
            local mode = ZorbitSuite.LuaModule.CacheMode
            ZorbitSuite.LuaModule.CacheMode = true
            return ok, lib == again, fresh.n, cleared, clearedAgain, mode, m:HasScript('Lib'), m:HasScript('None'),
              m.IsInited, m.InitProgress, m.ENV ~= nil, m == ZorbitSuite.LuaModule.Instance
            """, "test");

        // Nothing has run Init, so IsInited is false and InitProgress is 0.0, a floating-point
        // number in Lua.
        Assert.Equal(new object?[] { true, true, 2L, true, false, false, true, false, false, 0.0, true, true }, result);
        Assert.True(LuaModule.CacheMode);
    }

    [Fact]
    public void ExecuteScript_from_Lua_takes_the_code_as_text_or_as_bytes()
    {
        byte[] scrambled = TextEncrypt.Encrypt("return 'unscrambled', 2"u8.ToArray());
        Lua.SetGlobal("scrambled", scrambled);

        // One returned value comes back as itself and several as a table indexed from 1. pcall
        // takes the function and its arguments separately, so `m` is passed explicitly where the
        // colon would have supplied it.
        object?[] result = Lua.DoString("""
            local m = ZorbitSuite.LuaModule.Instance
            local one = m:ExecuteScript('return 40 + 2', 'text')
            local two = m:ExecuteScript(scrambled, 'bytes')
            local ok, message = pcall(m.ExecuteScript, m, 'error("no")', 'Named')
            return one, two[1], two[2], ok, message
            """, "test");

        Assert.Equal(new object?[] { 42L, "unscrambled", 2L, false }, result[..4]);
        Assert.StartsWith("Named:1: no", (string)result[4]!);
    }

    [Fact]
    public void The_Lua_module_Init_from_Lua_is_a_frame_task_a_behaviour_can_run()
    {
        WriteScript("Init", "note('Init')");
        var host = new SceneObject("Host").AddComponent<TaskHost>();

        var routine = Assert.IsAssignableFrom<System.Collections.IEnumerator>(Run("return ZorbitSuite.LuaModule.Instance:Init()"));
        host.StartTask(routine);
        // Init waits one frame before it runs the "Init" script, so the note carries frame 1.
        Engine!.RunFrames(1, 0.02f);

        Assert.True(Module.IsInited);
        Assert.Equal(["Init@1"], Notes);
    }

    /// <summary>
    /// Gives the test a concrete component to add, on which StartTask can run the routine.
    /// </summary>
    sealed class TaskHost : Behaviour;
}
