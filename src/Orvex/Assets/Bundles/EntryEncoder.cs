/*
 * Encode numbers the tree members, writes the trees, then writes the stored objects into a second
 * buffer, because writing fields can add further objects to store. The value encoder calls back
 * into WriteReference, which takes the first form that fits: tree member, object stored here,
 * entry of this bundle, object embedded in another entry, built-in shader, external asset. What is
 * left is embedded in this entry. Embedding is also noted in the shared WriterState, so entries
 * encoded later refer to that copy instead of storing another.
 */
namespace Orvex;

/// <summary>
/// Writes the payload of one bundle entry: the objects stored inside the entry, then, for a template or a
/// scene, the tree of scene objects.
/// </summary>
/// <remarks>
/// <code>
/// payload   = count, object*, [template: tree | scene: name, count, tree*]
/// object    = type name, name, fields
/// tree      = count, (parent + 1 (0: root), name, flags (1 active, 2 static), layer, count, (class name, fields)*)*
/// fields    = count, (field name, value)*
/// </code>
/// A reference into a tree counts its scene objects and their components in tree order, each object
/// followed by its components; in a scene the count runs on across the roots.
/// </remarks>
internal sealed class EntryEncoder
{
    readonly WriterState _state;
    readonly int _entryIndex;
    readonly WriterEntry _entry;
    /// <summary>
    /// Position here is the number a LocalRef stores. The list grows while Encode walks it.
    /// </summary>
    readonly List<EngineObject> _embedded = new();
    /// <summary>
    /// Keyed by identity, so two distinct objects that compare equal keep separate numbers.
    /// </summary>
    readonly Dictionary<EngineObject, int> _local = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<EngineObject, int> _tree = new(ReferenceEqualityComparer.Instance);
    readonly ValueEncoder _values;
    /// <summary>
    /// Describes the object whose fields are being written, for the messages WriteReference raises.
    /// </summary>
    string _writing = "";

    public EntryEncoder(WriterState state, int entryIndex)
    {
        _state = state;
        _entryIndex = entryIndex;
        _entry = state.Entries[entryIndex];
        _values = new ValueEncoder(WriteReference, state.Compress);
    }

    public byte[] Encode()
    {
        var trees = new PayloadWriter();
        switch (_entry)
        {
            case { Scene: { } scene }:
                // All roots are numbered before any is written, so a component under the first
                // root can refer to an object under the last.
                foreach (SceneObject root in scene.Roots)
                {
                    IndexTree(root);
                }
                trees.WriteString(scene.Name);
                trees.WriteVarUInt((ulong)scene.Roots.Count);
                foreach (SceneObject root in scene.Roots)
                {
                    WriteTree(trees, root);
                }
                break;
            case { Asset: SceneObject template }:
                IndexTree(template);
                WriteTree(trees, template);
                break;
            default:
                // The main asset becomes number 0, which is where the builder expects it.
                Embed(_entry.Asset!);
                break;
        }

        var objects = new PayloadWriter();
        // Count is read again on each turn because WriteFields may embed more. If A refers to an
        // unlisted asset B, A is number 0, B is appended as 1 while A's fields are written, and
        // the next turn writes B. This runs after the trees, whose fields can embed assets too.
        for (int i = 0; i < _embedded.Count; i++)
        {
            EngineObject obj = _embedded[i];
            _writing = $"'{obj.Name}' ({obj.GetType().Name})";
            objects.WriteString(AssetTypes.NameOf(obj.GetType()));
            objects.WriteString(obj.Name);
            _values.WriteFields(objects, obj);
        }

        // The buffers are joined in the order they are read, objects before trees. The count is
        // known only now.
        var payload = new PayloadWriter(objects.Length + trees.Length + 8);
        payload.WriteVarUInt((ulong)_embedded.Count);
        payload.WriteBytes(objects.Written);
        payload.WriteBytes(trees.Written);
        return payload.ToArray();
    }

    /// <summary>
    /// Gives each object, then its living components, the next free number, depth first. A root
    /// with a node and one more component takes 0, 1 and 2, so its first child is 3. WriteTree must
    /// keep the same order and skip the same dead components, or stored references would point to
    /// the wrong members.
    /// </summary>
    void IndexTree(SceneObject obj)
    {
        _tree[obj] = _tree.Count;
        foreach (Component component in obj._components)
        {
            if (component.IsAlive)
            {
                _tree[component] = _tree.Count;
            }
        }
        for (int i = 0; i < obj.Node.ChildCount; i++)
        {
            IndexTree(obj.Node.GetChild(i).SceneObject);
        }
    }

    void WriteTree(PayloadWriter w, SceneObject root)
    {
        var objects = new List<(SceneObject Obj, int Parent)>();
        Flatten(root, -1, objects);
        w.WriteVarUInt((ulong)objects.Count);
        foreach ((SceneObject obj, int parent) in objects)
        {
            // Parents count scene objects only, not components, and start again in each tree. The
            // root's -1 is stored as 0, a child of the root as 1.
            w.WriteVarUInt((ulong)(parent + 1));
            w.WriteString(obj.Name);
            // An object that is both active and static gives 3.
            w.WriteByte((byte)((obj.ActiveSelf ? 1 : 0) | (obj.IsStatic ? 2 : 0)));
            w.WriteVarUInt((ulong)obj.Layer);
            Component[] components = obj._components.Where(static c => c.IsAlive).ToArray();
            w.WriteVarUInt((ulong)components.Length);
            foreach (Component component in components)
            {
                _writing = $"the {component.GetType().Name} of '{obj.Name}' in '{_entry.Name}'";
                w.WriteString(AssetTypes.NameOf(component.GetType()));
                _values.WriteFields(w, component);
            }
        }
    }

    /// <summary>
    /// Lists parents before their children, as the builder needs. A root with children A and B,
    /// where A has a child C, gives root -1, A 0, C 1, B 0.
    /// </summary>
    static void Flatten(SceneObject obj, int parent, List<(SceneObject, int)> into)
    {
        int self = into.Count;
        into.Add((obj, parent));
        for (int i = 0; i < obj.Node.ChildCount; i++)
        {
            Flatten(obj.Node.GetChild(i).SceneObject, self, into);
        }
    }

    /// <summary>
    /// Registers the object before its fields are written, so a cycle of references ends: the
    /// second meeting finds it in _local.
    /// </summary>
    int Embed(EngineObject obj)
    {
        int index = _embedded.Count;
        _embedded.Add(obj);
        _local[obj] = index;
        _state.EmbeddedIn[obj] = (_entryIndex, index);
        return index;
    }

    void WriteReference(PayloadWriter w, EngineObject obj)
    {
        if (_tree.TryGetValue(obj, out int member))
        {
            w.WriteByte((byte)ValueTag.TreeRef);
            w.WriteVarUInt((ulong)member);
            return;
        }
        if (_local.TryGetValue(obj, out int local))
        {
            w.WriteByte((byte)ValueTag.LocalRef);
            w.WriteVarUInt((ulong)local);
            return;
        }
        AssetRef? target = null;
        if (_state.EntryOf.TryGetValue(obj, out int entry))
        {
            // Sub-index 0 with an empty sub-type means the entry itself.
            target = new AssetRef("", _state.Entries[entry].Name, _state.Entries[entry].TypeName, 0, "", "");
        }
        else if (_state.EmbeddedIn.TryGetValue(obj, out (int Entry, int Index) home))
        {
            WriterEntry owner = _state.Entries[home.Entry];
            // Shifted by one because 0 stands for the entry itself: the object at position 2 is
            // stored as 3.
            target = new AssetRef("", owner.Name, owner.TypeName, home.Index + 1, AssetTypes.NameOf(obj.GetType()), obj.Name);
        }
        else if (obj is Shader { IsBuiltIn: true } shader)
        {
            w.WriteByte((byte)ValueTag.ShaderName);
            w.WriteString(shader.Name);
            return;
        }
        else if ((_state.Externals.GetValueOrDefault(obj) ?? AssetOrigins.Find(obj)) is { } external)
        {
            // An object loaded from the bundle being written again is found in it by name.
            bool sameBundle = string.Equals(external.Bundle, _state.BundleName, StringComparison.OrdinalIgnoreCase);
            target = sameBundle ? external.ToRef() with { Bundle = "" } : external.ToRef();
            if (!sameBundle)
            {
                // Only another bundle becomes a dependency; a reference into the bundle being
                // written carries an empty bundle name.
                _state.Dependencies.Add(external.Bundle);
            }
        }
        if (target is not null)
        {
            w.WriteByte((byte)ValueTag.AssetRef);
            target.Write(w);
            return;
        }
        // Scene objects and components can be stored only as part of a tree, so one that no
        // earlier case matched cannot be embedded.
        if (obj is SceneObject or Component)
        {
            throw new InvalidOperationException($"{_writing} refers to '{obj.Name}' ({obj.GetType().Name}), which lies outside its tree and is not an asset of this bundle or one marked with AddExternal.");
        }
        if (!AssetTypes.IsObjectAsset(obj.GetType()))
        {
            throw new InvalidOperationException($"{_writing} refers to '{obj.Name}', a {obj.GetType().FullName}, which bundles do not store.");
        }
        // Only the number is written here; Encode's loop writes the object's fields later.
        w.WriteByte((byte)ValueTag.LocalRef);
        w.WriteVarUInt((ulong)Embed(obj));
    }
}
