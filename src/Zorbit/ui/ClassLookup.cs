using System.Reflection;

namespace Zorbit.UI;

/// <summary>
/// Finds classes named in settings and by naming rules: the shell's own classes first, then the
/// application's, then every other loaded code module; the first match wins.
/// </summary>
internal static class ClassLookup
{
    static readonly Dictionary<string, Type?> s_byFullName = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Type?> s_bySimpleName = new(StringComparer.Ordinal);

    /// <summary>The class with the namespace-qualified name <paramref name="fullName"/>, or null.</summary>
    public static Type? ByFullName(string fullName)
    {
        lock (s_byFullName)
        {
            if (!s_byFullName.TryGetValue(fullName, out Type? type))
            {
                type = Search(assembly => assembly.GetType(fullName, throwOnError: false));
                if (type is not null)
                {
                    s_byFullName[fullName] = type;
                }
            }
            return type;
        }
    }

    /// <summary>The class whose name without namespace is <paramref name="name"/>, or null.</summary>
    public static Type? BySimpleName(string name)
    {
        lock (s_bySimpleName)
        {
            if (!s_bySimpleName.TryGetValue(name, out Type? type))
            {
                type = Search(assembly => TypesOf(assembly).FirstOrDefault(t => t.Name == name && !t.IsGenericTypeDefinition));
                if (type is not null)
                {
                    s_bySimpleName[name] = type;
                }
            }
            return type;
        }
    }

    static Type? Search(Func<Assembly, Type?> find)
    {
        foreach (Assembly assembly in SearchOrder())
        {
            if (find(assembly) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    static IEnumerable<Assembly> SearchOrder()
    {
        Assembly own = typeof(ClassLookup).Assembly;
        Assembly? entry = Assembly.GetEntryAssembly();
        yield return own;
        if (entry is not null && entry != own)
        {
            yield return entry;
        }
        foreach (Assembly assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly != own && assembly != entry && !assembly.IsDynamic)
            {
                yield return assembly;
            }
        }
    }

    static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return ex.Types.Where(static t => t is not null)!;
        }
    }
}
