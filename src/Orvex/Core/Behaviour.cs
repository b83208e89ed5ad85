using System.Collections;

namespace Orvex;

/// <summary>
/// A component with a lifecycle: the engine calls its handlers as the object is created, activated,
/// updated every frame and destroyed, and runs the frame tasks started on it.
/// </summary>
/// <remarks>
/// Order of the handlers: <see cref="Awake"/> once, when the object is first active in a loaded scene
/// (inside <see cref="SceneObject.AddComponent{T}"/> when it already is); <see cref="OnEnable"/> each time
/// the behaviour becomes enabled on an active object; <see cref="Start"/> once, before the first
/// <see cref="Update"/>; <see cref="Update"/> and <see cref="LateUpdate"/> every frame while enabled;
/// <see cref="OnDisable"/> when disabled, deactivated or destroyed; <see cref="OnDestroy"/> on destruction,
/// only when Awake has run. An error raised by a handler is reported to the console and the frame goes on.
/// </remarks>
public abstract class Behaviour : Component
{
    [SerializeField] internal bool _enabled = true;

    internal bool _awoken;
    internal bool _started;
    internal bool _startQueued;

    /// <summary>True between OnEnable and OnDisable.</summary>
    internal bool _onEnabled;

    internal BehaviourListSlots _slots;
    internal readonly BehaviourTypeInfo _typeInfo;
    internal List<FrameTask>? _tasks;

    /// <summary>Creates the behaviour; the engine does this in <see cref="SceneObject.AddComponent{T}"/>.</summary>
    protected Behaviour()
    {
        _typeInfo = BehaviourTypeInfo.Of(GetType());
        _slots = BehaviourListSlots.None;
    }

    /// <summary>
    /// Whether the behaviour runs. Enabling it on an active object calls <see cref="OnEnable"/> (and later
    /// <see cref="Start"/> if it has not started); disabling calls <see cref="OnDisable"/>. Frame tasks keep
    /// running while the behaviour is disabled.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (_destroyed || !SceneObject._effective)
            {
                return;
            }
            if (value && _awoken)
            {
                Activation.Enable(this);
            }
            else if (!value && _onEnabled)
            {
                Activation.Disable(this);
            }
        }
    }

    /// <summary>True while the behaviour is enabled on an active object of a loaded scene (between OnEnable and OnDisable).</summary>
    public bool IsActiveAndEnabled => _onEnabled;

    /// <summary>Called once when the component is created on an active object, or when its object is first activated.</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>Called when the behaviour becomes enabled and its object active.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Called once, before the first <see cref="Update"/>, at the start of the frame after the behaviour was enabled.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>Called every frame while the behaviour is enabled.</summary>
    protected virtual void Update()
    {
    }

    /// <summary>Called every frame after every <see cref="Update"/> and after the frame tasks.</summary>
    protected virtual void LateUpdate()
    {
    }

    /// <summary>Called when the behaviour is disabled, its object deactivated, or it is destroyed.</summary>
    protected virtual void OnDisable()
    {
    }

    /// <summary>Called when the component or its object is destroyed, if <see cref="Awake"/> has run.</summary>
    protected virtual void OnDestroy()
    {
    }

    /// <summary>Called on enabled behaviours when the application gains or loses focus.</summary>
    protected virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    /// <summary>Called on enabled behaviours when the application quits, before everything is destroyed.</summary>
    protected virtual void OnApplicationQuit()
    {
    }

    /// <summary>
    /// Starts a frame task running <paramref name="routine"/> on this behaviour. Its first step runs inside
    /// this call, up to its first yield. The task ends when the routine ends or raises, when it is stopped,
    /// when this behaviour is destroyed or when its object is deactivated. See <see cref="FrameTask"/> for
    /// what a routine may yield.
    /// </summary>
    public FrameTask StartTask(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (_destroyed)
        {
            throw new InvalidOperationException($"Cannot start a frame task on {GetType().Name} of '{Name}': the component has been destroyed.");
        }
        if (!SceneObject._effective)
        {
            throw new InvalidOperationException($"Cannot start a frame task on {GetType().Name} of '{Name}': the object is inactive or not in a loaded scene.");
        }
        var task = new FrameTask(this, routine);
        (_tasks ??= new List<FrameTask>()).Add(task);
        SceneObject.Engine.Tasks.Begin(task);
        return task;
    }

    /// <summary>Stops <paramref name="task"/>, which must have been started on this behaviour. Stopping a finished task does nothing.</summary>
    public void StopTask(FrameTask task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.Host != this)
        {
            throw new ArgumentException($"The frame task was started on {task.Host.GetType().Name} of '{task.Host.Name}', not on {GetType().Name} of '{Name}'.", nameof(task));
        }
        task.Stop();
    }

    /// <summary>Stops every frame task running on this behaviour.</summary>
    public void StopAllTasks()
    {
        if (_tasks is not { Count: > 0 })
        {
            return;
        }
        foreach (FrameTask task in _tasks.ToArray())
        {
            task.Stop();
        }
    }

    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunOnDisable() => OnDisable();
    internal void RunOnDestroy() => OnDestroy();
    internal void RunOnApplicationFocus(bool hasFocus) => OnApplicationFocus(hasFocus);
    internal void RunOnApplicationQuit() => OnApplicationQuit();
}
