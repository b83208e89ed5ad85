using System.Numerics;
using System.Text;
using Orvex;

namespace Zorbit;

public static partial class ZTool
{
    /// <summary>Local position (0, 0, 0), no local rotation, local scale (1, 1, 1).</summary>
    public static void ResetLocalTransform(Node t)
    {
        ArgumentNullException.ThrowIfNull(t);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
    }

    /// <summary>
    /// Resets each local part whose flag is false: position to (0, 0, 0), rotation angles to (0, 0, 0), scale to
    /// (1, 1, 1); a true flag keeps that part.
    /// </summary>
    public static void ResetTransform(Node transform, bool selfPos = false, bool selfRotation = false, bool selfScale = false)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (!selfPos)
        {
            transform.LocalPosition = Vector3.Zero;
        }
        if (!selfRotation)
        {
            transform.LocalEulerAngles = Vector3.Zero;
        }
        if (!selfScale)
        {
            transform.LocalScale = Vector3.One;
        }
    }

    /// <summary>
    /// Puts <paramref name="child"/>'s node under <paramref name="parent"/>'s, keeping its world placement, then
    /// <see cref="ResetTransform"/> with the flags: by default the child ends at its parent's origin, unrotated, unit scale.
    /// </summary>
    public static void SetChild(SceneObject child, SceneObject parent, bool selfPos = false, bool selfRotation = false, bool selfScale = false)
    {
        ArgumentNullException.ThrowIfNull(child);
        ArgumentNullException.ThrowIfNull(parent);
        SetChild(child.Node, parent.Node, selfPos, selfRotation, selfScale);
    }

    /// <inheritdoc cref="SetChild(SceneObject, SceneObject, bool, bool, bool)"/>
    public static void SetChild(Node child, Node parent, bool selfPos = false, bool selfRotation = false, bool selfScale = false)
    {
        ArgumentNullException.ThrowIfNull(child);
        ArgumentNullException.ThrowIfNull(parent);
        child.SetParent(parent, worldPositionStays: true);
        ResetTransform(child, selfPos, selfRotation, selfScale);
    }

    /// <summary>Copies local position, rotation and scale from <paramref name="sourceTrans"/> to <paramref name="targetTrans"/>.</summary>
    public static void CopyTransformToTarget(Node sourceTrans, Node targetTrans)
    {
        ArgumentNullException.ThrowIfNull(sourceTrans);
        ArgumentNullException.ThrowIfNull(targetTrans);
        targetTrans.LocalPosition = sourceTrans.LocalPosition;
        targetTrans.LocalRotation = sourceTrans.LocalRotation;
        targetTrans.LocalScale = sourceTrans.LocalScale;
    }

    /// <summary>Sets the layer of <paramref name="go"/> and of every object below it.</summary>
    public static void SetLayer(SceneObject go, int layer)
    {
        ArgumentNullException.ThrowIfNull(go);
        go.Layer = layer;
        Node node = go.Node;
        for (int i = 0; i < node.ChildCount; i++)
        {
            SetLayer(node.GetChild(i).SceneObject, layer);
        }
    }

    /// <summary>Marks <paramref name="obj"/> and every object below it as static, breadth first.</summary>
    public static void SetStaticRecursively(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var queue = new Queue<Node>();
        queue.Enqueue(obj.Node);
        while (queue.Count > 0)
        {
            Node node = queue.Dequeue();
            node.SceneObject.IsStatic = true;
            for (int i = 0; i < node.ChildCount; i++)
            {
                queue.Enqueue(node.GetChild(i));
            }
        }
    }

    /// <summary>
    /// The first object below <paramref name="parent"/> named exactly <paramref name="name"/>, depth first: a match
    /// deep inside an earlier child wins over a later direct child. <paramref name="parent"/> itself is not compared.
    /// </summary>
    public static SceneObject? DFSFindObject(Node parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(name);
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Node child = parent.GetChild(i);
            if (child.Name == name)
            {
                return child.SceneObject;
            }
            if (DFSFindObject(child, name) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>
    /// <see cref="DFSFindObject"/> below <paramref name="findTrans"/>; a miss logs the error "Find ScemeObject Error: "
    /// with the name, whatever <paramref name="isLog"/> says, and gives null.
    /// </summary>
    public static SceneObject? GetSceneObject(string name, Node findTrans, bool isLog = true)
    {
        SceneObject? found = DFSFindObject(findTrans, name);
        if (found is null)
        {
            Log.Error("Find ScemeObject Error: {0}", name);
        }
        return found;
    }

    /// <summary>"/" and the node's name, then "/" and each ancestor's name going up: C under B under A gives /C/B/A.</summary>
    public static string GetRootPathName(Node transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var path = new StringBuilder();
        for (Node? node = transform; node is not null; node = node.Parent)
        {
            path.Append('/').Append(node.Name);
        }
        return path.ToString();
    }

    /// <summary><paramref name="obj"/> and every object below it, in pre-order: each object before its children, children in order.</summary>
    public static List<SceneObject> GetAllChild(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var all = new List<SceneObject>();
        AddWithChildren(obj.Node, all);
        return all;
    }

    /// <summary>Schedules every child object of <paramref name="go"/> for destruction and detaches it at once.</summary>
    public static void DestroySceneObjectChildren(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        while (go.Node.ChildCount > 0)
        {
            Node child = go.Node.GetChild(0);
            EngineObject.Destroy(child.SceneObject);
            child.SetParent(null);
        }
    }

    static void AddWithChildren(Node node, List<SceneObject> all)
    {
        all.Add(node.SceneObject);
        for (int i = 0; i < node.ChildCount; i++)
        {
            AddWithChildren(node.GetChild(i), all);
        }
    }
}
