namespace Orvex.Android;

/// <summary>
/// An error raised on the Java side of the Android bridge, reported as Java reports it: the Java exception
/// class followed by its message, for example "java.lang.ClassNotFoundException: com.example.Missing".
/// </summary>
public sealed class JavaException : Exception
{
    /// <summary>Creates the error of Java exception class <paramref name="javaClass"/> with <paramref name="detail"/>.</summary>
    public JavaException(string javaClass, string detail, Exception? innerException = null)
        : base($"{javaClass}: {detail}", innerException)
    {
        JavaClass = javaClass;
    }

    /// <summary>The Java exception class, such as "java.lang.NoSuchMethodError".</summary>
    public string JavaClass { get; }

    internal static JavaException ClassNotFound(string className) =>
        new("java.lang.ClassNotFoundException", className);

    internal static JavaException NoSuchMethod(string className, string method, bool isStatic, object?[] args) =>
        new("java.lang.NoSuchMethodError",
            $"no {(isStatic ? "static " : "")}method with name='{method}' and arguments ({ArgumentTypes(args)}) in class {className}");

    internal static JavaException NoSuchField(string className, string field, bool isStatic) =>
        new("java.lang.NoSuchFieldError", $"no {(isStatic ? "static " : "")}field with name='{field}' in class {className}");

    internal static JavaException WrongReturnType(string className, string member, object? value, Type wanted) =>
        new("java.lang.NoSuchMethodError",
            $"'{member}' of class {className} gives {(value is null ? "null" : value.GetType().Name)}, not {wanted.Name}");

    static string ArgumentTypes(object?[] args) =>
        string.Join(", ", args.Select(static a => a switch
        {
            null => "null",
            EmulatedJavaObject o => o.Class.Name,
            _ => a.GetType().Name,
        }));
}
