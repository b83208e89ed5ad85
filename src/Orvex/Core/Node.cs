using System.Numerics;

namespace Orvex;

/// <summary>
/// The node of a scene object: its parent, its ordered children, and its position, rotation and scale
/// relative to the parent. Every scene object has exactly one node.
/// </summary>
/// <remarks>Conventions: +X right, +Y up, +Z forward; angles in degrees; rotations compose parent after child.</remarks>
public class Node : Component
{
    [SerializeField] internal Vector3 _localPosition;
    [SerializeField] internal Quaternion _localRotation = Quaternion.Identity;
    [SerializeField] internal Vector3 _localScale = Vector3.One;

    internal Node? _parent;
    internal readonly ChildList _children = new();

    /// <summary>Where this node sits in its parent's child list; kept by that list.</summary>
    internal int _siblingSlot = -1;
    Matrix4x4 _localToWorld = Matrix4x4.Identity;
    bool _worldDirty = true;

    internal Node()
    {
    }

    /// <summary>The parent node, or null for a root. Setting it keeps the world position (see <see cref="SetParent"/>).</summary>
    public Node? Parent
    {
        get => _parent;
        set => SetParent(value, worldPositionStays: true);
    }

    /// <summary>The topmost ancestor (this node when it is a root).</summary>
    public Node Root
    {
        get
        {
            Node node = this;
            while (node._parent is not null)
            {
                node = node._parent;
            }
            return node;
        }
    }

    /// <summary>Number of direct children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>The direct child at <paramref name="index"/> in sibling order.</summary>
    public Node GetChild(int index)
    {
        if ((uint)index >= (uint)_children.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"'{Name}' has {_children.Count} children.");
        }
        return _children[index];
    }

    /// <summary>True when this node is <paramref name="ancestor"/> or lies below it.</summary>
    public bool IsChildOf(Node ancestor)
    {
        ArgumentNullException.ThrowIfNull(ancestor);
        for (Node? node = this; node is not null; node = node._parent)
        {
            if (node == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Moves this node under <paramref name="parent"/> (null: to the root of its scene), as its last child.
    /// With <paramref name="worldPositionStays"/> the world position, rotation and scale are kept and the
    /// local values change; without it the local values are kept. The object's activation follows its
    /// new parent.
    /// </summary>
    public void SetParent(Node? parent, bool worldPositionStays = true)
    {
        SceneObject owner = SceneObject;
        owner.ThrowIfGone();
        if (parent == _parent)
        {
            return;
        }
        if (parent is not null)
        {
            SceneObject parentObject = parent.SceneObject;
            parentObject.ThrowIfGone();
            if (parent.IsChildOf(this))
            {
                throw new ArgumentException($"Cannot put '{Name}' under '{parent.Name}': that is the node itself or one of its children.", nameof(parent));
            }
            if (parentObject._destroying)
            {
                throw new InvalidOperationException($"Cannot put '{Name}' under '{parent.Name}', which is being destroyed.");
            }
            if (owner.IsTemplate != parentObject.IsTemplate || owner.IsLive != parentObject.IsLive)
            {
                throw new InvalidOperationException(
                    $"Cannot put '{Name}' under '{parent.Name}': a template and a scene object cannot be mixed; copy the template with Instantiate instead.");
            }
        }

        Vector3 worldPosition = default;
        Quaternion worldRotation = default;
        Vector3 worldScale = default;
        if (worldPositionStays)
        {
            worldPosition = Position;
            worldRotation = Rotation;
            worldScale = LossyScale;
        }

        Unlink();
        if (parent is not null)
        {
            LinkUnder(parent);
            SetSceneOfSubtree(parent.SceneObject._scene);
        }
        else
        {
            owner._scene?._roots.Add(owner);
        }

        if (worldPositionStays)
        {
            ApplyWorld(worldPosition, worldRotation, worldScale);
            if (this is RectNode rect)
            {
                rect.OnParentChangedKeepingPlace();
            }
        }
        else
        {
            OnParentChanged();
        }
        Activation.Refresh(owner);
    }

    /// <summary>This node's index among its siblings (among the root objects of its scene for a root).</summary>
    public int GetSiblingIndex()
    {
        if (_parent is not null)
        {
            return _parent._children.IndexOf(this);
        }
        return SceneObject._scene?._roots.IndexOf(SceneObject) ?? 0;
    }

    /// <summary>Moves this node to <paramref name="index"/> among its siblings, clamped to the valid range.</summary>
    public void SetSiblingIndex(int index)
    {
        SceneObject.ThrowIfGone();
        if (_parent is not null)
        {
            _parent._children.Move(this, index);
            SceneObject.Engine.LayoutListener?.ChildrenChanged(_parent);
        }
        else if (SceneObject._scene is { } scene)
        {
            scene._roots.Move(SceneObject, index);
        }
    }

    /// <summary>Moves this node before all its siblings.</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves this node after all its siblings.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Finds a node below this one by a path of child names separated by "/" ("Panel/OK"). Each step looks
    /// only at the direct children of the node reached so far, inactive ones included, and takes the first
    /// child with exactly that name. Null when a step finds nothing.
    /// </summary>
    public Node? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0)
        {
            return null;
        }
        Node current = this;
        ReadOnlySpan<char> rest = path;
        while (true)
        {
            int slash = rest.IndexOf('/');
            ReadOnlySpan<char> step = slash < 0 ? rest : rest[..slash];
            Node? next = null;
            foreach (Node child in current._children)
            {
                if (step.SequenceEqual(child.Name))
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
            if (slash < 0)
            {
                return current;
            }
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set => SetLocalPosition(value);
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkWorldDirty();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkWorldDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (see <see cref="EulerAngles"/>).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Orvex.EulerAngles.FromQuaternion(_localRotation);
        set => LocalRotation = Orvex.EulerAngles.ToQuaternion(value);
    }

    /// <summary>Position in world space.</summary>
    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>Rotation in world space.</summary>
    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : _parent.Rotation * _localRotation;
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => Orvex.EulerAngles.FromQuaternion(Rotation);
        set => Rotation = Orvex.EulerAngles.ToQuaternion(value);
    }

    /// <summary>The scale in world space, ignoring the skew that rotated, unevenly scaled parents cause.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    /// <summary>The node's +X axis in world space.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The node's +Y axis in world space.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>The node's +Z axis in world space.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>Maps points of this node's own space to world space (row-vector convention: <c>Vector3.Transform(p, m)</c>).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                Matrix4x4 local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = _parent is null ? local : local * _parent.LocalToWorldMatrix;
                _worldDirty = false;
            }
            return _localToWorld;
        }
    }

    /// <summary>Maps world-space points into this node's own space.</summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out Matrix4x4 inverse) ? inverse : default;

    /// <summary>Maps a point from this node's own space to world space.</summary>
    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    /// <summary>Maps a world-space point into this node's own space.</summary>
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>Rotates a direction from own space to world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    /// <summary>Rotates a world-space direction into own space (scale ignored).</summary>
    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Maps a vector from own space to world space, with scale and rotation but without position.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    internal virtual void SetLocalPosition(Vector3 value)
    {
        _localPosition = value;
        MarkWorldDirty();
    }

    /// <summary>Called after the parent changed while the local values were kept.</summary>
    internal virtual void OnParentChanged() => MarkWorldDirty();

    internal override void OnFieldsRestored()
    {
        _localRotation = Quaternion.Normalize(_localRotation);
        MarkWorldDirty();
    }

    internal void MarkWorldDirty()
    {
        if (_worldDirty)
        {
            return;
        }
        _worldDirty = true;
        foreach (Node child in _children)
        {
            child.MarkWorldDirty();
        }
    }

    void ApplyWorld(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (_parent is null)
        {
            _localRotation = rotation;
            _localScale = scale;
            MarkWorldDirty();
            SetLocalPosition(position);
            return;
        }
        Vector3 parentScale = _parent.LossyScale;
        _localRotation = Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * rotation);
        _localScale = new Vector3(Divide(scale.X, parentScale.X), Divide(scale.Y, parentScale.Y), Divide(scale.Z, parentScale.Z));
        MarkWorldDirty();
        SetLocalPosition(_parent.InverseTransformPoint(position));
    }

    static float Divide(float value, float by) => by == 0f ? 0f : value / by;

    /// <summary>Appends this (unlinked) node to <paramref name="parent"/>'s children.</summary>
    internal void LinkUnder(Node parent)
    {
        _parent = parent;
        parent._children.Add(this);
        _worldDirty = false;
        MarkWorldDirty();
        SceneObject.Engine.LayoutListener?.ChildrenChanged(parent);
    }

    /// <summary>Takes this node out of its parent's children, or its object out of its scene's roots.</summary>
    internal void Unlink()
    {
        if (_parent is { } parent)
        {
            parent._children.Remove(this);
            _parent = null;
            SceneObject.Engine.LayoutListener?.ChildrenChanged(parent);
        }
        else
        {
            SceneObject._scene?._roots.Remove(SceneObject);
        }
        MarkWorldDirty();
    }

    internal void SetSceneOfSubtree(Scene? scene)
    {
        SceneObject._scene = scene;
        foreach (Node child in _children)
        {
            child.SetSceneOfSubtree(scene);
        }
    }

    /// <summary>Replaces a plain node by a rectangular one that takes over its place, children and local values.</summary>
    internal static RectNode ConvertToRect(Node node)
    {
        SceneObject owner = node.SceneObject;
        RectNode rect = Construct<RectNode>(owner, typeof(RectNode));
        rect._localPosition = node._localPosition;
        rect._localRotation = node._localRotation;
        rect._localScale = node._localScale;
        if (node._parent is { } parent)
        {
            parent._children.Replace(node, rect);
            rect._parent = parent;
            owner.Engine.LayoutListener?.ChildrenChanged(parent);
        }
        Node[] children = node._children.ToArray();
        node._children.Clear();
        foreach (Node child in children)
        {
            child._parent = rect;
            rect._children.Add(child);
        }
        node._parent = null;
        node._destroyed = true;
        owner.ReplaceNode(rect);
        rect.AdoptLocalPosition();
        return rect;
    }
}
