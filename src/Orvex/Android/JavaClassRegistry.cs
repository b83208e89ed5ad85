namespace Orvex.Android;

/// <summary>
/// The emulated Java classes of the running application, by fully qualified name. On the Android profile
/// the engine registers <see cref="AndroidHelper"/> over the application package and the classes a game
/// shares with (<see cref="AndroidIntentClass"/>, <see cref="AndroidUriClass"/>, <see cref="OrvexPlayerClass"/>);
/// the host registers the others it emulates. Use it from the frame thread.
/// </summary>
public sealed class JavaClassRegistry
{
    readonly Dictionary<string, EmulatedJavaClass> _classes = new(StringComparer.Ordinal);

    internal JavaClassRegistry(ApplicationSettings settings)
    {
        if (settings.Platform == DevicePlatform.Android)
        {
            Register(new AndroidHelper(settings.DataPath));
            AndroidShareClasses.Register(this);
        }
    }

    /// <summary>Makes <paramref name="javaClass"/> reachable by its name; a class of the same name must not be registered yet.</summary>
    public void Register(EmulatedJavaClass javaClass)
    {
        ArgumentNullException.ThrowIfNull(javaClass);
        if (!_classes.TryAdd(javaClass.Name, javaClass))
        {
            throw new ArgumentException($"A Java class named '{javaClass.Name}' is already registered.", nameof(javaClass));
        }
    }

    /// <summary>Removes the class named <paramref name="name"/>; false when there was none.</summary>
    public bool Unregister(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _classes.Remove(name);
    }

    /// <summary>The class named <paramref name="name"/> (exact case), or null.</summary>
    public EmulatedJavaClass? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _classes.GetValueOrDefault(name);
    }

    internal EmulatedJavaClass Require(string name) => Find(name) ?? throw JavaException.ClassNotFound(name);
}
