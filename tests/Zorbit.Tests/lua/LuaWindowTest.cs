using Orvex;
using Orvex.Lua;
using Zorbit.UI;
using ZorbitSuite;

namespace Zorbit.Tests.Lua;

/// <summary>
/// A development device whose windows are Lua-driven (the Lua bridge, scripts under "Lua" in the in-app
/// folder), a fresh Lua module with <c>note(text)</c> recording what scripts report, and the shell's classes
/// registered for templates as the player registers them.
/// </summary>
public abstract class LuaWindowTest : LoaderTest, IDisposable
{
    protected const string Configs = "[ZorbitSuite.Lua]\nLuaPath = Lua\n[Zorbit.UI]\nUIModuleBridge = ZorbitSuite.PlanoLuaBridge\n";

    protected LuaWindowTest()
    {
        LuaModule.ResetInstance();
        UIModule.OnInitEvent = null;
        UIModule.OnOpenEvent = null;
        UIModule.OnCloseEvent = null;
    }

    /// <summary>What scripts passed to <c>note</c>, in order.</summary>
    protected List<string> Notes { get; } = new();

    protected static LuaEnvironment Lua => LuaModule.Instance.ENV;

    protected static UIModule Windows => UIModule.Instance;

    protected void StartLua(string appConfigs = Configs, DevicePlatform platform = DevicePlatform.MacOS)
    {
        StartDevice(platform, appConfigs: appConfigs);
        Engine!.Types.RegisterAssembly(typeof(LuaUIController).Assembly);
        LuaModule.ResetInstance();
        Lua.RegisterFunction("note", frame =>
        {
            var parts = new List<string>();
            for (int i = 1; i <= frame.ArgumentCount; i++)
            {
                parts.Add(frame.GetString(i) ?? "nil");
            }
            Notes.Add(string.Join(" ", parts));
            return 0;
        });
        ClearLogs();
    }

    /// <summary>Writes the packaged script <paramref name="name"/> ("UI/Shop/Shop") into the in-app folder.</summary>
    protected void WriteScript(string name, string text) =>
        WriteFile(ZResourceModule.ProductPathWithoutFileProtocol + "Lua/" + name + ".lua.bytes", System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Runs a chunk and returns its single result.</summary>
    protected static object? Run(string chunk) => Lua.DoString(chunk, "test") is [var only] ? only : null;

    /// <summary>
    /// A window object as a load delivers it (inactive, Panel → OK with a button) with a Lua controller named
    /// after <paramref name="template"/>; <paramref name="build"/> adds outlets before the controller is attached.
    /// </summary>
    protected static LuaUIController Window(string template, Action<SceneObject>? build = null, string? instance = null)
    {
        var window = new SceneObject(instance ?? template);
        window.AddComponent<RectNode>();
        window.SetActive(false);
        var panel = new SceneObject("Panel", window.Node);
        panel.AddComponent<RectNode>();
        var ok = new SceneObject("OK", panel.Node);
        ok.AddComponent<RectNode>();
        ok.AddComponent<Orvex.UI.Image>();
        ok.AddComponent<Orvex.UI.Button>();
        build?.Invoke(window);
        var controller = window.AddComponent<LuaUIController>();
        controller.UITemplateName = template;
        controller.UIName = instance ?? template;
        return controller;
    }

    /// <summary>An outlet list on <paramref name="owner"/>.</summary>
    protected static UILuaOutlet Outlets(SceneObject owner, params (string Name, string Type, EngineObject? Object)[] infos)
    {
        var outlet = owner.AddComponent<UILuaOutlet>();
        outlet.OutletInfos = infos.Select(i => new OutletInfo { Name = i.Name, ComponentType = i.Type, Object = i.Object }).ToList();
        return outlet;
    }

    public new void Dispose()
    {
        LuaModule.ResetInstance();
        UIModule.OnInitEvent = null;
        UIModule.OnOpenEvent = null;
        UIModule.OnCloseEvent = null;
        base.Dispose();
    }
}
