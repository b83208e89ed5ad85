using System.Text;
using Orvex.Lua;
using Zorbit;

namespace ZorbitSuite;

/// <summary>
/// Everything of the host that scripts can reach, and nothing more: each bound type with exactly the members
/// the script protocol names. Scripts see a type by its namespace path (<c>Zorbit.Log.Info(...)</c>,
/// <c>ZorbitSuite.TimerHelper.add(...)</c>, <c>ZorbitSuite.LuaModule.Instance:CallScript(...)</c>).
/// </summary>
internal static partial class ZorbitLuaBindings
{
    /// <summary>The bindings of the game's Lua environment; error lines logged from Lua take their position from <paramref name="callers"/>.</summary>
    public static LuaBindings Create(LuaCallerPosition callers)
    {
        var bindings = new LuaBindings();
        AddLog(bindings, callers);
        AddLuaModule(bindings);
        AddTimerHelper(bindings);
        AddApplication(bindings);
        AddWindowSystem(bindings);
        AddLoaders(bindings);
        AddScreenTypes(bindings);
        AddExports(bindings);
        AddTools(bindings);
        AddListView(bindings);
        AddShare(bindings);
        AddAds(bindings);
        AddQR(bindings);
        AddWeb(bindings);
        AddLoopScroll(bindings);
        return bindings;
    }

    // The formatting entries take a span, which cannot cross into Lua, and the error entries the C# caller's
    // position, which would point here; Lua gets the same entries over an argument array and its own position.
    static void AddLog(LuaBindings bindings, LuaCallerPosition callers) =>
        bindings.Class(typeof(Log), "Zorbit.Log")
            .Members("AddLogCallback", "RemoveLogCallback", "LogFileCallbackHandler", "LogToFile", "HasLogFile",
                "GetLogPath", "LogErrorEvent", "IsOrvexEditor", "IsLogFile", "LogLevel")
            .Static("Trace", (string format, params object?[] args) => Log.Trace(format, args))
            .Static("Debug", (string format, params object?[] args) => Log.Debug(format, args))
            .Static("Info", (string format, params object?[] args) => Log.Info(format, args))
            .Static("Warning", (string format, params object?[] args) => Log.Warning(format, args))
            .Static("LogWarning", (string format, params object?[] args) => Log.LogWarning(format, args))
            .Static("LogConsole_MultiThread", (string format, params object?[] args) => Log.LogConsole_MultiThread(format, args))
            .Static("Logs", (params object?[] values) => Log.Logs(values))
            .Static("Error", (string format, params object?[] args) => ErrorFromLua(callers, Log.Format(format, args), 1))
            .Static("LogError", (string format, params object?[] args) => ErrorFromLua(callers, Log.Format(format, args), 1))
            .Static("LogErrorWithStack", (string message, int depth = 2) => ErrorFromLua(callers, message, depth))
            .Static("GetTopStack", (int depth = 0) => callers.Describe(depth + 1))
            .Static("LogException", (object? error) => ErrorFromLua(callers, ExceptionText(error), 1));

    static void AddLuaModule(LuaBindings bindings) =>
        bindings.Class(typeof(LuaModule), "ZorbitSuite.LuaModule")
            .Members("CallScript", "HasScript", "Import", "TryImport", "ClearAllCache", "ClearCache", "Init", "ENV",
                "IsInited", "InitProgress", "Instance", "CacheMode")
            // Lua cannot tell the out form from the direct one by its arguments; both give the result. A script
            // usually has its code as a string, so that shape is taken too.
            .Method("ExecuteScript", (LuaModule module, string scriptCode, string file) => module.ExecuteScript(Encoding.UTF8.GetBytes(scriptCode), file))
            .Method("ExecuteScript", (LuaModule module, byte[] scriptCode, string file) => module.ExecuteScript(scriptCode, file));

    // add(delay, function) is the one-shot form, add(delay, cycle, function) the repeating one; any other shape
    // matches neither overload and is a Lua error.
    static void AddTimerHelper(LuaBindings bindings) =>
        bindings.Class(typeof(TimerHelper), "ZorbitSuite.TimerHelper").Members("init", "add", "del", "removerAll");

    // The device and the running build as a game sees them; the desktop host behind the emulated device stays hidden.
    static void AddApplication(LuaBindings bindings) =>
        bindings.Class(typeof(Orvex.Application), "Orvex.Application")
            .Members("Platform", "IsEditor", "IsDevelopmentBuild", "ProductName", "Identifier", "DataPath", "StreamingAssetsPath",
                "PersistentDataPath", "TemporaryCachePath", "DeviceModel", "DeviceUniqueIdentifier", "GraphicsDeviceVersion",
                "EngineVersion", "IsFocused", "IsQuitting", "Quit");

    static void ErrorFromLua(LuaCallerPosition callers, string message, int depth)
    {
        (string file, int line, string function) = callers.At(depth);
        Log.ErrorAt(message, file, line, function);
    }

    static string ExceptionText(object? error) =>
        error is Exception exception ? Log.DescribeException(exception) : "Exception: " + error;
}
