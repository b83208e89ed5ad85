using System.Globalization;
using Orvex;
using Zorbit;

namespace Zorbit.UI;

/// <summary>
/// The behaviour of one window. The window module attaches one controller to every window object, names
/// it (<see cref="UITemplateName"/>, <see cref="UIName"/>) and then drives its hooks: <see cref="OnInit"/>
/// once, and for every opening <see cref="OnClose"/> (when it is already shown), <see cref="BeforeOpen"/> and
/// <see cref="OnOpen"/>; <see cref="OnClose"/> again when it closes. No hook runs when the window is
/// destroyed. Besides the hooks a controller finds controls inside its window, reads the arguments it was
/// opened with, and opens or closes windows through the window module. Frame thread only.
/// </summary>
/// <remarks>
/// The compiled controller of a template named T is the class "ZUI" followed by T; the window module
/// derives a window's name from such a class by dropping the first three characters of its name.
/// </remarks>
public abstract class UIController : ZBehaviour
{
    [SerializeField] string _uiTemplateName = "";
    [SerializeField] string _uiName = "";

    /// <summary>The name of the UI template the window was built from.</summary>
    public string UITemplateName
    {
        get => _uiTemplateName;
        set => _uiTemplateName = value ?? "";
    }

    /// <summary>The window's name in the window registry: the template name, or the instance name of a dynamic window.</summary>
    public string UIName
    {
        get => _uiName;
        set => _uiName = value ?? "";
    }

    /// <summary>Called once per window object, after the controller is attached and named and before the window is first shown.</summary>
    public virtual void OnInit()
    {
    }

    /// <summary>
    /// Called each time the window is about to be shown with the arguments of the open request; the window
    /// becomes visible only when <paramref name="doOpen"/> runs (activation, <see cref="OnOpen"/>, the open
    /// event). The default runs it at once; an override may run it later or not at all.
    /// </summary>
    public virtual void BeforeOpen(object?[] onOpenArgs, Action doOpen)
    {
        ArgumentNullException.ThrowIfNull(doOpen);
        doOpen();
    }

    /// <summary>Called after the window object has been activated, with the arguments of the open request.</summary>
    public virtual void OnOpen(object?[] args)
    {
    }

    /// <summary>Called when the window is closed, and when a shown window is opened again (before <see cref="BeforeOpen"/>).</summary>
    public virtual void OnClose()
    {
    }

    /// <summary>
    /// The object at the path <paramref name="uri"/> of child names separated by "/" below <paramref name="findTrans"/>
    /// (null: this controller's node), inactive children included: its scene object when <paramref name="kind"/>
    /// is <see cref="SceneObject"/>, otherwise its first component of that kind, or null. A path that leads
    /// nowhere logs "Get UI&lt;{0}&gt; Control Error: " and the path when <paramref name="isLog"/> is set.
    /// </summary>
    public EngineObject? GetControl(Type kind, string uri, Node? findTrans = null, bool isLog = true)
    {
        ArgumentNullException.ThrowIfNull(kind);
        ArgumentNullException.ThrowIfNull(uri);
        Node start = findTrans ?? CachedTransform;
        Node? found = start.Find(uri);
        if (found is null)
        {
            if (isLog)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Get UI<{0}> Control Error: ", this) + uri);
            }
            return null;
        }
        if (kind == typeof(SceneObject))
        {
            return found.SceneObject;
        }
        return found.SceneObject.GetComponent(kind);
    }

    /// <summary>As <see cref="GetControl(Type, string, Node?, bool)"/> for the kind <typeparamref name="T"/>.</summary>
    public T? GetControl<T>(string uri, Node? findTrans = null, bool isLog = true) where T : EngineObject =>
        GetControl(typeof(T), uri, findTrans, isLog) as T;

    /// <summary>
    /// The first component <typeparamref name="T"/> of the node named <paramref name="name"/> anywhere below this
    /// controller's node (depth first, children in order); null when it has none. A miss logs "Find UI Control Error: ".
    /// </summary>
    public T? FindControl<T>(string name) where T : Component
    {
        SceneObject? found = DFSFindObject(CachedTransform, name);
        if (found is null)
        {
            Log.Error("Find UI Control Error: " + name);
            return null;
        }
        return found.GetComponent<T>();
    }

    /// <summary>The scene object named <paramref name="name"/> anywhere below this controller's node; a miss logs "Find ScemeObject Error: ".</summary>
    public SceneObject? FindSceneObject(string name)
    {
        SceneObject? found = DFSFindObject(CachedTransform, name);
        if (found is null)
        {
            Log.Error("Find ScemeObject Error: " + name);
        }
        return found;
    }

    /// <summary>
    /// The first scene object named exactly <paramref name="name"/> below <paramref name="parent"/>, depth first,
    /// children in order, inactive ones included; <paramref name="parent"/> itself is never a match.
    /// </summary>
    public SceneObject? DFSFindObject(Node parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(name);
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Node child = parent.GetChild(i);
            if (string.Equals(child.Name, name, StringComparison.Ordinal))
            {
                return child.SceneObject;
            }
            SceneObject? below = DFSFindObject(child, name);
            if (below is not null)
            {
                return below;
            }
        }
        return null;
    }

    /// <summary>
    /// Destroys every child of <paramref name="go"/> at the end of the frame and detaches them at once, so
    /// <paramref name="go"/> has no children when the call returns.
    /// </summary>
    public void DestroySceneObjectChildren(SceneObject go) => ZTool.DestroySceneObjectChildren(go);

    /// <summary>
    /// Element <paramref name="offset"/> of <paramref name="openArgs"/> converted to <typeparamref name="T"/>, or
    /// its default. Numbers convert between kinds (to whole numbers by rounding halves to even), text parses
    /// to numbers and booleans, numbers and booleans turn into text. An offset past the end logs
    /// "[GetArg] {0} args - offset: {1}" when <paramref name="isLog"/> is set; an element that cannot be
    /// converted (other than empty text) always logs "[Error get from object[],  '{0}' change to type {1}".
    /// </summary>
    protected T? GetFromArgs<T>(object?[] openArgs, int offset, bool isLog = true)
    {
        ArgumentNullException.ThrowIfNull(openArgs);
        if (offset > openArgs.Length - 1)
        {
            if (isLog)
            {
                Log.Error("[GetArg] {0} args - offset: {1}", openArgs, offset);
            }
            return default;
        }
        object? element = openArgs[offset];
        if (element is null)
        {
            return default;
        }
        if (element is T same)
        {
            return same;
        }
        try
        {
            Type target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
            return (T)Convert.ChangeType(element, target, CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (ex is InvalidCastException or FormatException or OverflowException)
        {
            if (element is string { Length: 0 })
            {
                return default;
            }
            Log.Error("[Error get from object[],  '{0}' change to type {1}", element, typeof(T).Name);
            return default;
        }
    }

    /// <summary>Opens the window <paramref name="uiName"/> through the window module.</summary>
    protected UILoadState OpenWindow(string uiName, params object?[] args) => UIModule.Instance.OpenWindow(uiName, args);

    /// <summary>Closes the window <paramref name="uiName"/>, or this controller's own window when it is null.</summary>
    protected void CloseWindow(string? uiName = null) => UIModule.Instance.CloseWindow(uiName ?? UIName);

    /// <summary>Runs <paramref name="callback"/> with the controller of the window named after <typeparamref name="T"/> once that window is loaded.</summary>
    public static void CallUI<T>(Action<T?> callback) where T : UIController => UIModule.Instance.CallUI(callback);
}
