using Orvex;

namespace Zorbit;

/// <summary>
/// The framework's component base: cached references to its own node and scene object, notifications
/// of its destruction and of the application's quit, a per-instance time factor and deferred deletion.
/// </summary>
/// <remarks>
/// Subclasses that override <see cref="OnDestroy"/> or <see cref="OnApplicationQuit"/> call the base
/// so the notifications still go out. The engine calls OnDestroy only for components whose creation
/// handler has run, so a component on an object that was never active sends no destroy notification.
/// </remarks>
public abstract class ZBehaviour : Behaviour
{
    static Engine? s_quitEngine;

    Node? _cachedTransform;
    SceneObject? _cachedSceneObject;

    /// <summary>Called with this component when it is destroyed.</summary>
    public event Action<ZBehaviour>? DestroyEvent;

    /// <summary>Called with every framework component that is destroyed, after its own <see cref="DestroyEvent"/>.</summary>
    public static event Action<ZBehaviour>? StaticDestroyEvent;

    /// <summary>Called once when the application quits.</summary>
    public static event Action? ApplicationQuitEvent;

    /// <summary>True once the running application has begun to quit; deletions are then skipped.</summary>
    public static bool IsApplicationQuited => s_quitEngine is not null && ReferenceEquals(s_quitEngine, Engine.Current);

    /// <summary>A time factor of this component for its own animations; 1 by default.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>This component's node, looked up once.</summary>
    public Node CachedTransform => _cachedTransform ??= Node;

    /// <summary>This component's scene object, looked up once.</summary>
    public SceneObject CachedSceneObject => _cachedSceneObject ??= SceneObject;

    /// <summary>Destroys this component's scene object at the end of the frame; nothing once the application is quitting.</summary>
    public void Delete() => Delete(0f);

    /// <summary>
    /// Destroys this component's scene object <paramref name="delay"/> seconds of game time from now (0: at
    /// the end of the frame); nothing once the application is quitting.
    /// </summary>
    public void Delete(float delay)
    {
        if (IsApplicationQuited)
        {
            return;
        }
        Destroy(CachedSceneObject, delay);
    }

    /// <summary>Destroys only this component, at the end of the frame; its scene object stays.</summary>
    public void DeleteSelf() => Destroy(this);

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        DestroyEvent?.Invoke(this);
        StaticDestroyEvent?.Invoke(this);
    }

    /// <inheritdoc/>
    protected override void OnApplicationQuit()
    {
        if (IsApplicationQuited)
        {
            return;
        }
        s_quitEngine = Engine.Current;
        Log.Info("OnApplicationQuit!");
        ApplicationQuitEvent?.Invoke();
    }
}
