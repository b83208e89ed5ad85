/*
 * Drives LuaUIController by calling its hooks directly, with small scripts that report through
 * note. A test starts Lua, writes a script at UI/<template>/<template>, builds a window with
 * Window, then calls OnInit, OnOpen or OnClose and compares Notes and the logs. The first hook
 * sets up the window's table: it imports the script, runs it again for this window, calls new if
 * there is one, fills outlets and Controller, and calls the script's OnInit. Later hooks reuse
 * that table unless cache mode is off or the cache was cleared.
 */
using Orvex;
using Orvex.Lua;
using Orvex.UI;
using ZorbitSuite;

namespace Zorbit.Tests.Lua;

/// <summary>The Lua controller's table set-up, its hooks, cache mode and control lookup.</summary>
public sealed class LuaUIControllerTests : LuaWindowTest
{
    // A window script without "new": the script's table is the window's.
    const string PlainScript = """
        runs = (runs or 0) + 1
        note('run ' .. runs)
        local Shop = { kind = 'class' }
        function Shop.OnInit(self, controller)
          note('OnInit', tostring(self == Shop), tostring(self.Controller == controller), tostring(self.ok ~= nil))
        end
        function Shop.OnOpenBase(self, ...)
          note('OnOpenBase', tostring(self == Shop), tostring(select('#', ...)), ...)
        end
        function Shop.OnBaseClose(self) note('OnBaseClose', tostring(self == Shop)) end
        return Shop
        """;

    // A window script with "new": one instance table per window.
    const string ClassScript = """
        local Shop = { kind = 'class' }
        Shop.__index = Shop
        function Shop.new(...)
          local controller = ...
          note('new', tostring(select('#', ...)), tostring(controller.UILuaPath))
          return setmetatable({ kind = 'instance' }, Shop)
        end
        function Shop:OnInit(controller)
          note('OnInit', self.kind, tostring(rawget(self, 'Controller') == controller), tostring(rawget(self, 'ok') ~= nil),
            tostring(rawget(Shop, 'ok') == nil), tostring(rawget(Shop, 'Controller') == nil))
        end
        function Shop:OnOpenBase(...) note('OnOpenBase', self.kind, ...) end
        return Shop
        """;

    /// <summary>
    /// Needs the Panel/OK child that Window creates before it calls the build callback.
    /// </summary>
    static (string, string, EngineObject?) OkOutlet(SceneObject window) => ("ok", "Orvex.UI.Button", window.Node.Find("Panel/OK")!.SceneObject);

    [Fact]
    public void A_script_without_new_is_the_window_table_and_gets_outlets_controller_and_OnInit()
    {
        StartLua();
        WriteScript("UI/Shop/Shop", PlainScript);
        LuaUIController shop = Window("Shop", w => Outlets(w, OkOutlet(w)));

        shop.OnInit();

        // The script runs twice in a first set-up, once for the shared import and once for this
        // window's table. The three flags say that self is the script's table, and that Controller
        // and the ok outlet were already set when OnInit ran.
        Assert.Equal(["run 1", "run 2", "OnInit true true true"], Notes);
    }

    [Fact]
    public void With_new_the_instance_it_returns_is_the_window_table_and_the_script_table_stays_clean()
    {
        StartLua();
        WriteScript("UI/Shop/Shop", ClassScript);
        LuaUIController shop = Window("Shop", w => Outlets(w, OkOutlet(w)));

        shop.OnInit();
        shop.OnOpen(["a"]);

        // new receives one argument, the controller, whose path is already known. The script
        // checks with rawget to bypass __index, so the four flags show that Controller and ok sit
        // on the instance itself and not on the shared Shop table.
        Assert.Equal(["new 1 UI/Shop/Shop", "OnInit instance true true true true", "OnOpenBase instance a"], Notes);
    }

    [Theory]
    [InlineData(new object[] { "a", "b" }, "OnOpenBase true 2 a b")]
    [InlineData(new object[0], "OnOpenBase true 0")]
    public void Opening_passes_the_table_then_each_argument(object[] args, string expected)
    {
        StartLua();
        WriteScript("UI/Shop/Shop", PlainScript);
        LuaUIController shop = Window("Shop");
        shop.OnInit();
        // Drops the run and OnInit lines so that the comparison below covers opening and closing
        // alone.
        Notes.Clear();

        shop.OnOpen(args);
        shop.OnClose();

        Assert.Equal([expected, "OnBaseClose true"], Notes);
        // The arguments of the last opening are still readable after the window has closed.
        Assert.Equal(args, shop.LastOnOpenArgs);
    }

    [Fact]
    public void The_set_up_runs_once_per_controller_while_tables_are_cached()
    {
        StartLua();
        WriteScript("UI/Shop/Shop", PlainScript);
        LuaUIController shop = Window("Shop");

        shop.OnInit();
        shop.OnOpen([]);
        shop.OnClose();
        shop.OnOpen([]);

        // Four hooks, yet the script ran just twice, both times in the first set-up.
        Assert.Equal(2, Notes.Count(n => n.StartsWith("run", StringComparison.Ordinal)));
        Assert.Single(Notes, n => n.StartsWith("OnInit", StringComparison.Ordinal));
        Assert.DoesNotContain(Warnings, w => w.StartsWith("Reload Lua", StringComparison.Ordinal));
    }

    [Fact]
    public void With_cache_mode_off_every_hook_rebuilds_the_table_from_a_fresh_run()
    {
        StartLua();
        // The inserted note makes each run of the script body show up in Notes.
        WriteScript("UI/Shop/Shop", ClassScript.Replace("local Shop = {", "note('script')\nlocal Shop = {"));
        LuaUIController shop = Window("Shop", w => Outlets(w, OkOutlet(w)));
        LuaModule.CacheMode = false;

        shop.OnInit();
        shop.OnOpen(["x"]);
        shop.OnClose();

        // One full set-up: two script runs, new, then OnInit. The OnInit hook yields exactly this,
        // with no second OnInit call; opening repeats it before OnOpenBase, and closing repeats it
        // with nothing after, since this script has no OnBaseClose. That makes three reload
        // warnings, one per hook.
        string[] setUp = ["script", "script", "new 1 UI/Shop/Shop", "OnInit instance true true true true"];
        Assert.Equal([.. setUp, .. setUp, "OnOpenBase instance x", .. setUp], Notes);
        Assert.Equal(3, Warnings.Count(w => w == "Reload Lua: UI/Shop/Shop"));
    }

    [Fact]
    public void Two_windows_of_one_template_have_their_own_tables_and_share_the_import()
    {
        StartLua();
        WriteScript("UI/Shop/Shop", """
            runs = (runs or 0) + 1
            local Shop = { run = runs }
            function Shop:OnInit() note('OnInit ' .. self.run) end
            return Shop
            """);

        // The first window runs the script for the import (1) and for itself (2). The second finds
        // the import cached and runs it once more for its own table (3), hence notes 2 and 3 and a
        // final count of 3.
        Window("Shop", instance: "Shop1").OnInit();
        Window("Shop", instance: "Shop2").OnInit();

        Assert.Equal(["OnInit 2", "OnInit 3"], Notes);
        Assert.Equal(3L, Run("return runs"));
    }

    [Fact]
    public void Clearing_the_table_cache_forgets_the_table_and_the_import()
    {
        StartLua();
        WriteScript("UI/Shop/Shop", PlainScript);
        LuaUIController shop = Window("Shop");
        shop.OnInit();

        shop.ClearLuaTableCache();

        // ClearCache returns false because the import is already gone from the module.
        Assert.False(LuaModule.Instance.ClearCache("UI/Shop/Shop"));
        Assert.Equal(["Reload Lua: UI/Shop/Shop"], Warnings);
        Notes.Clear();
        shop.OnOpen([]);
        // Opening after a clear repeats the whole set-up, OnInit included, before OnOpenBase, so
        // the caller need not call OnInit again. The last OnInit flag is false because this window
        // was built without outlets.
        Assert.Equal(["run 3", "run 4", "OnInit true true false", "OnOpenBase true 0"], Notes);
    }

    /// <summary>
    /// The rows follow the order of the checks: the script must return a table, new must return one
    /// too (the message tells no result from a wrong one such as 3), and the table must have OnInit
    /// even if it has other hooks.
    /// </summary>
    public static TheoryData<string, Type, string> BrokenScripts() => new()
    {
        { "return 5", typeof(AssertFailedException), "Assert Failed! Shop Script Must Return Lua Table with functions!" },
        { "return { OnOpenBase = function() end }", typeof(AssertFailedException), "Assert Failed! Must have OnInit function - Shop" },
        { "return { new = function() end, OnInit = function() end }", typeof(InvalidOperationException), "UI/Shop/Shop: new must return the window's table, not nothing" },
        { "return { new = function() return 3 end, OnInit = function() end }", typeof(InvalidOperationException), "UI/Shop/Shop: new must return the window's table, not 3" },
    };

    [Theory]
    [MemberData(nameof(BrokenScripts))]
    public void A_script_that_breaks_the_protocol_ends_the_hook_with_an_error(string script, Type error, string message)
    {
        StartLua();
        WriteScript("UI/Shop/Shop", script);
        LuaUIController shop = Window("Shop");

        Exception raised = Assert.Throws(error, shop.OnInit);
        Assert.Equal(message, raised.Message);
    }

    [Fact]
    public void A_missing_script_fails_the_hook_with_the_modules_assertion()
    {
        StartLua();
        // Building the window without a script succeeds; the failure comes when the first hook
        // asks for it.
        var raised = Assert.Throws<AssertFailedException>(Window("Nope").OnInit);
        Assert.Equal("Assert Failed! Not exist Lua: UI/Nope/Nope", raised.Message);
    }

    [Fact]
    public void A_window_without_OnOpenBase_logs_it_and_a_close_field_that_is_no_function_is_an_error()
    {
        StartLua();
        WriteScript("UI/Shop/Shop", "return { OnInit = function() end, OnBaseClose = 7 }");
        LuaUIController shop = Window("Shop");
        shop.OnInit();

        // A missing OnOpenBase is logged as an error and OnOpen returns normally, while a hook
        // field holding something other than a function makes the call throw.
        shop.OnOpen([1]);
        Assert.Contains("Not Exists `OnOpen` in lua: Shop", ErrorMessages);
        Assert.Equal("UI/Shop/Shop: OnBaseClose must be function!", Assert.Throws<InvalidOperationException>(shop.OnClose).Message);
    }

    [Fact]
    public void A_Lua_error_in_a_hook_reaches_the_caller()
    {
        StartLua();
        WriteScript("UI/Shop/Shop", "return { OnInit = function() error('broken init') end }");
        var raised = Assert.Throws<LuaScriptException>(Window("Shop").OnInit);
        // Checks for a part of the message, because Lua's error puts the script position in front
        // of the text.
        Assert.Contains("broken init", raised.Message);
    }

    [Fact]
    public void Lua_finds_controls_by_path_and_type_name_and_a_miss_is_an_information_line()
    {
        StartLua();
        // The path starts at the window, or at the node given as third argument, and the type may
        // be a full or a plain name. A found object lacking the component gives nil without a log
        // line, so the one expected information line comes from the path that does not exist.
        WriteScript("UI/Shop/Shop", """
            local Shop = {}
            function Shop:OnInit(c)
              note(c:GetControl('SceneObject', 'Panel/OK').Name)
              note(tostring(c:GetControl('Orvex.UI.Button', 'Panel/OK') ~= nil))
              note(tostring(c:GetControl('Button', 'OK', c:GetControl('SceneObject', 'Panel').Node) ~= nil))
              note(tostring(c:GetControl('Slider', 'Panel/OK')))
              note(tostring(c:GetControl('SceneObject', 'Nope', nil, false)))
            end
            return Shop
            """);
        LuaUIController shop = Window("Shop");

        shop.OnInit();

        Assert.Equal(["OK", "true", "true", "nil", "nil"], Notes);
        Assert.Equal([$"Can not Find Nope in {shop.Node}"], Infos);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_control_miss_goes_to_the_engine_console_as_it_stands_whatever_the_shell_log_level()
    {
        StartLua();
        WriteScript("UI/Shop/Shop", "return { OnInit = function() end }");
        LuaUIController shop = Window("Shop");
        Log.LogLevel = LogLevel.Error;

        // Neither isLog false nor the shell's Error level holds the line back, as it is written to
        // the engine's console directly.
        Assert.Null(shop.GetControl("SceneObject", "Nope", null, isLog: false));

        Logged line = Assert.Single(Logs);
        Assert.Equal(($"Can not Find Nope in {shop.Node}", LogType.Info), (line.Message, line.Type));
    }
}
