/*
 * Installs a long list of bindings, made from the runtime's own System types, and checks that the
 * Lua stack ends up empty and the tables exist.
 */
using Orvex.Lua.Native;

namespace Orvex.Lua.Tests;

public sealed class BindingInstallTests
{
    [Fact]
    public void A_long_binding_list_leaves_the_Lua_stack_as_it_found_it()
    {
        var bindings = new LuaBindings();
        Type[] classes = typeof(object).Assembly.GetExportedTypes()
            .Where(t => t.IsClass && !t.IsGenericTypeDefinition && t.Namespace == "System" && !typeof(Delegate).IsAssignableFrom(t))
            .Take(150)
            .ToArray();
        Type[] enums = typeof(object).Assembly.GetExportedTypes().Where(t => t.IsEnum && t.Namespace == "System").Take(30).ToArray();
        foreach (Type type in classes)
        {
            bindings.Class(type, "Many." + type.Name);
        }
        foreach (Type type in enums)
        {
            bindings.Enum(type, "ManyEnums." + type.Name);
        }

        using var lua = new LuaEnvironment(bindings);

        // A value left behind by each binding would pile up over some 180 types and show here as a
        // height above 0.
        Assert.Equal(0, LuaNative.lua_gettop(lua.MainState));
        // The last type of each list is looked up, because it would be the one missing if
        // installing stopped early.
        Assert.Equal("table", lua.DoString($"return type(Many.{classes[^1].Name})", "test")[0]);
        Assert.Equal("table", lua.DoString($"return type(ManyEnums.{enums[^1].Name})", "test")[0]);
    }
}
