/*
 * Test components that turn the UI events they receive into text, so that a test can compare what
 * happened, to whom and in what order. Each recorder implements a different set of handler
 * interfaces, and that choice decides which events stop at its object. Their handlers pass through
 * Note, which writes to lists shared by all recorders.
 */
using Orvex.UI;

namespace Orvex.Tests.UI;

/// <summary>Base of the test components that write the UI events they receive into one shared log.</summary>
public abstract class Recorder : Behaviour
{
    /// <summary>
    /// Static, so events of different objects interleave in the order they arrive, and entries stay
    /// until the list is cleared.
    /// </summary>
    public static readonly List<string> Log = new();

    /// <summary>
    /// Holds references, not copies: a record that is changed after its event shows the later
    /// values here.
    /// </summary>
    public static readonly List<PointerEventData> Data = new();

    protected void Note(string what, BaseEventData data)
    {
        Log.Add($"{Name}.{what}");
        // Other events reach the log only, so the indexes of Log and Data match only while nothing
        // but pointer events has been noted.
        if (data is PointerEventData pointer)
        {
            Data.Add(pointer);
        }
    }
}

/// <summary>Takes every pointer event.</summary>
public sealed class PointerRecorder : Recorder, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>
    /// Drags, drops and the wheel are not noted by this recorder.
    /// </summary>
    public void OnPointerEnter(PointerEventData eventData) => Note("Enter", eventData);
    public void OnPointerExit(PointerEventData eventData) => Note("Exit", eventData);
    public void OnPointerDown(PointerEventData eventData) => Note("Down", eventData);
    public void OnPointerUp(PointerEventData eventData) => Note("Up", eventData);
    /// <summary>
    /// The count is part of the entry: a second quick click reads "Click2".
    /// </summary>
    public void OnPointerClick(PointerEventData eventData) => Note($"Click{eventData.ClickCount}", eventData);
}

/// <summary>Takes presses and releases only.</summary>
public sealed class PressRecorder : Recorder, IPointerDownHandler, IPointerUpHandler
{
    public void OnPointerDown(PointerEventData eventData) => Note("Down", eventData);
    public void OnPointerUp(PointerEventData eventData) => Note("Up", eventData);
}

/// <summary>Takes clicks only.</summary>
public sealed class ClickRecorder : Recorder, IPointerClickHandler
{
    /// <summary>
    /// Written without the count, unlike the entry of PointerRecorder.
    /// </summary>
    public void OnPointerClick(PointerEventData eventData) => Note("Click", eventData);
}

/// <summary>Takes drags and drops.</summary>
public sealed class DragRecorder : Recorder, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    public void OnBeginDrag(PointerEventData eventData) => Note("BeginDrag", eventData);
    public void OnDrag(PointerEventData eventData) => Note("Drag", eventData);
    public void OnEndDrag(PointerEventData eventData) => Note("EndDrag", eventData);
    /// <summary>
    /// Comes to the object the pointer is released over, which may be the dragged object itself.
    /// </summary>
    public void OnDrop(PointerEventData eventData) => Note("Drop", eventData);
}

/// <summary>Takes the scroll wheel.</summary>
public sealed class ScrollRecorder : Recorder, IScrollHandler
{
    /// <summary>
    /// Only the vertical part is written, so a delta of (0, -3) reads "Scroll-3".
    /// </summary>
    public void OnScroll(PointerEventData eventData) => Note($"Scroll{eventData.ScrollDelta.Y}", eventData);
}

/// <summary>Takes focus changes and keys.</summary>
public sealed class FocusRecorder : Recorder, ISelectHandler, IDeselectHandler, ISubmitHandler, ICancelHandler
{
    public void OnSelect(BaseEventData eventData) => Note("Select", eventData);
    public void OnDeselect(BaseEventData eventData) => Note("Deselect", eventData);
    public void OnSubmit(BaseEventData eventData) => Note("Submit", eventData);
    public void OnCancel(BaseEventData eventData) => Note("Cancel", eventData);
}
