using System.Linq.Expressions;

namespace Orvex.Lua.Marshalling;

/// <summary>
/// How one host type crosses into and out of Lua. Marshallers hand out expressions so that bound members are
/// compiled once, with every conversion inlined as a direct call.
/// </summary>
internal abstract class LuaMarshaller
{
    public const int NoMatch = 0;
    public const int NilMatch = 1;
    public const int LooseMatch = 2;
    public const int ExactMatch = 3;

    private Delegate? _reader;
    private Delegate? _pusher;
    private Func<LuaEnvironment, nint, int, object?>? _boxedReader;
    private Action<LuaEnvironment, nint, object>? _boxedPusher;

    protected LuaMarshaller(Type type, string expectedName)
    {
        Type = type;
        ExpectedName = expectedName;
    }

    public Type Type { get; }

    /// <summary>What a message says was expected ("number", "Orvex.SceneObject").</summary>
    public string ExpectedName { get; }

    /// <summary>An expression of <see cref="Type"/> reading the value at a stack index.</summary>
    public abstract Expression Read(Expression environment, Expression state, Expression index);

    /// <summary>Reads the receiver of a ':' call; unlike an argument it may not be nil.</summary>
    public virtual Expression ReadSelf(Expression environment, Expression state, Expression index) =>
        Read(environment, state, index);

    /// <summary>An expression pushing a value of <see cref="Type"/>.</summary>
    public abstract Expression Push(Expression environment, Expression state, Expression value);

    /// <summary>How well the value at <paramref name="index"/> fits, for choosing among overloads.</summary>
    public abstract int Score(LuaEnvironment environment, nint state, int index, int luaType);

    public Func<LuaEnvironment, nint, int, T> Reader<T>()
    {
        if (_reader is Func<LuaEnvironment, nint, int, T> cached)
        {
            return cached;
        }
        var env = Expression.Parameter(typeof(LuaEnvironment), "env");
        var state = Expression.Parameter(typeof(nint), "state");
        var index = Expression.Parameter(typeof(int), "index");
        var reader = Expression.Lambda<Func<LuaEnvironment, nint, int, T>>(Read(env, state, index), env, state, index).Compile();
        _reader = reader;
        return reader;
    }

    public Func<LuaEnvironment, nint, int, object?> BoxedReader()
    {
        if (_boxedReader is null)
        {
            var env = Expression.Parameter(typeof(LuaEnvironment), "env");
            var state = Expression.Parameter(typeof(nint), "state");
            var index = Expression.Parameter(typeof(int), "index");
            _boxedReader = Expression.Lambda<Func<LuaEnvironment, nint, int, object?>>(
                Expression.Convert(Read(env, state, index), typeof(object)), env, state, index).Compile();
        }
        return _boxedReader;
    }

    public Action<LuaEnvironment, nint, object> BoxedPusher()
    {
        if (_boxedPusher is null)
        {
            var env = Expression.Parameter(typeof(LuaEnvironment), "env");
            var state = Expression.Parameter(typeof(nint), "state");
            var value = Expression.Parameter(typeof(object), "value");
            _boxedPusher = Expression.Lambda<Action<LuaEnvironment, nint, object>>(
                Push(env, state, Expression.Convert(value, Type)), env, state, value).Compile();
        }
        return _boxedPusher;
    }

    public Action<LuaEnvironment, nint, T> Pusher<T>()
    {
        if (_pusher is Action<LuaEnvironment, nint, T> cached)
        {
            return cached;
        }
        var env = Expression.Parameter(typeof(LuaEnvironment), "env");
        var state = Expression.Parameter(typeof(nint), "state");
        var value = Expression.Parameter(typeof(T), "value");
        var pusher = Expression.Lambda<Action<LuaEnvironment, nint, T>>(Push(env, state, value), env, state, value).Compile();
        _pusher = pusher;
        return pusher;
    }
}
