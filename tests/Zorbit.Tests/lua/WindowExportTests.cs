/*
 * Checks the Lua side of the window system, cookies, loaders, widgets and screen by running short
 * scripts and comparing what they return or note. Each test first calls StartLua, then hands over
 * engine objects as Lua globals or lets the script reach them by their full names. Script
 * callbacks write to Notes in the order they run, so a comparison of the whole list checks order
 * as well as content. Where tweens or layout are involved, frames are run between the script and
 * the asserts.
 */
using Orvex;
using Orvex.UI;
using Zorbit.UI;
using ZorbitSuite;

namespace Zorbit.Tests.Lua;

/// <summary>What scripts reach of the window system, the cookie store, the loaders and the engine types of the screens.</summary>
public sealed class WindowExportTests : LuaWindowTest
{
    /// <summary>
    /// Pairs of a Lua expression and the type name that Lua's type() must give for it. Enum members
    /// such as LoaderMode.Sync and Ease.OutBack are expected as plain numbers, and singletons as
    /// tables. The names are matched letter by letter, RemoveSetListner included, since scripts
    /// call them by exactly that spelling.
    /// </summary>
    public static TheoryData<string, string> Exported => new()
    {
        { "Zorbit.UI.UIModule.Instance", "table" },
        { "Zorbit.UI.UIModule.Instance.PreLoadUIWindow", "function" },
        { "Zorbit.UI.UIModule.Instance.OpenWindow", "function" },
        { "Zorbit.UI.UIModule.Instance.ToggleWindow", "function" },
        { "Zorbit.UI.UIModule.Instance.OpenDynamicWindow", "function" },
        { "Zorbit.UI.UIModule.Instance.CloseWindow", "function" },
        { "Zorbit.UI.UIModule.Instance.DestroyAllWindows", "function" },
        { "Zorbit.UI.UIModule.Instance.IsOpen", "function" },
        { "Zorbit.UI.UIModule.Instance.GetOpenedWindow", "function" },
        { "Zorbit.UI.UIModule.Instance.IsLoad", "function" },
        { "Zorbit.UI.UIModule.Instance.LoadWindow", "function" },
        { "Zorbit.UI.UIModule.Instance.ReloadWindow", "function" },
        { "Zorbit.UI.UIModule.Instance.DestroyWindow", "function" },
        { "Zorbit.UI.UIModule.Instance.CallUI", "function" },
        { "Zorbit.UI.UIModule.Instance.CallDynamicUI", "function" },
        { "Zorbit.UI.UIModule.Instance.LoadingUICount", "number" },
        { "Zorbit.UI.UIModule.Instance.UiBridge", "table" },
        { "Zorbit.UI.UIModule.Instance.UIWindows", "table" },
        { "ZorbitSuite.Cookie.Define", "function" },
        { "ZorbitSuite.Cookie.Set", "function" },
        { "ZorbitSuite.Cookie.Get", "function" },
        { "ZorbitSuite.Cookie.AddSetListener", "function" },
        { "ZorbitSuite.Cookie.RemoveSetListner", "function" },
        { "Zorbit.AssetFileLoader.Load", "function" },
        { "Zorbit.AssetFileLoader.IsEditorLoadAsset", "boolean" },
        { "Zorbit.StaticAssetLoader.Load", "function" },
        { "Zorbit.InstanceAssetLoader.Load", "function" },
        { "Zorbit.InstanceAssetLoader.Preload", "function" },
        { "Zorbit.InstanceAssetLoader.CoPreload", "function" },
        { "Zorbit.SpriteLoader.Load", "function" },
        { "Zorbit.AssetBundleLoader.Load", "function" },
        { "Zorbit.SceneLoader.Load", "function" },
        { "Zorbit.SceneLoader.UnloadPreScene", "function" },
        { "Zorbit.SceneLoader.isLoadSceneAdditive", "boolean" },
        { "Zorbit.LoaderMode.Sync", "number" },
        { "Orvex.SceneObject.New", "function" },
        { "Orvex.SceneObject.Find", "function" },
        { "Orvex.EngineObject.Destroy", "function" },
        { "Orvex.EngineObject.Instantiate", "function" },
        { "Orvex.Vector2.New", "function" },
        { "Orvex.Color.New", "function" },
        { "Orvex.Time.DeltaTime", "number" },
        { "Orvex.Tweening.Tweens.Fade", "function" },
        { "Orvex.Tweening.Tweens.Scale", "function" },
        { "Orvex.Tweening.Ease.OutBack", "number" },
        { "Orvex.AudioManager.Instance", "table" },
        { "Orvex.AudioManager.Instance.PlaySFX", "function" },
        { "Orvex.AudioManager.Instance.BGMVolume", "number" },
    };

    [Theory]
    [MemberData(nameof(Exported))]
    public void Every_listed_member_is_reachable(string member, string luaType)
    {
        StartLua();
        // The member is pasted into the chunk as an expression, so the whole path is walked: a
        // last name that isn't there yields "nil" and fails the comparison.
        Assert.Equal(luaType, Run($"return type({member})"));
    }

    [Fact]
    public void A_Lua_controller_shows_exactly_its_listed_members()
    {
        StartLua();
        // The script keeps its controller in the global shop, because each later Run is a chunk of
        // its own and couldn't see a local. The script has to exist before OnInit is called on the
        // window.
        WriteScript("UI/Shop/Shop", "return { OnInit = function(self, c) shop = c end }");
        Window("Shop").OnInit();

        foreach (string member in new[] { "OnInit", "OnOpen", "OnClose", "SetOutlet", "SetOutlet_Vexo", "GetControl", "ClearLuaTableCache", "Delete", "DeleteSelf" })
        {
            Assert.Equal("function", Run($"return type(shop.{member})"));
        }
        Assert.Equal("UI/Shop/Shop", Run("return shop.UILuaPath"));
        // This test never calls OnOpen, yet the arguments must already be a table, so that a
        // script can index them without a nil check.
        Assert.Equal("table", Run("return type(shop.LastOnOpenArgs)"));
        Assert.Equal(1.0, Run("return shop.TimeScale"));
        Assert.Equal("Shop", Run("return shop.CachedSceneObject.Name"));
        // A member outside the list reads as nil and raises no error, so a script can test for it.
        Assert.Equal("nil", Run("return type(shop.CheckInitScript)"));
        Assert.Equal("nil", Run("return type(shop.UITemplateName)"));
    }

    [Fact]
    public void Scripts_drive_windows_with_Lua_callbacks_and_events()
    {
        // The bridge is chosen by its full type name in the configuration, so it has to be passed
        // to StartLua before the script first uses the window module.
        StartLua("[Zorbit.UI]\nUIModuleBridge = " + typeof(UI.ScriptedBridge).FullName + "\n");
        UI.ScriptedBridge.Immediate = true;
        // CallUI loads Hud and runs the callback without opening it, so no "opened Hud" appears
        // although IsLoad is true. Toast1 is the name of one window made from Toast, and the later
        // calls find it by that name. Closing it also unloads it, hence the final false.
        Run("""
            local windows = Zorbit.UI.UIModule.Instance
            Zorbit.UI.UIModule.OnOpenEvent = function(c) note('opened ' .. c.CachedSceneObject.Name) end
            windows:CallUI('Hud', function(c, args) note('callback ' .. c.CachedSceneObject.Name .. ' ' .. args[1]) end, { 'x' })
            windows:OpenWindow('Menu', { 1 })
            windows:OpenDynamicWindow('Toast', 'Toast1', { 'hi' })
            note(tostring(windows:IsOpen('Menu')), tostring(windows:IsLoad('Hud')), tostring(windows:IsOpen('Toast1')))
            windows:CloseWindow('Toast1')
            note(tostring(windows:IsLoad('Toast1')))
            """);

        Assert.Equal(["callback Hud x", "opened Menu", "opened Toast1", "true true true", "false"], Notes);
        // The event and the Immediate flag are static and would otherwise carry over into later
        // tests, the event with a Lua function behind it.
        UIModule.OnOpenEvent = null;
        UI.ScriptedBridge.Immediate = false;
    }

    [Fact]
    public void Scripts_share_state_through_cookies_and_listen_to_writes()
    {
        StartLua();
        // The cookie store is reached through static methods, so a fresh key keeps values and
        // listeners of other tests out of this one.
        string key = "k" + Guid.NewGuid().ToString("N");
        Lua.SetGlobal("key", key);
        // The same function value is passed to add and to remove, since that is how the listener
        // is found again. The write of 3 is heard with the new value already stored, the write of
        // 4 comes after the removal and isn't heard, and a second removal raises an error, which
        // pcall turns into false and a message. The key with 'x' appended was never set, so its
        // fallback function supplies the value.
        Run("""
            local Cookie = ZorbitSuite.Cookie
            local function heard() note('heard ' .. tostring(Cookie.Get(key))) end
            Cookie.AddSetListener(key, heard)
            Cookie.Set(key, 3)
            Cookie.RemoveSetListner(key, heard)
            Cookie.Set(key, 4)
            note('fallback ' .. Cookie.Get(key .. 'x', function() return 'f' end))
            local ok, err = pcall(Cookie.RemoveSetListner, key, heard)
            note(tostring(ok), tostring(err):match('Not exist listener') or tostring(err))
            """);

        Assert.Equal(["heard 3", "fallback f", "false Not exist listener"], Notes);
        // A Lua integer arrives in C# as a long, so the expected value is 4L; an int 4 would not
        // equal the boxed value.
        Assert.Equal(4L, Cookie.Get(key));
    }

    [Fact]
    public void Scripts_use_widgets_tweens_and_nodes()
    {
        StartLua();
        var obj = new SceneObject("Volume");
        obj.AddComponent<RectNode>();
        var slider = obj.AddComponent<Slider>();
        var group = obj.AddComponent<CanvasGroup>();
        Lua.SetGlobal("slider", slider);
        Lua.SetGlobal("group", group);

        // Setting Value calls the listener at once, so its note precedes the one about x. The
        // position is held as floats, which Lua prints as "3.0". The fade only starts here and
        // completes in later frames.
        Run("""
            slider.OnValueChanged:AddListener(function(v) note('value ' .. string.format('%.2f', v)) end)
            slider.Value = 0.25
            Orvex.Tweening.Tweens.Fade(group, 0, 0.5):SetEase(Orvex.Tweening.Ease.Linear):OnComplete(function() note('faded') end)
            local node = slider.SceneObject.Node
            node.AnchoredPosition = Orvex.Vector2.New(3, 4)
            note('x ' .. node.AnchoredPosition.x)
            """);
        // The frames have to cover the 0.5 s of the fade, or neither the "faded" note nor the
        // alpha of 0 would be there.
        Frames(40);

        Assert.Equal(["value 0.25", "x 3.0", "faded"], Notes);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void Scripts_read_the_screen_and_hear_it_change()
    {
        StartLua();
        var root = new SceneObject("Root");
        root.AddComponent<RectNode>();
        // With a scale factor of 2 one canvas unit is two pixels, which lets the asserts tell
        // canvas units from pixels.
        root.AddComponent<Canvas>().ScaleFactor = 2f;
        var hud = new SceneObject("Hud", root.Node);
        hud.AddComponent<RectNode>();
        SafeAreaFitter fitter = hud.AddComponent<SafeAreaFitter>();
        Lua.SetGlobal("fitter", fitter);
        // The insets go left, top, right, bottom. Heights count from the bottom, so the safe area
        // runs from 60 to 2400 - 110 = 2290. It is set before the script runs, because the script
        // notes these values straight away.
        Screen.Set(1080, 2400, 411f, ScreenOrientation.Portrait, new ScreenInsets(0, 110, 0, 60));

        // The listener gone is added and removed again, so its note would show that removal had
        // failed to match the function. Turning off fitter.Bottom affects the fitter's own
        // element, not what SafeAreaIn returns.
        Run("""
            local Screen = Orvex.Screen
            Screen.Changed:AddListener(function()
                local area = Screen.SafeAreaIn(fitter)
                note(string.format('%dx%d %s %.0f,%.0f %.0fx%.0f', Screen.Width, Screen.Height,
                    Screen.Orientation == Orvex.ScreenOrientation.Landscape and 'landscape' or 'portrait', area.x, area.y, area.width, area.height))
            end)
            local area = Screen.SafeArea
            note(string.format('%d dpi, safe %.0f..%.0f', Screen.Dpi, area.y, area.y + area.height))
            fitter.Bottom = false
            local function gone() note('a removed listener ran') end
            Screen.Changed:AddListener(gone)
            Screen.Changed:RemoveListener(gone)
            """);
        Screen.Set(2400, 1080, 411f, ScreenOrientation.Landscape, new ScreenInsets(110, 0, 0, 60));
        Frames(1);

        // SafeAreaIn answers in the fitter's canvas units: left 110 / 2 = 55, bottom 60 / 2 = 30,
        // width (2400 - 110) / 2 = 1145, height (1080 - 60) / 2 = 510.
        Assert.Equal(["411 dpi, safe 60..2290", "2400x1080 landscape 55,30 1145x510"], Notes);
        // The fitter's element keeps out of the cut-out on the left, and runs under the home indicator below, as asked.
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        ((RectNode)hud.Node).GetWorldCorners(corners);
        // World corners are in pixels, hence 110 here where the script saw 55. Corner 0 is the
        // lower left and corner 2 the upper right.
        Assert.Equal(new System.Numerics.Vector3(110, 0, 0), corners[0]);
        Assert.Equal(new System.Numerics.Vector3(2400, 1080, 0), corners[2]);
    }
}
