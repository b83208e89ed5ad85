/*
 * Dirties the scripting state under one engine, with a Lua global, an imported module's counter, a
 * cookie and its listener, then starts a second engine and checks that none of it carries over.
 */
using Orvex;
using ZorbitSuite;

namespace Zorbit.Tests;

/// <summary>A host that plays again in the same process with a new engine starts the scripting layer afresh.</summary>
public sealed class NewRunTests : LuaModuleTest
{
    [Fact]
    public void A_new_engine_gets_a_new_Lua_environment_and_an_empty_cookie_store()
    {
        WriteScript("Counter", "local C = { n = 0 } function C.bump() C.n = C.n + 1 return C.n end return C");
        Run("leftover = 1; ZorbitSuite.LuaModule.Instance:Import('Counter').bump()");
        var heard = new List<object?>();
        Cookie.Set("score", 10);
        Cookie.AddSetListener("score", () => heard.Add(Cookie.Get("score")));
        LuaModule first = Module;

        StartEngine(DevicePlatform.Windows, appConfigs: LuaConfigs);

        Assert.NotSame(first, Module);
        Assert.Null(Run("return leftover"));
        // The counter had reached 1, so a surviving import would answer 2.
        Assert.Equal(1L, Run("return ZorbitSuite.LuaModule.Instance:Import('Counter').bump()"));
        Assert.Null(Cookie.Get("score"));
        // Setting the same key again would reach the old listener if it were still registered.
        Cookie.Set("score", 11);
        Assert.Empty(heard);
        Assert.Equal(11, Cookie.Get("score"));
    }
}
