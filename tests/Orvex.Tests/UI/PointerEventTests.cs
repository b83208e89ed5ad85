/*
 * Checks how pointer, touch, wheel and key input turns into UI events and which object receives
 * them. The event tests build panels, add recorder components, feed input through helpers such as
 * Press and MoveTo or through Engine.Input, and compare EventLog with the entries expected.
 * Recorder.Data holds the event records for checks on positions, ids and objects. Input given to
 * Engine.Input directly is followed by NextFrame before the assertion, because a frame has to run
 * for it to become events. The last test leaves the log aside and checks which input module is
 * current.
 */
using Orvex.UI;

namespace Orvex.Tests.UI;

public sealed class PointerEventTests : EventTest
{
    /// <summary>Outer > Middle > Leaf, nested panels; only Leaf is hit at (150, 150).</summary>
    (Image Outer, Image Middle, Image Leaf) Nest()
    {
        // Child positions count from the parent's corner: Outer covers 100 to 400, Middle 100 to
        // 300 and Leaf 100 to 200 on both axes. The point (150, 150) lies inside all three, and
        // the innermost lies on top.
        Image outer = Panel("Outer", 100, 100, 300, 300);
        Image middle = Panel("Middle", 0, 0, 200, 200, outer.Node);
        Image leaf = Panel("Leaf", 0, 0, 100, 100, middle.Node);
        return (outer, middle, leaf);
    }

    /// <summary>
    /// A name that matches no case adds nothing, which leaves the object without a handler and lets
    /// events pass on to its ancestors.
    /// </summary>
    static void Add(Component at, string handler)
    {
        switch (handler)
        {
            case "all":
                at.SceneObject.AddComponent<PointerRecorder>();
                break;
            case "press":
                at.SceneObject.AddComponent<PressRecorder>();
                break;
            case "click":
                at.SceneObject.AddComponent<ClickRecorder>();
                break;
        }
    }

    /// <summary>
    /// The press and the click look for their handlers separately, each going up from Leaf. A click
    /// follows only if both searches end at the same object. With "click" on Outer and "press" on
    /// Middle, Middle takes the press but the nearest click handler is Outer, so Down and Up arrive
    /// and no click does.
    /// </summary>
    [Theory]
    [InlineData("all", "", "", "Outer.Down Outer.Up Outer.Click1")]
    [InlineData("all", "", "all", "Leaf.Down Leaf.Up Leaf.Click1")]
    [InlineData("all", "press", "", "Middle.Down Middle.Up")]     // the click handler above did not take the press
    [InlineData("all", "click", "", "Outer.Down Outer.Up")]       // nor here: the press went to Outer, the click belongs to Middle
    [InlineData("", "click", "", "Middle.Click")]                 // with no press handler the click handler takes the press
    [InlineData("click", "press", "", "Middle.Down Middle.Up")]
    [InlineData("", "", "", "")]
    public void Events_go_to_the_first_ancestor_that_handles_them(string outer, string middle, string leaf, string expected)
    {
        var nest = Nest();
        Add(nest.Outer, outer);
        Add(nest.Middle, middle);
        Add(nest.Leaf, leaf);

        Click(150, 150);

        // Enter and Exit are left out because they go to the whole chain of ancestors, not to the
        // first handler alone.
        Assert.Equal(expected, string.Join(" ", EventLog.Where(e => !e.EndsWith("Enter") && !e.EndsWith("Exit"))));
    }

    /// <summary>
    /// Enter and Exit run from the innermost object outwards and stop below the ancestor that the
    /// old and new targets share. Going from A to B therefore leaves Parent silent, while going to
    /// (600, 600), where nothing is hit, exits the whole chain.
    /// </summary>
    [Fact]
    public void Enter_and_exit_reach_every_object_in_the_chain_up_to_the_shared_ancestor()
    {
        Image parent = Panel("Parent", 0, 0, 400, 200);
        Image a = Panel("A", 0, 0, 100, 100, parent.Node);
        Image b = Panel("B", 200, 0, 100, 100, parent.Node);
        foreach (Image image in new[] { parent, a, b })
        {
            image.SceneObject.AddComponent<PointerRecorder>();
        }

        MoveTo(50, 50);
        Assert.Equal(["A.Enter", "Parent.Enter"], EventLog);
        // Cleared between moves so that each assertion sees the events of one move only.
        EventLog.Clear();
        MoveTo(250, 50);
        Assert.Equal(["A.Exit", "B.Enter"], EventLog);
        EventLog.Clear();
        MoveTo(600, 600);
        Assert.Equal(["B.Exit", "Parent.Exit"], EventLog);
    }

    /// <summary>
    /// In each step the first character is the action and the rest is a key of the points
    /// dictionary in the test: "mOff" moves the pointer to (600, 600), outside both panels.
    /// </summary>
    public static TheoryData<string, string> ClickPaths => new()
    {
        // pointer path (p: press, m: move, r: release at a point), the clicks it makes
        { "pA rA", "A" },
        { "pA mB rB", "" },          // pressed on A, released on B: neither is clicked
        { "pA mOff mA rA", "A" },    // leaving and coming back before the release still clicks
        { "pOff mA rA", "" },        // released on A without having pressed it
        { "pA rA pB rB", "A B" },
    };

    [Theory]
    [MemberData(nameof(ClickPaths))]
    public void A_click_needs_press_and_release_on_the_same_object(string path, string clicks)
    {
        Panel("A", 0, 0, 100, 100).SceneObject.AddComponent<ClickRecorder>();
        Panel("B", 200, 0, 100, 100).SceneObject.AddComponent<ClickRecorder>();
        var points = new Dictionary<string, Vector2> { ["A"] = new(50, 50), ["B"] = new(250, 50), ["Off"] = new(600, 600) };

        foreach (string step in path.Split(' '))
        {
            Vector2 at = points[step[1..]];
            switch (step[0])
            {
                case 'p':
                    Press(at.X, at.Y);
                    break;
                case 'm':
                    MoveTo(at.X, at.Y);
                    break;
                case 'r':
                    ReleaseAt(at.X, at.Y);
                    break;
            }
        }

        // The part before the dot is the object's name, so "A.Click" followed by "B.Click" becomes
        // "A B".
        Assert.Equal(clicks, string.Join(" ", EventLog.Select(e => e.Split('.')[0])));
    }

    /// <summary>
    /// The move, press and release are all queued before a single frame runs. A module that looked
    /// only at the button's state at the frame would find it up and miss the press, so both changes
    /// have to survive until then.
    /// </summary>
    [Fact]
    public void Pressing_and_releasing_between_two_frames_still_clicks()
    {
        Panel("A", 0, 0, 100, 100).SceneObject.AddComponent<PointerRecorder>();
        Engine.Input.MovePointer(new Vector2(50, 50));
        Engine.Input.PressPointer(0);
        Engine.Input.ReleasePointer(0);
        NextFrame();
        Assert.Equal(["A.Enter", "A.Down", "A.Up", "A.Click1"], EventLog);
    }

    /// <summary>
    /// The limit for counting up lies between the two pauses: after 0.2 seconds the second click
    /// counts as 2, after 0.5 the count starts again at 1. Enter appears once because the pointer
    /// stays on A throughout.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 2)]
    [InlineData(0.5f, 1)]
    public void Quick_presses_on_the_same_object_count_up(float pause, int secondCount)
    {
        Panel("A", 0, 0, 100, 100).SceneObject.AddComponent<PointerRecorder>();
        Click(50, 50);
        NextFrame(pause);
        Click(50, 50);
        Assert.Equal(["A.Enter", "A.Down", "A.Up", "A.Click1", "A.Down", "A.Up", $"A.Click{secondCount}"], EventLog);
    }

    /// <summary>
    /// The default threshold is 10 pixels and is inclusive: 9.9 is still a click, 10 is a drag.
    /// With one step, the same move yields both BeginDrag and Drag. Item also receives Drop, since
    /// the pointer is released over it, and Drop comes before EndDrag.
    /// </summary>
    [Theory]
    [InlineData(5, false)]
    [InlineData(9.9f, false)]
    [InlineData(10, true)]
    [InlineData(40, true)]
    public void Dragging_begins_past_the_threshold_and_then_no_click_follows(float distance, bool drags)
    {
        Image item = Panel("Item", 0, 0, 300, 300);
        item.SceneObject.AddComponent<DragRecorder>();
        item.SceneObject.AddComponent<ClickRecorder>();

        Drag(100, 100, 100 + distance, 100, steps: 1);

        string[] expected = drags ? ["Item.BeginDrag", "Item.Drag", "Item.Drop", "Item.EndDrag"] : ["Item.Click"];
        Assert.Equal(expected, EventLog);
    }

    [Fact]
    public void A_drag_threshold_of_its_own_applies()
    {
        // With the threshold at 30, the first drag covers 20 pixels and stays silent, and the
        // second covers exactly 30 and begins.
        EventSystem.PixelDragThreshold = 30;
        Panel("Item", 0, 0, 300, 300).SceneObject.AddComponent<DragRecorder>();
        Drag(100, 100, 120, 100, steps: 1);
        Assert.Empty(EventLog);
        Drag(100, 100, 130, 100, steps: 1);
        Assert.Contains("Item.BeginDrag", EventLog);
    }

    /// <summary>
    /// Button has no drag handler, so the drag goes to its ancestor List. The move from y 50 to 80
    /// passes the threshold, and as the pressed object is not the dragged one, Button gets its Up
    /// at once and no click later. The move to 120 leaves Button, which ends at 100, hence its Exit
    /// before the second Drag.
    /// </summary>
    [Fact]
    public void Dragging_a_list_from_one_of_its_buttons_takes_the_press_from_the_button()
    {
        Image list = Panel("List", 0, 0, 300, 600);
        list.SceneObject.AddComponent<DragRecorder>();
        Panel("Button", 0, 0, 300, 100, list.Node).SceneObject.AddComponent<PointerRecorder>();

        Press(100, 50);
        MoveTo(100, 80);
        MoveTo(100, 120);
        ReleaseAt(100, 120);

        Assert.Equal(
            ["Button.Enter", "Button.Down", "List.BeginDrag", "Button.Up", "List.Drag", "Button.Exit", "List.Drag", "List.Drop", "List.EndDrag"],
            EventLog);
        // The last record belongs to EndDrag. Its press position is still where the press began,
        // although Button lost the press on the way.
        PointerEventData data = Recorder.Data[^1];
        Assert.Equal(new Vector2(100, 50), data.PressPosition);
        Assert.Equal(new Vector2(100, 120), data.Position);
    }

    /// <summary>
    /// One move from (10, 20) to (40, 60) gives the delta (30, 40), a distance of 50, which is
    /// enough to begin the drag. Target handles both press and drag, so it keeps the press and
    /// PointerPress stays set while dragging.
    /// </summary>
    [Fact]
    public void The_pointer_record_carries_positions_delta_button_and_objects()
    {
        Image target = Panel("Target", 0, 0, 300, 300);
        target.SceneObject.AddComponent<DragRecorder>();
        target.SceneObject.AddComponent<PressRecorder>();

        Press(10, 20, button: 1);
        MoveTo(40, 60);
        PointerEventData drag = Recorder.Data[^1];

        Assert.Equal("Target.Drag", EventLog[^1]);
        Assert.Equal(PointerButton.Right, drag.Button);
        // The mouse has negative ids, here -2 for button 1, which keeps them apart from the finger
        // ids 3 and 7 used in the touch test.
        Assert.Equal(-2, drag.PointerId);
        Assert.Equal(new Vector2(40, 60), drag.Position);
        Assert.Equal(new Vector2(30, 40), drag.Delta);
        Assert.Equal(new Vector2(10, 20), drag.PressPosition);
        Assert.Equal(target.SceneObject, drag.PointerDrag);
        Assert.Equal(target.SceneObject, drag.PointerPress);
        Assert.Equal(target.SceneObject, drag.PointerPressRaycast.SceneObject);
        Assert.True(drag.Dragging);
    }

    /// <summary>
    /// Row lies on top at (50, 50) but has no scroll handler, so the event goes up to List. The
    /// entry ends in the Y of the scroll delta, here -3.
    /// </summary>
    [Fact]
    public void The_wheel_scrolls_the_first_ancestor_that_handles_it()
    {
        Image list = Panel("List", 0, 0, 300, 600);
        list.SceneObject.AddComponent<ScrollRecorder>();
        Panel("Row", 0, 0, 300, 100, list.Node);

        Engine.Input.MovePointer(new Vector2(50, 50));
        Engine.Input.Scroll(new Vector2(0, -3));
        NextFrame();

        Assert.Equal(["List.Scroll-3"], EventLog);
    }

    /// <summary>
    /// Each finger keeps its own hover and press, so lifting finger 7 first clicks B and leaves A
    /// pressed. Lifting a finger also ends its hover, which is why Exit follows each click without
    /// a move.
    /// </summary>
    [Fact]
    public void Two_fingers_press_two_buttons_at_once()
    {
        Panel("A", 0, 0, 100, 100).SceneObject.AddComponent<PointerRecorder>();
        Panel("B", 200, 0, 100, 100).SceneObject.AddComponent<PointerRecorder>();

        Engine.Input.BeginTouch(3, new Vector2(50, 50));
        Engine.Input.BeginTouch(7, new Vector2(250, 50));
        NextFrame();
        Engine.Input.EndTouch(7, new Vector2(250, 50));
        NextFrame();
        Engine.Input.EndTouch(3, new Vector2(50, 50));
        NextFrame();

        Assert.Equal(["A.Enter", "A.Down", "B.Enter", "B.Down", "B.Up", "B.Click1", "B.Exit", "A.Up", "A.Click1", "A.Exit"], EventLog);
        // The log holds pointer events only, so Data has the same indexes: 0 is A.Enter from
        // finger 3 and 2 is B.Enter from finger 7.
        Assert.Equal(3, Recorder.Data[0].PointerId);
        Assert.Equal(7, Recorder.Data[2].PointerId);
    }

    [Fact]
    public void A_handler_that_raises_is_reported_and_the_others_still_run()
    {
        Image target = Panel("Target", 0, 0, 100, 100);
        // Added ahead of the recorder, so that the exception comes before the handler that must
        // still run.
        target.SceneObject.AddComponent<Raising>();
        target.SceneObject.AddComponent<ClickRecorder>();

        Click(50, 50);

        Assert.Equal(["Target.Click"], EventLog);
        Assert.Contains(Errors, e => e.Message.Contains("broken handler"));
    }

    sealed class Raising : Behaviour, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData eventData) => throw new InvalidOperationException("broken handler");
    }

    /// <summary>
    /// Losing focus ends the press with Up and Exit but no click. The Release and Click made
    /// without focus add nothing to the log, and once focus is back a new click counts from 1.
    /// </summary>
    [Fact]
    public void Losing_focus_lets_go_of_a_press_without_a_click_and_ignores_input_until_it_returns()
    {
        Panel("A", 0, 0, 100, 100).SceneObject.AddComponent<PointerRecorder>();
        Press(50, 50);
        Engine.SetFocus(false);
        NextFrame();
        Release();
        Click(50, 50);
        Assert.Equal(["A.Enter", "A.Down", "A.Up", "A.Exit"], EventLog);

        Engine.SetFocus(true);
        NextFrame();
        Click(50, 50);
        Assert.Equal("A.Click1", EventLog[^1]);
    }

    /// <summary>
    /// Return and Escape go to the selected object as Submit and Cancel. Empty has no selection
    /// handler, so pressing it deselects A and leaves nothing selected.
    /// </summary>
    [Fact]
    public void Selection_moves_with_presses_and_announces_itself()
    {
        Image a = Panel("A", 0, 0, 100, 100);
        a.SceneObject.AddComponent<FocusRecorder>();
        Panel("Empty", 200, 0, 100, 100);

        EventSystem.SetSelectedObject(a.SceneObject);
        Key(KeyCode.Return);
        Key(KeyCode.Escape);
        Click(250, 50);

        Assert.Equal(["A.Select", "A.Submit", "A.Cancel", "A.Deselect"], EventLog);
        Assert.Null(EventSystem.CurrentSelectedObject);
    }

    [Fact]
    public void A_forced_module_runs_ahead_of_one_that_saw_no_input()
    {
        var second = EventSystem.SceneObject.AddComponent<StandaloneInputModule>();
        // The fixture's module must not be forced as well, or the test could not show that the
        // force flag alone makes the second one current.
        InputModule.ForceModuleActive = false;
        second.ForceModuleActive = true;
        NextFrame();
        Assert.Same(second, EventSystem.CurrentInputModule);

        // Without the flag, the pointer move is what brings the fixture's module back.
        second.ForceModuleActive = false;
        MoveTo(10, 10);
        Assert.Same(InputModule, EventSystem.CurrentInputModule);
    }
}
