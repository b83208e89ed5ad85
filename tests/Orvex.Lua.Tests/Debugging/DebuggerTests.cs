/*
 * Tests the Lua debugger by running short scripts with breakpoints, steps, log points, error stops
 * and pauses. A test attaches the debugger, sets breakpoints by chunk name and gives the listener
 * an OnStop handler, all before the script runs. The handler is called while the script is held,
 * inspects or changes its state through the LuaStop, and returns how to resume. An assertion that
 * fails in there cannot surface by itself, so the listener keeps it and Check rethrows it once the
 * script is done.
 */
using Orvex.Lua.Debugging;
using Orvex.Lua.Tests.Fixtures;

namespace Orvex.Lua.Tests.Debugging;

public sealed class DebuggerTests : LuaTest
{
    const string Script = """
        local Shop = { title = "Shop", items = { 10, 20 } }
        local bonus = 5
        function Shop:OnOpen(count)
          local total = count + bonus
          local label = self.title .. total
          Shop.last = label
          return label
        end
        function Shop.Outer()
          local v = Shop:OnOpen(1)
          return v .. "!"
        end
        return Shop
        """;

    readonly Listener _listener = new();

    /// <summary>Rethrows what failed inside a stop.</summary>
    void Check()
    {
        // Call this after the script and before asserting its results, so that the first cause is
        // reported and not a later consequence.
        if (_listener.Failure is { } failure)
        {
            throw new Xunit.Sdk.XunitException("Inside a stop: " + failure.Message, failure);
        }
    }

    public DebuggerTests()
    {
        // The base constructor has already made the environment. Scripts and Globals checks reach
        // this object as c.
        Lua.SetGlobal("c", new Counter());
    }

    LuaDebugger Attach() => LuaDebugger.Attach(Lua, _listener);

    [Fact]
    public void A_breakpoint_stops_at_its_line_with_frames_locals_upvalues_and_table_fields()
    {
        LuaDebugger debugger = Attach();
        debugger.SetBreakpoints("@Shop", [new LuaBreakpoint(5)]);
        _listener.OnStop = stop =>
        {
            IReadOnlyList<LuaStackFrame> frames = stop.Frames(stop.ThreadId);
            Assert.Equal(("OnOpen", "@Shop", 5), (frames[0].Name, frames[0].ChunkName, frames[0].Line));
            // C# calls Outer directly, so no Lua call site gives it a name and the frame shows
            // where the function is defined. Its line is 10, where the call to OnOpen is still in
            // progress.
            Assert.Equal(("function <Shop:9>", 10), (frames[1].Name, frames[1].Line));
            LuaScopes scopes = stop.Scopes(frames[0].Id);
            IReadOnlyList<LuaDebugValue> locals = stop.Variables(scopes.Locals);
            Assert.Equal(["self", "count", "total"], locals.Select(v => v.Name));
            Assert.Equal("6", locals.Single(v => v.Name == "total").Value);
            LuaDebugValue self = locals[0];
            // A reference other than 0 means that the value has children, which Variables lists.
            Assert.NotEqual(0, self.Reference);
            IReadOnlyList<LuaDebugValue> fields = stop.Variables(self.Reference);
            Assert.Equal("\"Shop\"", fields.Single(f => f.Name == "title").Value);
            LuaDebugValue items = fields.Single(f => f.Name == "items");
            Assert.Equal(["[1]", "[2]"], stop.Variables(items.Reference).Select(v => v.Name));
            Assert.Contains(stop.Variables(scopes.Upvalues), v => v.Name == "bonus" && v.Value == "5");
            Assert.Contains(stop.Variables(scopes.Globals), v => v.Name == "c" && v.Type == "Tests.Counter");
            // total is 1 + 5 = 6 here, so the sum is 6 * 2 + 5 = 17. The expression sees the
            // frame's locals and its upvalues.
            LuaEvaluation sum = stop.Evaluate("total * 2 + bonus", frames[0].Id);
            Assert.Equal("17", sum.Value.Value);
            Assert.Equal("\"Shop\"", stop.Evaluate("self.title", frames[0].Id).Value.Value);
            Assert.Equal("1", stop.Evaluate("v == nil and 1 or 2", frames[1].Id).Value.Value);
            Assert.True(stop.Evaluate("total = 100", frames[0].Id).Succeeded);
            return LuaResume.Continue;
        };
        var shop = (LuaTable)Lua.DoString(Script, "Shop")[0]!;
        string result = ((LuaFunction)shop.Get("Outer")!).Evaluate<string>();
        Check();
        Assert.Equal("Shop100!", result);
        Assert.Equal(1, _listener.Stops);
    }

    [Fact]
    public void Steps_go_over_in_and_out_and_set_variable_changes_a_local()
    {
        LuaDebugger debugger = Attach();
        debugger.SetBreakpoints("@Shop", [new LuaBreakpoint(10)]);
        var seen = new List<(string, int)>();
        // Out of OnOpen Lua is back in the middle of line 10, so the first new line it reports is 11.
        LuaResume[] plan = [LuaResume.StepIn, LuaResume.StepOver, LuaResume.StepOut, LuaResume.StepOver, LuaResume.Continue];
        _listener.OnStop = stop =>
        {
            LuaStackFrame top = stop.Frames(stop.ThreadId)[0];
            seen.Add((top.Name, top.Line));
            if (seen.Count == 2)
            {
                LuaScopes scopes = stop.Scopes(top.Id);
                Assert.True(stop.SetVariable(scopes.Locals, "count", "41").Succeeded);
            }
            return plan[seen.Count - 1];
        };
        var shop = (LuaTable)Lua.DoString(Script, "Shop")[0]!;
        Assert.Equal("Shop46!", ((LuaFunction)shop.Get("Outer")!).Evaluate<string>());
        Assert.Equal([("function <Shop:9>", 10), ("OnOpen", 4), ("OnOpen", 5), ("function <Shop:9>", 11)], seen);
    }

    /// <summary>
    /// OnOpen runs with count 1 to 4. A bare "2" stops from the second hit on, "% 2" at every
    /// second hit and "== 2" at the second alone. Hits count only when the condition holds: with
    /// "count &gt; 1" the hits are 2, 3 and 4, so the second is 3.
    /// </summary>
    [Theory]
    [InlineData("count == 3", null, new[] { 3 })]
    [InlineData(null, "2", new[] { 2, 3, 4 })]
    [InlineData(null, "% 2", new[] { 2, 4 })]
    [InlineData("count > 1", "== 2", new[] { 3 })]
    public void Conditions_and_hit_counts_choose_the_stops(string? condition, string? hits, int[] stopsAt)
    {
        LuaDebugger debugger = Attach();
        debugger.SetBreakpoints("@Shop", [new LuaBreakpoint(4, condition, hits)]);
        var counts = new List<int>();
        _listener.OnStop = stop =>
        {
            // An evaluated number comes back as text, so it is parsed without regard to the
            // machine's culture.
            counts.Add(int.Parse(stop.Evaluate("count", stop.Frames(stop.ThreadId)[0].Id).Value.Value, System.Globalization.CultureInfo.InvariantCulture));
            return LuaResume.Continue;
        };
        var shop = (LuaTable)Lua.DoString(Script, "Shop")[0]!;
        var open = (LuaFunction)shop.Get("OnOpen")!;
        for (int i = 1; i <= 4; i++)
        {
            // OnOpen is declared with a colon, so shop must be passed first to become self.
            open.Invoke(shop, i);
        }
        Check();
        Assert.Equal(stopsAt, counts);
    }

    [Fact]
    public void A_log_point_reports_its_text_with_values_and_does_not_stop()
    {
        LuaDebugger debugger = Attach();
        debugger.SetBreakpoints("@Shop", [new LuaBreakpoint(5, LogMessage: "total is {total}, title {self.title}")]);
        var shop = (LuaTable)Lua.DoString(Script, "Shop")[0]!;
        ((LuaFunction)shop.Get("OnOpen")!).Invoke(shop, 2);
        Assert.Equal(0, _listener.Stops);
        // total is 2 + 5 = 7. The title goes into the message without the quotes that a variable's
        // value would show.
        Assert.Equal(["@Shop:5 total is 7, title Shop"], _listener.Logs);
    }

    [Fact]
    public void Errors_stop_where_they_are_raised_caught_or_not()
    {
        LuaDebugger debugger = Attach();
        debugger.BreakOnCaughtErrors = true;
        debugger.BreakOnUncaughtErrors = true;
        var stops = new List<(LuaStopReason, string, int, string)>();
        _listener.OnStop = stop =>
        {
            LuaStackFrame top = stop.Frames(stop.ThreadId)[0];
            // Text gives the string bare, where Value.Value would put quotes round it. The
            // argument tells the two failures apart.
            stops.Add((stop.Reason, top.Name, top.Line, stop.Evaluate("where", top.Id).Text));
            return LuaResume.Continue;
        };
        var error = Assert.Throws<LuaScriptException>(() => Lua.DoString("""
            local function fail(where) error("boom " .. where) end
            local ok = pcall(fail, "inside")
            assert(not ok)
            fail("outside")
            """, "Err"));
        Check();
        Assert.Contains("boom outside", error.Message);
        Assert.Equal([(LuaStopReason.CaughtError, "function <Err:1>", 1, "inside"), (LuaStopReason.UncaughtError, "fail", 1, "outside")], stops);
    }

    [Fact]
    public void Coroutines_are_threads_with_their_own_frames_and_a_host_object_shows_its_properties()
    {
        LuaDebugger debugger = Attach();
        debugger.SetBreakpoints("@Co", [new LuaBreakpoint(3)]);
        _listener.OnStop = stop =>
        {
            // The main thread has id 1, so the stop must report another id for the coroutine.
            Assert.NotEqual(1, stop.ThreadId);
            IReadOnlyList<LuaThreadInfo> threads = stop.Threads();
            Assert.Contains(threads, t => t.Id == 1 && t.Name == "main");
            Assert.Contains(threads, t => t.Id == stop.ThreadId);
            Assert.Equal(("function <Co:2>", 3), (stop.Frames(stop.ThreadId)[0].Name, stop.Frames(stop.ThreadId)[0].Line));
            Assert.Contains(stop.Frames(1), f => f.Line == 6 && f.ChunkName == "@Co");
            LuaEvaluation counter = stop.Evaluate("c", stop.Frames(stop.ThreadId)[0].Id);
            Assert.Equal("Tests.Counter", counter.Value.Type);
            // The script's first line set the property to 7, so this reads the live host object
            // through its reference.
            Assert.Contains(stop.Variables(counter.Value.Reference), v => v.Name == "Value" && v.Value == "7");
            return LuaResume.Continue;
        };
        Lua.DoString("""
            c.Value = 7
            local function worker(n)
              return n * 2
            end
            local co = coroutine.create(worker)
            local ok, v = coroutine.resume(co, 21)
            assert(v == 42)
            """, "Co");
        Check();
        Assert.Equal(1, _listener.Stops);
    }

    [Fact]
    public void A_table_shows_its_metatable_as_a_child_and_a_string_key_that_is_no_name_is_quoted()
    {
        LuaDebugger debugger = Attach();
        debugger.SetBreakpoints("@Meta", [new LuaBreakpoint(3)]);
        _listener.OnStop = stop =>
        {
            LuaEvaluation item = stop.Evaluate("item", stop.Frames(stop.ThreadId)[0].Id);
            IReadOnlyList<LuaDebugValue> fields = stop.Variables(item.Value.Reference);
            // The integer key comes first although the script writes it second, and the metatable
            // comes last, which the fields[^1] below relies on.
            Assert.Equal(["[1]", "own", "[\"two words\"]", "[metatable]"], fields.Select(f => f.Name));
            LuaDebugValue meta = fields[^1];
            LuaDebugValue index = stop.Variables(meta.Reference).Single(f => f.Name == "__index");
            Assert.Contains(stop.Variables(index.Reference), f => f.Name == "kind" && f.Value == "\"base\"");
            // item has no kind of its own; the evaluation follows __index to Base, as the script
            // would.
            Assert.Equal("\"base\"", stop.Evaluate("item.kind", stop.Frames(stop.ThreadId)[0].Id).Value.Value);
            return LuaResume.Continue;
        };
        Lua.DoString("""
            local Base = { kind = "base" }
            local item = setmetatable({ own = 1, [1] = true, ["two words"] = 2 }, { __index = Base })
            return item.kind
            """, "Meta");
        Check();
        Assert.Equal(1, _listener.Stops);
    }

    [Fact]
    public void The_time_limit_and_the_debugger_share_the_hook_and_time_stopped_does_not_count()
    {
        // The limit is in place before the debugger attaches, so both have to work from the same
        // hook.
        Lua.ScriptTimeLimit = TimeSpan.FromMilliseconds(200);
        LuaDebugger debugger = Attach();
        debugger.SetBreakpoints("@Slow", [new LuaBreakpoint(2)]);
        _listener.OnStop = stop =>
        {
            // Held longer than the limit, as a person looking at the variables would.
            Thread.Sleep(400);
            return LuaResume.Continue;
        };
        // The stop alone takes 400 ms against a limit of 200 ms, yet the chunk finishes with 1 + 2
        // = 3.
        Assert.Equal(3L, Lua.DoString("local x = 1\nx = x + 2\nreturn x", "Slow")[0]);
        Check();
        Assert.Equal(1, _listener.Stops);
        // A runaway loop is still stopped while the debugger watches every line.
        var error = Assert.Throws<LuaScriptException>(() => Lua.DoString("while true do end", "Loop"));
        Assert.Contains("ran longer than 0.2 s", error.Message);
        // And breakpoints still stop after the limit's error.
        Lua.DoString("local x = 1\nx = x + 2\nreturn x", "Slow");
        Assert.Equal(2, _listener.Stops);
    }

    [Fact]
    public void A_pause_from_another_thread_stops_a_running_loop()
    {
        LuaDebugger debugger = Attach();
        LuaStopReason? reason = null;
        _listener.OnStop = stop =>
        {
            reason = stop.Reason;
            Assert.True(stop.Evaluate("n > 0", stop.Frames(stop.ThreadId)[0].Id).IsTrue);
            // An assignment to a name that is no local sets the global: the loop ends.
            Assert.True(stop.Evaluate("stopped = true", stop.Frames(stop.ThreadId)[0].Id).Succeeded);
            return LuaResume.Continue;
        };
        // Fires once, after 50 ms, on a pool thread while the test's own thread is busy in the
        // loop.
        using var timer = new Timer(_ => debugger.Pause(), null, 50, Timeout.Infinite);
        // The 1e9 bound ends the loop if the pause never comes; reason is then still null and the
        // test fails without hanging.
        Lua.DoString("local n = 0\nwhile not stopped do n = n + 1 if n > 1e9 then break end end", "Spin");
        Check();
        Assert.Equal(LuaStopReason.Pause, reason);
        Assert.Equal(true, Lua.GetGlobal("stopped"));
    }

    sealed class Listener : ILuaDebugListener
    {
        /// <summary>
        /// Without a handler of its own, a test's stops just continue.
        /// </summary>
        public Func<LuaStop, LuaResume> OnStop { get; set; } = _ => LuaResume.Continue;

        public int Stops { get; private set; }

        public List<string> Logs { get; } = [];

        /// <summary>The first assertion that failed inside a stop; Lua's hook would swallow it.</summary>
        public Exception? Failure { get; private set; }

        /// <summary>
        /// Counts the stop before calling the handler, so a stop whose assertion fails is counted
        /// too. After a failure the script continues to its end, where Check can report it.
        /// </summary>
        public LuaResume Stopped(LuaStop stop)
        {
            Stops++;
            try
            {
                return OnStop(stop);
            }
            catch (Exception e)
            {
                // Later failures often follow from the first, so only the first is kept.
                Failure ??= e;
                return LuaResume.Continue;
            }
        }

        public void LogPoint(string chunkName, int line, string message) => Logs.Add($"{chunkName}:{line} {message}");
    }
}
