/*
 * Building runs in passes, because a stored reference may point to an object that comes later or
 * back to its own holder. Build creates the stored objects and trees, fills the fields, resolves
 * the fixups the converter gathered, and only then runs the restore callbacks. Stored objects and
 * tree members sit in two lists whose positions are the numbers written by the encoder; references
 * to other entries go through the delegate passed in. Malformed data raises, while an unregistered
 * component class, an unavailable shader or a target of the wrong type is logged and leaves an
 * empty reference or a left-out component.
 */
namespace Orvex;

/// <summary>
/// Turns a parsed entry into objects on the frame thread: creates the stored objects and the scene objects
/// of its trees, writes their fields, resolves their references, and lets them check themselves.
/// Raises <see cref="BundleFormatException"/> or <see cref="InvalidDataException"/> when the entry cannot be built.
/// </summary>
internal sealed class EntryBuilder
{
    readonly BundleEntry _entry;
    readonly EntryRecord _record;
    readonly Func<AssetRef, EngineObject?> _resolve;
    readonly ValueConverter _converter;
    /// <summary>
    /// Scene objects and components across all the trees, in the encoder's numbering: an object,
    /// its components, then the next object. A component that could not be added keeps its place as
    /// null, since dropping it would shift every later number.
    /// </summary>
    readonly List<EngineObject?> _members = new();
    EngineObject[] _objects = [];

    public EntryBuilder(BundleEntry entry, EntryRecord record, Func<AssetRef, EngineObject?> resolve)
    {
        _entry = entry;
        _record = record;
        _resolve = resolve;
        _converter = new ValueConverter(entry.Name);
    }

    /// <summary>The objects stored in the entry, in their stored order, once <see cref="Build"/> has run.</summary>
    public EngineObject[] Objects => _objects;

    /// <summary>Builds the entry and returns its main object: the first stored object, the template root, or the scene.</summary>
    public object Build()
    {
        _objects = new EngineObject[_record.Objects.Length];
        for (int i = 0; i < _objects.Length; i++)
        {
            _objects[i] = Create(_record.Objects[i]);
        }
        var roots = new List<SceneObject>(_record.Trees.Length);
        // Left-out components are not in this list, so their stored fields are skipped and they
        // get no callback.
        var components = new List<(Component Component, FieldRecord[] Fields)>();
        foreach (NodeRecord[] tree in _record.Trees)
        {
            roots.Add(CreateTree(tree, components));
        }
        for (int i = 0; i < _objects.Length; i++)
        {
            _converter.Fill(_objects[i], _record.Objects[i].Fields);
        }
        foreach ((Component component, FieldRecord[] fields) in components)
        {
            _converter.Fill(component, fields);
        }
        // Fixups are read after the last Fill, when every possible target inside the entry exists.
        foreach (Fixup fixup in _converter.Fixups)
        {
            EngineObject? target = Resolve(fixup.Reference);
            // The stored type is not proof that the target fits the field, so it is checked here.
            // A target that is null or does not fit is still assigned, as null.
            if (target is not null && !fixup.Type.IsInstanceOfType(target))
            {
                Console.LogWarning($"'{_entry.Name}' refers to '{target.Name}' ({target.GetType().Name}) where a {fixup.Type.Name} belongs; the reference is left empty.");
                target = null;
            }
            fixup.Assign(target);
        }
        // Callbacks wait until all references are assigned, so an object may look at what it
        // refers to. Stored objects go before components.
        foreach (EngineObject obj in _objects)
        {
            (obj as IRestoredAsset)?.OnRestored();
        }
        foreach ((Component component, _) in components)
        {
            component.OnFieldsRestored();
        }
        switch (_entry.Kind)
        {
            case EntryKind.Template:
                return roots[0];
            case EntryKind.Scene:
                var scene = new SceneDescription(_record.SceneName!);
                foreach (SceneObject root in roots)
                {
                    scene.AddRoot(root);
                }
                return scene;
            default:
                // The type name in the bundle's table and the one in the payload are stored
                // separately, and lookups rely on the first, so the two must agree.
                if (AssetTypes.NameOf(_objects[0].GetType()) != _entry.TypeName)
                {
                    throw new BundleFormatException($"the asset '{_entry.Name}' is listed as {_entry.TypeName} but holds a {_objects[0].GetType().FullName}");
                }
                return _objects[0];
        }
    }

    /// <summary>
    /// Creates an empty object with only its name set; Build fills its fields later. Resolve also
    /// accepts the template type name, which is refused here because scene objects come only from
    /// trees; problem is null in that case, hence the fallback text. Non-public constructors are
    /// allowed, matching the test for data-asset classes.
    /// </summary>
    EngineObject Create(ObjectRecord record)
    {
        Type? type = AssetTypes.Resolve(record.TypeName, out string? problem);
        if (type is null || type == typeof(SceneObject))
        {
            throw new BundleFormatException($"the asset '{_entry.Name}' holds an object of the class '{record.TypeName}' that cannot be created: {problem ?? "it is not an asset class"}");
        }
        var obj = (EngineObject)Activator.CreateInstance(type, nonPublic: true)!;
        obj.Name = record.Name;
        return obj;
    }

    /// <summary>
    /// Creates one tree and returns its root. Nodes must be stored parent first, because
    /// created[node.Parent] is read while the array is still filling: parents -1, 0, 1 give a root,
    /// its child and its grandchild.
    /// </summary>
    SceneObject CreateTree(NodeRecord[] nodes, List<(Component, FieldRecord[])> components)
    {
        Engine engine = Engine.Current
            ?? throw new BundleFormatException($"the template '{_entry.Name}' can only be loaded while an engine runs");
        var created = new SceneObject[nodes.Length];
        for (int i = 0; i < nodes.Length; i++)
        {
            NodeRecord node = nodes[i];
            SceneObject obj = node.Parent < 0 ? SceneObject.CreateTemplate(node.Name) : new SceneObject(node.Name, created[node.Parent].Node);
            created[i] = obj;
            // Layers run from 0 to 31, so 32 already raises and ends the build.
            if (node.Layer > 31)
            {
                throw new BundleFormatException($"the object '{node.Name}' of '{_entry.Name}' is on the layer {node.Layer}");
            }
            obj.Layer = node.Layer;
            obj.IsStatic = node.Static;
            obj.SetActive(node.Active);
            // The object is added before its components, in the same order in which IndexTree
            // numbers them when writing.
            _members.Add(obj);
            for (int c = 0; c < node.Components.Length; c++)
            {
                Component? component = AddComponent(engine, obj, node.Components[c], c);
                _members.Add(component);
                if (component is not null)
                {
                    components.Add((component, node.Components[c].Fields));
                }
            }
        }
        return created[0];
    }

    Component? AddComponent(Engine engine, SceneObject obj, ComponentRecord record, int position)
    {
        // The node class must be at position 0 and nowhere else. The one comparison catches both
        // faults: another class in first place, and a node class in a later one.
        bool isNode = record.ClassName is "Orvex.Node" or "Orvex.RectNode";
        if (isNode != (position == 0))
        {
            throw new BundleFormatException($"the object '{obj.Name}' of '{_entry.Name}' does not start with its node");
        }
        if (isNode)
        {
            // A plain node is taken from the object itself; only a RectNode has to be added.
            return record.ClassName == "Orvex.RectNode" ? obj.AddComponent<RectNode>() : obj.Node;
        }
        Type? type = engine.Types.FindComponent(record.ClassName);
        if (type is null)
        {
            Console.LogError($"'{_entry.Name}' uses the component class '{record.ClassName}' on '{obj.Name}', which is not registered; the component is left out.");
            return null;
        }
        // An exception raised while adding a component costs only that component. The null
        // returned holds its number in the member list, and references to it become empty.
        try
        {
            return obj.AddComponent(type);
        }
        catch (Exception ex)
        {
            Console.LogException(ex, $"adding {record.ClassName} to '{obj.Name}' of '{_entry.Name}'");
            return null;
        }
    }

    /// <summary>
    /// Finds the target of one fixup. Numbers come from the file, so they are checked against the
    /// lists first: with 5 members, 4 is the last valid index and 5 raises. A null result is
    /// allowed and leaves the reference empty.
    /// </summary>
    EngineObject? Resolve(object reference)
    {
        switch (reference)
        {
            case TreeRefValue tree:
                if (tree.Index >= _members.Count)
                {
                    throw new BundleFormatException($"'{_entry.Name}' refers to member {tree.Index} of a tree of {_members.Count}");
                }
                return _members[tree.Index];
            case LocalRefValue local:
                if (local.Index >= _objects.Length)
                {
                    throw new BundleFormatException($"'{_entry.Name}' refers to stored object {local.Index} of {_objects.Length}");
                }
                return _objects[local.Index];
            case ShaderNameValue shader:
                Shader? found = Shader.Find(shader.Name);
                if (found is null)
                {
                    Console.LogWarning($"'{_entry.Name}' uses the shader '{shader.Name}', which is not available; the reference is left empty.");
                }
                return found;
            default:
                return _resolve((AssetRef)reference);
        }
    }
}
