/*
 * Opens windows through the default bridge with real bundles and follows the load to success or
 * failure. Each test starts the device, writes a bundle or leaves it out, calls OpenWindow and
 * steps frames until the outcome shows. ZUIShop records its hooks, so their order and the state of
 * the object can be checked afterwards.
 */
using Orvex;
using Zorbit.UI;

namespace Zorbit.Tests.UI;

/// <summary>A compiled controller for the template Shop, found by the default bridge by its name.</summary>
public sealed class ZUIShop : UIController
{
    public List<string> Hooks { get; } = new();

    /// <summary>
    /// Records the active flag as well, which shows whether the window was still hidden at
    /// initialisation.
    /// </summary>
    public override void OnInit() => Hooks.Add("OnInit " + SceneObject.ActiveSelf);

    public override void OnOpen(object?[] args) => Hooks.Add("OnOpen " + args.Length);
}

/// <summary>The default bridge over the real loaders: templates from "UI/{0}.uitpl" in bundles.</summary>
public sealed class DefaultBridgeTests : LoaderTest
{
    [Fact]
    public void A_template_loads_from_its_bundle_and_gets_the_controller_named_after_it()
    {
        StartDevice();
        WriteBundle("ui/shop.uitpl.bytes", Template("shop.uitpl"));

        UILoadState state = UIModule.Instance.OpenWindow("Shop", [1, 2]);
        // OpenWindow returns with the load under way: the loader is already set, but the window
        // opens only after frames have run.
        Assert.Equal("UI/Shop.uitpl", state.UIResourceLoader?.Url);
        RunUntil(() => UIModule.Instance.IsOpen("Shop"), "the window Shop");

        var shop = Assert.IsType<ZUIShop>(state.UIWindow);
        // Initialisation runs while the object is hidden, and the opening hook then gets both
        // arguments.
        Assert.Equal(["OnInit False", "OnOpen 2"], shop.Hooks);
        Assert.Equal("Shop", shop.SceneObject.Name);
        Assert.Equal("UIRoot", shop.Node.Parent!.Name);
        Assert.NotNull(shop.Node.Find("Title"));
        Assert.Equal(0, UIModule.Instance.LoadingUICount);
    }

    [Fact]
    public void A_template_without_its_controller_class_fails_the_load_with_an_assertion()
    {
        StartDevice();
        WriteBundle("ui/nothing.uitpl.bytes", Template("nothing.uitpl"));

        UILoadState state = UIModule.Instance.OpenWindow("Nothing", null);
        RunUntil(() => Logs.Any(l => l.Message.Contains("Assert Failed! ", StringComparison.Ordinal)), "the assertion");
        // Extra frames give a late change the chance to show before the final state is checked.
        Frames(2);

        Assert.Contains("Assert Failed! ", ErrorMessages);
        Assert.Contains("No controller class ZUINothing for the window template Nothing", Infos);
        // A failed load leaves IsLoading true while the count returns to zero, so the flag alone
        // does not mean that work is still going on.
        Assert.True(state.IsLoading);
        Assert.Equal(0, UIModule.Instance.LoadingUICount);
    }

    [Fact]
    public void A_missing_template_leaves_the_window_loading_with_the_count_lowered()
    {
        StartDevice();
        UILoadState state = UIModule.Instance.OpenWindow("Missing", null);
        // Waits on the count, since the window itself does not open and the state keeps saying
        // that it is loading.
        RunUntil(() => UIModule.Instance.LoadingUICount == 0, "the failed load");
        Frames(2);

        // One error names the window; no loader is started for a template the package does not hold.
        Assert.Equal(["There is no window 'Missing': the package holds no UI template 'UI/Missing.uitpl'"], ErrorMessages);
        Assert.Null(state.UIResourceLoader);
        Assert.True(state.IsLoading);
        Assert.Null(state.UIWindow);
        Assert.Equal(0, UIModule.Instance.LoadingUICount);
    }
}
