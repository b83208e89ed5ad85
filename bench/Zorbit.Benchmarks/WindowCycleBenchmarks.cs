/*
 * Prepares a small game on disk, a config bundle, a window template, a manifest and a Lua script,
 * then opens, closes and destroys that window through UIModule. SetUp writes the content before
 * the first open, waits for that load over several frames, and then proves with a trial cycle that
 * a reload finishes inside the call. Next come the memory runs. Each stage leaves the window
 * loaded and hidden, which the benchmarks rely on, and _loaded must be fetched again after cycles
 * because each one replaces the window object.
 */
using BenchmarkDotNet.Attributes;
using Orvex;
using Orvex.UI;
using Zorbit.UI;
using ZorbitSuite;

namespace Zorbit.Benchmarks;

/// <summary>
/// A Lua-driven window (template from its bundle, script with "new", "OnInit", "OnOpenBase" and "OnBaseClose",
/// one outlet) through the window module. Open and close of the loaded window are measured against the
/// engine's floor for the same visible change, activating and deactivating the window object; the
/// open–close–destroy cycle loads the window again each time from its still-loaded bundle. The set-up runs
/// 10,000 cycles three times and prints the memory kept after each (managed heap and Lua heap after full
/// collections): the goal is no growth after the first. A frame runs every 100 cycles, as the frame loop
/// would between taps.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class WindowCycleBenchmarks
{
    const string Window = "Shop";
    const int Cycles = 10_000;

    /// <summary>
    /// The script reads self.buy, the name WriteContent gives the template's outlet; in Lua a
    /// missing field is nil and raises no error, so a rename on one side would pass unnoticed here.
    /// </summary>
    const string Script = """
        local Shop = {}
        Shop.__index = Shop
        function Shop.new(controller) return setmetatable({ opened = 0 }, Shop) end
        function Shop:OnInit(controller) self.title = self.buy end
        function Shop:OnOpenBase(count) self.opened = self.opened + 1 end
        function Shop:OnBaseClose() end
        return Shop
        """;

    static readonly object?[] s_args = [1];

    Engine _engine = null!;
    string _root = "";
    SceneObject _loaded = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _root = Path.Combine(Path.GetTempPath(), "zorbit-bench-" + Guid.NewGuid().ToString("N"));
        _engine = new Engine(new EngineOptions { Application = ApplicationSettings.ForProfile(DevicePlatform.MacOS, _root) });
        _engine.Types.RegisterAssembly(typeof(LuaUIController).Assembly);
        SetConfigs("[ZorbitSuite.Lua]\nLuaPath = Lua\n[Zorbit.UI]\nUIModuleBridge = ZorbitSuite.PlanoLuaBridge\n");
        WriteContent();
        UIModule.Instance.OpenWindow(Window, s_args);
        // The first load needs frames to advance, so this runs up to 600 of them and stops once
        // the window is open. The short sleep gives work outside the frame loop some time; if the
        // window is still missing, the next statement throws.
        for (int i = 0; i < 600 && !UIModule.Instance.IsOpen(Window); i++)
        {
            _engine.RunFrames(1, 1f / 60f);
            Thread.Sleep(1);
        }
        _loaded = UIModule.Instance.GetOpenedWindow(Window)?.SceneObject
            ?? throw new InvalidOperationException("The window Shop did not open.");
        UIModule.Instance.CloseWindow(Window);

        OpenCloseDestroy();
        // Two things must hold after the trial cycle: the window has finished loading without a
        // frame being run, and its object differs from the first one, which shows that destroy and
        // open really made a new window.
        if (UIModule.Instance.UIWindows.GetValueOrDefault(Window) is not { IsLoading: false } state || state.UIWindow!.SceneObject == _loaded)
        {
            throw new InvalidOperationException("Opening a destroyed window again does not finish within the call; the cycle would measure nothing.");
        }
        _loaded = state.UIWindow.SceneObject;

        // Each call goes on from the state the last one left, so the three figures stand for
        // 10,000, 20,000 and 30,000 cycles. Growth between the second and third points to a leak
        // rather than to caches filling up.
        long first = RetainedAfter(Cycles, out long firstLua);
        long second = RetainedAfter(Cycles, out long secondLua);
        long third = RetainedAfter(Cycles, out long thirdLua);
        System.Console.WriteLine($"// Retained after {Cycles:N0}, {2 * Cycles:N0} and {3 * Cycles:N0} open-close-destroy cycles: " +
            $"{first:N0} / {second:N0} / {third:N0} B managed, {firstLua:N0} / {secondLua:N0} / {thirdLua:N0} B Lua");
        // The cycles destroyed the object held until now; ActivateDeactivate needs the current
        // one.
        _loaded = UIModule.Instance.UIWindows[Window].UIWindow!.SceneObject;
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _engine.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Ends with the object inactive, as it was found, so each call makes the same two changes.
    /// </summary>
    [Benchmark(Baseline = true, Description = "activate + deactivate the window object")]
    public void ActivateDeactivate()
    {
        _loaded.SetActive(true);
        _loaded.SetActive(false);
    }

    [Benchmark(Description = "OpenWindow + CloseWindow, loaded Lua window")]
    public void OpenClose()
    {
        UIModule.Instance.OpenWindow(Window, s_args);
        UIModule.Instance.CloseWindow(Window);
    }

    /// <summary>One cycle, starting and ending with the window loaded and hidden: destroy, open (a new load), close.</summary>
    [Benchmark(Description = "DestroyWindow + OpenWindow + CloseWindow")]
    public void OpenCloseDestroy()
    {
        UIModule windows = UIModule.Instance;
        // Destroying first lets the cycle end with a loaded, closed window, the same state it
        // starts from, so it can be repeated without a set-up.
        windows.DestroyWindow(Window, true);
        windows.OpenWindow(Window, s_args);
        windows.CloseWindow(Window);
    }

    long RetainedAfter(int cycles, out long luaBytes)
    {
        for (int i = 0; i < cycles; i++)
        {
            OpenCloseDestroy();
            // True at 0, 100, 200 and so on, which makes 100 frames in 10,000 cycles; one more
            // frame follows the loop, before memory is measured.
            if (i % 100 == 0)
            {
                _engine.RunFrames(1, 1f / 60f);
            }
        }
        _engine.RunFrames(1, 1f / 60f);
        // Objects in one heap may keep others alive in the other, so Lua is collected before and
        // after the .NET passes. The second GC.Collect reclaims objects that the first could only
        // hand to their finalizers.
        LuaModule.Instance.ENV.CollectGarbage();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        LuaModule.Instance.ENV.CollectGarbage();
        // Lua reports its heap in kilobytes with a fraction, hence the cast to double before
        // scaling: 250.5 becomes 256,512 bytes.
        luaBytes = (long)((double)LuaModule.Instance.ENV.DoString("return collectgarbage('count')", "bench")[0]! * 1024);
        return GC.GetTotalMemory(true);
    }

    void SetConfigs(string text)
    {
        string folder = Path.Combine(_root, "resources");
        Directory.CreateDirectory(folder);
        var writer = new AssetBundleWriter(Resources.BundleName);
        writer.Add("AppConfigs", new TextAsset("AppConfigs", text));
        File.WriteAllBytes(Path.Combine(folder, Resources.FileName), writer.Build().Bytes);
        // The bundle file is written before its folder is made the content folder and the configs
        // are loaded, so the load finds the new text.
        Resources.SetContentFolder(folder);
        AppEngine.PreloadConfigs(forceReload: true);
    }

    static void WriteContent()
    {
        string inApp = ZResourceModule.ProductPathWithoutFileProtocol;
        string bundles = inApp + ZResourceModule.BundlesPathRelative;
        SceneObject template = SceneObject.CreateTemplate("shop.uitpl");
        template.AddComponent<RectNode>();
        for (int i = 0; i < 8; i++)
        {
            var item = new SceneObject("Item" + i, template.Node);
            item.AddComponent<RectNode>();
            item.AddComponent<Image>();
        }
        var buy = new SceneObject("Buy", template.Node);
        buy.AddComponent<RectNode>();
        buy.AddComponent<Image>();
        buy.AddComponent<Button>();
        template.AddComponent<UILuaOutlet>().OutletInfos.Add(new OutletInfo { Name = "buy", ComponentType = "Orvex.UI.Button", Object = buy });
        // The same relative path serves as file location, bundle name and manifest key, so a
        // change to it must be made in all three. The empty list in the manifest says the bundle
        // depends on no others.
        Write(bundles + "ui/shop.uitpl.bytes", Bundle("ui/shop.uitpl.bytes", "shop.uitpl", template));
        var manifest = new AssetBundleManifest(new Dictionary<string, IReadOnlyCollection<string>> { ["ui/shop.uitpl.bytes"] = [] });
        Write(bundles + ZResourceModule.BuildPlatformName, Bundle(ZResourceModule.BuildPlatformName, AssetBundleManifest.AssetName, manifest));
        Write(inApp + "Lua/UI/Shop/Shop.lua.bytes", System.Text.Encoding.UTF8.GetBytes(Script));
    }

    static byte[] Bundle(string name, string assetName, EngineObject asset)
    {
        var writer = new AssetBundleWriter(name);
        writer.Add(assetName, asset);
        return writer.Build().Bytes;
    }

    static void Write(string path, byte[] bytes)
    {
        // File.WriteAllBytes does not create missing folders, so the parent is made first;
        // CreateDirectory does nothing when it already exists.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
