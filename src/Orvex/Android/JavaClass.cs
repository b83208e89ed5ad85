namespace Orvex.Android;

/// <summary>
/// A handle to a Java class of the Android side, found by its fully qualified name among the emulated
/// classes of <see cref="Engine.JavaClasses"/>: call its static methods and read its static fields.
/// </summary>
public sealed class JavaClass
{
    readonly EmulatedJavaClass _class;

    /// <summary>
    /// Finds the class named <paramref name="className"/> in the running engine; raises
    /// <see cref="JavaException"/> ("java.lang.ClassNotFoundException") when there is none.
    /// </summary>
    public JavaClass(string className)
    {
        ArgumentNullException.ThrowIfNull(className);
        _class = Engine.Require().JavaClasses.Require(className);
    }

    /// <summary>The fully qualified class name.</summary>
    public string ClassName => _class.Name;

    /// <summary>Calls the static method <paramref name="method"/> and returns its result as <typeparamref name="T"/>.</summary>
    /// <exception cref="JavaException">The class has no such method for these arguments and this return type, or the method raised.</exception>
    public T CallStatic<T>(string method, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(method);
        return JavaValues.FromJava<T>(_class.CallStatic(method, JavaValues.ToJava(args)), _class.Name, method);
    }

    /// <summary>Calls the static method <paramref name="method"/>, ignoring any result.</summary>
    /// <exception cref="JavaException">The class has no such method for these arguments, or the method raised.</exception>
    public void CallStatic(string method, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(method);
        _class.CallStatic(method, JavaValues.ToJava(args));
    }

    /// <summary>Reads the static field <paramref name="field"/> as <typeparamref name="T"/>.</summary>
    /// <exception cref="JavaException">The class has no such field of that type.</exception>
    public T GetStatic<T>(string field)
    {
        ArgumentNullException.ThrowIfNull(field);
        return JavaValues.FromJava<T>(_class.GetStatic(field), _class.Name, field);
    }
}
