using System.Reflection;

namespace Orvex;

/// <summary>
/// Classes by namespace-qualified name ("Orvex.RectNode", "Game.PlayerController"), filled from assemblies
/// registered explicitly. Templates, scenes and <see cref="SceneObject.AddComponent(string)"/> create
/// components through it. The engine's own assembly is always registered. Nested classes are found under
/// "Outer+Inner" and "Outer.Inner".
/// </summary>
public sealed class TypeRegistry
{
    readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);
    readonly HashSet<Assembly> _assemblies = new();

    internal TypeRegistry() => RegisterAssembly(typeof(Engine).Assembly);

    /// <summary>Registers every named class, struct and enumeration of <paramref name="assembly"/>. Registering twice does nothing.</summary>
    public void RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        if (!_assemblies.Add(assembly))
        {
            return;
        }
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            types = ex.Types.Where(static t => t is not null).ToArray()!;
        }
        foreach (Type type in types)
        {
            if (type.IsGenericTypeDefinition || type.FullName is null || type.Name.StartsWith('<') || type.FullName.Contains('<'))
            {
                continue;
            }
            Register(type);
        }
    }

    /// <summary>Registers one type under its namespace-qualified name. A different type already registered under that name is kept, with a warning.</summary>
    public void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        string name = type.FullName ?? throw new ArgumentException($"'{type}' has no namespace-qualified name.", nameof(type));
        Add(name, type);
        if (name.Contains('+'))
        {
            Add(name.Replace('+', '.'), type);
        }
    }

    void Add(string name, Type type)
    {
        if (_types.TryGetValue(name, out Type? existing))
        {
            if (existing != type)
            {
                Console.LogWarning($"Two classes are named '{name}' ({existing.Assembly.GetName().Name} and {type.Assembly.GetName().Name}); the first one is kept.");
            }
            return;
        }
        _types.Add(name, type);
    }

    /// <summary>The type registered under <paramref name="name"/>, or null.</summary>
    public Type? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _types.GetValueOrDefault(name);
    }

    /// <summary>The concrete component class registered under <paramref name="name"/>, or null.</summary>
    public Type? FindComponent(string name) =>
        Find(name) is { IsAbstract: false } type && typeof(Component).IsAssignableFrom(type) ? type : null;
}
