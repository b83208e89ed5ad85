/*
 * Turns input state into UI events by keeping one PointerEventData per mouse button or finger
 * between frames. The event system calls UpdateModule first, then picks a module, and runs Process
 * only on the current one. Process serves the focused object, then touches or else the mouse, then
 * submit and cancel. Each pointer's record gets its new position, delta and topmost hit before
 * ProcessPress, ProcessMove and ProcessDrag read it, and these share press, drag and hover state
 * through it. ReleaseAll unwinds that state when the application loses focus or the module is
 * deactivated.
 */
using System.Numerics;

namespace Orvex.UI;

/// <summary>
/// The input module for mouse, touch and keyboard. Each frame it raycasts every pointer and sends enter and
/// exit, down, up, click, drag (begin, drag, end, drop) and scroll events; touches take precedence over the
/// mouse in a frame that has any. The focused object gets an update call every frame, then Return and
/// Escape as submit and cancel unless it used the frame's keys. While the application has no focus no
/// events are sent, and presses under way are released without a click.
/// </summary>
public sealed class StandaloneInputModule : BaseInputModule
{
    const int LeftMouseId = -1;
    const float DoubleClickSeconds = 0.3f;

    [SerializeField] bool _forceModuleActive;

    /// <summary>
    /// Keyed by pointer id. Records live across frames because a press, its drag and its release
    /// are matched through them; a finger's is removed when it lifts, the mouse's only in
    /// ReleaseAll.
    /// </summary>
    readonly Dictionary<int, PointerEventData> _pointers = new();
    readonly List<RaycastResult> _hits = new();
    readonly List<int> _endedTouches = new();
    BaseEventData? _keyData;
    /// <summary>
    /// Sampled in UpdateModule so that ShouldActivateModule can tell whether the mouse moved;
    /// ProcessMouse takes its delta from the pointer record instead.
    /// </summary>
    Vector2 _mousePosition;
    Vector2 _lastMousePosition;
    bool _wasFocused = true;

    /// <summary>
    /// When set, this module is chosen to run every frame even when no input has arrived for it, ahead of
    /// later modules on the same event system that did see input.
    /// </summary>
    public bool ForceModuleActive
    {
        get => _forceModuleActive;
        set => _forceModuleActive = value;
    }

    InputState Input => SceneObject.Engine.Input;

    /// <inheritdoc/>
    public override void UpdateModule()
    {
        bool focused = SceneObject.Engine.IsFocused;
        // Releasing has to happen here, since Process returns early without focus and would leave
        // presses and drags open.
        if (!focused && _wasFocused)
        {
            ReleaseAll();
        }
        _wasFocused = focused;
        _lastMousePosition = _mousePosition;
        _mousePosition = Input.PointerPosition;
    }

    /// <inheritdoc/>
    public override bool ShouldActivateModule()
    {
        if (!base.ShouldActivateModule())
        {
            return false;
        }
        InputState input = Input;
        // A false here does not stop a module that is already current: EventSystem.Update keeps it
        // running while no other module asks.
        return _forceModuleActive
            || (_mousePosition - _lastMousePosition).LengthSquared() > 0f
            || input.GetPointerButtonDown(0)
            || input.TouchCount > 0
            || input.GetKeyDown(KeyCode.Return)
            || input.GetKeyDown(KeyCode.Escape);
    }

    /// <inheritdoc/>
    public override void DeactivateModule() => ReleaseAll();

    /// <inheritdoc/>
    public override bool IsPointerOverObject(int pointerId) =>
        _pointers.TryGetValue(pointerId, out PointerEventData? data) && EngineObject.Exists(data.PointerEnter);

    /// <inheritdoc/>
    public override void Process()
    {
        if (!SceneObject.Engine.IsFocused)
        {
            return;
        }
        // Asked before the pointers run, so the object focused at the start of the frame decides
        // about its keys. Submit and cancel read the focus again later, so a press that clears it
        // also stops them.
        bool used = SendUpdateToSelected();
        if (!ProcessTouches())
        {
            ProcessMouse();
        }
        if (!used)
        {
            SendSubmitAndCancel();
        }
    }

    bool SendUpdateToSelected()
    {
        SceneObject? selected = EventSystem.CurrentSelectedObject;
        if (selected is null)
        {
            return false;
        }
        BaseEventData data = KeyData();
        ExecuteEvents.Execute(selected, data, ExecuteEvents.UpdateSelectedHandler);
        return data.Used;
    }

    void SendSubmitAndCancel()
    {
        SceneObject? selected = EventSystem.CurrentSelectedObject;
        if (selected is null)
        {
            return;
        }
        if (Input.GetKeyDown(KeyCode.Return))
        {
            ExecuteEvents.Execute(selected, KeyData(), ExecuteEvents.SubmitHandler);
        }
        // The focus is read again because a submit handler may have moved or cleared it; with both
        // keys down in one frame, cancel goes to the new focus.
        if (Input.GetKeyDown(KeyCode.Escape) && EventSystem.CurrentSelectedObject is { } stillSelected)
        {
            ExecuteEvents.Execute(stillSelected, KeyData(), ExecuteEvents.CancelHandler);
        }
    }

    /// <summary>
    /// Hands out the same record each time with its used flag cleared, so Used must be read before
    /// the next call.
    /// </summary>
    BaseEventData KeyData()
    {
        BaseEventData data = _keyData ??= new BaseEventData(EventSystem);
        data.Reset();
        return data;
    }

    bool ProcessTouches()
    {
        InputState input = Input;
        int count = input.TouchCount;
        for (int i = 0; i < count; i++)
        {
            Touch touch = input.GetTouch(i);
            bool pressed = touch.Phase == TouchPhase.Began;
            bool released = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            PointerEventData data = Pointer(touch.FingerId, PointerButton.Left, touch.Position);
            data.Reset();
            // Must come before Position is overwritten: from (100, 50) to (104, 53) the delta is
            // (4, 3).
            data.Delta = pressed ? Vector2.Zero : touch.Position - data.Position;
            data.Position = touch.Position;
            data.ScrollDelta = Vector2.Zero;
            // A cancelled touch gets an empty hit, so the pressed object still receives up and a
            // running drag its end, but no click or drop is sent.
            data.PointerCurrentRaycast = touch.Phase == TouchPhase.Canceled ? default : FirstHit(data.Position);

            ProcessPress(data, pressed, released, isTouch: true);
            // ProcessPress has already sent exit for a lifted finger; ProcessMove would enter the
            // object under it again.
            if (released)
            {
                _endedTouches.Add(touch.FingerId);
            }
            else
            {
                ProcessMove(data);
                ProcessDrag(data);
            }
        }
        for (int i = 0; i < _endedTouches.Count; i++)
        {
            _pointers.Remove(_endedTouches[i]);
        }
        _endedTouches.Clear();
        return count > 0;
    }

    void ProcessMouse()
    {
        InputState input = Input;
        Vector2 position = input.PointerPosition;
        PointerEventData left = Pointer(LeftMouseId, PointerButton.Left, position);
        left.Reset();
        left.Delta = position - left.Position;
        left.Position = position;
        left.ScrollDelta = input.ScrollDelta;
        left.PointerCurrentRaycast = FirstHit(position);

        // Moving first: a pointer that arrives and presses in one frame enters before it presses.
        ProcessMove(left);
        ProcessPress(left, input.GetPointerButtonDown(0), input.GetPointerButtonUp(0), isTouch: false);
        ProcessDrag(left);
        for (int button = 1; button <= 2; button++)
        {
            // Button 1 gives id -2 and Right, button 2 gives id -3 and Middle, which relies on the
            // declared order of PointerButton.
            PointerEventData other = Pointer(LeftMouseId - button, (PointerButton)button, position);
            other.Reset();
            other.Delta = left.Delta;
            other.Position = position;
            other.ScrollDelta = Vector2.Zero;
            other.PointerCurrentRaycast = left.PointerCurrentRaycast;
            ProcessPress(other, input.GetPointerButtonDown(button), input.GetPointerButtonUp(button), isTouch: false);
            ProcessDrag(other);
        }

        if (left.IsScrolling)
        {
            // A wheel turned over a child reaches the nearest ancestor that handles scrolling;
            // with no hit or no handler, Execute gets null and does nothing.
            SceneObject? handler = ExecuteEvents.GetEventHandler<IScrollHandler>(left.PointerCurrentRaycast.SceneObject);
            ExecuteEvents.Execute(handler, left, ExecuteEvents.ScrollHandler);
        }
    }

    /// <summary>
    /// The press part runs before the release part, so a button that goes down and up within one
    /// frame can still click. ExecuteEvents catches handler exceptions, so the state is reset even
    /// when a handler fails.
    /// </summary>
    void ProcessPress(PointerEventData data, bool pressed, bool released, bool isTouch)
    {
        SceneObject? over = data.PointerCurrentRaycast.SceneObject;
        if (pressed)
        {
            data.EligibleForClick = true;
            data.Delta = Vector2.Zero;
            data.Dragging = false;
            // Restored before OnInitializePotentialDrag is sent, since that handler may turn it
            // off for this press.
            data.UseDragThreshold = true;
            data.PressPosition = data.Position;
            data.PointerPressRaycast = data.PointerCurrentRaycast;

            // Runs before pointer down, so focus that a down handler gives to some object is not
            // cleared again here.
            DeselectIfSelectionChanged(over, data);
            // A touch has not been through ProcessMove yet in this frame, so enter is sent here to
            // come before down.
            if (isTouch && data.PointerEnter != over)
            {
                HandlePointerExitAndEnter(data, over);
            }

            // An object that handles clicks but not pointer down still becomes the pressed object,
            // because the release compares PointerPress with the click handler.
            SceneObject? pressedObject = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.PointerDownHandler)
                ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            float now = (float)SceneObject.Engine.TimeState.UnscaledTime;
            // The release of the previous press moved its object to LastPress, and SetPress below
            // overwrites that, so the test comes first. Mouse presses on one object at 1.0, 1.2
            // and 1.6 seconds count 1, 2 and 1, as each gap is measured from the press before.
            if (pressedObject is not null && pressedObject == data.LastPress && now - data.ClickTime < DoubleClickSeconds)
            {
                data.ClickCount++;
            }
            else
            {
                data.ClickCount = 1;
            }
            data.ClickTime = now;
            data.SetPress(pressedObject);
            data.RawPointerPress = over;

            data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDragHandler);
        }

        if (released)
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            SceneObject? clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            // The nearest click handler under the release point must be the very object that took
            // the press. Releasing over a child of it that has no click handler still clicks, as
            // the lookup climbs.
            if (data.PointerPress is not null && data.PointerPress == clickHandler && data.EligibleForClick)
            {
                ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClickHandler);
            }
            else if (data.PointerDrag is not null && data.Dragging)
            {
                ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.DropHandler);
            }
            data.EligibleForClick = false;
            data.SetPress(null);
            data.RawPointerPress = null;
            if (data.PointerDrag is not null && data.Dragging)
            {
                // Drop has been sent by now. End-drag handlers still see Dragging and PointerDrag
                // set, but PointerPress is already null.
                ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
            }
            data.Dragging = false;
            data.PointerDrag = null;

            if (isTouch)
            {
                // A finger that lifts leaves whatever it was over.
                HandlePointerExitAndEnter(data, null);
            }
            else if (over != data.PointerEnter)
            {
                HandlePointerExitAndEnter(data, null);
                HandlePointerExitAndEnter(data, over);
            }
        }
    }

    void ProcessMove(PointerEventData data) => HandlePointerExitAndEnter(data, data.PointerCurrentRaycast.SceneObject);

    void ProcessDrag(PointerEventData data)
    {
        // A pointer at rest sends no drag events. A press sets Delta to zero, so a drag begins in
        // a later frame at the earliest, even with the threshold off.
        if (!data.IsPointerMoving || !EngineObject.Exists(data.PointerDrag))
        {
            return;
        }
        if (!data.Dragging && ShouldStartDrag(data))
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDragHandler);
            // Set after the call, so begin-drag handlers still see Dragging as false; OnDrag
            // follows in the same frame.
            data.Dragging = true;
            // A press that turned into a drag is no click, even on an object that handles both.
            data.EligibleForClick = false;
        }
        if (!data.Dragging)
        {
            return;
        }
        // Once the press is taken away, PointerPress is null and this branch runs again on later
        // drag frames, but Execute ignores null and SetPress leaves LastPress alone.
        if (data.PointerPress != data.PointerDrag)
        {
            // Dragging takes the press away from whatever was pressed: no click will follow.
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            data.EligibleForClick = false;
            data.SetPress(null);
            data.RawPointerPress = null;
        }
        ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.DragHandler);
    }

    bool ShouldStartDrag(PointerEventData data)
    {
        if (!data.UseDragThreshold)
        {
            return true;
        }
        float threshold = EventSystem.PixelDragThreshold;
        // Measured from the press point, so slow movement adds up over frames. With a threshold of
        // 10, an offset of (6, 8) gives 100 and starts the drag; (6, 7) gives 85 and does not.
        return (data.PressPosition - data.Position).LengthSquared() >= threshold * threshold;
    }

    void DeselectIfSelectionChanged(SceneObject? over, BaseEventData data)
    {
        // Pressing a child of the focused object keeps the focus if no nearer object handles
        // select; pressing empty space gives null and clears it.
        SceneObject? selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        if (selectable != EventSystem.CurrentSelectedObject)
        {
            EventSystem.SetSelectedObject(null, data);
        }
    }

    /// <summary>Sends exit to the objects the pointer left and enter to those it entered, stopping at the ancestor both share.</summary>
    static void HandlePointerExitAndEnter(PointerEventData data, SceneObject? target)
    {
        // Also taken when the entered object was destroyed: its surviving ancestors are still in
        // Hovered and get exit from the second loop. With a live target the method then continues
        // from a null PointerEnter, entering the target and its ancestors.
        if (!EngineObject.Exists(target) || !EngineObject.Exists(data.PointerEnter))
        {
            // Leave from the innermost object outwards, then whatever else is still marked as hovered.
            for (Node? node = EngineObject.Exists(data.PointerEnter) ? data.PointerEnter.Node : null; node is not null; node = node.Parent)
            {
                if (data.Hovered.Remove(node.SceneObject))
                {
                    ExecuteEvents.Execute(node.SceneObject, data, ExecuteEvents.PointerExitHandler);
                }
            }
            for (int i = data.Hovered.Count - 1; i >= 0; i--)
            {
                ExecuteEvents.Execute(data.Hovered[i], data, ExecuteEvents.PointerExitHandler);
            }
            data.Hovered.Clear();
            data.PointerEnter = null;
            if (!EngineObject.Exists(target))
            {
                return;
            }
        }
        if (data.PointerEnter == target)
        {
            return;
        }
        // When the pointer moves from A to its sibling B, the common root is their parent: A gets
        // exit, B gets enter, and the parent gets neither and stays in Hovered.
        SceneObject? commonRoot = FindCommonRoot(data.PointerEnter, target);
        if (data.PointerEnter is not null)
        {
            for (Node? node = data.PointerEnter.Node; node is not null && node.SceneObject != commonRoot; node = node.Parent)
            {
                ExecuteEvents.Execute(node.SceneObject, data, ExecuteEvents.PointerExitHandler);
                data.Hovered.Remove(node.SceneObject);
            }
        }
        data.PointerEnter = target;
        for (Node? node = target.Node; node is not null && node.SceneObject != commonRoot; node = node.Parent)
        {
            ExecuteEvents.Execute(node.SceneObject, data, ExecuteEvents.PointerEnterHandler);
            data.Hovered.Add(node.SceneObject);
        }
    }

    static SceneObject? FindCommonRoot(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null)
        {
            return null;
        }
        for (Node? na = a.Node; na is not null; na = na.Parent)
        {
            if (b.Node.IsChildOf(na))
            {
                return na.SceneObject;
            }
        }
        return null;
    }

    RaycastResult FirstHit(Vector2 position)
    {
        EventSystem.RaycastAll(position, _hits);
        // RaycastAll puts the topmost graphic first. The default result has a null SceneObject,
        // which callers read as nothing under the pointer.
        RaycastResult first = _hits.Count > 0 ? _hits[0] : default;
        _hits.Clear();
        return first;
    }

    PointerEventData Pointer(int id, PointerButton button, Vector2 position)
    {
        if (!_pointers.TryGetValue(id, out PointerEventData? data))
        {
            // Starting at the current position makes the first delta zero instead of a jump from
            // the origin.
            data = new PointerEventData(EventSystem) { PointerId = id, Button = button, Position = position };
            _pointers.Add(id, data);
        }
        return data;
    }

    /// <summary>Lets go of every press and drag without a click, and leaves everything hovered.</summary>
    void ReleaseAll()
    {
        foreach (PointerEventData data in _pointers.Values)
        {
            // Up and end-drag go out while the record still names their objects, so the resets
            // must follow them.
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            if (data.Dragging)
            {
                ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
            }
            data.EligibleForClick = false;
            data.Dragging = false;
            data.SetPress(null);
            data.RawPointerPress = null;
            data.PointerDrag = null;
            HandlePointerExitAndEnter(data, null);
        }
        // With the records gone, a button still held does not resume its old press or drag; that
        // takes a new button-down.
        _pointers.Clear();
    }
}
