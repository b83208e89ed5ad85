using System.Collections.Concurrent;
using System.Reflection;

namespace Orvex;

/// <summary>Finds the public methods that receive <see cref="SceneObject.SendMessage"/>, cached per class and name.</summary>
internal static class MessageReceivers
{
    static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> s_cache = new();

    /// <summary>
    /// The method of <paramref name="type"/> named <paramref name="name"/> that takes <paramref name="argument"/>
    /// (one parameter it fits) or nothing; the one-parameter form wins when the argument is given.
    /// </summary>
    public static MethodInfo? Find(Type type, string name, object? argument)
    {
        MethodInfo[] candidates = s_cache.GetOrAdd((type, name), static key =>
            key.Item1.GetMethods(BindingFlags.Instance | BindingFlags.Public)
                .Where(m => m.Name == key.Item2 && !m.IsGenericMethodDefinition && m.GetParameters().Length <= 1)
                .OrderByDescending(m => m.GetParameters().Length)
                .ToArray());
        MethodInfo? withoutParameter = null;
        foreach (MethodInfo method in candidates)
        {
            ParameterInfo[] parameters = method.GetParameters();
            if (parameters.Length == 0)
            {
                withoutParameter ??= method;
                continue;
            }
            Type parameterType = parameters[0].ParameterType;
            bool fits = argument is null
                ? !parameterType.IsValueType || Nullable.GetUnderlyingType(parameterType) is not null
                : parameterType.IsInstanceOfType(argument);
            if (fits && (argument is not null || withoutParameter is null))
            {
                return method;
            }
        }
        return withoutParameter;
    }
}
