using Orvex;

namespace ZorbitSuite;

/// <summary>
/// A process-wide, in-memory key–value store through which scripts share state between windows and
/// modules. A key may get its own getter and setter, and listeners that hear about every write. Nothing
/// is persisted: the store starts empty at each launch, and with each new engine a host starts in the same
/// process (its listeners and values belong to the run that made them). Frame thread only.
/// </summary>
public static class Cookie
{
    static readonly Dictionary<string, object?> _hashtable = new(StringComparer.Ordinal);
    static readonly Dictionary<string, CookieGetter?> _getters = new(StringComparer.Ordinal);
    static readonly Dictionary<string, CookieSetter?> _setters = new(StringComparer.Ordinal);
    static readonly Dictionary<string, List<CookieSetListener>> _setListeners = new(StringComparer.Ordinal);
    static Engine? s_run;

    /// <summary>
    /// Gives <paramref name="key"/> its own getter and setter (either may be null: the default is used). A key
    /// can be defined once.
    /// </summary>
    /// <exception cref="InvalidOperationException">The key already has a definition.</exception>
    public static void Define(string key, CookieGetter? getter, CookieSetter? setter)
    {
        StartRunIfNew();
        ArgumentNullException.ThrowIfNull(key);
        if (_getters.ContainsKey(key))
        {
            throw new InvalidOperationException("Duplicated getter of : " + key);
        }
        if (_setters.ContainsKey(key))
        {
            throw new InvalidOperationException("Duplicated setter of : " + key);
        }
        _getters[key] = getter;
        _setters[key] = setter;
    }

    /// <summary>Writes <paramref name="value"/> through the key's setter, then tells the key's listeners in the order they were added.</summary>
    public static void Set(string key, object? value)
    {
        StartRunIfNew();
        ArgumentNullException.ThrowIfNull(key);
        CookieSetter setter = _setters.GetValueOrDefault(key) ?? DefaultSetter;
        setter(key, value);
        if (_setListeners.TryGetValue(key, out List<CookieSetListener>? listeners))
        {
            foreach (CookieSetListener listener in listeners.ToArray())
            {
                listener();
            }
        }
    }

    /// <summary>The value under <paramref name="key"/> through its getter; null with the warning "not find key {0}" when the key holds nothing.</summary>
    public static object? Get(string key)
    {
        StartRunIfNew();
        ArgumentNullException.ThrowIfNull(key);
        CookieGetter getter = _getters.GetValueOrDefault(key) ?? DefaultGetter;
        if (!_hashtable.TryGetValue(key, out object? value))
        {
            Zorbit.Log.Warning("not find key {0}", key);
            return null;
        }
        return getter(value);
    }

    /// <summary>As <see cref="Get(string)"/>, or the result of <paramref name="ifNullSetDefault"/> (not stored) when the key holds nothing.</summary>
    public static object? Get(string key, IfNullGetter ifNullSetDefault)
    {
        StartRunIfNew();
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(ifNullSetDefault);
        return _hashtable.ContainsKey(key) ? Get(key) : ifNullSetDefault();
    }

    /// <summary>Adds a listener told after every write of <paramref name="key"/>.</summary>
    /// <exception cref="NullReferenceException">The listener is absent.</exception>
    /// <exception cref="InvalidOperationException">The listener is already registered for the key.</exception>
    public static void AddSetListener(string key, CookieSetListener listener)
    {
        StartRunIfNew();
        ArgumentNullException.ThrowIfNull(key);
        if (listener is null)
        {
            throw new NullReferenceException("CookieSetListener cannot be null!");
        }
        List<CookieSetListener> listeners = ListenersOf(key);
        if (listeners.Contains(listener))
        {
            throw new InvalidOperationException("Duplicated set listner");
        }
        listeners.Add(listener);
    }

    /// <summary>Removes the first registration of <paramref name="listener"/> for <paramref name="key"/>.</summary>
    /// <exception cref="InvalidOperationException">The listener is not registered for the key.</exception>
    public static void RemoveSetListner(string key, CookieSetListener listener)
    {
        StartRunIfNew();
        ArgumentNullException.ThrowIfNull(key);
        if (!ListenersOf(key).Remove(listener))
        {
            throw new InvalidOperationException("Not exist listener");
        }
    }

    /// <summary>The read used for keys without their own getter: the stored value unchanged.</summary>
    public static object? DefaultGetter(object? srcValue) => srcValue;

    static void StartRunIfNew()
    {
        if (ReferenceEquals(s_run, Engine.Current))
        {
            return;
        }
        s_run = Engine.Current;
        _hashtable.Clear();
        _getters.Clear();
        _setters.Clear();
        _setListeners.Clear();
    }

    /// <summary>The write used for keys without their own setter: stores the value, replacing any earlier one.</summary>
    public static void DefaultSetter(string key, object? setValue) => _hashtable[key] = setValue;

    static List<CookieSetListener> ListenersOf(string key)
    {
        if (!_setListeners.TryGetValue(key, out List<CookieSetListener>? listeners))
        {
            listeners = new List<CookieSetListener>();
            _setListeners.Add(key, listeners);
        }
        return listeners;
    }
}
