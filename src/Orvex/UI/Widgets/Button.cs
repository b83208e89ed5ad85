namespace Orvex.UI;

/// <summary>
/// A widget that runs its <see cref="OnClick"/> listeners when clicked with the left button or a finger
/// (press and release on it without dragging), or when Return is pressed while it has the focus.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>Called on every click while the button is interactable.</summary>
    public UIEvent OnClick { get; } = new();

    /// <inheritdoc/>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            Press();
        }
    }

    /// <inheritdoc/>
    public void OnSubmit(BaseEventData eventData) => Press();

    void Press()
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            OnClick.Invoke();
        }
    }
}
