/*
 * Covers what a window controller offers its subclasses: finding controls, reading loose arguments
 * and opening or closing windows. Most tests take a small inactive tree from Controller and query
 * it directly, checking the logged errors along with the result. The later ones work with whole
 * windows through the module, where the scripted bridge delivers at once and the journal records
 * the hooks. ProbeController makes the protected helpers callable.
 */
using Orvex;
using Zorbit.UI;

namespace Zorbit.Tests.UI;

/// <summary>A controller's control lookup, argument reading and shortcuts.</summary>
public sealed class UIControllerTests : WindowTest
{
    /// <summary>Exposes the protected helpers.</summary>
    public sealed class ProbeController : UIController
    {
        public T? Arg<T>(object?[] args, int offset, bool isLog = true) => GetFromArgs<T>(args, offset, isLog);

        public void Close(string? name) => CloseWindow(name);

        public void Open(string name, params object?[] args) => OpenWindow(name, args);
    }

    /// <summary>
    /// Builds Window, Panel and OK in one line of descent, with the root inactive and a RectNode on
    /// OK. The window system is started first, so a test that calls this must not start it again.
    /// </summary>
    ProbeController Controller()
    {
        StartWindows();
        var window = new SceneObject("Window");
        window.SetActive(false);
        var panel = new SceneObject("Panel", window.Node);
        var ok = new SceneObject("OK", panel.Node);
        ok.AddComponent<RectNode>();
        return window.AddComponent<ProbeController>();
    }

    [Fact]
    public void A_path_steps_through_direct_children_even_inactive_ones()
    {
        ProbeController c = Controller();

        // Asking for SceneObject gives the object itself, while another type gives the component
        // found on it.
        Assert.Equal("OK", c.GetControl(typeof(SceneObject), "Panel/OK")?.Name);
        Assert.IsType<RectNode>(c.GetControl(typeof(RectNode), "Panel/OK"));
        Assert.Same(c.Node.Find("Panel/OK")!.SceneObject, c.GetControl<SceneObject>("Panel/OK"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_bare_name_matches_direct_children_only_and_a_miss_is_logged_when_asked()
    {
        ProbeController c = Controller();

        // OK is a grandchild of the window, so its bare name does not reach it; the path
        // "Panel/OK" would.
        Assert.Null(c.GetControl(typeof(SceneObject), "OK"));
        Assert.Null(c.GetControl(typeof(SceneObject), "Missing", null, isLog: false));

        // Two lookups missed, but the second was told to be quiet, so one message remains.
        string message = Assert.Single(ErrorMessages);
        Assert.Equal($"Get UI<{c}> Control Error: OK", message);
    }

    [Fact]
    public void A_lookup_can_start_at_another_node_and_a_found_node_without_the_component_gives_nothing_silently()
    {
        ProbeController c = Controller();
        Node panel = c.Node.Find("Panel")!;

        Assert.Equal("OK", c.GetControl<SceneObject>("OK", panel)?.Name);
        // The node exists and merely lacks the component. Logging is for a path that leads
        // nowhere, so nothing is written although it was not switched off.
        Assert.Null(c.GetControl(typeof(ProbeController), "OK", panel));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Search_by_name_goes_depth_first_and_never_matches_the_start()
    {
        ProbeController c = Controller();
        // The start now bears the name searched for below. A search that included it would return
        // the window instead of the OK under Panel.
        c.SceneObject.Name = "OK";
        var a = new SceneObject("A", c.Node);
        var deepX = new SceneObject("X", a.Node);
        new SceneObject("X", c.Node);

        // The X inside A is deeper but is visited before its direct namesake, since A was added
        // first; a search level by level would return the other one.
        Assert.Same(deepX, c.DFSFindObject(c.Node, "X"));
        Assert.Equal("Panel", c.FindSceneObject("OK")?.Node.Parent?.Name);
        Assert.IsType<RectNode>(c.FindControl<RectNode>("OK"));
        // As with paths, a name that is found without the component gives null and no message.
        Assert.Null(c.FindControl<ProbeController>("X"));
        Assert.Empty(Errors);

        Assert.Null(c.FindSceneObject("Nope"));
        Assert.Null(c.FindControl<RectNode>("None"));
        Assert.Equal(["Find ScemeObject Error: Nope", "Find UI Control Error: None"], ErrorMessages);
    }

    [Fact]
    public void Destroying_children_detaches_them_at_once_and_destroys_them_at_the_end_of_the_frame()
    {
        ProbeController c = Controller();
        SceneObject panel = c.Node.Find("Panel")!.SceneObject;
        SceneObject ok = c.Node.Find("Panel/OK")!.SceneObject;
        new SceneObject("Second", panel.Node);

        c.DestroySceneObjectChildren(panel);

        // Detaching cannot wait for the frame's end: a caller that refills the panel at once must
        // not count the old children, though they are still alive.
        Assert.Equal(0, panel.Node.ChildCount);
        Assert.True(ok.IsAlive);
        Frames();
        Assert.False(ok.IsAlive);
    }

    /// <summary>
    /// Each row holds the arguments, the offset, the result and the expected error, or null for
    /// silence. Null and empty text become 0 quietly, while "abc" or an offset past the end gives 0
    /// with a message. Halves go to even: 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    public static TheoryData<object?[], int, object?, string?> IntegerArguments() => new()
    {
        { new object?[] { 5 }, 0, 5, null },
        { new object?[] { 5 }, 1, 0, "[GetArg] System.Object[] args - offset: 1" },
        { new object?[] { null }, 0, 0, null },
        { new object?[] { "" }, 0, 0, null },
        { new object?[] { "abc" }, 0, 0, "[Error get from object[],  'abc' change to type Int32" },
        { new object?[] { 2.5 }, 0, 2, null },
        { new object?[] { 3.5 }, 0, 4, null },
        { new object?[] { 7L }, 0, 7, null },
        { new object?[] { "42" }, 0, 42, null },
    };

    [Theory]
    [MemberData(nameof(IntegerArguments))]
    public void Integer_arguments_convert_or_fall_back_to_zero(object?[] args, int offset, object? expected, string? error)
    {
        ProbeController c = Controller();
        Assert.Equal(expected, c.Arg<int>(args, offset));
        Assert.Equal(error is null ? [] : [error], ErrorMessages);
    }

    [Fact]
    public void Other_argument_kinds_convert_and_a_quiet_read_past_the_end_logs_nothing()
    {
        ProbeController c = Controller();
        Assert.Equal("7", c.Arg<string>([7], 0));
        Assert.True(c.Arg<bool>(["true"], 0));
        Assert.Equal(1.5f, c.Arg<float>([1.5], 0));
        // For a reference type the fallback is null, not an empty string.
        Assert.Null(c.Arg<string>([], 0, isLog: false));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Closing_without_a_name_closes_the_controllers_own_window_which_for_a_copy_is_the_instance()
    {
        StartWindows();
        ScriptedBridge.Immediate = true;
        // Loads the template window T and opens a copy of it under the instance name T1.
        Windows.OpenDynamicWindow("T", "T1", ["a"]);
        Windows.OpenWindow("A", null);
        UIController copy = Windows.GetOpenedWindow("T1")!;
        var probe = copy.SceneObject.AddComponent<ProbeController>();
        // The probe is attached by hand, so it must be given the window name that CloseWindow
        // falls back on when it receives null.
        probe.UIName = copy.UIName;
        Journal.Clear();

        probe.Close(null);

        // Log lines are left out so that only the close hook and its event are compared, in that
        // order.
        Assert.Equal(["OnClose T1", "OnCloseEvent T1"], Journal.Where(l => !l.StartsWith("log", StringComparison.Ordinal)));
        // Closing a copy also unloads it, while its template T stays loaded and the unrelated
        // window A stays open.
        Assert.False(Windows.IsLoad("T1"));
        Assert.True(Windows.IsLoad("T"));
        Assert.True(Windows.IsOpen("A"));
    }

    [Fact]
    public void The_open_shortcut_goes_through_the_module()
    {
        ProbeController c = Controller();
        ScriptedBridge.Immediate = true;
        c.Open("A", 1);
        Assert.True(Windows.IsOpen("A"));
        Assert.Contains("OnOpen A(1)", Journal);
    }

    /// <summary>A compiled controller named after its window ("ZUI" + name).</summary>
    public sealed class ZUIProbe : UIController
    {
    }

    [Fact]
    public void Typed_forms_name_the_window_after_the_class()
    {
        StartWindows();
        ScriptedBridge.Immediate = true;
        ZUIProbe? seen = null;
        bool called = false;

        // The class name without ZUI gives the window Probe, which this call loads. The scripted
        // bridge attaches a JournalController, so the typed callback still runs but receives null.
        UIController.CallUI<ZUIProbe>(p => { seen = p; called = true; });
        Assert.True(called);
        Assert.Null(seen);
        Assert.True(Windows.IsLoad("Probe"));

        // Probe is loaded but not open, so toggling opens it.
        Windows.ToggleWindow<ZUIProbe>([1]);
        Assert.True(Windows.IsOpen<ZUIProbe>());
        Windows.CloseWindow<ZUIProbe>();
        Assert.False(Windows.IsOpen("Probe"));
        Windows.CallUI<ZUIProbe>((p, args) => Journal.Add("typed " + args.Length), ["x", "y"]);
        Assert.Contains("typed 2", Journal);
    }
}
