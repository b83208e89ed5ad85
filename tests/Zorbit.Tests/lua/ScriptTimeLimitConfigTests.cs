/*
 * Checks how the ScriptTimeLimit setting becomes Lua.ScriptTimeLimit on different devices, and
 * that the limit really stops an endless script. Both tests append the setting to the shared
 * LuaConfigs text and start a device with it before they look at the Lua state.
 */
using Orvex;
using Orvex.Lua;

namespace Zorbit.Tests;

/// <summary>The runaway-script limit of development builds, from "ZorbitSuite.Lua" / "ScriptTimeLimit".</summary>
public sealed class ScriptTimeLimitConfigTests : LuaModuleTest
{
    [Theory]
    [InlineData(DevicePlatform.Editor, "", 10.0)]
    [InlineData(DevicePlatform.Editor, "ScriptTimeLimit = 0.5\n", 0.5)]
    [InlineData(DevicePlatform.Editor, "ScriptTimeLimit = 0\n", null)]
    [InlineData(DevicePlatform.Editor, "ScriptTimeLimit = fast\n", 10.0)]
    [InlineData(DevicePlatform.Windows, "", null)]
    [InlineData(DevicePlatform.Android, "ScriptTimeLimit = 5\n", null)]
    public void Development_builds_limit_one_host_call_to_the_configured_seconds(DevicePlatform platform, string setting, double? seconds)
    {
        // A null expectation means no limit: the editor gives it for 0, and the Windows and
        // Android rows give it even when 5 is configured. Text that is not a number falls back to
        // 10 s and must also log a warning.
        StartDevice(platform, LuaConfigs + setting);
        Assert.Equal(seconds is { } s ? TimeSpan.FromSeconds(s) : null, Lua.ScriptTimeLimit);
        Assert.Equal(setting.Contains("fast"), Warnings.Any(w => w.Contains("ScriptTimeLimit = 'fast' is not a number of seconds")));
    }

    [Fact]
    public void A_runaway_script_run_by_the_module_stops_with_its_name_and_line()
    {
        StartDevice(DevicePlatform.Editor, LuaConfigs + "ScriptTimeLimit = 0.2\n");
        // The loop sits on the second line of the script, hence "Spin:2" in the message and the
        // traceback.
        WriteScript("Spin", "local n = 0\nwhile true do n = n + 1 end");

        var error = Assert.Throws<LuaScriptException>(() => Module.CallScript("Spin"));

        Assert.StartsWith("Spin:2: the script ran longer than 0.2 s in one call from the host and was stopped", error.Message);
        Assert.Contains("Spin:2: in main chunk", error.LuaTraceback);
        // The Lua state must stay usable after the forced stop; 3L because Lua integers arrive as
        // long.
        Assert.Equal(3L, Run("return 1 + 2"));
    }
}
