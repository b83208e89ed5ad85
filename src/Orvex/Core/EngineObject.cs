using System.Threading;

namespace Orvex;

/// <summary>
/// Base of everything the engine owns: scene objects, their components and assets.
/// An engine object has a name and an instance id, and stays alive until it is destroyed.
/// </summary>
public abstract class EngineObject
{
    static int s_nextInstanceId;

    string _name = "";
    internal bool _destroyed;

    /// <summary>Creates the object and gives it a fresh instance id.</summary>
    private protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref s_nextInstanceId);
    }

    /// <summary>The object's name. A component's name is the name of its scene object.</summary>
    public string Name
    {
        get => GetName();
        set => SetName(value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>A number unique to this object for the whole run of the process.</summary>
    public int InstanceId { get; }

    /// <summary>
    /// False once the object has been destroyed. This is the test to use wherever an object may
    /// have gone: a destroyed object keeps its name for messages but must not be used otherwise.
    /// </summary>
    public bool IsAlive => !_destroyed;

    /// <summary>True when <paramref name="obj"/> is present and has not been destroyed.</summary>
    public static bool Exists([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj._destroyed;

    internal virtual string GetName() => _name;

    internal virtual void SetName(string name) => _name = name;

    /// <summary>
    /// Makes a copy of <paramref name="original"/>. A scene object is copied with its whole tree of
    /// children and components; a component copies its scene object's tree and the copy of that
    /// component is returned. Every serialised field is copied; references to objects inside the copied
    /// tree point at their copies, references outside it are kept. The copy is placed at the root of the
    /// active scene, keeps the original's active state and runs its creation handlers when it is active.
    /// </summary>
    public static T Instantiate<T>(T original) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        return (T)ObjectCopier.Instantiate(original, null);
    }

    /// <summary>
    /// Like <see cref="Instantiate{T}(T)"/>, with the copy placed under <paramref name="parent"/>. The copy
    /// keeps its local position, rotation and scale, now relative to the new parent.
    /// </summary>
    public static T Instantiate<T>(T original, Node parent) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        ArgumentNullException.ThrowIfNull(parent);
        return (T)ObjectCopier.Instantiate(original, parent);
    }

    /// <summary>
    /// Destroys <paramref name="obj"/> at the end of the frame, or <paramref name="delaySeconds"/> seconds
    /// of game time later (at the end of the frame in which that time has come). Destroying a scene
    /// object destroys its children; destroying a component removes it from its object. Until then the
    /// object stays alive. A scene object's node cannot be destroyed on its own.
    /// </summary>
    public static void Destroy(EngineObject obj, float delaySeconds = 0f)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj is Node node)
        {
            throw new InvalidOperationException($"The node of '{node.Name}' cannot be destroyed on its own; destroy its scene object instead.");
        }
        if (obj._destroyed)
        {
            return;
        }
        Engine.Require().Destroyer.Schedule(obj, delaySeconds);
    }

    /// <summary>
    /// Destroys <paramref name="obj"/> now: its handlers (OnDisable, OnDestroy) run inside this call and it
    /// tests as absent when the call returns.
    /// </summary>
    public static void DestroyImmediate(EngineObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj is Node node)
        {
            throw new InvalidOperationException($"The node of '{node.Name}' cannot be destroyed on its own; destroy its scene object instead.");
        }
        obj.DestroyNow();
    }

    /// <summary>
    /// Keeps a root scene object (or the object of a component) alive when scenes are unloaded or
    /// replaced: it moves into the set of objects that survive scene changes.
    /// </summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        SceneObject sceneObject = obj switch
        {
            SceneObject so => so,
            Component c => c.SceneObject,
            _ => throw new ArgumentException($"'{obj.Name}' ({obj.GetType().Name}) is not a scene object or component; only those can survive scene changes.", nameof(obj)),
        };
        sceneObject.Engine.World.KeepAcrossSceneChanges(sceneObject);
    }

    /// <summary>Runs the destruction of this object now.</summary>
    internal virtual void DestroyNow() => _destroyed = true;

    /// <summary>Shows the name and the kind of the object.</summary>
    public override string ToString() => $"{Name} ({GetType().Name})";
}
