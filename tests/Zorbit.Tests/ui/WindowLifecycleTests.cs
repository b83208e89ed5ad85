/*
 * Drives the window module through a bridge that holds each load until the test releases it, which
 * makes it possible to act on a window while it is loading. Most paths are rows of Scenarios: one
 * theory runs a row's preparation, clears Journal, performs the row's action and compares the
 * whole Journal with the expected steps. The separate facts cover what Journal does not show, such
 * as the loading count, the identity and lifetime of window objects, and the release of loaders.
 */
using Orvex;
using Zorbit.UI;

namespace Zorbit.Tests.UI;

/// <summary>The hooks, events, timing lines and callbacks of every lifecycle path, in the order they run.</summary>
public sealed class WindowLifecycleTests : WindowTest
{
    /// <summary>A named lifecycle path: what is done first (not journalled), then what is journalled.</summary>
    public sealed record Scenario(string Name, Action<WindowLifecycleTests> Prepare, Action<WindowLifecycleTests> Act, string[] Expected)
    {
        /// <summary>
        /// Gives each row a readable name in the test results in place of the record's full
        /// printout.
        /// </summary>
        public override string ToString() => Name;
    }

    static void Deliver(WindowLifecycleTests t, string name)
    {
        // Releasing only lets the load finish; the frames that follow let the module take the
        // result and run the hooks. For a dynamic window the name is that of the template, "T",
        // not that of the copy.
        t.Bridge.Release(name);
        t.Frames();
    }

    static void OpenAndDeliver(WindowLifecycleTests t, string name, params object?[] args)
    {
        // With no further arguments, args is an empty array and not null.
        t.Windows.OpenWindow(name, args);
        Deliver(t, name);
    }

    static void Nothing(WindowLifecycleTests t)
    {
    }

    /// <summary>
    /// Steps of a first open with the arguments 1 and "x". Rows that reach the same opening by
    /// different calls share it and append their callbacks.
    /// </summary>
    static readonly string[] s_firstOpenOfA =
    [
        "load A", "filter A A",
        "OnInit A", "log OnInit UI A", "OnInitEvent A",
        "BeforeOpen A(1,x)", "OnOpen A(1,x)", "log OnOpen UI A", "OnOpenEvent A",
    ];

    public static TheoryData<Scenario> Scenarios() => new()
    {
        new("first open, then the queued callbacks, oldest first", Nothing, t =>
        {
            // All three calls come before the delivery, so the callbacks wait until the window has
            // been initialised and opened. A callback without arguments is journalled as a bare
            // "second A".
            t.Windows.OpenWindow("A", [1, "x"]);
            t.Windows.CallUI("A", Callback("first"), ["p"]);
            t.Windows.CallUI("A", Callback("second"), null);
            Deliver(t, "A");
        }, [.. s_firstOpenOfA, "first A(p)", "second A"]),

        new("three opens while loading: one load, one OnInit, the last arguments", Nothing, t =>
        {
            // Each open during the load overwrites the stored arguments, so only 3 reaches the
            // hooks.
            t.Windows.OpenWindow("A", [1]);
            t.Windows.OpenWindow("A", [2]);
            t.Windows.OpenWindow("A", [3]);
            Deliver(t, "A");
        }, ["load A", "filter A A", "OnInit A", "log OnInit UI A", "OnInitEvent A", "BeforeOpen A(3)", "OnOpen A(3)", "log OnOpen UI A", "OnOpenEvent A"]),

        new("open then close while loading: initialised and hidden", Nothing, t =>
        {
            t.Windows.OpenWindow("A", [1]);
            // The close cancels the pending open but not the initialisation. No OnClose follows,
            // because the window never opened.
            t.Windows.CloseWindow("A");
            Deliver(t, "A");
        }, ["load A", "filter A A", "OnInit A", "log OnInit UI A", "OnInitEvent A"]),

        new("CallUI on an unregistered window loads it hidden, then calls back", Nothing, t =>
        {
            // No open was requested, so the window is initialised and left hidden before the
            // callback receives it.
            t.Windows.CallUI("B", Callback("f"), ["x"]);
            Deliver(t, "B");
        }, ["load B", "filter B B", "OnInit B", "log OnInit UI B", "OnInitEvent B", "f B(x)"]),

        new("re-open a hidden window: no OnInit, no OnClose", t => { OpenAndDeliver(t, "A", 1, "x"); t.Windows.CloseWindow("A"); }, t =>
        {
            // The window is loaded, so the open runs within the call and needs no delivery. Being
            // hidden, it has nothing to close first.
            t.Windows.OpenWindow("A", [2]);
        }, ["BeforeOpen A(2)", "OnOpen A(2)", "log OnOpen UI A", "OnOpenEvent A"]),

        new("re-open a shown window: OnClose while still shown first", t => OpenAndDeliver(t, "A", 1, "x"), t =>
        {
            // Opening a shown window closes it first to end the earlier opening. The mark
            // "(shown)" tells this apart from CloseWindow, whose entries lack it.
            t.Windows.OpenWindow("A", [2]);
        }, ["OnClose A (shown)", "OnCloseEvent A", "BeforeOpen A(2)", "OnOpen A(2)", "log OnOpen UI A", "OnOpenEvent A"]),

        new("close, and close again: OnClose both times", t => OpenAndDeliver(t, "A", 1, "x"), t =>
        {
            t.Windows.CloseWindow("A");
            // Closing does not check whether the window is already hidden, so hooks must tolerate
            // a repeated OnClose.
            t.Windows.CloseWindow("A");
        }, ["OnClose A", "OnCloseEvent A", "OnClose A", "OnCloseEvent A"]),

        new("toggle: open, then close", t => OpenAndDeliver(t, "A", 1, "x"), t =>
        {
            // The preparation leaves A shown, so the first toggle closes it and the second opens
            // it with 9.
            t.Windows.ToggleWindow("A", [9]);
            t.Windows.ToggleWindow("A", [9]);
        }, ["OnClose A", "OnCloseEvent A", "BeforeOpen A(9)", "OnOpen A(9)", "log OnOpen UI A", "OnOpenEvent A"]),

        new("two CallUI on a window LoadWindow opens: after OnOpen, in call order", Nothing, t =>
        {
            // LoadWindow asked to open takes the same path as OpenWindow, and callbacks queued
            // after it wait for OnOpen as well.
            t.Windows.LoadWindow("A", true, [1, "x"]);
            t.Windows.CallUI("A", Callback("first"), null);
            t.Windows.CallUI("A", Callback("second"), null);
            Deliver(t, "A");
        }, [.. s_firstOpenOfA, "first A", "second A"]),

        new("preload without init: callbacks and OnInitEvent, no OnInit", Nothing, t =>
        {
            // Without init, OnInit is left out but OnInitEvent still fires, after the callbacks. A
            // listener to the event therefore cannot assume that OnInit has run.
            t.Windows.PreLoadUIWindow("A");
            t.Windows.CallUI("A", Callback("f"), null);
            Deliver(t, "A");
        }, ["load A", "filter A A", "f A", "OnInitEvent A"]),

        new("first open of a window preloaded without init: untimed OnInit, then the open", t =>
        {
            // The preload has already raised OnInitEvent, so the later open runs OnInit without
            // the event and without its timing line.
            t.Windows.PreLoadUIWindow("A");
            Deliver(t, "A");
        }, t => t.Windows.OpenWindow("A", [1]),
        ["OnInit A", "BeforeOpen A(1)", "OnOpen A(1)", "log OnOpen UI A", "OnOpenEvent A"]),

        new("preload with init: timed OnInit at once, hidden", Nothing, t =>
        {
            // The second argument asks for initialisation on arrival, which puts OnInit and its
            // event ahead of the callback.
            t.Windows.PreLoadUIWindow("A", true);
            t.Windows.CallUI("A", Callback("f"), null);
            Deliver(t, "A");
        }, ["load A", "filter A A", "OnInit A", "log OnInit UI A", "OnInitEvent A", "f A"]),

        new("open while preloading: callbacks first, then the init procedure with the open", Nothing, t =>
        {
            // The order here follows the preload and not the usual open: the callback runs before
            // OnInit, so it receives a window that is not yet initialised.
            t.Windows.PreLoadUIWindow("A");
            t.Windows.CallUI("A", Callback("f"), null);
            t.Windows.OpenWindow("A", [1, "x"]);
            Deliver(t, "A");
        }, ["load A", "filter A A", "f A", "OnInit A", "log OnInit UI A", "OnInitEvent A", "BeforeOpen A(1,x)", "OnOpen A(1,x)", "log OnOpen UI A", "OnOpenEvent A"]),

        new("open and close while preloading: OnInit still runs once, hidden", Nothing, t =>
        {
            t.Windows.PreLoadUIWindow("A");
            t.Windows.OpenWindow("A", [1]);
            // The open turned the preload into one that initialises, and closing takes back only
            // the showing. The second open then finds OnInit done and does not repeat it.
            t.Windows.CloseWindow("A");
            Deliver(t, "A");
            t.Windows.OpenWindow("A", [2]);
        }, ["load A", "filter A A", "OnInit A", "log OnInit UI A", "OnInitEvent A", "BeforeOpen A(2)", "OnOpen A(2)", "log OnOpen UI A", "OnOpenEvent A"]),

        new("reload of a shown window: new controller initialised and opened with the stored arguments, callback last", t => OpenAndDeliver(t, "A", 1, "x"), t =>
        {
            // The mark "#2" shows that a second controller was created. It is opened with the
            // arguments 1 and "x" stored by the first open, and the callback gets null for both
            // data and error, hence "True True".
            t.Windows.ReloadWindow("A", (data, error) => Journal.Add($"reloaded {data is null} {error is null}"));
            Deliver(t, "A");
        }, ["load A", "filter A A", "OnInit A#2", "log OnInit UI A", "OnInitEvent A", "BeforeOpen A#2(1,x)", "OnOpen A#2(1,x)", "log OnOpen UI A", "OnOpenEvent A", "reloaded True True"]),

        new("reload of a closed window first opened with OpenWindow: shown again", t => { OpenAndDeliver(t, "A", 1, "x"); t.Windows.CloseWindow("A"); }, t =>
        {
            // The reload goes by how the window was first opened and not by its being closed now,
            // so it comes back shown.
            t.Windows.ReloadWindow("A", null);
            Deliver(t, "A");
        }, ["load A", "filter A A", "OnInit A#2", "log OnInit UI A", "OnInitEvent A", "BeforeOpen A#2(1,x)", "OnOpen A#2(1,x)", "log OnOpen UI A", "OnOpenEvent A"]),

        new("reload of a window loaded hidden by CallUI: stays hidden", t => { t.Windows.CallUI("A", Callback("f"), null); Deliver(t, "A"); }, t =>
        {
            // First loaded through CallUI, the window carries no wish to be shown, and the reload
            // ends after initialisation.
            t.Windows.ReloadWindow("A", null);
            Deliver(t, "A");
        }, ["load A", "filter A A", "OnInit A#2", "log OnInit UI A", "OnInitEvent A"]),

        new("dynamic instances: the template once and hidden, each copy initialised and opened with its arguments", Nothing, t =>
        {
            // Both requests arrive while T is loading and share one load. The template is
            // initialised but never opened, then the copies are made in the order requested, each
            // with its own arguments.
            t.Windows.OpenDynamicWindow("T", "T1", ["a"]);
            t.Windows.OpenDynamicWindow("T", "T2", ["b"]);
            Deliver(t, "T");
        }, [
            "load T", "filter T T", "OnInit T", "log OnInit UI T", "OnInitEvent T",
            "filter T T1", "OnInit T1", "log OnInit UI T1", "OnInitEvent T1", "BeforeOpen T1(a)", "OnOpen T1(a)", "log OnOpen UI T1", "OnOpenEvent T1",
            "filter T T2", "OnInit T2", "log OnInit UI T2", "OnInitEvent T2", "BeforeOpen T2(b)", "OnOpen T2(b)", "log OnOpen UI T2", "OnOpenEvent T2",
        ]),

        new("a dynamic instance of a loaded template is made at once", t => { t.Windows.CallUI("T", Callback("f"), null); Deliver(t, "T"); }, t =>
        {
            // The template is already there, so the copy is made and opened within the call, with
            // no load and no delivery.
            t.Windows.OpenDynamicWindow("T", "T1", ["a"]);
        }, ["filter T T1", "OnInit T1", "log OnInit UI T1", "OnInitEvent T1", "BeforeOpen T1(a)", "OnOpen T1(a)", "log OnOpen UI T1", "OnOpenEvent T1"]),

        new("a shown dynamic instance opened again, by either call: no second OnInit", t => { t.Windows.OpenDynamicWindow("T", "T1", ["a"]); Deliver(t, "T"); }, t =>
        {
            // A copy is registered under its own name, so OpenWindow finds T1 directly.
            // OpenDynamicWindow reuses the existing copy instead of making another.
            t.Windows.OpenWindow("T1", ["b"]);
            t.Windows.OpenDynamicWindow("T", "T1", ["c"]);
        }, [
            "OnClose T1 (shown)", "OnCloseEvent T1", "BeforeOpen T1(b)", "OnOpen T1(b)", "log OnOpen UI T1", "OnOpenEvent T1",
            "OnClose T1 (shown)", "OnCloseEvent T1", "BeforeOpen T1(c)", "OnOpen T1(c)", "log OnOpen UI T1", "OnOpenEvent T1",
        ]),

        new("a dynamic instance closed before its template arrives: initialised, then closed and dropped", Nothing, t =>
        {
            t.Windows.OpenDynamicWindow("T", "T1", ["a"]);
            // The closed copy is still made and initialised when T arrives, but it skips the open
            // steps and goes straight to OnClose.
            t.Windows.CloseWindow("T1");
            Deliver(t, "T");
        }, ["load T", "filter T T", "OnInit T", "log OnInit UI T", "OnInitEvent T", "filter T T1", "OnInit T1", "log OnInit UI T1", "OnInitEvent T1", "OnClose T1", "OnCloseEvent T1"]),

        new("destroying a shown window calls no hook", t => OpenAndDeliver(t, "A", 1, "x"), t => t.Windows.DestroyWindow("A"), []),

        new("close all: the last registered first", t =>
        {
            // Registration order is A, B, C, and closing runs backwards through it.
            OpenAndDeliver(t, "A");
            OpenAndDeliver(t, "B");
            OpenAndDeliver(t, "C");
        }, t => t.Windows.CloseAllWindows(), ["OnClose C", "OnCloseEvent C", "OnClose B", "OnCloseEvent B", "OnClose A", "OnCloseEvent A"]),
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Lifecycle_paths_run_their_steps_in_order(Scenario scenario)
    {
        StartWindows();
        scenario.Prepare(this);
        // Steps of the preparation are dropped here, so Expected holds only what the action
        // causes.
        Journal.Clear();
        scenario.Act(this);
        Assert.Equal(scenario.Expected, Journal);
    }

    [Fact]
    public void A_first_open_counts_the_load_places_the_window_under_UIRoot_and_shows_it()
    {
        StartWindows();
        // The state is registered and returned before the load is delivered; the same object is
        // completed later, so callers may keep it.
        UILoadState state = Windows.OpenWindow("A", [1, "x"]);

        Assert.Equal(1, Windows.LoadingUICount);
        // IsLoad reports that an entry exists, not that the load is finished; IsLoading and IsOpen
        // tell the rest.
        Assert.True(Windows.IsLoad("A"));
        Assert.False(Windows.IsOpen("A"));
        Assert.True(state.IsLoading);
        Assert.Same(state, Windows.UIWindows["A"]);

        Bridge.Release("A");
        Frames();

        Assert.Equal(0, Windows.LoadingUICount);
        Assert.False(state.IsLoading);
        Assert.True(state.isOnInit);
        UIController controller = Assert.IsAssignableFrom<UIController>(Windows.GetOpenedWindow("A"));
        Assert.Same(controller, state.UIWindow);
        // An ordinary window has the same template name and window name; the two differ only for
        // dynamic copies.
        Assert.Equal(("A", "A"), (controller.UITemplateName, controller.UIName));
        Assert.Equal("A", controller.SceneObject.Name);
        Assert.Equal("UIRoot", controller.Node.Parent?.Name);
        Assert.True(controller.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Closing_hides_an_ordinary_window_and_destroys_a_dynamic_one()
    {
        StartWindows();
        OpenAndDeliver(this, "A");
        Windows.OpenDynamicWindow("T", "T1", ["a"]);
        Deliver(this, "T");
        // Both objects are fetched before the close, because closing T1 removes its entry from the
        // registry.
        SceneObject copy = Windows.UIWindows["T1"].UIWindow!.SceneObject;
        SceneObject template = Windows.UIWindows["T"].UIWindow!.SceneObject;

        Windows.CloseWindow("A");
        Windows.CloseWindow("T1");
        // Destruction takes effect with the frame, so the copy can be checked for being gone only
        // after this.
        Frames();

        Assert.True(Windows.IsLoad("A"));
        Assert.False(Windows.UIWindows["A"].UIWindow!.SceneObject.ActiveSelf);
        Assert.False(Windows.IsLoad("T1"));
        Assert.False(copy.IsAlive);
        Assert.True(Windows.IsLoad("T"));
        Assert.False(template.ActiveSelf);
        Assert.Equal("T1", copy.Name);
    }

    [Fact]
    public void Dynamic_instances_are_separate_copies_of_a_template_loaded_once()
    {
        StartWindows();
        Windows.OpenDynamicWindow("T", "T1", ["a"]);
        Windows.OpenDynamicWindow("T", "T2", ["b"]);
        Deliver(this, "T");

        UIController t1 = Windows.GetOpenedWindow("T1")!;
        UIController t2 = Windows.GetOpenedWindow("T2")!;
        Assert.NotSame(t1.SceneObject, t2.SceneObject);
        Assert.Equal(("T", "T1"), (t1.UITemplateName, t1.UIName));
        Assert.Equal(("T", "T2"), (t2.UITemplateName, t2.UIName));
        Assert.False(Windows.IsOpen("T"));
        // One loader serves both copies, as they are made from the loaded template and not from
        // loads of their own.
        Assert.Single(Bridge.Loaders);
        Assert.False(Windows.UIWindows["T1"].IsStaticUI);
        Assert.NotNull(t1.Node.Find("Panel/OK"));
    }

    [Fact]
    public void Reloading_swaps_the_window_object_and_destroys_the_old_one_at_the_end_of_the_frame()
    {
        StartWindows();
        OpenAndDeliver(this, "A", 1);
        UIController old = Windows.UIWindows["A"].UIWindow!;
        // The first loader is kept at hand because the reload lets go of it while the old window
        // is still in use.
        ProbeLoader oldLoader = Bridge.Loaders[0];

        FrameTask? task = Windows.ReloadWindow("A", null);

        Assert.NotNull(task);
        Assert.False(task!.IsDone);
        // A reload raises the loading count but leaves the entry's IsLoading false, and the old
        // window stays available until the new one arrives.
        Assert.Equal(1, Windows.LoadingUICount);
        Assert.False(Windows.UIWindows["A"].IsLoading);
        Assert.Same(old, Windows.GetOpenedWindow("A"));
        Assert.Contains($"Release UI ResourceLoader: {oldLoader.Url}", InfoMessages);
        // The old loader is disposed when the reload is requested, not when the new window is
        // delivered.
        Assert.Equal(1, oldLoader.Disposals);

        Deliver(this, "A");

        Assert.True(task.IsDone);
        Assert.Contains("Destroy exist UI Window, maybe for reload", InfoMessages);
        // The old object is destroyed in the course of the delivery, so references to it must not
        // be kept across a reload.
        Assert.False(old.IsAlive);
        UIController fresh = Windows.GetOpenedWindow("A")!;
        Assert.NotSame(old, fresh);
        Assert.Equal(0, Windows.LoadingUICount);
    }

    [Fact]
    public void Destroying_removes_the_entry_releases_the_loader_and_a_later_open_loads_again()
    {
        StartWindows();
        OpenAndDeliver(this, "A");
        SceneObject window = Windows.UIWindows["A"].UIWindow!.SceneObject;
        ProbeLoader loader = Bridge.Loaders[0];

        Windows.DestroyWindow("A");

        Assert.False(Windows.IsLoad("A"));
        // The entry and the loader's reference go at once, while the scene object lives on until
        // the frames below.
        Assert.True(window.IsAlive);
        Assert.Equal(0, loader.RefCount);
        Frames();
        Assert.False(window.IsAlive);

        Journal.Clear();
        Windows.OpenWindow("A", null);
        // Nothing is released here, so the load request is the only entry. It shows that the
        // destroyed window was forgotten and not reused.
        Assert.Equal(["load A"], Journal);
    }

    [Fact]
    public void Destroying_all_windows_destroys_them_at_once()
    {
        StartWindows();
        OpenAndDeliver(this, "A");
        OpenAndDeliver(this, "B");
        SceneObject a = Windows.UIWindows["A"].UIWindow!.SceneObject;

        Windows.DestroyAllWindows();

        Assert.Empty(Windows.UIWindows);
        // No frame runs before this check, unlike after DestroyWindow, where the object outlives
        // the call.
        Assert.False(a.IsAlive);
    }

    [Fact]
    public void A_load_that_delivers_nothing_leaves_the_window_loading_for_good_with_the_count_lowered()
    {
        StartWindows();
        // The name is marked before the open, so that this load finishes without delivering a
        // window.
        Bridge.Failing.Add("A");
        Windows.OpenWindow("A", null);
        Deliver(this, "A");

        // The count goes down although the entry stays marked as loading, so a failed load does
        // not hold up code that waits for the count to reach zero.
        Assert.Equal(0, Windows.LoadingUICount);
        Assert.True(Windows.UIWindows["A"].IsLoading);
        Assert.False(Windows.IsOpen("A"));
        Windows.DestroyWindow("A");
        // Destroying an entry that is still loading only logs, so the failed window stays
        // registered.
        Assert.True(Windows.IsLoad("A"));
        Assert.Contains("A has been destroyed", InfoMessages);
    }

    [Fact]
    public void A_hook_that_raises_still_lowers_the_loading_count()
    {
        StartWindows();
        // The handler raises in the middle of the arrival steps, and the count must be lowered all
        // the same, or it would stay at 1.
        UIModule.OnInitEvent = _ => throw new InvalidOperationException("boom");
        Windows.OpenWindow("A", null);
        Deliver(this, "A");

        Assert.Equal(0, Windows.LoadingUICount);
        Assert.Contains(Logs, l => l.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void A_callback_queued_by_a_running_callback_runs_in_the_same_flush()
    {
        StartWindows();
        Windows.CallUI("A", (c, _) =>
        {
            Journal.Add("outer");
            // Callbacks and their arguments sit in two parallel queues, so each callback needs a
            // matching entry in the other or the pairs would shift.
            Windows.UIWindows["A"].CallbacksWhenFinish.Enqueue((_, _) => Journal.Add("queued inside"));
            Windows.UIWindows["A"].CallbacksArgsWhenFinish.Enqueue([]);
        }, null);
        Windows.CallUI("A", Callback("later"), null);
        Deliver(this, "A");

        // "later" was queued before the delivery and "queued inside" during it, so first-in,
        // first-out order puts it last. The flush goes on until the queue is empty and does not
        // stop at its initial length.
        Assert.Equal(["outer", "later A", "queued inside"], Journal.SkipWhile(l => l != "outer"));
    }
}
