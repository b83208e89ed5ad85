/*
 * Checks the MemoryLimit setting from configuration text to the running Lua environment: one test
 * exhausts a small limit and carries on, the other reads the limit that different settings
 * produce.
 */
using ZorbitSuite;

namespace Zorbit.Tests.Lua;

/// <summary>The product's limit on the scripts' memory, as a game meets it.</summary>
public sealed class LuaMemoryLimitTests : LuaWindowTest
{
    /// <summary>
    /// MemoryLimit counts MiB and must stand before the [Zorbit.UI] header to belong to the Lua
    /// section.
    /// </summary>
    const string Limited = "[ZorbitSuite.Lua]\nLuaPath = Lua\nMemoryLimit = 16\n[Zorbit.UI]\nUIModuleBridge = ZorbitSuite.PlanoLuaBridge\n";

    [Fact]
    public void A_script_past_the_limit_fails_with_not_enough_memory_a_line_names_the_limit_and_the_game_goes_on()
    {
        StartLua(Limited);

        // Doubling ends the endless loop quickly: after 24 rounds the string alone would fill 16
        // MiB.
        Run("""
            local ok, err = pcall(function() local s = 'x' while true do s = s .. s end end)
            note(tostring(ok), err)
            """);
        // A second chunk shows that the same environment still allocates after the failure.
        Run("note(#string.rep('y', 1000))");

        Assert.Equal(["false not enough memory", "1000"], Notes);
        Assert.Equal(16L << 20, Lua.MemoryLimit);
        string line = Assert.Single(Errors, e => e.Contains("Lua memory limit", StringComparison.Ordinal));
        Assert.Matches(@"Lua memory limit reached: the scripts hold \d+ MiB of their 16 MiB \(\[ZorbitSuite.Lua\] MemoryLimit\), so an allocation of \d+ bytes failed with ""not enough memory""\.", line);
    }

    [Theory]
    [InlineData("", 256L << 20, false)]
    [InlineData("MemoryLimit = 0\n", null, false)]
    [InlineData("MemoryLimit = lots\n", 256L << 20, true)]
    public void The_limit_is_256_MiB_unless_the_product_sets_another_or_none(string setting, long? expected, bool warned)
    {
        // StartLua is not used here because it clears the log after touching Lua, which would drop
        // the warning checked below. A null limit means none.
        StartDevice(appConfigs: $"[ZorbitSuite.Lua]\nLuaPath = Lua\n{setting}[Zorbit.UI]\nUIModuleBridge = ZorbitSuite.PlanoLuaBridge\n");
        LuaModule.ResetInstance();

        Assert.Equal(expected, Lua.MemoryLimit);
        Assert.Equal(warned, Warnings.Any(w => w.Contains("AppConfigs: [ZorbitSuite.Lua] MemoryLimit = 'lots' is not a whole number of MiB", StringComparison.Ordinal)));
    }
}
