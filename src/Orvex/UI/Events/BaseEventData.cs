namespace Orvex.UI;

/// <summary>What every UI event carries: the event system that sent it, and a flag for handlers to mark it used.</summary>
public class BaseEventData
{
    /// <summary>Creates event data for <paramref name="eventSystem"/>.</summary>
    public BaseEventData(EventSystem eventSystem)
    {
        ArgumentNullException.ThrowIfNull(eventSystem);
        EventSystem = eventSystem;
    }

    /// <summary>The event system that sends the event.</summary>
    public EventSystem EventSystem { get; }

    /// <summary>The input module that produced the event.</summary>
    public BaseInputModule? CurrentInputModule => EventSystem.CurrentInputModule;

    /// <summary>The object that has keyboard focus; setting it moves the focus.</summary>
    public SceneObject? SelectedObject
    {
        get => EventSystem.CurrentSelectedObject;
        set => EventSystem.SetSelectedObject(value, this);
    }

    /// <summary>True once a handler has called <see cref="Use"/>.</summary>
    public bool Used { get; private set; }

    /// <summary>Marks the event as dealt with, so that the module does not act on it further (a key an input field consumed).</summary>
    public void Use() => Used = true;

    /// <summary>Clears the used flag before the data is sent again.</summary>
    public void Reset() => Used = false;
}
