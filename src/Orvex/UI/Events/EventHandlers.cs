namespace Orvex.UI;

/// <summary>Base of the handler interfaces; a component implementing one of them receives that event.</summary>
public interface IEventSystemHandler
{
}

/// <summary>Receives the pointer moving onto the element (or one of its children).</summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    /// <summary>The pointer entered.</summary>
    void OnPointerEnter(PointerEventData eventData);
}

/// <summary>Receives the pointer leaving the element.</summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    /// <summary>The pointer left.</summary>
    void OnPointerExit(PointerEventData eventData);
}

/// <summary>Receives a press on the element.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    /// <summary>The pointer was pressed.</summary>
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>Receives the release of a press that this element took, wherever the pointer is then.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    /// <summary>The pointer was released.</summary>
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Receives a click: press and release on the same element, without dragging in between.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    /// <summary>The element was clicked.</summary>
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>Receives, at press time, the news that a drag may follow; may turn the drag threshold off.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    /// <summary>A drag may begin.</summary>
    void OnInitializePotentialDrag(PointerEventData eventData);
}

/// <summary>Receives the start of a drag, once the pointer has moved past the drag threshold.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    /// <summary>Dragging began.</summary>
    void OnBeginDrag(PointerEventData eventData);
}

/// <summary>Receives every movement while dragging.</summary>
public interface IDragHandler : IEventSystemHandler
{
    /// <summary>The pointer moved while dragging.</summary>
    void OnDrag(PointerEventData eventData);
}

/// <summary>Receives the end of a drag.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    /// <summary>Dragging ended.</summary>
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>Receives something dragged and released over the element.</summary>
public interface IDropHandler : IEventSystemHandler
{
    /// <summary>A drag ended over this element.</summary>
    void OnDrop(PointerEventData eventData);
}

/// <summary>Receives scroll-wheel movement over the element.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    /// <summary>The wheel moved.</summary>
    void OnScroll(PointerEventData eventData);
}

/// <summary>Receives keyboard focus.</summary>
public interface ISelectHandler : IEventSystemHandler
{
    /// <summary>The element got the focus.</summary>
    void OnSelect(BaseEventData eventData);
}

/// <summary>Receives the loss of keyboard focus.</summary>
public interface IDeselectHandler : IEventSystemHandler
{
    /// <summary>The element lost the focus.</summary>
    void OnDeselect(BaseEventData eventData);
}

/// <summary>Receives a call every frame while it has the focus, before key events are acted on.</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler
{
    /// <summary>A frame passed with the focus here; call <see cref="BaseEventData.Use"/> to consume the keys of this frame.</summary>
    void OnUpdateSelected(BaseEventData eventData);
}

/// <summary>Receives the submit key (Return) while it has the focus.</summary>
public interface ISubmitHandler : IEventSystemHandler
{
    /// <summary>Return was pressed.</summary>
    void OnSubmit(BaseEventData eventData);
}

/// <summary>Receives the cancel key (Escape, the back button) while it has the focus.</summary>
public interface ICancelHandler : IEventSystemHandler
{
    /// <summary>Escape was pressed.</summary>
    void OnCancel(BaseEventData eventData);
}
