using System.Numerics;

namespace Orvex.UI;

/// <summary>
/// Dispatches UI events: each frame it runs one input module of its object, which raycasts the canvases
/// and sends pointer and key events to the objects hit. It also keeps the keyboard focus (the selected
/// object). The first enabled event system is the current one; others stay idle.
/// </summary>
public sealed class EventSystem : Behaviour
{
    static readonly List<EventSystem> s_systems = new();

    [SerializeField] int _pixelDragThreshold = 10;

    readonly List<BaseInputModule> _modules = new();
    readonly List<Canvas> _roots = new();
    SceneObject? _selected;
    BaseEventData? _selectionData;
    bool _selecting;

    /// <summary>The event system that dispatches events, or null when none is enabled.</summary>
    public static EventSystem? Current => s_systems.Count > 0 ? s_systems[0] : null;

    /// <summary>How far, in pixels, a pressed pointer must move before a drag begins.</summary>
    public int PixelDragThreshold
    {
        get => _pixelDragThreshold;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _pixelDragThreshold = value;
        }
    }

    /// <summary>The input module that ran last, or null before any ran.</summary>
    public BaseInputModule? CurrentInputModule { get; private set; }

    /// <summary>The object with keyboard focus, or null.</summary>
    public SceneObject? CurrentSelectedObject => EngineObject.Exists(_selected) ? _selected : null;

    /// <summary>True while a change of focus is being announced (select and deselect handlers run).</summary>
    public bool AlreadySelecting => _selecting;

    /// <summary>
    /// Moves the keyboard focus to <paramref name="selected"/> (null: nowhere): the old object receives
    /// deselect, the new one select. A change requested by one of those handlers is refused and logged.
    /// </summary>
    public void SetSelectedObject(SceneObject? selected, BaseEventData? eventData = null)
    {
        if (_selecting)
        {
            Console.LogError($"Cannot select '{selected?.Name}' while '{CurrentSelectedObject?.Name}' is being selected or deselected.");
            return;
        }
        SceneObject? current = CurrentSelectedObject;
        if (selected == current)
        {
            return;
        }
        eventData ??= _selectionData ??= new BaseEventData(this);
        _selecting = true;
        try
        {
            ExecuteEvents.Execute(current, eventData, ExecuteEvents.DeselectHandler);
            _selected = selected;
            ExecuteEvents.Execute(selected, eventData, ExecuteEvents.SelectHandler);
        }
        finally
        {
            _selecting = false;
        }
    }

    /// <summary>
    /// Fills <paramref name="results"/> with every graphic under the pointer, topmost first: root canvases
    /// by drawing order (sort order, then the order they were enabled in), within a canvas by drawing order
    /// (later siblings and children over earlier ones).
    /// </summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        RaycastAll(eventData.Position, results);
    }

    /// <summary>Like <see cref="RaycastAll(PointerEventData, List{RaycastResult})"/> for a screen position.</summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        CanvasSystem.Of(SceneObject.Engine).GetSortedRoots(_roots);
        for (int i = _roots.Count - 1; i >= 0; i--)
        {
            if (_roots[i].GetComponent<GraphicRaycaster>() is { } raycaster)
            {
                raycaster.Raycast(screenPosition, i, results);
            }
        }
        _roots.Clear();
    }

    /// <summary>True when the pointer <paramref name="pointerId"/> (-1: the mouse) is over a UI object.</summary>
    public bool IsPointerOverObject(int pointerId = -1) => CurrentInputModule?.IsPointerOverObject(pointerId) ?? false;

    /// <inheritdoc/>
    protected override void OnEnable() => s_systems.Add(this);

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        s_systems.Remove(this);
        if (CurrentInputModule is { } module)
        {
            CurrentInputModule = null;
            module.DeactivateModule();
        }
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (Current != this)
        {
            return;
        }
        CollectModules();
        for (int i = 0; i < _modules.Count; i++)
        {
            _modules[i].UpdateModule();
        }
        BaseInputModule? chosen = null;
        for (int i = 0; i < _modules.Count; i++)
        {
            if (_modules[i].IsModuleSupported() && _modules[i].ShouldActivateModule())
            {
                chosen = _modules[i];
                break;
            }
        }
        if (chosen is null && !_modules.Contains(CurrentInputModule!))
        {
            // Nothing asked to run: keep the current module, or fall back to the first that can.
            for (int i = 0; i < _modules.Count; i++)
            {
                if (_modules[i].IsModuleSupported())
                {
                    chosen = _modules[i];
                    break;
                }
            }
        }
        if (chosen is not null && chosen != CurrentInputModule)
        {
            CurrentInputModule?.DeactivateModule();
            CurrentInputModule = chosen;
            chosen.ActivateModule();
        }
        if (CurrentInputModule is { IsActiveAndEnabled: true } current)
        {
            current.Process();
        }
        _modules.Clear();
    }

    void CollectModules()
    {
        _modules.Clear();
        List<Component> components = SceneObject._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is BaseInputModule { IsActiveAndEnabled: true } module)
            {
                _modules.Add(module);
            }
        }
    }
}
