/*
 * Checks how the Lua module turns a script name into a file, runs it, caches its value and offers
 * it to scripts through `require`. The base class starts a Windows engine with a fresh module, and
 * tests that need another platform or configuration call StartDevice again before writing scripts,
 * since it also moves ScriptFolder. Most caching tests let a script count its runs in a Lua
 * global, so the number returned tells a cached value from a new run. CacheMode is static and is
 * set back after a test here turns it off.
 */
using Orvex;
using Orvex.Lua;
using ZorbitSuite;

namespace Zorbit.Tests;

public sealed class LuaModuleTests : LuaModuleTest
{
    [Theory]
    [InlineData(DevicePlatform.Windows, "Lua/Game.lua.bytes")]
    [InlineData(DevicePlatform.Android, "Lua/Game.lua.bytes")]
    [InlineData(DevicePlatform.Editor, "{product}/Lua/Game.lua")]
    public void Script_paths_carry_the_bundle_suffix_on_devices_and_lie_under_the_product_folder_in_the_editor(DevicePlatform platform, string expected)
    {
        StartDevice(platform);

        Assert.Equal(expected.Replace("{product}", ZResourceModule.EditorProductFullPath), LuaModule.GetScriptPath("Game"));
    }

    [Fact]
    public void Another_bundle_suffix_names_other_script_files()
    {
        StartDevice(DevicePlatform.Windows, LuaConfigs + "[Zorbit]\nAssetBundleExt = .dat\n");
        // Written directly because WriteScript uses ".lua.bytes" outside the editor. The
        // configured extension replaces only the last part, so ".lua" stays in front of ".dat".
        File.WriteAllText(Path.Combine(ScriptFolder, "Game.lua.dat"), "return 'dat'");

        Assert.Equal("Lua/Game.lua.dat", LuaModule.GetScriptPath("Game"));
        Assert.Equal("dat", Module.CallScript("Game"));
    }

    [Theory]
    [InlineData(DevicePlatform.Windows)]
    [InlineData(DevicePlatform.Editor)]
    public void Scripts_are_found_run_and_named_in_errors_by_their_relative_name(DevicePlatform platform)
    {
        StartDevice(platform);
        WriteScript("UI/Shop/Shop", "return { name = 'shop' }");
        WriteScript("Broken", "local x = 1\nerror('boom')");

        Assert.True(Module.HasScript("UI/Shop/Shop"));
        Assert.False(Module.HasScript("UI/Shop/Missing"));
        using var shop = Assert.IsType<LuaTable>(Module.CallScript("UI/Shop/Shop"));
        Assert.Equal("shop", shop.Get("name"));
        var error = Assert.Throws<LuaScriptException>(() => Module.CallScript("Broken"));
        // The chunk is named by the script name, without folder root or suffix, so the same error
        // text holds on both platforms.
        Assert.StartsWith("Broken:2: boom", error.Message);
    }

    [Fact]
    public void Scripts_are_read_from_the_application_package_on_Android()
    {
        StartDevice(DevicePlatform.Android);
        string package = Application.StreamingAssetsPath["jar:file://".Length..^"!/assets".Length];
        Directory.CreateDirectory(Path.GetDirectoryName(package)!);
        // The block closes the entry and then the archive before the module reads it; a zip still
        // open for creation has no complete directory to read.
        using (var zip = System.IO.Compression.ZipFile.Open(package, System.IO.Compression.ZipArchiveMode.Create))
        {
            using var entry = new StreamWriter(zip.CreateEntry("assets/Lua/Game.lua.bytes").Open());
            entry.Write("return 'from the package'");
        }

        Assert.True(Module.HasScript("Game"));
        Assert.Equal("from the package", Module.CallScript("Game"));
    }

    [Fact]
    public void A_name_with_dots_is_a_file_name_with_those_dots()
    {
        WriteScript("a.b", "return 'dotted'");
        // Both files exist, so turning the dot into a folder separator would return 'folder'
        // instead of failing to find anything.
        WriteScript("a/b", "return 'folder'");

        Assert.Equal("Lua/a.b.lua.bytes", LuaModule.GetScriptPath("a.b"));
        Assert.Equal("dotted", Module.CallScript("a.b"));
    }

    [Theory]
    [InlineData(DevicePlatform.Windows)]
    [InlineData(DevicePlatform.Editor)]
    public void A_name_leading_out_of_the_scripts_root_is_no_script(DevicePlatform platform)
    {
        StartDevice(platform);
        // Both suffixes are written so that the file exists under the name either platform would
        // look for.
        File.WriteAllText(Path.Combine(Root, "Outside.lua"), "return 'outside'");
        File.WriteAllText(Path.Combine(Root, "Outside.lua.bytes"), "return 'outside'");
        // In the editor the scripts lie in Product/Lua under Root, so two steps up reach Root; the
        // device folder lies one level deeper.
        string climb = platform == DevicePlatform.Editor ? "../../Outside" : "../../../Outside";

        Assert.False(Module.HasScript(climb));
        // An absolute name is tried too, because Path.Combine would drop the scripts root in front
        // of it.
        Assert.False(Module.HasScript(Path.Combine(Root, "Outside")));
        Assert.Throws<AssertFailedException>(() => Module.CallScript(climb));
    }

    [Fact]
    public void A_missing_script_is_an_assertion_and_caches_nothing()
    {
        var error = Assert.Throws<AssertFailedException>(() => Module.Import("Later"));

        Assert.Equal("Assert Failed! Not exist Lua: Later", error.Message);
        // The failure is both thrown and logged, exactly once. Two line breaks part the message
        // from the stack that follows.
        Assert.StartsWith("[ERROR]Assert Failed! Not exist Lua: Later\n\n", Assert.Single(Errors));
        WriteScript("Later", "return 'now here'");
        // The failed import must leave no entry, or the script written since would not be found.
        Assert.Equal("now here", Module.Import("Later"));
    }

    [Fact]
    public void An_empty_name_returns_nothing_without_looking()
    {
        // An empty or null name is no failure, unlike a missing script: there is no assertion and
        // nothing in the log.
        Assert.Null(Module.CallScript(""));
        Assert.Null(Module.CallScript(null));
        Assert.Empty(Logs);
    }

    [Fact]
    public void Without_a_LuaPath_the_configuration_error_is_logged_and_no_script_is_found()
    {
        StartDevice(DevicePlatform.Windows, appConfigs: "");
        // The file lies directly in the assets folder, where an empty script path would lead, and
        // still must not be found.
        File.WriteAllText(Path.Combine(Application.StreamingAssetsPath, "Game.lua.bytes"), "return 1");

        Assert.Throws<AssertFailedException>(() => Module.CallScript("Game"));

        // The configuration error has to be logged first and the assertion last; splitting at the
        // blank line removes the stack.
        Assert.Equal("[ERROR]Cannot get config, section: ZorbitSuite.Lua, key: LuaPath", Errors[0].Split("\n\n")[0]);
        Assert.StartsWith("[ERROR]Assert Failed! Not exist Lua: Game", Errors[^1]);
    }

    /// <summary>
    /// The number of returned values picks the shape, not what they hold: no value gives null, one
    /// gives the value itself, and two nils still give a list of two nulls.
    /// </summary>
    public static TheoryData<string, object?> Results => new()
    {
        { "return", null },
        { "return 42", 42L },
        { "return 'one'", "one" },
        { "return 1, 'two'", new object?[] { 1L, "two" } },
        { "return nil, nil", new object?[] { null, null } },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void One_returned_value_is_the_result_and_several_are_the_list_of_them(string chunk, object? expected)
    {
        // The chunk runs twice, once for each overload, and both must shape the result alike.
        Assert.True(Module.ExecuteScript(System.Text.Encoding.UTF8.GetBytes(chunk), out object? ret, "chunk"));
        Assert.Equal(expected, ret);
        Assert.Equal(expected, Module.ExecuteScript(System.Text.Encoding.UTF8.GetBytes(chunk), "chunk"));
    }

    [Fact]
    public void A_scrambled_script_runs_like_its_plain_text()
    {
        // The non-ASCII text shows that the UTF-8 bytes survive scrambling, and the second value
        // checks that several results do too.
        const string text = "local t = { '中文', 3 }\nreturn t[1] .. '/' .. t[2], select('#', 1, 2)";
        WriteScript("Plain", text);
        WriteScript("Scrambled", text, scrambled: true);

        Assert.Equal(new object?[] { "中文/3", 2L }, Module.CallScript("Plain"));
        Assert.Equal(new object?[] { "中文/3", 2L }, Module.CallScript("Scrambled"));
        var error = Assert.Throws<LuaScriptException>(() => Module.ExecuteScript(TextEncrypt.Encrypt("return +"u8.ToArray()), "Scrambled"));
        Assert.StartsWith("Scrambled:1:", error.Message);
    }

    [Fact]
    public void Imports_run_a_script_once_and_serve_the_same_value_after()
    {
        WriteScript("Counter", "runs = (runs or 0) + 1\nreturn { run = runs }");

        using var first = Assert.IsType<LuaTable>(Module.Import("Counter"));
        Assert.True(Module.TryImport("Counter", out object? again));

        Assert.Same(first, again);
        Assert.Equal(1L, Lua.GetGlobal("runs"));
        // CallScript goes past the cache in both directions: it runs the script anew, giving run
        // 2, and leaves the cached first table in place, as the last assertion shows.
        using var fresh = Assert.IsType<LuaTable>(Module.CallScript("Counter"));
        Assert.Equal(2L, fresh.Get("run"));
        Assert.Same(first, Module.DoImportScript("Counter"));
    }

    [Fact]
    public void A_script_returning_nothing_is_cached_as_nothing()
    {
        WriteScript("Silent", "runs = (runs or 0) + 1");

        Assert.Null(Module.Import("Silent"));
        Assert.Null(Module.Import("Silent"));

        Assert.Equal(1L, Lua.GetGlobal("runs"));
        // A null value still counts as an entry, so the cache is judged by whether the name is
        // present and not by its value.
        Assert.True(Module.ClearCache("Silent"));
    }

    [Fact]
    public void ClearCache_forgets_one_name_and_says_whether_it_was_cached()
    {
        WriteScript("A", "a = (a or 0) + 1\nreturn a");
        WriteScript("B", "b = (b or 0) + 1\nreturn b");
        Module.Import("A");
        Module.Import("B");

        Assert.True(Module.ClearCache("A"));
        Assert.False(Module.ClearCache("A"));
        Assert.False(Module.ClearCache("a"));

        // Only A was forgotten, so it runs a second time while B still gives its first value.
        // After ClearAllCache both run once more, to 3 and 2.
        Assert.Equal(2L, Module.Import("A"));
        Assert.Equal(1L, Module.Import("B"));
        Module.ClearAllCache();
        Assert.Equal(3L, Module.Import("A"));
        Assert.Equal(2L, Module.Import("B"));
    }

    [Fact]
    public void With_CacheMode_off_imports_run_every_time_and_cache_nothing_new_while_old_entries_stay()
    {
        WriteScript("Old", "old = (old or 0) + 1\nreturn old");
        WriteScript("New", "new = (new or 0) + 1\nreturn new");
        Module.Import("Old");

        LuaModule.CacheMode = false;
        try
        {
            Assert.Equal(1L, Module.Import("New"));
            Assert.Equal(2L, Module.Import("New"));
            // An entry made earlier is still served with the mode off: a new run of "Old" would
            // have returned 2.
            Assert.Equal(1L, Module.Import("Old"));
            Assert.False(Module.ClearCache("New"));
        }
        finally
        {
            // Restored in a finally block because the flag is static and a failed assertion would
            // otherwise leave it off.
            LuaModule.CacheMode = true;
        }
        // Runs 1 and 2 left no entry, so this import makes run 3 and caches it, and the next
        // returns 3 without running.
        Assert.Equal(3L, Module.Import("New"));
        Assert.Equal(3L, Module.Import("New"));
    }

    [Fact]
    public void A_failing_script_is_not_cached()
    {
        // The counter goes up before the error, so the second import returns 2 only if the script
        // really ran again; the third shows that this success was cached.
        WriteScript("Flaky", "tries = (tries or 0) + 1\nif tries == 1 then error('first time') end\nreturn tries");

        Assert.Throws<LuaScriptException>(() => Module.Import("Flaky"));

        Assert.Equal(2L, Module.Import("Flaky"));
        Assert.Equal(2L, Module.Import("Flaky"));
    }

    [Fact]
    public void Init_installs_require_waits_a_frame_then_runs_the_Init_script()
    {
        WriteScript("Init", "note('Init ran')");
        WriteScript("Lib", "note('Lib ran')\nreturn { answer = 42 }");
        var host = new SceneObject("Host").AddComponent<TaskHost>();

        FrameTask init = host.StartTask(Module.Init());

        Assert.False(Module.IsInited);
        // StartTask has already carried Init to its first wait, so `require` works before any
        // frame runs. It returns the script's value and then true.
        Assert.Equal(new object?[] { 42L, true, true }, Lua.DoString("local lib, ok = require('Lib')\nreturn lib.answer, ok, lib == require('Lib')", "test"));
        Engine!.RunFrames(1, 0.02f);
        Assert.True(init.IsDone);
        Assert.True(Module.IsInited);
        Assert.Equal(0, Module.InitProgress);
        // The frame numbers show the order: "Lib" was required in frame 0, and the Init script ran
        // only after the wait.
        Assert.Equal(["Lib ran@0", "Init ran@1"], Notes);
    }

    [Fact]
    public void Require_shares_the_import_cache_and_follows_CacheMode()
    {
        WriteScript("Lib", "loads = (loads or 0) + 1\nreturn { n = loads }");
        // No frame is run, since installing `require` comes before Init's first wait.
        new SceneObject("Host").AddComponent<TaskHost>().StartTask(Module.Init());

        using var imported = Assert.IsType<LuaTable>(Module.Import("Lib"));
        Lua.SetGlobal("imported", imported);
        Assert.Equal(true, Run("return require('Lib') == imported"));
        LuaModule.CacheMode = false;
        // Needed because entries already cached are served even with the mode off. After it, each
        // `require` runs the script, giving 2 and then 3.
        Module.ClearAllCache();
        Assert.Equal(new object?[] { 2L, 3L, true }, Lua.DoString("local a, ok = require('Lib')\nreturn a.n, require('Lib').n, ok", "test"));
        LuaModule.CacheMode = true;
    }

    [Fact]
    public void Require_of_a_missing_or_broken_script_is_a_Lua_error_with_its_message()
    {
        WriteScript("Broken", "error('inside')");
        new SceneObject("Host").AddComponent<TaskHost>().StartTask(Module.Init());

        // pcall turns the failure into false plus its message, so the assertion thrown in .NET
        // must reach Lua as an ordinary error with its text unchanged.
        object?[] missing = Lua.DoString("return pcall(require, 'Nope')", "test");
        object?[] broken = Lua.DoString("return pcall(require, 'Broken')", "test");
        object?[] unnamed = Lua.DoString("return pcall(require)", "test");

        Assert.Equal(false, missing[0]);
        Assert.Equal("Assert Failed! Not exist Lua: Nope", missing[1]);
        Assert.Equal(false, broken[0]);
        Assert.StartsWith("Broken:1: inside", (string)broken[1]!);
        Assert.Equal(false, unnamed[0]);
        Assert.Contains("require needs the script name", (string)unnamed[1]!);
        // False shows that the script that failed under `require` left no cache entry.
        Assert.False(Module.ClearCache("Broken"));
    }

    [Fact]
    public void The_instance_is_one_and_owns_one_environment()
    {
        // Module reads LuaModule.Instance anew on every use, so this compares two separate reads.
        Assert.Same(Module, LuaModule.Instance);
        Assert.Same(Module.ENV, LuaModule.Instance.ENV);
        Assert.False(Module.IsInited);
    }

    /// <summary>A behaviour to run frame tasks on.</summary>
    sealed class TaskHost : Behaviour;
}
