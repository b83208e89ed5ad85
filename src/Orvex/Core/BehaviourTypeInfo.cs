/*
 * Works out by reflection which frame handlers a behaviour class overrides, and keeps one answer
 * per type in a static cache that callers reach through Of.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Orvex;

/// <summary>Which per-frame handlers a behaviour class overrides, so that the frame loop only calls those.</summary>
internal sealed class BehaviourTypeInfo
{
    static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> s_cache = new();

    BehaviourTypeInfo(Type type)
    {
        HasUpdate = Overrides(type, "Update", Type.EmptyTypes);
        HasLateUpdate = Overrides(type, "LateUpdate", Type.EmptyTypes);
        HasFocus = Overrides(type, "OnApplicationFocus", [typeof(bool)]);
        HasQuit = Overrides(type, "OnApplicationQuit", Type.EmptyTypes);
    }

    public bool HasUpdate { get; }
    public bool HasLateUpdate { get; }
    public bool HasFocus { get; }
    public bool HasQuit { get; }

    /// <summary>
    /// Any index other than the first three answers for Quit, so a new list needs its own arm here.
    /// </summary>
    public bool Has(int list) => list switch
    {
        BehaviourLists.Update => HasUpdate,
        BehaviourLists.LateUpdate => HasLateUpdate,
        BehaviourLists.Focus => HasFocus,
        _ => HasQuit,
    };

    public static BehaviourTypeInfo Of(Type type) => s_cache.GetOrAdd(type, static t => new BehaviourTypeInfo(t));

    static bool Overrides(Type type, string name, Type[] parameters)
    {
        MethodInfo? method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        // The base definition must sit on Behaviour, which rules out a same-named method that
        // hides the handler. The declaring type must differ, which rules out a class that merely
        // inherits it.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
