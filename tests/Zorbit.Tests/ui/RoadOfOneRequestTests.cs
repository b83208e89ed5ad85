/*
 * Follows a Lua-driven window through loading, opening, closing, destruction and the collection of
 * its loaders. WriteShop supplies a template bundle and a script, and the script reports each hook
 * through note, so Notes holds the order of events. The tests start Lua first, then write the
 * assets, then step frames until the window is open. Further tests cover reopening before the
 * collection and reloading a changed script.
 */
using Orvex;
using Orvex.UI;
using Zorbit.Tests.Lua;
using Zorbit.UI;
using ZorbitSuite;

namespace Zorbit.Tests.UI;

/// <summary>A script opens the window Shop on an Android device, from the Lua call to the release chain of its destruction.</summary>
public sealed class RoadOfOneRequestTests : LuaWindowTest
{
    /// <summary>
    /// OnInit reads self.buy, so it fails unless the outlet was bound to the table beforehand. The
    /// hooks also note the active flag, which reveals whether they run before or after the window
    /// is shown or hidden.
    /// </summary>
    const string ShopScript = """
        local Shop = {}
        Shop.__index = Shop
        function Shop.new(controller) return setmetatable({}, Shop) end
        function Shop:OnInit(controller)
          note('OnInit', self.buy.SceneObject.Name, tostring(self.Controller == controller), tostring(controller.SceneObject.ActiveSelf))
        end
        function Shop:OnOpenBase(...) note('OnOpenBase', tostring(self.Controller.SceneObject.ActiveSelf), ...) end
        function Shop:OnBaseClose() note('OnBaseClose', tostring(self.Controller.SceneObject.ActiveSelf)) end
        return Shop
        """;

    void WriteShop()
    {
        SceneObject template = SceneObject.CreateTemplate("shop.uitpl");
        template.AddComponent<RectNode>();
        var buy = new SceneObject("Buy", template.Node);
        buy.AddComponent<RectNode>();
        buy.AddComponent<Image>();
        buy.AddComponent<Button>();
        var outlet = template.AddComponent<UILuaOutlet>();
        // The script sees this entry under Name, as self.buy, while the object itself is called
        // Buy.
        outlet.OutletInfos.Add(new OutletInfo { Name = "buy", ComponentType = "Orvex.UI.Button", Object = buy });
        WriteBundle("ui/shop.uitpl.bytes", template);
        WriteScript("UI/Shop/Shop", ShopScript);
    }

    [Fact]
    public void A_script_opens_closes_and_destroys_the_window_Shop()
    {
        StartLua(platform: DevicePlatform.Android);
        WriteShop();

        Run("""
            local windows = Zorbit.UI.UIModule.Instance
            windows:OpenWindow('Shop', { 1, 'a' })
            note('loading ' .. windows.LoadingUICount)
            """);

        // The count is noted right after the call in the same script, so the load is still pending
        // when OpenWindow returns.
        Assert.Equal(["loading 1"], Notes);
        // The whole loader chain exists before any frame is stepped. The upper two keep the
        // capital in Shop, while the bundle path is in lower case.
        Assert.Contains("StaticAssetLoader:ui/Shop.uitpl", Pooled());
        Assert.Contains("AssetFileLoader:ui/Shop.uitpl.bytes", Pooled());
        Assert.Contains(Pooled(), p => p.StartsWith("AssetBundleLoader:", StringComparison.Ordinal) && p.EndsWith("ui/shop.uitpl.bytes", StringComparison.Ordinal));
        Assert.Equal("Bundles/Android/", ZResourceModule.BundlesPathRelative);

        RunUntil(() => Windows.IsOpen("Shop"), "the window Shop to open");

        UIController shop = Windows.GetOpenedWindow("Shop")!;
        Assert.IsType<LuaUIController>(shop);
        Assert.Equal("Shop", shop.SceneObject.Name);
        Assert.Equal("UIRoot", shop.Node.Parent!.Name);
        // OnInit sees a hidden object and OnOpenBase a shown one. The Lua table arrives unpacked
        // as the arguments 1 and a.
        Assert.Equal(["loading 1", "OnInit Buy true false", "OnOpenBase true 1 a"], Notes);
        Assert.Equal(0, Windows.LoadingUICount);
        // The pattern yields "forced" only if the object, its input module and the flag are all
        // there; a miss at any point gives null and fails.
        Assert.NotNull(SceneObject.Find("EventSystem")?.GetComponent<StandaloneInputModule>() is { ForceModuleActive: true } ? "forced" : null);

        Notes.Clear();
        Run("Zorbit.UI.UIModule.Instance:CloseWindow('Shop')");
        // The script's close hook runs after the object has been hidden, hence false.
        Assert.Equal(["OnBaseClose false"], Notes);
        Assert.False(shop.SceneObject.ActiveSelf);

        Run("Zorbit.UI.UIModule.Instance:DestroyWindow('Shop')");
        Frames();

        Assert.False(shop.IsAlive);
        Assert.False(Windows.IsLoad("Shop"));
        // Release goes down the chain in stages: the top loader has left the pool, the file loader
        // waits among the unused ones, and the bundle is still loaded.
        Assert.DoesNotContain("StaticAssetLoader:ui/Shop.uitpl", Pooled());
        Assert.Contains(AbstractResourceLoader.UnUsesLoaders.Keys, l => l is AssetFileLoader);
        Assert.Contains(LoadedBundles(), b => b.EndsWith("ui/shop.uitpl.bytes", StringComparison.Ordinal));

        // Only the collection empties the rest of the chain; after it, neither a loader nor a
        // bundle for the shop remains.
        CollectPassByPass();

        Assert.DoesNotContain(Pooled(), p => p.Contains("shop", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(LoadedBundles(), b => b.EndsWith("ui/shop.uitpl.bytes", StringComparison.Ordinal));
    }

    [Fact]
    public void A_window_destroyed_and_opened_again_before_the_collection_gets_a_fresh_copy()
    {
        StartLua(platform: DevicePlatform.Android);
        WriteShop();
        Windows.OpenWindow("Shop", [1]);
        RunUntil(() => Windows.IsOpen("Shop"), "the first open");
        UIController first = Windows.GetOpenedWindow("Shop")!;

        Windows.DestroyWindow("Shop");
        // Reopened straight after the destruction with no collection between, so loaders from the
        // first window may still be around when the second asks for them.
        Windows.OpenWindow("Shop", [2]);
        RunUntil(() => Windows.IsOpen("Shop"), "the second open");
        // If the two windows shared an object, the pending destruction of the first would also
        // take the second within these frames.
        Frames(2);

        UIController second = Windows.GetOpenedWindow("Shop")!;
        Assert.False(first.IsAlive);
        Assert.True(second.IsAlive);
        Assert.NotSame(first.SceneObject, second.SceneObject);
        Assert.Equal("OnOpenBase true 2", Notes[^1]);
    }

    [Fact]
    public void Reloading_a_window_reads_its_script_again_and_keeps_it_shown()
    {
        StartLua(platform: DevicePlatform.Android);
        WriteShop();
        Windows.OpenWindow("Shop", ["x"]);
        RunUntil(() => Windows.IsOpen("Shop"), "the open");
        // Only the text of the opening note changes, so the later notes tell which version of the
        // script ran.
        WriteScript("UI/Shop/Shop", ShopScript.Replace("note('OnOpenBase'", "note('changed OnOpenBase'"));
        Notes.Clear();

        ((LuaUIController)Windows.GetOpenedWindow("Shop")!).ClearLuaTableCache();
        bool reloaded = false;
        // The cached script table was cleared just before, so the changed file is read. The
        // argument x is not given again here, yet it reaches the new opening hook.
        Windows.ReloadWindow("Shop", (_, _) => reloaded = true);
        RunUntil(() => reloaded, "the reload");

        Assert.True(Windows.IsOpen("Shop"));
        // The exact list also shows that reloading does not call the script's close hook.
        Assert.Equal(["OnInit Buy true false", "changed OnOpenBase true x"], Notes);
    }
}
