using Orvex;

namespace Zorbit.UI;

/// <summary>
/// The window registry's record of one window: what to load, the controller once the window object exists,
/// and what was asked of the window while it was still loading (an open with its arguments, callbacks),
/// which the window module carries out in a fixed order when the object arrives.
/// </summary>
public class UILoadState
{
    /// <summary>Creates the record of a window that is about to load.</summary>
    /// <param name="templateName">The UI template to load.</param>
    /// <param name="instanceName">The registry name; the template name except for dynamic windows.</param>
    /// <param name="uiControllerType">The controller class expected; null stands for <see cref="UIController"/>.</param>
    public UILoadState(string templateName, string instanceName, Type? uiControllerType = null)
    {
        TemplateName = templateName ?? throw new ArgumentNullException(nameof(templateName));
        InstanceName = instanceName ?? throw new ArgumentNullException(nameof(instanceName));
        UIType = uiControllerType ?? typeof(UIController);
    }

    /// <summary>The name of the UI template to load.</summary>
    public string TemplateName { get; set; }

    /// <summary>The name the window is registered under.</summary>
    public string InstanceName { get; set; }

    /// <summary>The window's controller once its object exists; null while loading and after destruction.</summary>
    public UIController? UIWindow { get; set; }

    /// <summary>The controller class expected.</summary>
    public Type UIType { get; set; }

    /// <summary>True until the window object has been attached.</summary>
    public bool IsLoading { get; set; } = true;

    /// <summary>True for ordinary windows (hidden when closed), false for dynamic ones (destroyed when closed).</summary>
    public bool IsStaticUI { get; set; }

    /// <summary>Whether the window is shown as soon as its load finishes.</summary>
    public bool OpenWhenFinish { get; set; }

    /// <summary>The arguments of that deferred open.</summary>
    public object?[]? OpenArgs { get; set; }

    /// <summary>Callbacks waiting for the load to finish, oldest first.</summary>
    public Queue<Action<UIController?, object?[]>> CallbacksWhenFinish { get; set; } = new();

    /// <summary>The arguments of each waiting callback, in step with <see cref="CallbacksWhenFinish"/>.</summary>
    public Queue<object?[]> CallbacksArgsWhenFinish { get; set; } = new();

    /// <summary>The loader the bridge used for this window; released on reload and on destruction.</summary>
    public Zorbit.AbstractResourceLoader? UIResourceLoader { get; set; }

    /// <summary>Whether the window object has had, or is due to get, its <see cref="UIController.OnInit"/>.</summary>
    public bool isOnInit { get; set; }

    /// <summary>
    /// Runs <paramref name="callback"/> with the controller and <paramref name="args"/> (null: empty) now, or
    /// queues it until the load has finished.
    /// </summary>
    public void DoCallback(Action<UIController?, object?[]> callback, object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(callback);
        args ??= [];
        if (IsLoading)
        {
            CallbacksWhenFinish.Enqueue(callback);
            CallbacksArgsWhenFinish.Enqueue(args);
            return;
        }
        callback(EngineObject.Exists(UIWindow) ? UIWindow : null, args);
    }

    /// <summary>Runs the queued callbacks in the order they were queued; one queued meanwhile runs in the same pass.</summary>
    internal void OnUIWindowLoadedCallbacks()
    {
        while (CallbacksWhenFinish.Count > 0)
        {
            DoCallback(CallbacksWhenFinish.Dequeue(), CallbacksArgsWhenFinish.Dequeue());
        }
    }

    /// <summary>Shows the registry name and the template.</summary>
    public override string ToString() => $"UILoadState({InstanceName} from {TemplateName})";
}
