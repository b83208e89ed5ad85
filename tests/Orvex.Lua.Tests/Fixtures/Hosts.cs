/*
 * Host types that the Lua tests call through the bindings, shaped to cover overloads, defaults,
 * out and ref parameters, delegates, events, extensions and integer widths. Most methods return a
 * value that shows which overload ran or what argument arrived, so a script can check the
 * conversion from its result alone. TestBindings decides which members Lua sees. Counter.Created
 * and the list in Listeners are static and carry over from one environment to the next.
 */
namespace Orvex.Lua.Tests.Fixtures;

public enum Mode
{
    Async = 0,
    Sync = 1,
}

public delegate bool Check(int value);

public delegate void Listener();

/// <summary>Members of every shape the registry has to express.</summary>
public class Counter
{
    /// <summary>
    /// Grows with every Counter made in the process and is never reset here, so compare it before
    /// and after.
    /// </summary>
    public static int Created;

    public int Total;

    public object? Stored;

    public Counter()
    {
        Created++;
    }

    /// <summary>
    /// Chains to the parameterless constructor, so Created goes up once whichever one is used.
    /// </summary>
    public Counter(int start)
        : this()
    {
        Value = start;
    }

    public event Action<int>? Changed;

    public int Value { get; set; }

    public int ReadOnly => 7;

    public Action<string>? OnText { get; set; }

    public static string Shared { get; set; } = "";

    public static Counter Make(int start) => new(start);

    public int Add(int a, int b) => a + b;

    /// <summary>
    /// Raises Changed with the new value after storing it. Setting Value directly raises nothing.
    /// </summary>
    public int Increment()
    {
        Value++;
        Changed?.Invoke(Value);
        return Value;
    }

    /// <summary>
    /// Each overload names its own parameter types, so the result tells which one the binding
    /// chose.
    /// </summary>
    public string Pick(int a) => "int";
    public string Pick(double a) => "double";
    public string Pick(string a) => "string";
    public string Pick(int a, int b) => "int,int";
    public string Pick(Counter c) => "counter";
    public string Pick(Vector3 v) => "vector3";
    public string Pick(Vector2 v) => "vector2";

    /// <summary>
    /// With only a path given, "a" comes back as "a:Async:3".
    /// </summary>
    public string Load(string path, Mode mode = Mode.Async, int retries = 3) => $"{path}:{mode}:{retries}";

    /// <summary>
    /// A null part is written as "nil", so a nil among the arguments stays visible.
    /// </summary>
    public string Join(string separator, params object?[] parts) => string.Join(separator, parts.Select(p => p?.ToString() ?? "nil"));

    /// <summary>
    /// 7 by 2 gives true, 3 and 1. A zero divisor gives false with both results set to 0, and
    /// nothing is thrown.
    /// </summary>
    public bool TryDivide(int a, int b, out int quotient, out int remainder)
    {
        if (b == 0)
        {
            quotient = remainder = 0;
            return false;
        }
        quotient = a / b;
        remainder = a % b;
        return true;
    }

    public void Swap(ref int a, ref int b) => (a, b) = (b, a);

    public void Fail(string message) => throw new InvalidOperationException(message);

    public string Secret() => "hidden";

    /// <summary>
    /// TestBindings blacklists this overload by its int parameter, while the one without parameters
    /// stays bound.
    /// </summary>
    public string Secret(int level) => "level " + level;

    public int Apply(Func<int, int> function, int value) => function(value);

    /// <summary>
    /// Takes a named delegate type where Apply takes a Func, so a Lua function has to convert to
    /// both kinds.
    /// </summary>
    public bool Test(Check check, int value) => check(value);

    /// <summary>
    /// Counts from 1 to count inclusive; a count of 0 or less calls nothing.
    /// </summary>
    public void Each(int count, Action<int> action)
    {
        for (int i = 1; i <= count; i++)
        {
            action(i);
        }
    }

    public Counter? Self() => this;

    public object? Echo(object? value) => value;

    public int[] Range(int count) => Enumerable.Range(1, count).ToArray();

    public int Sum(int[] values) => values.Sum();

    /// <summary>
    /// Not among the members that TestBindings lists.
    /// </summary>
    public Type Reflect() => GetType();
}

public sealed class SpecialCounter : Counter
{
    public string Special() => "special";
}

/// <summary>A listener registry shaped like the shell's key listeners.</summary>
public static class Listeners
{
    /// <summary>
    /// Static, so listeners stay registered until they are removed or Clear is called.
    /// </summary>
    private static readonly List<Listener> Registered = [];

    public static int Count => Registered.Count;

    public static void Add(Listener listener)
    {
        // Delegates compare by target and method. A Lua function must therefore reach Add and
        // Remove as equal delegates, or the duplicate goes unseen here and Remove throws.
        if (Registered.Contains(listener))
        {
            throw new InvalidOperationException("Duplicated set listner");
        }
        Registered.Add(listener);
    }

    public static void Remove(Listener listener)
    {
        if (!Registered.Remove(listener))
        {
            throw new InvalidOperationException("Not exist listener");
        }
    }

    public static void Fire()
    {
        // Goes through a copy, so a listener may add or remove listeners while it is being called.
        foreach (Listener listener in Registered.ToArray())
        {
            listener();
        }
    }

    /// <summary>
    /// Not bound for Lua; it lets host code reset the shared list.
    /// </summary>
    public static void Clear() => Registered.Clear();
}

public static class CounterExtensions
{
    public static int Doubled(this Counter counter) => counter.Value * 2;

    /// <summary>
    /// The squared length: (1, 2, 2) gives 1 + 4 + 4 = 9.
    /// </summary>
    public static float Length2(this Vector3 v) => v.x * v.x + v.y * v.y + v.z * v.z;

    /// <summary>
    /// Throws FormatException when the text is not a whole number.
    /// </summary>
    public static int ToInt32(this string text) => int.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>A class without namespace-like path: reached as a plain global.</summary>
public static class Game
{
    public static string Name => "zorbit";
}

/// <summary>
/// TestBindings does not register this type.
/// </summary>
public sealed class Unlisted
{
    public string Name => "unlisted";
}

/// <summary>Parameters and results of every integer width, and a string parameter that numbers reach.</summary>
public static class Widths
{
    public static string Short(short value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string UShort(ushort value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string Byte(byte value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string SByte(sbyte value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string UInt(uint value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string ULong(ulong value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static ulong Unsigned(ulong value) => value;

    /// <summary>
    /// Larger than a signed 64-bit integer can hold, so it tests how Lua carries the top of the
    /// range.
    /// </summary>
    public static ulong Largest => ulong.MaxValue;

    public static string? Text(string? value) => value;
}
