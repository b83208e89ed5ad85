using Orvex;
using Orvex.UI;

namespace bricol;

/// <summary>
/// Lets a script react to a pointer being pressed on, and released from, the UI element it sits on: the
/// event system's press and release reach the stored callbacks with the pointer record unchanged. The
/// element needs a graphic that takes raycasts (an image, a text) to be pressed.
/// </summary>
public sealed class PointerDownUpEvent : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Called when a pointer is pressed on the element; nothing happens while it is empty.</summary>
    public Action<PointerEventData>? mOnDownHandler;

    /// <summary>Called when the pointer that pressed the element is released; read at release time, so a replacement made during the press takes the release.</summary>
    public Action<PointerEventData>? mOnUpHandler;

    /// <summary>Passes a press to <see cref="mOnDownHandler"/>.</summary>
    public void OnPointerDown(PointerEventData eventData) => mOnDownHandler?.Invoke(eventData);

    /// <summary>Passes a release to <see cref="mOnUpHandler"/>.</summary>
    public void OnPointerUp(PointerEventData eventData) => mOnUpHandler?.Invoke(eventData);
}
