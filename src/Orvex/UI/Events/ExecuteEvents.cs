namespace Orvex.UI;

/// <summary>
/// Sends UI events to the components of scene objects. A component receives an event when it implements
/// the handler interface and, for a behaviour, is enabled on an active object. An error raised by a handler
/// is reported to the console and the other handlers still run.
/// </summary>
public static class ExecuteEvents
{
    /// <summary>Calls one handler with the event data.</summary>
    public delegate void EventFunction<in T>(T handler, BaseEventData eventData);

    [ThreadStatic] static Stack<List<IEventSystemHandler>>? t_pool;

    /// <summary>Sends pointer enter.</summary>
    public static EventFunction<IPointerEnterHandler> PointerEnterHandler { get; } = static (h, e) => h.OnPointerEnter(Pointer(e));

    /// <summary>Sends pointer exit.</summary>
    public static EventFunction<IPointerExitHandler> PointerExitHandler { get; } = static (h, e) => h.OnPointerExit(Pointer(e));

    /// <summary>Sends pointer down.</summary>
    public static EventFunction<IPointerDownHandler> PointerDownHandler { get; } = static (h, e) => h.OnPointerDown(Pointer(e));

    /// <summary>Sends pointer up.</summary>
    public static EventFunction<IPointerUpHandler> PointerUpHandler { get; } = static (h, e) => h.OnPointerUp(Pointer(e));

    /// <summary>Sends click.</summary>
    public static EventFunction<IPointerClickHandler> PointerClickHandler { get; } = static (h, e) => h.OnPointerClick(Pointer(e));

    /// <summary>Sends the news that a drag may follow.</summary>
    public static EventFunction<IInitializePotentialDragHandler> InitializePotentialDragHandler { get; } = static (h, e) => h.OnInitializePotentialDrag(Pointer(e));

    /// <summary>Sends begin-drag.</summary>
    public static EventFunction<IBeginDragHandler> BeginDragHandler { get; } = static (h, e) => h.OnBeginDrag(Pointer(e));

    /// <summary>Sends drag.</summary>
    public static EventFunction<IDragHandler> DragHandler { get; } = static (h, e) => h.OnDrag(Pointer(e));

    /// <summary>Sends end-drag.</summary>
    public static EventFunction<IEndDragHandler> EndDragHandler { get; } = static (h, e) => h.OnEndDrag(Pointer(e));

    /// <summary>Sends drop.</summary>
    public static EventFunction<IDropHandler> DropHandler { get; } = static (h, e) => h.OnDrop(Pointer(e));

    /// <summary>Sends scroll.</summary>
    public static EventFunction<IScrollHandler> ScrollHandler { get; } = static (h, e) => h.OnScroll(Pointer(e));

    /// <summary>Sends select.</summary>
    public static EventFunction<ISelectHandler> SelectHandler { get; } = static (h, e) => h.OnSelect(e);

    /// <summary>Sends deselect.</summary>
    public static EventFunction<IDeselectHandler> DeselectHandler { get; } = static (h, e) => h.OnDeselect(e);

    /// <summary>Sends the per-frame call to the focused object.</summary>
    public static EventFunction<IUpdateSelectedHandler> UpdateSelectedHandler { get; } = static (h, e) => h.OnUpdateSelected(e);

    /// <summary>Sends submit.</summary>
    public static EventFunction<ISubmitHandler> SubmitHandler { get; } = static (h, e) => h.OnSubmit(e);

    /// <summary>Sends cancel.</summary>
    public static EventFunction<ICancelHandler> CancelHandler { get; } = static (h, e) => h.OnCancel(e);

    /// <summary>Sends the event to every handler on <paramref name="target"/> itself; true when there was one.</summary>
    public static bool Execute<T>(SceneObject? target, BaseEventData eventData, EventFunction<T> function) where T : class, IEventSystemHandler
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(function);
        if (!EngineObject.Exists(target))
        {
            return false;
        }
        List<IEventSystemHandler> handlers = Rent();
        try
        {
            Collect<T>(target, handlers);
            for (int i = 0; i < handlers.Count; i++)
            {
                try
                {
                    function((T)handlers[i], eventData);
                }
                catch (Exception ex)
                {
                    Console.LogException(ex, $"{typeof(T).Name} of {handlers[i].GetType().FullName} on '{target.Name}'");
                }
            }
            return handlers.Count > 0;
        }
        finally
        {
            Return(handlers);
        }
    }

    /// <summary>
    /// Sends the event to the first object, starting at <paramref name="root"/> and going up its parents,
    /// that handles it. Returns that object, or null when none does.
    /// </summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, BaseEventData eventData, EventFunction<T> function) where T : class, IEventSystemHandler
    {
        SceneObject? handler = GetEventHandler<T>(root);
        if (handler is null)
        {
            return null;
        }
        Execute(handler, eventData, function);
        return handler;
    }

    /// <summary>The first object, starting at <paramref name="root"/> and going up its parents, that handles <typeparamref name="T"/>.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root) where T : class, IEventSystemHandler
    {
        if (!EngineObject.Exists(root))
        {
            return null;
        }
        for (Node? node = root.Node; node is not null; node = node.Parent)
        {
            if (CanHandle<T>(node.SceneObject))
            {
                return node.SceneObject;
            }
        }
        return null;
    }

    /// <summary>True when <paramref name="target"/> itself has a live handler of <typeparamref name="T"/>.</summary>
    public static bool CanHandle<T>(SceneObject target) where T : class, IEventSystemHandler
    {
        ArgumentNullException.ThrowIfNull(target);
        List<Component> components = target._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T && IsLive(components[i]))
            {
                return true;
            }
        }
        return false;
    }

    static void Collect<T>(SceneObject target, List<IEventSystemHandler> handlers) where T : class, IEventSystemHandler
    {
        List<Component> components = target._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && IsLive(components[i]))
            {
                handlers.Add(handler);
            }
        }
    }

    static bool IsLive(Component component) =>
        component is Behaviour behaviour ? behaviour.IsActiveAndEnabled : !component._destroyed && component.SceneObject.ActiveInHierarchy;

    static PointerEventData Pointer(BaseEventData data) =>
        data as PointerEventData ?? throw new ArgumentException($"A pointer event needs pointer event data; got {data.GetType().Name}.", nameof(data));

    static List<IEventSystemHandler> Rent()
    {
        Stack<List<IEventSystemHandler>> pool = t_pool ??= new Stack<List<IEventSystemHandler>>();
        return pool.Count > 0 ? pool.Pop() : new List<IEventSystemHandler>(4);
    }

    static void Return(List<IEventSystemHandler> list)
    {
        list.Clear();
        t_pool!.Push(list);
    }
}
