using System.Numerics;

namespace Orvex.UI;

/// <summary>
/// The record of one pointer (the mouse button, or one finger) that every pointer event carries: where it
/// is and was pressed, what it is over, and which objects it pressed and drags.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    /// <summary>Creates the record of a pointer for <paramref name="eventSystem"/>.</summary>
    public PointerEventData(EventSystem eventSystem)
        : base(eventSystem)
    {
    }

    /// <summary>The mouse's left, right and middle buttons are -1, -2 and -3; a finger has its finger id.</summary>
    public int PointerId { get; set; }

    /// <summary>The button this record is about.</summary>
    public PointerButton Button { get; set; }

    /// <summary>The current position, in pixels from the lower-left corner of the screen.</summary>
    public Vector2 Position { get; set; }

    /// <summary>The movement since the previous frame.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where the pointer was when it was pressed.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>Scroll-wheel movement this frame.</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>Presses in quick succession on the same object: 1 for a single click, 2 for a double click.</summary>
    public int ClickCount { get; set; }

    /// <summary>Real time of the last press, in seconds.</summary>
    public float ClickTime { get; set; }

    /// <summary>The topmost graphic under the pointer now.</summary>
    public RaycastResult PointerCurrentRaycast { get; set; }

    /// <summary>The topmost graphic under the pointer when it was pressed.</summary>
    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>The object the pointer is over (has entered).</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>The object that took the press (handled pointer down, or click), until release.</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The object under the pointer when it was pressed, whether or not it handles presses.</summary>
    public SceneObject? RawPointerPress { get; set; }

    /// <summary>The object that took the previous press.</summary>
    public SceneObject? LastPress { get; private set; }

    /// <summary>The object that receives drag events for this press.</summary>
    public SceneObject? PointerDrag { get; set; }

    /// <summary>True once dragging has begun.</summary>
    public bool Dragging { get; set; }

    /// <summary>True while a release would still count as a click (the pointer has not dragged away).</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>Whether dragging waits for the event system's drag threshold; a slider turns it off to follow at once.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>The object and every ancestor of it that the pointer has entered.</summary>
    public List<SceneObject> Hovered { get; } = new();

    /// <summary>True when the pointer moved this frame.</summary>
    public bool IsPointerMoving => Delta.LengthSquared() > 0f;

    /// <summary>True when the wheel moved this frame.</summary>
    public bool IsScrolling => ScrollDelta.LengthSquared() > 0f;

    /// <summary>Sets the pressed object, remembering the one before as <see cref="LastPress"/>.</summary>
    internal void SetPress(SceneObject? press)
    {
        if (PointerPress != press)
        {
            LastPress = PointerPress;
        }
        PointerPress = press;
    }

    /// <summary>Shows the pointer's id, position and the objects it deals with.</summary>
    public override string ToString() =>
        $"Pointer {PointerId} ({Button}) at {Position}, delta {Delta}, pressed at {PressPosition}, enter '{PointerEnter?.Name}', press '{PointerPress?.Name}', drag '{PointerDrag?.Name}'";
}
