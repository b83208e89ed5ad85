using System.Collections;
using Orvex;
using Zorbit.UI;

namespace Zorbit.Tests.UI;

/// <summary>
/// A UI bridge whose templates arrive when the test says so (<see cref="Deliver"/>), or at once with
/// <see cref="Immediate"/>. A window is a root "Panel" → "OK" tree; each load holds a probe loader.
/// </summary>
public sealed class ScriptedBridge : IUIBridge
{
    readonly Dictionary<string, Queue<Action>> _waiting = new(StringComparer.Ordinal);

    public static List<string> Journal { get; } = new();

    public static bool Immediate { get; set; }

    /// <summary>Template names whose load should deliver nothing.</summary>
    public HashSet<string> Failing { get; } = new(StringComparer.Ordinal);

    internal List<ProbeLoader> Loaders { get; } = new();

    public int Inits { get; private set; }

    public void InitBridge() => Inits++;

    public UIController CreateUIController(SceneObject uiObj, string uiTemplateName) => uiObj.AddComponent<JournalController>();

    public void UIObjectFilter(UIController controller, SceneObject uiObject) => Journal.Add($"filter {controller.UIName} {uiObject.Name}");

    public IEnumerator LoadUIAsset(UILoadState loadState, UILoadRequest request)
    {
        string name = loadState.TemplateName;
        Journal.Add("load " + name);
        ProbeLoader loader = ProbeLoader.Load("ui/" + name + "#" + Loaders.Count);
        Loaders.Add(loader);
        loadState.UIResourceLoader = loader;
        bool arrived = Immediate;
        if (!arrived)
        {
            if (!_waiting.TryGetValue(name, out Queue<Action>? queue))
            {
                _waiting[name] = queue = new Queue<Action>();
            }
            queue.Enqueue(() => arrived = true);
        }
        while (!arrived)
        {
            yield return null;
        }
        if (Failing.Contains(name))
        {
            loader.Complete(null);
            yield break;
        }
        SceneObject window = MakeWindow(name);
        loader.Complete(window);
        request.Asset = window;
    }

    /// <summary>Lets the oldest waiting load of <paramref name="name"/> finish; it completes in the next frame's task step.</summary>
    public void Release(string name) => _waiting[name].Dequeue()();

    public static SceneObject MakeWindow(string name)
    {
        var window = new SceneObject("copy of " + name);
        window.SetActive(false);
        var panel = new SceneObject("Panel", window.Node);
        new SceneObject("OK", panel.Node);
        return window;
    }
}

/// <summary>A controller that journals every hook with its window name, its generation and the arguments.</summary>
public sealed class JournalController : UIController
{
    static readonly Dictionary<string, int> s_generations = new(StringComparer.Ordinal);

    int _generation;

    public static void Reset() => s_generations.Clear();

    /// <summary>How many controllers were initialised under this name before this one, plus one.</summary>
    public int Generation => _generation;

    public override void OnInit()
    {
        _generation = s_generations[UIName] = s_generations.GetValueOrDefault(UIName) + 1;
        Journal("OnInit " + Label);
    }

    public override void BeforeOpen(object?[] onOpenArgs, Action doOpen)
    {
        Journal($"BeforeOpen {Label}{Format(onOpenArgs)}");
        base.BeforeOpen(onOpenArgs, doOpen);
    }

    public override void OnOpen(object?[] args) => Journal($"OnOpen {Label}{Format(args)}");

    public override void OnClose() => Journal($"OnClose {Label}{(SceneObject.ActiveSelf ? " (shown)" : "")}");

    string Label => _generation > 1 ? $"{UIName}#{_generation}" : UIName;

    static void Journal(string line) => ScriptedBridge.Journal.Add(line);

    public static string Format(object?[] args) => args.Length == 0 ? "" : "(" + string.Join(",", args.Select(a => a?.ToString() ?? "null")) + ")";
}
