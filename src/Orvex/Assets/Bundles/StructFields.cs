using System.Collections.Concurrent;
using System.Reflection;

namespace Orvex;

/// <summary>The instance fields of a plain struct (one without references), stored by name in declaration order.</summary>
internal static class StructFields
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> s_cache = new();

    public static FieldInfo[] Of(Type type) => s_cache.GetOrAdd(type, static t =>
        t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).OrderBy(static f => f.MetadataToken).ToArray());
}
