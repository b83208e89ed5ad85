/*
 * Runs Lua scripts against a live engine to check how frame tasks and destroyed objects behave
 * across the bridge. The constructor binds the engine types, creates the engine, attaches a
 * TaskHost and defines a Lua function note that stamps each entry with the current frame. Tests
 * start a Lua table as a task, advance the engine with RunFrames and compare the entries read back
 * through Log. Logged errors arrive through Console.MessageLogged and are kept in _errors. xUnit
 * builds a new instance for each test, so each one has its own engine and an empty log.
 */
namespace Orvex.Lua.Tests;

/// <summary>The bridge over the real engine: frame tasks from Lua tables and destroyed objects.</summary>
[Collection(nameof(EngineCollection))]
public sealed class EngineTests : IDisposable
{
    private readonly Engine _engine;
    private readonly LuaEnvironment _lua;
    private readonly TaskHost _host;
    private readonly List<string> _errors = [];

    public EngineTests()
    {
        Console.MessageLogged += Record;
        var bindings = new LuaBindings();
        bindings.Class(typeof(EngineObject), "Orvex.EngineObject").Members("Name", "Exists", "Destroy", "DestroyImmediate");
        bindings.Class(typeof(SceneObject), "Orvex.SceneObject").Constructors().Members("ActiveSelf");
        bindings.Class(typeof(Behaviour), "Orvex.Behaviour").Members("StartTask", "StopTask");
        bindings.Class(typeof(FrameTask), "Orvex.FrameTask").Members("IsDone");
        bindings.Class(typeof(WaitForSeconds), "Orvex.WaitForSeconds").Constructors();
        bindings.Class(typeof(WaitForEndOfFrame), "Orvex.WaitForEndOfFrame").Constructors();
        bindings.Class(typeof(Time), "Orvex.Time").Members("FrameCount");
        _lua = new LuaEnvironment(bindings);
        _engine = new Engine();
        _host = new SceneObject("Host").AddComponent<TaskHost>();
        _lua.SetGlobal("host", _host);
        _lua.DoString("log = {} function note(text) log[#log + 1] = text .. '@' .. Orvex.Time.FrameCount end", "setup");
    }

    /// <summary>
    /// Leaves one entry per LateUpdate, so a test can tell that a given frame got as far as its
    /// late stage.
    /// </summary>
    public sealed class TaskHost : Behaviour
    {
        public List<string> Trace { get; } = [];

        protected override void LateUpdate() => Trace.Add("late " + Time.FrameCount);
    }

    /// <summary>
    /// Step 1 runs inside StartTask, hence frame 0. A nil Current waits one frame, so step 2 falls
    /// in frame 1. The number 0.25 equals two frames of 0.125 and leads to frame 3, WaitForSeconds
    /// of 0.125 leads to frame 4, and the end-of-frame wait resumes within that same frame. The
    /// frame length 0.125 is exact in binary, so the times add up without rounding.
    /// </summary>
    [Fact]
    public void A_Lua_table_drives_a_frame_task_through_every_kind_of_wait()
    {
        var task = (FrameTask)_lua.DoString("""
            local task = { step = 0 }
            function task:MoveNext()
              self.step = self.step + 1
              note('step ' .. self.step)
              if self.step == 1 then self.Current = nil return true end
              if self.step == 2 then self.Current = 0.25 return true end
              if self.step == 3 then self.Current = Orvex.WaitForSeconds.New(0.125) return true end
              if self.step == 4 then self.Current = Orvex.WaitForEndOfFrame.New() return true end
              return false
            end
            return host:StartTask(task)
            """, "Task")[0]!;
        Assert.Equal(["step 1@0"], Log());
        _engine.RunFrames(6, 0.125f);
        Assert.Equal(["step 1@0", "step 2@1", "step 3@3", "step 4@4", "step 5@4"], Log());
        Assert.True(task.IsDone);
        Assert.Contains("late 4", _host.Trace);
    }

    /// <summary>
    /// The inner table placed in Current starts at once, in frame 0, while outer waits. With left =
    /// 2 it notes in frames 0 and 1 and ends in frame 2, where outer resumes in the same frame. The
    /// child is cleared after use so that outer does not wait for it again. MoveNext sits in Steps
    /// and is found through __index.
    /// </summary>
    [Fact]
    public void A_task_inherits_MoveNext_and_waits_for_a_nested_table_task()
    {
        _lua.DoString("""
            local Steps = {}
            Steps.__index = Steps
            function Steps.new(name, count) return setmetatable({ name = name, left = count }, Steps) end
            function Steps:MoveNext()
              if self.left == 0 then note(self.name .. ' done') return false end
              self.left = self.left - 1
              note(self.name)
              self.Current = self.child
              self.child = nil
              return true
            end
            local outer = Steps.new('outer', 2)
            outer.child = Steps.new('inner', 2)
            finished = host:StartTask(outer)
            """, "Nested");
        _engine.RunFrames(4, 0.1f);
        Assert.Equal(["outer@0", "inner@0", "inner@1", "inner done@2", "outer@2", "outer done@3"], Log());
        Assert.Equal(true, _lua.DoString("return finished.IsDone", "check")[0]);
    }

    [Fact]
    public void A_Lua_error_in_a_step_ends_the_task_and_is_reported_while_frames_go_on()
    {
        var task = (FrameTask)_lua.DoString("""
            local task = { n = 0 }
            function task:MoveNext()
              self.n = self.n + 1
              if self.n == 2 then error('step failed') end
              return true
            end
            return host:StartTask(task)
            """, "Failing")[0]!;
        // The first step runs at the start and the error comes in frame 1, so the entry for frame
        // 3 shows that the engine kept going.
        _engine.RunFrames(3, 0.1f);
        Assert.True(task.IsDone);
        var error = Assert.IsType<LuaScriptException>(task.Error);
        Assert.Equal("Failing:4: step failed", error.LuaMessage);
        Assert.Contains(_errors, e => e.Contains("step failed"));
        Assert.Contains("late 3", _host.Trace);
    }

    [Fact]
    public void A_table_without_MoveNext_is_refused_when_the_task_starts()
    {
        // The host passed as self is not counted, so the empty table is argument #1 in the
        // message.
        var result = _lua.DoString("return pcall(host.StartTask, host, {})", "Bad");
        Assert.Equal(false, result[0]);
        Assert.Equal("bad argument #1 to 'Orvex.Behaviour.StartTask' (table with a MoveNext function expected)", result[1]);
    }

    /// <summary>
    /// A proxy that Lua already holds stays non-nil after its object is destroyed, so Exists can
    /// still be asked, yet reading Name raises an error. Crossing the bridge is different: keep
    /// comes back to the host as null, and fresh, set after the destruction, is nil in Lua.
    /// </summary>
    [Fact]
    public void A_destroyed_engine_object_is_absent_from_Lua()
    {
        var results = _lua.DoString("""
            local o = Orvex.SceneObject.New('doomed')
            keep = o
            local before = Orvex.EngineObject.Exists(o)
            Orvex.EngineObject.DestroyImmediate(o)
            local ok, message = pcall(function() return o.Name end)
            return before, Orvex.EngineObject.Exists(o), ok, message
            """, "Destroy");
        Assert.Equal(new object?[] { true, false, false, "cannot read 'Orvex.EngineObject.Name': the Orvex.SceneObject has been destroyed" }, results);
        Assert.Null(_lua.GetGlobal("keep"));
        _lua.SetGlobal("again", _host.SceneObject);
        EngineObject.DestroyImmediate(_host.SceneObject);
        Assert.Equal(true, _lua.DoString("return again ~= nil and not Orvex.EngineObject.Exists(again)", "Destroy")[0]);
        _lua.SetGlobal("fresh", _host.SceneObject);
        Assert.Equal("nil", _lua.DoString("return type(fresh)", "Destroy")[0]);
    }

    public void Dispose()
    {
        // Unsubscribing first keeps later messages from reaching this finished instance.
        Console.MessageLogged -= Record;
        _lua.Dispose();
        _engine.Dispose();
    }

    private List<string?> Log()
    {
        // ToList copies the entries before the handle is released at the end of the method; a lazy
        // sequence would read a disposed table. Lua sequences start at 1, hence the range.
        using var log = (LuaTable)_lua.GetGlobal("log")!;
        return Enumerable.Range(1, (int)log.Length).Select(i => (string?)log.Get(i)).ToList();
    }

    private void Record(string message, string stackTrace, LogType type)
    {
        if (type is LogType.Error or LogType.Exception)
        {
            _errors.Add(message);
        }
    }
}

/// <summary>
/// The tests depend on state reached through static members, such as Time.FrameCount and
/// Console.MessageLogged, so they must not run beside other collections.
/// </summary>
[CollectionDefinition(nameof(EngineCollection), DisableParallelization = true)]
public sealed class EngineCollection;
