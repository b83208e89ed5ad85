namespace Orvex.Android;

/// <summary>Turns values between the C# side of the bridge and the emulated Java side.</summary>
internal static class JavaValues
{
    /// <summary>
    /// The arguments as the Java side sees them: <see cref="JavaObject"/>s unwrapped. A null array stands
    /// for one null argument, which is what a caller passing null to a params list means.
    /// </summary>
    public static object?[] ToJava(object?[]? args)
    {
        if (args is null)
        {
            return [null];
        }
        object?[] converted = args;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] is JavaObject wrapped)
            {
                if (ReferenceEquals(converted, args))
                {
                    converted = (object?[])args.Clone();
                }
                converted[i] = wrapped.Instance;
            }
        }
        return converted;
    }

    /// <summary>
    /// A result as <typeparamref name="T"/>. As in Java, the return type is part of the member's signature:
    /// a value of another type (other than null for a reference type) means there is no such member.
    /// </summary>
    public static T FromJava<T>(object? value, string className, string member)
    {
        switch (value)
        {
            case T same:
                return same;
            case EmulatedJavaObject instance when typeof(T) == typeof(JavaObject):
                return (T)(object)new JavaObject(instance);
            case null when default(T) is null:
                return default!;
            default:
                throw JavaException.WrongReturnType(className, member, value, typeof(T));
        }
    }
}
