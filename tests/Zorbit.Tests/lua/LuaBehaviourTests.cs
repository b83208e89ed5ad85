/*
 * Checks which functions of a Lua script a component calls, in what order and with which
 * arguments. A test calls StartLua first, then usually writes a script, attaches it to a scene
 * object, and drives frames or destroys the object. The scripts report through `note`, and the
 * assertions compare the whole Notes list, so an extra, missing or reordered call fails.
 * LuaModule.CacheMode decides whether the component keeps the table of one run or runs the script
 * again before each call.
 */
using Orvex;
using Orvex.Lua;
using ZorbitSuite;

namespace Zorbit.Tests.Lua;

/// <summary>Lua-backed components: creation, the lifecycle calls and their arguments, cache mode and errors.</summary>
public sealed class LuaBehaviourTests : LuaWindowTest
{
    /// <summary>
    /// The leading note records each run of the script itself, apart from the calls into its table.
    /// `t == B` shows that the component passes the very table the script returned, and
    /// `select('#', ...)` counts arguments, trailing nils included.
    /// </summary>
    const string Lifecycle = """
        note('script')
        local B = {}
        function B.Awake(t, c) note('Awake', tostring(t == B), c.SceneObject.Name) end
        function B.Start(...) note('Start', tostring(select('#', ...))) end
        function B.Update(...) note('Update', tostring(select('#', ...))) end
        function B.LateUpdate(...) note('LateUpdate', tostring(select('#', ...))) end
        function B.OnDestroy(t, c) note('OnDestroy', tostring(t == B), c.SceneObject.Name) end
        return B
        """;

    [Fact]
    public void The_lifecycle_reaches_the_table_with_the_documented_arguments()
    {
        StartLua();
        WriteScript("Player", Lifecycle);
        var obj = new SceneObject("Hero");

        // The script and Awake run inside this call, so their notes are there before a frame has
        // passed.
        LuaBehaviour behaviour = obj.AddLuaComponent("Player");
        Assert.Equal(["script", "Awake true Hero"], Notes);
        Frames(2);
        EngineObject.Destroy(obj);
        Frames();

        // Destroy takes effect late: the frame after it still runs Update and LateUpdate before
        // OnDestroy, which makes three pairs from Frames(2) plus Frames(). Start comes once, ahead
        // of the first Update.
        Assert.Equal(["script", "Awake true Hero", "Start 0", "Update 0", "LateUpdate 0", "Update 0", "LateUpdate 0", "Update 0", "LateUpdate 0", "OnDestroy true Hero"], Notes);
        Assert.False(behaviour.IsAlive);
    }

    [Fact]
    public void Creating_twice_with_one_path_gives_the_same_component_and_another_path_a_second()
    {
        StartLua();
        WriteScript("Player", Lifecycle);
        WriteScript("Other", "note('other') return {}");
        var obj = new SceneObject("Hero");

        LuaBehaviour first = LuaBehaviour.Create(obj, "Player");
        LuaBehaviour again = LuaBehaviour.Create(obj, "Player");
        LuaBehaviour other = obj.AddLuaComponent("Other");

        Assert.Same(first, again);
        Assert.NotSame(first, other);
        Assert.Equal(2, obj.GetComponents<LuaBehaviour>().Length);
        // One "script" note for two Create calls shows that the second found the existing
        // component by its path. The table of "Other" is empty, so its missing Awake is passed
        // over without a note.
        Assert.Equal(["script", "Awake true Hero", "other"], Notes);
    }

    [Fact]
    public void A_component_on_an_inactive_object_runs_its_script_once()
    {
        StartLua();
        WriteScript("Player", Lifecycle);
        var obj = new SceneObject("Hero");
        obj.SetActive(false);

        obj.AddLuaComponent("Player");
        obj.SetActive(true);

        // The list covers both the adding and the activation, so neither step may run the script
        // or Awake a second time.
        Assert.Equal(["script", "Awake true Hero"], Notes);
    }

    [Fact]
    public void A_component_without_a_path_is_inert()
    {
        StartLua();
        var obj = new SceneObject("Hero");
        var behaviour = obj.AddComponent<LuaBehaviour>();
        Frames(2);
        EngineObject.Destroy(obj);
        Frames();

        // With no path there is no table to call into, so the result is null rather than an
        // exception, even after the object was destroyed.
        Assert.Null(behaviour.CallLuaFunction("Update"));
        Assert.Empty(Notes);
        Assert.Empty(Errors);
        Assert.DoesNotContain(Logs, l => l.Type == LogType.Exception);
    }

    [Fact]
    public void A_table_with_only_Update_gets_one_call_per_frame()
    {
        StartLua();
        WriteScript("Spin", "return { Update = function(...) note('Update ' .. select('#', ...)) end }");
        new SceneObject("Hero").AddLuaComponent("Spin");
        Frames(3);
        // Start, Awake and LateUpdate are absent from the table and are skipped without an
        // exception in the log.
        Assert.Equal(["Update 0", "Update 0", "Update 0"], Notes);
        Assert.DoesNotContain(Logs, l => l.Type == LogType.Exception);
    }

    [Fact]
    public void With_cache_mode_off_the_script_runs_again_before_each_call()
    {
        StartLua();
        WriteScript("Spin", "note('script') return { Update = function() note('Update') end }");
        new SceneObject("Hero").AddLuaComponent("Spin");
        // Drops the note of the run made at creation, which still happened with the cache on.
        Notes.Clear();
        LuaModule.CacheMode = false;

        Frames(2);

        // A run precedes a lifecycle call even when the table lacks that function. Frame one gives
        // "script" for Start, "script, Update" for Update and "script" for LateUpdate; frame two
        // repeats this without Start.
        Assert.Equal(["script", "script", "Update", "script", "script", "Update", "script"], Notes);
    }

    [Fact]
    public void With_cache_mode_off_each_call_gets_the_table_of_the_run_just_made()
    {
        StartLua();
        // `runs` is a global, so it outlives each run and numbers the tables, while `B` is new
        // every time.
        WriteScript("Counted", """
            runs = (runs or 0) + 1
            local B = { run = runs }
            function B.Awake(t, c) note('Awake', tostring(t.run), tostring(t == B), c.SceneObject.Name) end
            function B.Hit(amount) note('Hit', tostring(B.run), tostring(amount)) end
            function B.OnDestroy(t, c) note('OnDestroy', tostring(t.run), tostring(t == B), c.SceneObject.Name) end
            return B
            """);
        LuaModule.CacheMode = false;
        var obj = new SceneObject("Hero");

        LuaBehaviour behaviour = obj.AddLuaComponent("Counted");
        behaviour.CallLuaFunction("Hit", 7);
        EngineObject.DestroyImmediate(obj);

        // Creation is run 1, and Awake, Hit and OnDestroy each make another, hence 2, 3 and 4. Hit
        // receives only the caller's argument, not the table, and DestroyImmediate reaches
        // OnDestroy without a frame.
        Assert.Equal(["Awake 2 true Hero", "Hit 3 7", "OnDestroy 4 true Hero"], Notes);
        Assert.DoesNotContain(Logs, l => l.Type == LogType.Exception);
    }

    [Fact]
    public void A_lifecycle_field_that_is_no_function_is_reported_each_frame()
    {
        StartLua();
        WriteScript("Bad", "return { Update = 3 }");
        new SceneObject("Hero").AddLuaComponent("Bad");
        Frames(2);
        // The wrong type does not fail creation; it is logged as an exception when the call is
        // due, so two frames give two entries.
        Assert.Equal(2, Logs.Count(l => l.Type == LogType.Exception && l.Message.Contains("Bad: Update must be function!", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_script_that_returns_no_table_fails_creation_and_later_calls_find_no_table()
    {
        StartLua();
        WriteScript("Bad", "return 1");
        var obj = new SceneObject("Hero");

        Assert.Throws<AssertFailedException>(() => obj.AddLuaComponent("Bad"));
        Assert.Contains("Assert Failed! Bad Script Must Return Lua Table with functions!", ErrorMessages);
        // The component stays on the object although adding it threw, so a later call must report
        // the missing table itself.
        var behaviour = obj.GetComponent<LuaBehaviour>()!;
        Assert.Equal("Bad: cannot get table!", Assert.Throws<InvalidOperationException>(() => behaviour.CallLuaFunction("Update")).Message);
    }

    [Fact]
    public void Calls_by_name_return_results_and_skip_absent_functions()
    {
        StartLua();
        WriteScript("Calc", "return { Add = function(a, b) return a + b end }");
        LuaBehaviour calc = new SceneObject("Hero").AddLuaComponent("Calc");

        // Results come back as an array, with Lua integers as long: the ints 2 and 3 give 5L. An
        // absent function gives null instead of an array.
        Assert.Equal(new object?[] { 5L }, calc.CallLuaFunction("Add", 2, 3));
        Assert.Null(calc.CallLuaFunction("Missing"));
        using var table = (LuaTable)Run("return { f = function(x) return x * 2 end }")!;
        Assert.Equal(new object?[] { 8L }, LuaBehaivourExtensions.CallFunc(table, "f", new object?[] { 4 }));
        Assert.Null(LuaBehaivourExtensions.CallFunc(table, "g"));
    }
}
