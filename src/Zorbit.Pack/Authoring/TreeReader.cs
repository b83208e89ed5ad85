/*
 * Turns a parsed YAML document into live scene objects in two passes. Build walks the maps
 * recursively, creating each object, placing it and adding its components, while the components'
 * field entries only join the queue _pending. FillPending then hands the queue to the FieldReader,
 * which is given ResolveNode to find objects by path in the finished tree. ReadTemplate and
 * ReadScene are the entry points; they differ in how a root is created and in how a path starts.
 * Roots and queue are not cleared between reads, so one reader serves one document.
 */
using System.Numerics;
using Orvex;
using YamlDotNet.RepresentationModel;

namespace Zorbit.Pack;

/// <summary>
/// Builds scene-object trees from the node form shared by templates and scenes: name, active flag, layer,
/// static flag, node or rect fields, components by class name with their fields, and children.
/// References between objects of the file are resolved once every object exists, so they may point forward.
/// </summary>
internal sealed class TreeReader
{
    static readonly string[] s_nodeKeys = ["name", "active", "layer", "static", "position", "rotation", "scale", "rect", "components", "children"];
    /// <summary>
    /// ReadRect has no case for pivot: its default branch takes it, so a key added here without a
    /// case of its own would set the pivot.
    /// </summary>
    static readonly string[] s_rectKeys = ["anchorMin", "anchorMax", "anchoredPosition", "sizeDelta", "pivot"];

    readonly string _file;
    readonly TypeRegistry _types;
    readonly FieldReader _fields;
    /// <summary>
    /// Components in creation order, a parent's ahead of its children's, with the field entries
    /// that FillPending applies later.
    /// </summary>
    readonly List<(Component Component, List<(string, YamlNode, YamlNode)> Fields)> _pending = new();
    readonly List<SceneObject> _roots = new();
    /// <summary>
    /// Decides how FindObject reads a path: in a scene the first step names a root, in a template
    /// the walk starts below the single root.
    /// </summary>
    bool _scene;

    public TreeReader(string file, TypeRegistry types, IAssetResolver assets)
    {
        _file = file;
        _types = types;
        _fields = new FieldReader(file, assets, ResolveNode);
    }

    /// <summary>The root objects made so far (also when reading failed half-way), for the caller to destroy.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>A template: the file is the root object; its name defaults to <paramref name="defaultName"/>.</summary>
    public SceneObject ReadTemplate(YamlMappingNode root, string defaultName)
    {
        SceneObject template = Build(root, null, defaultName, static name => SceneObject.CreateTemplate(name));
        FillPending();
        return template;
    }

    /// <summary>A scene: the file holds a list of roots under "roots".</summary>
    public SceneDescription ReadScene(YamlMappingNode document, string sceneName)
    {
        _scene = true;
        Yaml.CheckKeys(_file, document, "a scene", "roots");
        var scene = new SceneDescription(sceneName);
        YamlNode? roots = Yaml.Get(document, "roots");
        // A document without roots gives an empty scene here; BundleBuilder.Fill refuses it
        // afterwards.
        if (roots is not null)
        {
            foreach (YamlNode root in Yaml.Sequence(_file, roots, "roots").Children)
            {
                Build(Yaml.Mapping(_file, root, "a root object"), null, null, scene.AddRoot);
            }
        }
        FillPending();
        return scene;
    }

    /// <summary>
    /// Creates one object and, through recursion, everything below it. A null parent marks a root,
    /// made by createRoot; a child is attached to its parent's node, and createRoot is merely
    /// passed along.
    /// </summary>
    SceneObject Build(YamlMappingNode map, SceneObject? parent, string? defaultName, Func<string, SceneObject> createRoot)
    {
        Yaml.CheckKeys(_file, map, "an object", s_nodeKeys);
        YamlNode? nameNode = Yaml.Get(map, "name");
        string name = nameNode is null
            ? defaultName ?? throw Yaml.Fault(_file, map, "an object needs a name")
            : Yaml.Scalar(_file, nameNode, "name");
        if (name.Length == 0 || name.Contains('/'))
        {
            throw Yaml.Fault(_file, nameNode ?? map, $"the object name '{name}' is empty or holds '/', which separates names in paths");
        }
        SceneObject obj = parent is null ? createRoot(name) : new SceneObject(name, parent.Node);
        // Recorded before the other keys are read, so a fault further down still leaves the root
        // in Roots for the caller to destroy.
        if (parent is null)
        {
            _roots.Add(obj);
        }

        if (Yaml.Get(map, "layer") is { } layer)
        {
            int value = Yaml.Int(_file, layer, "layer");
            obj.Layer = value is >= 0 and <= 31 ? value : throw Yaml.Fault(_file, layer, $"layer is 0 to 31, not {value}");
        }
        if (Yaml.Get(map, "static") is { } isStatic)
        {
            obj.IsStatic = Yaml.Bool(_file, isStatic, "static");
        }
        if (Yaml.Get(map, "rect") is { } rect)
        {
            RectNode rectNode = obj.AddComponent<RectNode>();
            // The new rect keeps the plain node's place, which under an off-centre parent pivot is not
            // anchored position zero; a file's rect starts from the defaults instead.
            rectNode.AnchoredPosition = Vector2.Zero;
            ReadRect(rectNode, rect);
            if (Yaml.Get(map, "position") is { } position)
            {
                throw Yaml.Fault(_file, position, "an object with a rect is placed by rect: anchoredPosition, not position");
            }
        }
        else if (Yaml.Get(map, "position") is { } position)
        {
            obj.Node.LocalPosition = Vector(position, "position");
        }
        if (Yaml.Get(map, "rotation") is { } rotation)
        {
            obj.Node.LocalEulerAngles = Vector(rotation, "rotation (Euler angles in degrees)");
        }
        if (Yaml.Get(map, "scale") is { } scale)
        {
            obj.Node.LocalScale = Vector(scale, "scale");
        }
        if (Yaml.Get(map, "components") is { } components)
        {
            foreach (YamlNode entry in Yaml.Sequence(_file, components, "components").Children)
            {
                AddComponent(obj, Yaml.Mapping(_file, entry, "a component"));
            }
        }
        // Children come after the rect, because each is attached to the node its parent has at
        // this point.
        if (Yaml.Get(map, "children") is { } children)
        {
            foreach (YamlNode child in Yaml.Sequence(_file, children, "children").Children)
            {
                Build(Yaml.Mapping(_file, child, "a child object"), obj, null, createRoot);
            }
        }
        // Set last, so components and children are added while the object still has the active
        // state it was created with.
        if (Yaml.Get(map, "active") is { } active)
        {
            obj.SetActive(Yaml.Bool(_file, active, "active"));
        }
        return obj;
    }

    void ReadRect(RectNode node, YamlNode rectNode)
    {
        // An empty rect still makes the object a rectangle: the component is already added and
        // keeps its defaults, with anchored position zero.
        if (Yaml.IsNull(rectNode))
        {
            return;
        }
        YamlMappingNode rect = Yaml.Mapping(_file, rectNode, "rect");
        Yaml.CheckKeys(_file, rect, "rect", s_rectKeys);
        foreach ((string key, _, YamlNode value) in Yaml.Entries(_file, rect))
        {
            float[] v = Yaml.Floats(_file, value, 2, key);
            var vector = new Vector2(v[0], v[1]);
            switch (key)
            {
                case "anchorMin": node.AnchorMin = vector; break;
                case "anchorMax": node.AnchorMax = vector; break;
                case "anchoredPosition": node.AnchoredPosition = vector; break;
                case "sizeDelta": node.SizeDelta = vector; break;
                default: node.Pivot = vector; break;
            }
        }
    }

    /// <summary>
    /// Reads x, y and an optional z: [3, 4] gives (3, 4, 0) and [3, 4, 5] gives (3, 4, 5), while
    /// one number or four is a fault. The text in what serves the error messages.
    /// </summary>
    Vector3 Vector(YamlNode node, string what)
    {
        YamlSequenceNode list = Yaml.Sequence(_file, node, what);
        if (list.Children.Count is not (2 or 3))
        {
            throw Yaml.Fault(_file, node, $"{what} is a list of 3 numbers (or 2, with z 0), not {list.Children.Count}");
        }
        float z = list.Children.Count == 3 ? Yaml.Float(_file, list.Children[2], what) : 0f;
        return new Vector3(Yaml.Float(_file, list.Children[0], what), Yaml.Float(_file, list.Children[1], what), z);
    }

    /// <summary>
    /// Adds the component named by class and queues its other entries for FillPending. Filling them
    /// here would be too early, since a field may refer to an object not yet built.
    /// </summary>
    void AddComponent(SceneObject obj, YamlMappingNode map)
    {
        YamlNode classNode = Yaml.Require(_file, map, "class", "a component");
        string className = Yaml.Scalar(_file, classNode, "class");
        Type? type = _types.FindComponent(className);
        if (type is null)
        {
            // The second lookup only picks the message: a class that is known but cannot be added
            // as a component is told apart from a name that is not registered.
            string why = _types.Find(className) is { } found
                ? $"'{className}' is not a concrete component class ({found.FullName})"
                : $"no component class named '{className}' is registered (a class of the game's own needs its assembly given with --assembly)";
            throw Yaml.Fault(_file, classNode, why);
        }
        if (typeof(Node).IsAssignableFrom(type))
        {
            throw Yaml.Fault(_file, classNode, "every object has its node already; give an object a rectangle with the key rect");
        }
        Component component;
        try
        {
            component = obj.AddComponent(type);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
        {
            throw Yaml.Fault(_file, classNode, ex.Message);
        }
        var fields = Yaml.Entries(_file, map).Where(static e => e.Key != "class").ToList();
        _pending.Add((component, fields));
    }

    void FillPending()
    {
        foreach ((Component component, List<(string, YamlNode, YamlNode)> fields) in _pending)
        {
            _fields.Fill(component, fields);
        }
    }

    /// <summary>The object at <paramref name="path"/> (names from the root down; "." the root of a template), as <paramref name="wanted"/>.</summary>
    EngineObject ResolveNode(YamlNode at, string path, string? part, Type wanted)
    {
        SceneObject obj = FindObject(at, path);
        // A part asks for a component by its class name. If that component does not fit the field
        // it is a fault, even when the object holds another one that would.
        if (part is not null)
        {
            Component? named = obj.GetComponent(part);
            if (named is null)
            {
                throw Yaml.Fault(_file, at, $"'{path}' has no component '{part}'");
            }
            return wanted.IsInstanceOfType(named)
                ? named
                : throw Yaml.Fault(_file, at, $"'{path}#{part}' is a {named.GetType().FullName}; the field takes a {wanted.FullName}");
        }
        // True for SceneObject and for its base types, so a field of type EngineObject gets the
        // object itself, not a component.
        if (wanted.IsAssignableFrom(typeof(SceneObject)))
        {
            return obj;
        }
        if (typeof(Component).IsAssignableFrom(wanted))
        {
            Component? component = obj.GetComponent(wanted);
            return component ?? throw Yaml.Fault(_file, at, $"'{path}' has no {wanted.FullName}");
        }
        throw Yaml.Fault(_file, at, $"'{path}' is a scene object; the field takes a {wanted.FullName}");
    }

    /// <summary>
    /// Walks a path by exact, case-sensitive names, one level of children for each step. Empty
    /// steps are dropped, so a//b equals a/b. In a scene, Hud/Score is the child Score of the root
    /// Hud; in a template, Panel/Icon is the child Icon of the root's child Panel, and the root's
    /// own name is not part of the path.
    /// </summary>
    SceneObject FindObject(YamlNode at, string path)
    {
        string[] steps = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        SceneObject current;
        int first;
        if (_scene)
        {
            if (steps.Length == 0)
            {
                throw Yaml.Fault(_file, at, "a path in a scene starts with the name of a root object");
            }
            current = Single(_roots.Where(r => r.Name == steps[0]).ToList(), at, path, steps[0]);
            first = 1;
        }
        else
        {
            // ReadTemplate builds one root, so it is at index 0. A lone dot and an empty path
            // leave no steps to walk and give the root itself; ./Panel goes on from step 1.
            current = _roots[0];
            first = steps.Length > 0 && steps[0] == "." ? 1 : 0;
        }
        for (int i = first; i < steps.Length; i++)
        {
            var matches = new List<SceneObject>();
            for (int c = 0; c < current.Node.ChildCount; c++)
            {
                SceneObject child = current.Node.GetChild(c).SceneObject;
                if (child.Name == steps[i])
                {
                    matches.Add(child);
                }
            }
            current = Single(matches, at, path, steps[i]);
        }
        return current;
    }

    /// <summary>
    /// Demands exactly one match. Siblings may share a name as long as no reference has to pass
    /// through it.
    /// </summary>
    SceneObject Single(List<SceneObject> matches, YamlNode at, string path, string step) => matches.Count switch
    {
        1 => matches[0],
        0 => throw Yaml.Fault(_file, at, $"{References.NodeTag} {path}: there is no object '{step}' at that place"),
        _ => throw Yaml.Fault(_file, at, $"{References.NodeTag} {path}: {matches.Count} objects there are named '{step}'; rename one"),
    };
}
