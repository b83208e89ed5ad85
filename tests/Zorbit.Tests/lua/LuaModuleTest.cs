using Orvex;
using Orvex.Lua;
using ZorbitSuite;
using ZorbitSuite.Tests;

namespace Zorbit.Tests;

/// <summary>
/// A fresh Lua module on a running engine whose "AppConfigs" puts the scripts in "Lua", with helpers to write
/// scripts where the module looks for them and a Lua function <c>note(text)</c> that records text and frame.
/// </summary>
public abstract class LuaModuleTest : ShellTest
{
    protected const string LuaConfigs = "[ZorbitSuite.Lua]\nLuaPath = Lua\n";

    protected LuaModuleTest()
    {
        LuaModule.ResetInstance();
        ZSGame.ResetInstance();
        TimerHelperCollection.Reset();
        StartDevice(DevicePlatform.Windows);
    }

    /// <summary>What scripts passed to <c>note</c>, each as "text@frame".</summary>
    protected List<string> Notes { get; } = new();

    protected static LuaModule Module => LuaModule.Instance;

    protected static LuaEnvironment Lua => LuaModule.Instance.ENV;

    /// <summary>The folder scripts are read from on the running profile.</summary>
    protected string ScriptFolder { get; private set; } = "";

    /// <summary>Starts an engine on <paramref name="platform"/>, with <paramref name="cameras"/>, a fresh Lua module and scripts in "Lua".</summary>
    protected void StartDevice(DevicePlatform platform, string appConfigs = LuaConfigs, IReadOnlyList<CameraDevice>? cameras = null)
    {
        string product = Path.Combine(Root, "Product").Replace('\\', '/');
        StartEngine(platform, appConfigs: platform == DevicePlatform.Editor ? appConfigs + $"[Zorbit]\nProductRelPath = {product}\n" : appConfigs, cameras: cameras);
        LuaModule.ResetInstance();
        ScriptFolder = Path.Combine(platform == DevicePlatform.Editor ? product : Application.StreamingAssetsPath, "Lua");
        Directory.CreateDirectory(ScriptFolder);
        Lua.RegisterFunction("note", frame =>
        {
            Notes.Add($"{frame.GetString(1)}@{Time.FrameCount}");
            return 0;
        });
    }

    /// <summary>Writes the script <paramref name="name"/> as the running profile names its file, plain or scrambled.</summary>
    protected void WriteScript(string name, string text, bool scrambled = false)
    {
        string suffix = Application.IsEditor ? ".lua" : ".lua.bytes";
        string path = Path.Combine(ScriptFolder, name + suffix);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        byte[] bytes = System.Text.Encoding.UTF8.GetBytes(text);
        File.WriteAllBytes(path, scrambled ? TextEncrypt.Encrypt(bytes) : bytes);
    }

    /// <summary>Runs a chunk in the module's environment and returns its single result.</summary>
    protected static object? Run(string chunk) => Lua.DoString(chunk, "test") is [var only] ? only : null;

    /// <summary>Fails when a script can read <paramref name="member"/> (a dotted path whose owner exists) as anything but nil.</summary>
    protected static void AssertOutOfReach(string member)
    {
        int dot = member.LastIndexOf('.');
        object?[] result = Lua.DoString($"local owner = assert({member[..dot]})\nreturn pcall(function() return owner.{member[(dot + 1)..]} end)", "test");

        Assert.True(result[0] is false || result[1] is null, $"{member} is reachable: {result[1]}");
    }
}
