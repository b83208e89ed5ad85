using System.Net;
using System.Runtime.CompilerServices;
using Orvex;
using Orvex.Lua;
using Zorbit;

namespace ZorbitSuite;

internal static partial class ZorbitLuaBindings
{
    // A Lua function does not say which callback shape it stands for; the number of parameters it declares does.
    const string ParameterCountSource = """
        local getinfo = debug.getinfo
        return function(f) return getinfo(f, "u").nparams end
        """;

    static readonly ConditionalWeakTable<LuaEnvironment, LuaFunction> s_parameterCounts = new();

    // Date-times cross as milliseconds from 1970-01-01 (what GetUtcMilliseconds gives), addresses as their text and
    // classes as their namespace-qualified name: the bridge carries no host structs it does not bind, and no
    // reflection. Lua numbers are 64-bit integers or doubles, so those are the values StructToBytes gets from Lua.
    static void AddTools(LuaBindings bindings)
    {
        bindings.Class(typeof(ZAsync), "Zorbit.ZAsync")
            .Members("WaitFinish", "Until", "When", "Rovant", "WaitForFrames", "WaitForSeconds", "WaitForEndOfFrame",
                "IsFinished", "AddMainThreadCall")
            .Static("Start", () => ZAsync.Start())
            .Static("Start", (LuaFunction step) => ThenFromLua(ZAsync.Start(), step))
            .Method("Then", ThenFromLua)
            .Method("Thread", ThreadFromLua)
            .Method("Thread", (ZAsync chain, LuaFunction work, object? param) => chain.Thread(Delegate<Action<object?, Action>>(work), param))
            .Static("_Thread", (LuaFunction work, object? param = null) => ZAsync._Thread(Delegate<Action<object?, Action>>(work), param));
        bindings.Class(typeof(CRovantState), "Zorbit.CRovantState").Members("IsOk", "Param");

        bindings.Value(typeof(ZTool.FromToNumber), "Zorbit.FromToNumber").Fields("From", "To");
        bindings.Class(typeof(ZTool), "Zorbit.ZTool")
            .Members("IsWifi", "GetNearestPower2", "CheckPow2", "ResetLocalTransform", "GetGCD", "DestroySceneObjectChildren",
                "GetWaveRandomNumberInt", "GetWaveRandomNumber", "ParseMinMaxNumber", "IsBetweenWave", "IsContains",
                "FindShader", "MakeDword", "LoWord", "HiWord", "FormatToAssetUrl", "MakeLong", "HiInt", "LowInt",
                "HumanizeTimeString", "GetUtcDay", "HumanizeNumber", "Match", "Format", "FormatArgs", "SetLayer",
                "DFSFindObject", "GetSceneObject", "SetChild", "ResetTransform", "GetRootPathName", "MD5_Stream",
                "MD5_File", "MD5_bytes", "MD5_16bit", "IntLerp", "CopyTransformToTarget", "HasWriteAccessToFolder",
                "SetStaticRecursively", "GetNormalizedAngle", "ToTitleCase", "ToSentenceCase", "Probability",
                "GetSmartNpcPoints", "GetParallelPoints", "LineIntersectionPoint", "IsNumber",
                "GetRelativePositionOfEllipse", "Angle", "NumberFormatTo3")
            .Static("FindType", (string qualifiedTypeName) => ZTool.FindType(qualifiedTypeName)?.FullName)
            .Static("StructToBytes", StructToBytesFromLua)
            .Static("GetDeltaMinutes", (double origin) => ZTool.GetDeltaMinutes(FromMilliseconds(origin)))
            .Static("GetDeltaHours", (double origin) => ZTool.GetDeltaHours(FromMilliseconds(origin)))
            .Static("GetDeltaDay", (double origin) => ZTool.GetDeltaDay(FromMilliseconds(origin)))
            .Static("GetDateTimeByUtcMilliseconds", (long utcTime, int zone = 0) => ZTool.GetUtcMilliseconds(ZTool.GetDateTimeByUtcMilliseconds(utcTime, zone)))
            .Static("GetDateTimeByUtcSeconds", (double unixTimeStamp, int zone = 0) => ZTool.GetUtcMilliseconds(ZTool.GetDateTimeByUtcSeconds(unixTimeStamp, zone)))
            .Static("GetUtcMilliseconds", () => ZTool.GetUtcMilliseconds())
            .Static("GetUtcMilliseconds", (double date) => ZTool.GetUtcMilliseconds(FromMilliseconds(date)))
            .Static("GetUtcSeconds", () => ZTool.GetUtcSeconds())
            .Static("GetUtcSeconds", (double date) => ZTool.GetUtcSeconds(FromMilliseconds(date)))
            .Static("GetIpAddressFromIpHostEntry", (IPHostEntry ipHostEntry) => ZTool.GetIpAddressFromIpHostEntry(ipHostEntry)?.ToString())
            .Static("GetIpAddress", (string host, Action<string?>? callback = null) =>
                ZTool.GetIpAddress(host, callback is null ? null : address => callback(address?.ToString())))
            .Static("GetAllChild", (SceneObject obj) => ZTool.GetAllChild(obj).ToArray());

        // Both as static functions of the class and as methods of the value each one takes first. Lua would pass a
        // number to the text form of the static ToInt32, so that one picks its form by what it is given.
        bindings.Class(typeof(ZorbitExtensions), "Zorbit.ZorbitExtensions")
            .Members(s_extensionNames.Where(name => name != "ToInt32").ToArray())
            .Static("ToInt32", (object? value) => value is string text ? text.ToInt32() : value.ToInt32());
        bindings.Extensions(typeof(ZorbitExtensions), s_extensionNames);
    }

    static readonly string[] s_extensionNames =
    [
        "SetWidth", "SetHeight", "SetPositionX", "SetPositionY", "SetPositionZ", "SetLocalPositionX", "SetLocalPositionY",
        "SetLocalPositionZ", "SetLocalScale", "SetLocalScaleZero", "GetPositionX", "GetPositionY", "GetPositionZ",
        "GetLocalPositionX", "GetLocalPositionY", "GetLocalPositionZ", "IsActive", "rectTransform", "ToVector2", "ToByte",
        "ToInt64", "ToFloat", "ToInt32",
    ];

    // Numbers and booleans share one metatable each in Lua; the conversion of any value becomes their method there
    // (n:ToInt32()). Any other field stays an error, as indexing them is without the metatable. Texts, host objects
    // and vectors get their methods from the bindings.
    const string ValueMethodsSource = """
        return function(toInt32)
          local methods = { ToInt32 = toInt32 }
          local function index(value, key)
            local method = methods[key]
            if method == nil then
              error(("attempt to index a %s value (field '%s')"):format(type(value), tostring(key)), 2)
            end
            return method
          end
          debug.setmetatable(0, { __index = index })
          debug.setmetatable(false, { __index = index })
        end
        """;

    /// <summary>Gives the numbers and booleans of <paramref name="environment"/> their methods.</summary>
    public static void AddValueMethods(LuaEnvironment environment)
    {
        using var install = (LuaFunction)environment.DoString(ValueMethodsSource, "=[zorbit value methods]")[0]!;
        install.Call(new Func<object?, int>(ZorbitExtensions.ToInt32));
    }

    static ZAsync ThenFromLua(ZAsync chain, LuaFunction step) => ParameterCount(step) switch
    {
        0 => chain.Then(Delegate<Action>(step)),
        1 => chain.Then(Delegate<Action<Action>>(step)),
        _ => chain.Then(Delegate<Action<Action, Action>>(step)),
    };

    static ZAsync ThreadFromLua(ZAsync chain, LuaFunction work) => ParameterCount(work) switch
    {
        0 => chain.Thread(Delegate<Action>(work)),
        1 => chain.Thread(Delegate<Action<Action>>(work)),
        _ => chain.Thread(Delegate<Action<object?, Action>>(work), null),
    };

    static int ParameterCount(LuaFunction function)
    {
        LuaFunction count = s_parameterCounts.GetValue(function.Environment,
            environment => (LuaFunction)environment.DoString(ParameterCountSource, "=[zorbit parameter count]")[0]!);
        return Convert.ToInt32(count.Call(function)[0], System.Globalization.CultureInfo.InvariantCulture);
    }

    // The delegate holds its own reference to the function, so the handle Lua passed can go.
    static T Delegate<T>(LuaFunction function)
        where T : Delegate
    {
        using (function)
        {
            return function.ToDelegate<T>();
        }
    }

    static byte[] StructToBytesFromLua(object? structObject) => structObject switch
    {
        long integer => ZTool.StructToBytes(integer),
        double number => ZTool.StructToBytes(number),
        bool flag => ZTool.StructToBytes(flag),
        _ => throw new ArgumentException($"A number or a boolean has a byte layout; {structObject ?? "nil"} has none.", nameof(structObject)),
    };

    static DateTime FromMilliseconds(double milliseconds) => DateTime.UnixEpoch.AddMilliseconds(milliseconds);
}
