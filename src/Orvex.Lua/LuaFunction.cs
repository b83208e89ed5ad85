using Orvex.Lua.Marshalling;
using Orvex.Lua.Native;

namespace Orvex.Lua;

/// <summary>
/// A Lua function held by the host. <see cref="Call"/> takes and returns any values; the typed
/// <c>Invoke</c> and <c>Evaluate</c> overloads for up to three arguments do not allocate for numbers and booleans.
/// Errors raised by the function come back as <see cref="LuaScriptException"/>.
/// </summary>
public sealed class LuaFunction : LuaHandle
{
    internal LuaFunction(LuaEnvironment environment, int reference, nint pointer)
        : base(environment, reference, pointer)
    {
    }

    /// <summary>Calls the function and returns everything it returned.</summary>
    public object?[] Call(params object?[] arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        nint state = Begin(out int top);
        LuaNative.lua_checkstack(state, arguments.Length + 4);
        try
        {
            Environment.PushMessageHandler(state);
            PushOnto(Environment, state);
            foreach (object? argument in arguments)
            {
                Environment.PushObject(state, argument);
            }
        }
        catch
        {
            LuaNative.lua_settop(state, top);
            throw;
        }
        Environment.ProtectedCall(state, top, arguments.Length, LuaNative.MultipleResults);
        return Environment.TakeResults(state, top, top + 2);
    }

    /// <summary>Calls the function without arguments, ignoring its results.</summary>
    public void Invoke()
    {
        nint state = Start(out int top);
        Finish(state, top, 0);
    }

    /// <summary>Calls the function with one argument, ignoring its results.</summary>
    public void Invoke<T1>(T1 arg1)
    {
        nint state = Start(out int top);
        Push(state, top, arg1);
        Finish(state, top, 1);
    }

    /// <summary>Calls the function with two arguments, ignoring its results.</summary>
    public void Invoke<T1, T2>(T1 arg1, T2 arg2)
    {
        nint state = Start(out int top);
        Push(state, top, arg1);
        Push(state, top, arg2);
        Finish(state, top, 2);
    }

    /// <summary>Calls the function with three arguments, ignoring its results.</summary>
    public void Invoke<T1, T2, T3>(T1 arg1, T2 arg2, T3 arg3)
    {
        nint state = Start(out int top);
        Push(state, top, arg1);
        Push(state, top, arg2);
        Push(state, top, arg3);
        Finish(state, top, 3);
    }

    /// <summary>Calls the function without arguments and returns its first result.</summary>
    public TResult Evaluate<TResult>()
    {
        nint state = Start(out int top);
        return Result<TResult>(state, top, 0);
    }

    /// <summary>Calls the function with one argument and returns its first result.</summary>
    public TResult Evaluate<T1, TResult>(T1 arg1)
    {
        nint state = Start(out int top);
        Push(state, top, arg1);
        return Result<TResult>(state, top, 1);
    }

    /// <summary>Calls the function with two arguments and returns its first result.</summary>
    public TResult Evaluate<T1, T2, TResult>(T1 arg1, T2 arg2)
    {
        nint state = Start(out int top);
        Push(state, top, arg1);
        Push(state, top, arg2);
        return Result<TResult>(state, top, 2);
    }

    /// <summary>Calls the function with three arguments and returns its first result.</summary>
    public TResult Evaluate<T1, T2, T3, TResult>(T1 arg1, T2 arg2, T3 arg3)
    {
        nint state = Start(out int top);
        Push(state, top, arg1);
        Push(state, top, arg2);
        Push(state, top, arg3);
        return Result<TResult>(state, top, 3);
    }

    /// <summary>
    /// A delegate of type <typeparamref name="TDelegate"/> that calls this function. The same function gives the
    /// same delegate for the same type, so it can be removed from events and listener lists it was added to.
    /// </summary>
    public TDelegate ToDelegate<TDelegate>()
        where TDelegate : Delegate
    {
        nint state = Begin(out int top);
        try
        {
            PushOnto(Environment, state);
            var marshaller = (DelegateMarshaller)Environment.Bindings.Marshallers.For(typeof(TDelegate));
            return (TDelegate)Environment.Callbacks.Get(Environment, state, -1, typeof(TDelegate), marshaller.Factory);
        }
        finally
        {
            LuaNative.lua_settop(state, top);
        }
    }

    private nint Start(out int top)
    {
        nint state = Begin(out top);
        Environment.PushMessageHandler(state);
        PushOnto(Environment, state);
        return state;
    }

    private void Push<T>(nint state, int top, T value)
    {
        try
        {
            TypedValues.Push(Environment, state, value);
        }
        catch
        {
            LuaNative.lua_settop(state, top);
            throw;
        }
    }

    private void Finish(nint state, int top, int arguments)
    {
        Environment.ProtectedCall(state, top, arguments, 0);
        LuaNative.lua_settop(state, top);
    }

    private TResult Result<TResult>(nint state, int top, int arguments)
    {
        Environment.ProtectedCall(state, top, arguments, 1);
        try
        {
            return TypedValues.Read<TResult>(Environment, state, -1);
        }
        finally
        {
            LuaNative.lua_settop(state, top);
        }
    }
}
