namespace Orvex.Android;

/// <summary>
/// A handle to a Java object of the Android side: one created here with a constructor, or one a method or
/// field handed back. Call its methods by name.
/// </summary>
public sealed class JavaObject
{
    /// <summary>
    /// Creates an instance of the class named <paramref name="className"/> with the constructor taking
    /// <paramref name="args"/>; raises <see cref="JavaException"/> when there is no such class or constructor.
    /// </summary>
    public JavaObject(string className, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(className);
        Instance = Engine.Require().JavaClasses.Require(className).Construct(JavaValues.ToJava(args));
    }

    internal JavaObject(EmulatedJavaObject instance)
    {
        Instance = instance;
    }

    /// <summary>The fully qualified name of the object's class.</summary>
    public string ClassName => Instance.Class.Name;

    internal EmulatedJavaObject Instance { get; }

    /// <summary>Calls the method <paramref name="method"/> and returns its result as <typeparamref name="T"/>.</summary>
    /// <exception cref="JavaException">The object has no such method for these arguments and this return type, or the method raised.</exception>
    public T Call<T>(string method, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(method);
        return JavaValues.FromJava<T>(Instance.Call(method, JavaValues.ToJava(args)), Instance.Class.Name, method);
    }

    /// <summary>Calls the method <paramref name="method"/>, ignoring any result.</summary>
    /// <exception cref="JavaException">The object has no such method for these arguments, or the method raised.</exception>
    public void Call(string method, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(method);
        Instance.Call(method, JavaValues.ToJava(args));
    }
}
