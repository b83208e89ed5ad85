using Orvex;
using Orvex.Lua;

namespace ZorbitSuite;

/// <summary>Calls into Lua tables by function name, for the host's side of the script protocol, and adds Lua behaviours to scene objects.</summary>
public static class LuaBehaivourExtensions
{
    /// <summary>The <see cref="LuaBehaviour"/> of <paramref name="gameObj"/> running <paramref name="luaPath"/>, as <see cref="LuaBehaviour.Create"/> gives it.</summary>
    public static LuaBehaviour AddLuaComponent(this SceneObject gameObj, string luaPath) => LuaBehaviour.Create(gameObj, luaPath);

    /// <summary>
    /// Calls the function <paramref name="funcName"/> of <paramref name="luaTable"/> with <paramref name="args"/>
    /// and returns what it returned; when the table has no function of that name, calls nothing and returns null.
    /// </summary>
    /// <exception cref="LuaScriptException">The function raised an error.</exception>
    public static object?[]? CallFunc(LuaTable luaTable, string funcName, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(luaTable);
        ArgumentNullException.ThrowIfNull(funcName);
        using LuaFunction? function = luaTable.GetFunction(funcName);
        return function?.Call(args);
    }

    /// <summary>
    /// Calls the function <paramref name="funcName"/> of <paramref name="luaTable"/> with one argument, building
    /// no argument array and no function handle (for calls made every frame: they allocate nothing); its results are
    /// dropped. The field is read on every call, so a script that replaces it is heard at once.
    /// </summary>
    /// <returns>True when the table had such a function.</returns>
    /// <exception cref="LuaScriptException">The function raised an error.</exception>
    public static bool CallFunc<T1>(LuaTable luaTable, string funcName, T1 arg1)
    {
        ArgumentNullException.ThrowIfNull(luaTable);
        ArgumentNullException.ThrowIfNull(funcName);
        return luaTable.TryInvoke(funcName, arg1);
    }

    /// <summary>As <see cref="CallFunc{T1}(LuaTable, string, T1)"/> with two arguments.</summary>
    /// <returns>True when the table had such a function.</returns>
    /// <exception cref="LuaScriptException">The function raised an error.</exception>
    public static bool CallFunc<T1, T2>(LuaTable luaTable, string funcName, T1 arg1, T2 arg2)
    {
        ArgumentNullException.ThrowIfNull(luaTable);
        ArgumentNullException.ThrowIfNull(funcName);
        return luaTable.TryInvoke(funcName, arg1, arg2);
    }
}
