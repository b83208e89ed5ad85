/*
 * Turns Lua functions into typed host delegates and pushes delegates back into Lua. The
 * constructor checks the signature, and Factory compiles a function that wraps a LuaCallback in a
 * delegate of the type. Such a delegate, when invoked, opens the callback, pushes its arguments,
 * calls the Lua function, reads at most one result and closes the callback again.
 */
using System.Linq.Expressions;
using System.Reflection;
using Orvex.Lua.Native;
using Orvex.Lua.Runtime;

namespace Orvex.Lua.Marshalling;

/// <summary>
/// Delegate types: a Lua function becomes a delegate of the type (compiled once per type); a delegate that
/// was made from a Lua function goes back as that function, any other as a callable proxy.
/// A bool result takes the Lua truth of the first returned value.
/// </summary>
internal sealed class DelegateMarshaller : LuaMarshaller
{
    private readonly MarshallerSet _marshallers;
    private Func<LuaCallback, Delegate>? _factory;

    public DelegateMarshaller(Type delegateType, MarshallerSet marshallers)
        : base(delegateType, "function")
    {
        _marshallers = marshallers;
        MethodInfo invoke = delegateType.GetMethod("Invoke")!;
        if (invoke.GetParameters().Any(p => p.ParameterType.IsByRef))
        {
            throw new NotSupportedException($"Delegate type {delegateType} has by-reference parameters.");
        }
        // The returned marshallers are dropped; asking for them here makes a parameter or result
        // type that cannot cross fail at construction, before a factory is compiled.
        foreach (ParameterInfo parameter in invoke.GetParameters())
        {
            marshallers.For(parameter.ParameterType);
        }
        if (invoke.ReturnType != typeof(void))
        {
            marshallers.For(invoke.ReturnType);
        }
    }

    /// <summary>
    /// Compilation waits for the first use and the result is kept in the field.
    /// </summary>
    public Func<LuaCallback, Delegate> Factory => _factory ??= CompileFactory();

    /// <summary>
    /// The environment method gets this marshaller as a constant; the conversion then casts its
    /// result to the exact delegate type.
    /// </summary>
    public override Expression Read(Expression environment, Expression state, Expression index) =>
        Expression.Convert(
            Expression.Call(environment, LuaEnvironment.ReadDelegateMethod, state, index, Expression.Constant(this)),
            Type);

    public override Expression Push(Expression environment, Expression state, Expression value) =>
        Expression.Call(environment, LuaEnvironment.PushObjectMethod, state, Expression.Convert(value, typeof(object)));

    public override int Score(LuaEnvironment environment, nint state, int index, int luaType) =>
        luaType == LuaNative.TypeFunction ? ExactMatch : luaType == LuaNative.TypeNil ? NilMatch : NoMatch;

    /// <summary>
    /// Builds callback =&gt; (arguments) =&gt; { state = callback.Begin(top); try { push, call,
    /// read } finally { End(state, top) } }.
    /// </summary>
    private Func<LuaCallback, Delegate> CompileFactory()
    {
        MethodInfo invoke = Type.GetMethod("Invoke")!;
        ParameterExpression callback = Expression.Parameter(typeof(LuaCallback), "callback");
        ParameterExpression[] parameters = invoke.GetParameters()
            .Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        ParameterExpression state = Expression.Variable(typeof(nint), "state");
        ParameterExpression top = Expression.Variable(typeof(int), "top");
        Expression environment = Expression.Property(callback, nameof(LuaCallback.Environment));
        bool returns = invoke.ReturnType != typeof(void);

        // Arguments are pushed in declaration order, directly before the call that is told their
        // number.
        var inside = new List<Expression>();
        foreach (ParameterExpression parameter in parameters)
        {
            inside.Add(_marshallers.For(parameter.Type).Push(environment, state, parameter));
        }
        inside.Add(Expression.Call(callback, typeof(LuaCallback).GetMethod(nameof(LuaCallback.Call))!,
            state, top, Expression.Constant(parameters.Length), Expression.Constant(returns ? 1 : 0)));
        // One result was requested, so it sits at index -1. A failed conversion is rethrown as
        // what BadResult makes of it; the throw is typed as the return type because both branches
        // of the try expression must agree.
        if (returns)
        {
            ParameterExpression error = Expression.Parameter(typeof(Marshalling.LuaConversionException), "error");
            inside.Add(Expression.TryCatch(
                _marshallers.For(invoke.ReturnType).Read(environment, state, Expression.Constant(-1)),
                Expression.Catch(error, Expression.Throw(
                    Expression.Call(typeof(LuaCallback).GetMethod(nameof(LuaCallback.BadResult))!, error), invoke.ReturnType))));
        }
        // Begin stands outside the try, so End runs only after Begin has succeeded, and then also
        // when a push, the call or the read throws.
        Expression body = Expression.Block(
            invoke.ReturnType,
            [state, top],
            Expression.Assign(state, Expression.Call(callback, typeof(LuaCallback).GetMethod(nameof(LuaCallback.Begin))!, top)),
            Expression.TryFinally(
                Expression.Block(invoke.ReturnType, inside),
                Expression.Call(typeof(LuaCallback).GetMethod(nameof(LuaCallback.End))!, state, top)));
        // The inner lambda closes over callback, so one compiled factory can produce a separate
        // delegate for another Lua function without compiling again.
        LambdaExpression lambda = Expression.Lambda(Type, body, parameters);
        return Expression.Lambda<Func<LuaCallback, Delegate>>(Expression.Convert(lambda, typeof(Delegate)), callback).Compile();
    }
}
