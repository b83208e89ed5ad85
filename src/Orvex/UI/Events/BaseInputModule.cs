namespace Orvex.UI;

/// <summary>
/// Base of the components that turn device input into UI events. An input module sits on the object of
/// an <see cref="EventSystem"/>, which each frame picks one module to run.
/// </summary>
public abstract class BaseInputModule : Behaviour
{
    /// <summary>The event system on the same object.</summary>
    public EventSystem EventSystem => GetComponent<EventSystem>()
        ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' needs an EventSystem on the same object.");

    /// <summary>Sends this frame's events; runs only while this module is the current one.</summary>
    public abstract void Process();

    /// <summary>Called every frame on every enabled module before one is picked.</summary>
    public virtual void UpdateModule()
    {
    }

    /// <summary>True when the module wants to take over this frame (it saw input for it).</summary>
    public virtual bool ShouldActivateModule() => IsActiveAndEnabled;

    /// <summary>True when the module can work on this device.</summary>
    public virtual bool IsModuleSupported() => true;

    /// <summary>Called when the module becomes the current one.</summary>
    public virtual void ActivateModule()
    {
    }

    /// <summary>Called when another module takes over.</summary>
    public virtual void DeactivateModule()
    {
    }

    /// <summary>True when the pointer <paramref name="pointerId"/> is over a UI object.</summary>
    public virtual bool IsPointerOverObject(int pointerId) => false;
}
