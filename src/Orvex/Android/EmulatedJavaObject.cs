namespace Orvex.Android;

/// <summary>
/// An instance of an <see cref="EmulatedJavaClass"/>, handed to callers wrapped in a <see cref="JavaObject"/>.
/// Overrides dispatch on the method name; the base raises what the Java bridge raises for a missing method.
/// </summary>
public abstract class EmulatedJavaObject
{
    /// <summary>Creates an instance of <paramref name="javaClass"/>.</summary>
    protected EmulatedJavaObject(EmulatedJavaClass javaClass)
    {
        ArgumentNullException.ThrowIfNull(javaClass);
        Class = javaClass;
    }

    /// <summary>The class of this instance.</summary>
    public EmulatedJavaClass Class { get; }

    /// <summary>Runs the instance method <paramref name="method"/>; the base raises "no such method".</summary>
    protected internal virtual object? Call(string method, object?[] args) =>
        throw JavaException.NoSuchMethod(Class.Name, method, isStatic: false, args);
}
