namespace Orvex.Android;

/// <summary>
/// A Java class that the engine emulates for the Android bridge: its static methods and fields and its
/// constructor. Register it in <see cref="Engine.JavaClasses"/> to make it reachable through
/// <see cref="JavaClass"/> and <see cref="JavaObject"/> by its <see cref="Name"/>.
/// </summary>
/// <remarks>
/// Overrides dispatch on the member name and check the arguments; a name or an argument list the class
/// does not have ends in the base implementation, which raises what the Java bridge raises
/// (<see cref="JavaException"/> with "java.lang.NoSuchMethodError" or "java.lang.NoSuchFieldError").
/// Arguments arrive as strings, numbers, booleans, byte arrays, null and <see cref="EmulatedJavaObject"/>s.
/// </remarks>
public abstract class EmulatedJavaClass
{
    /// <summary>Creates the class named <paramref name="name"/>, fully qualified as in Java ("android.net.Uri").</summary>
    protected EmulatedJavaClass(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    /// <summary>The fully qualified Java class name.</summary>
    public string Name { get; }

    /// <summary>Runs the static method <paramref name="method"/>; the base raises "no such method".</summary>
    protected internal virtual object? CallStatic(string method, object?[] args) =>
        throw JavaException.NoSuchMethod(Name, method, isStatic: true, args);

    /// <summary>Reads the static field <paramref name="field"/>; the base raises "no such field".</summary>
    protected internal virtual object? GetStatic(string field) =>
        throw JavaException.NoSuchField(Name, field, isStatic: true);

    /// <summary>Creates an instance with the constructor taking <paramref name="args"/>; the base raises "no such method".</summary>
    protected internal virtual EmulatedJavaObject Construct(object?[] args) =>
        throw JavaException.NoSuchMethod(Name, "<init>", isStatic: false, args);

    /// <summary>True when <paramref name="args"/> is exactly one string or null, which it gives in <paramref name="value"/>.</summary>
    protected static bool IsOneString(object?[] args, out string? value)
    {
        value = args.Length == 1 ? args[0] as string : null;
        return args.Length == 1 && (args[0] is null || value is not null);
    }
}
