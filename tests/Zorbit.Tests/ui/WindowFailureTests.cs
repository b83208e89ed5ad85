/*
 * Exercises the window module's refusals and reports by making a call and then comparing log
 * lines, Journal entries and the registry of windows. Most tests begin with StartWindows, which
 * sets up a module with a test bridge. The tests that check how the bridge is chosen use
 * StartDevice instead and read UIModule.Instance themselves. No test here releases a pending load,
 * so a window that is opened or loaded stays in its loading state until the test ends.
 */
using Orvex;
using Zorbit.UI;

namespace Zorbit.Tests.UI;

/// <summary>What the window module logs and refuses, and how the bridge is chosen.</summary>
public sealed class WindowFailureTests : WindowTest
{
    [Fact]
    public void Loading_a_registered_window_again_logs_and_fails_leaving_the_registry_as_it_was()
    {
        StartWindows();
        // The returned state is kept so that the refused second call can be shown to leave this
        // very object in the registry, not an equal replacement.
        UILoadState first = Windows.LoadWindow("A", false, null);

        Assert.Throws<AssertFailedException>(() => Windows.LoadWindow("A", true, null));

        // The refusal writes two error lines, one naming the window and one from the assertion.
        // The single "load A" in Journal shows that it comes before a second load is requested.
        Assert.Contains(ErrorMessages, m => m == "[LoadWindow]多次重复LoadWindow: A");
        Assert.Contains(ErrorMessages, m => m.StartsWith("Assert Failed! ", StringComparison.Ordinal));
        Assert.Same(first, Windows.UIWindows["A"]);
        Assert.Single(Windows.UIWindows);
        Assert.Equal(["load A"], Journal);
    }

    [Fact]
    public void Calls_without_a_callback_fail_with_an_assertion()
    {
        StartWindows();
        Assert.Throws<AssertFailedException>(() => Windows.CallUI("A", null!, null));
        Assert.Throws<AssertFailedException>(() => Windows.CallDynamicUI("A", null!, null));
        // The callback is checked before anything is registered, so a refused call leaves no
        // half-loaded entry behind.
        Assert.False(Windows.IsLoad("A"));
    }

    // Each: the call, the operation the error line names, and the information line that says which window.
    public static TheoryData<string, string, string> Assertions => new()
    {
        { "CallUI", "CallUI", "CallUI of the window A was given no callback" },
        { "CallUI<T>", "CallUI", "CallUI of the window Shop was given no callback" },
        { "CallUI<T> with arguments", "CallUI", "CallUI of the window Shop was given no callback" },
        { "CallDynamicUI", "CallDynamicUI", "CallDynamicUI of the window A was given no callback" },
        { "LoadWindow twice", "LoadWindow", "" },
    };

    [Theory]
    [MemberData(nameof(Assertions))]
    public void Failed_assertions_say_Assert_Failed_and_nothing_more_with_the_detail_on_an_information_line(string call, string operation, string detail)
    {
        StartWindows();
        // B is loaded beforehand only for the "LoadWindow twice" row, which needs a registered
        // name. Clearing the logs afterwards lets the exact checks below see the failing call
        // alone.
        Windows.LoadWindow("B", false, null);
        ClearLogs();
        // The last arm catches whatever name has no arm of its own, so a new row in Assertions
        // needs its own arm or it silently runs the double load.
        Action act = call switch
        {
            "CallUI" => () => Windows.CallUI("A", null!, null),
            "CallUI<T>" => () => Windows.CallUI<ZUIShop>(null!),
            "CallUI<T> with arguments" => () => Windows.CallUI<ZUIShop>(null!, []),
            "CallDynamicUI" => () => Windows.CallDynamicUI("A", null!, null),
            _ => () => Windows.LoadWindow("B", false, null),
        };

        Assert.Equal("Assert Failed! ", Assert.Throws<AssertFailedException>(act).Message);

        string error = Assert.Single(Errors, e => e.Contains("Assert Failed!", StringComparison.Ordinal));
        // The pattern fixes the message, two line breaks, then a path ending in UIModule.cs with a
        // line number, a tab and the operation. For the row "CallUI<T>" the operation is plain
        // "CallUI", without the type parameter.
        Assert.Matches($@"^\[ERROR\]Assert Failed! \n\n[^\n]*UIModule\.cs:\d+\t{operation}$", error);
        // An empty detail demands that no information line is written at all. Otherwise the detail
        // must be the only one.
        Assert.Equal(detail.Length == 0 ? [] : [detail], Infos);
    }

    [Fact]
    public void CallDynamicUI_on_an_unregistered_name_logs_and_loads_nothing()
    {
        StartWindows();
        Windows.CallDynamicUI("X", Callback("f"), null);
        Assert.Contains("找不到UIState: X", ErrorMessages);
        Assert.False(Windows.IsLoad("X"));
        Assert.Empty(Journal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_unregistered_or_loading_windows_is_reported_only_in_development_builds(bool development)
    {
        StartWindows(development);
        Windows.CloseWindow("X");
        // With its load unreleased, A is registered but still loading when it is closed, which is
        // a different branch from the unknown X.
        Windows.OpenWindow("A", null);
        Windows.CloseWindow("A");

        Assert.Equal(development, Warnings.Contains("[CloseWindow]没有加载的UIWindow: X"));
        Assert.Equal(development, Infos.Contains("[CloseWindow]IsLoading的A"));
        // Closing during the load withdraws the pending request to show the window in both kinds
        // of build; only the reporting depends on the flag.
        Assert.False(Windows.UIWindows["A"].OpenWhenFinish);
    }

    [Fact]
    public void Reloading_or_destroying_a_window_that_is_not_loaded_only_logs()
    {
        StartWindows();
        // A remains loading here, and both reload and destroy treat that like a window that is not
        // there.
        Windows.OpenWindow("A", null);

        Assert.Null(Windows.ReloadWindow("A", null));
        Assert.Null(Windows.ReloadWindow("X", null));
        Windows.DestroyWindow("A");

        // The lines follow the calls: reload of A, reload of X, destroy of A. The entry for A
        // survives all of them.
        Assert.Equal(["A has been destroyed", "X has been destroyed", "A has been destroyed"], Infos.Where(m => m.EndsWith("has been destroyed", StringComparison.Ordinal)));
        Assert.True(Windows.IsLoad("A"));
        Assert.Equal(["load A"], Journal);
    }

    [Fact]
    public void A_negative_loading_count_is_kept_and_logged()
    {
        StartWindows();
        // The setter stores the value as given and reports it, without clamping to zero or
        // raising.
        Windows.LoadingUICount = -1;
        Assert.Equal(-1, Windows.LoadingUICount);
        Assert.Contains("Error ---- LoadingUICount < 0", ErrorMessages);
    }

    [Fact]
    public void The_configured_bridge_is_created_once_and_initialised()
    {
        StartWindows();
        Assert.Equal(1, Bridge.Inits);
        Assert.Same(Windows, UIModule.Instance);
    }

    [Fact]
    public void A_new_engine_gets_a_new_module()
    {
        StartWindows();
        // The reference has to be taken now, because Windows yields the new module after the
        // second StartWindows.
        UIModule first = Windows;
        Windows.OpenWindow("A", null);

        StartWindows();

        Assert.NotSame(first, Windows);
        Assert.Empty(Windows.UIWindows);
    }

    [Theory]
    [InlineData("Zorbit.Tests.UI.NoSuchBridge", "Cannot find UIBridge Type: Zorbit.Tests.UI.NoSuchBridge", null)]
    [InlineData("Zorbit.Tests.UI.JournalController", null, "Use UI Bridge: Zorbit.Tests.UI.JournalController")]
    public void A_configured_class_that_is_missing_or_no_bridge_leaves_the_default_bridge(string configured, string? error, string? debug)
    {
        // The first row names a type that cannot be found, the second one that exists but is no
        // bridge. The second is still announced as the bridge in use before the default takes its
        // place.
        StartDevice(appConfigs: "[Zorbit.UI]\nUIModuleBridge = " + configured);
        // The level is raised before this test first reads UIModule.Instance, so that debug lines
        // written during that access are recorded.
        Log.LogLevel = LogLevel.Debug;

        Assert.IsType<PlanoBridge>(UIModule.Instance.UiBridge);
        // A null expectation means that the line is not checked for this row, not that it must be
        // absent.
        if (error is not null)
        {
            Assert.Contains(error, ErrorMessages);
        }
        if (debug is not null)
        {
            Assert.Contains(debug, Infos);
        }
        Assert.NotNull(SceneObject.Find("EventSystem")?.GetComponent<Orvex.UI.EventSystem>());
    }

    [Fact]
    public void The_default_bridge_is_used_when_the_setting_names_it()
    {
        StartDevice();
        Log.LogLevel = LogLevel.Debug;
        var bridge = Assert.IsType<PlanoBridge>(UIModule.Instance.UiBridge);
        Assert.Contains("Use UI Bridge: Zorbit.UI.PlanoBridge", Infos);
        Assert.Same(bridge.EventSystem, SceneObject.Find("EventSystem")!.GetComponent<Orvex.UI.EventSystem>());
        Assert.NotNull(SceneObject.Find("EventSystem")!.GetComponent<Orvex.UI.StandaloneInputModule>());
    }
}
