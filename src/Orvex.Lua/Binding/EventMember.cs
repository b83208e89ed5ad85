/*
 * Connects a host event to Lua through two delegates that subscribe and unsubscribe a handler.
 * Prepare must run first, as it finds the marshallers that Compile uses to read the receiver and
 * the handler from the Lua stack. Get only pushes an accessor that refers to this member; Add and
 * Remove do the work, and each compiles its delegate on first use and keeps it. A static event has
 * no receiver type, which leaves the self marshaller null and selects the call without a receiver.
 */
using System.Linq.Expressions;
using System.Reflection;
using Orvex.Lua.Marshalling;

namespace Orvex.Lua.Binding;

/// <summary>
/// An event. Reading it gives an accessor with <c>Add</c> and <c>Remove</c>:
/// <c>obj.Changed:Add(f)</c>, <c>obj.Changed:Remove(f)</c>. The same Lua function converts to an equal
/// delegate each time, so removal finds what was added.
/// </summary>
internal sealed class EventMember : LuaMember
{
    private readonly EventInfo _event;
    private readonly Type? _selfType;
    private LuaMarshaller? _self;
    private LuaMarshaller? _handler;
    /// <summary>
    /// Null until the first Add; events that scripts never touch cost no compilation.
    /// </summary>
    private Action<LuaEnvironment, nint, int, int>? _add;
    private Action<LuaEnvironment, nint, int, int>? _remove;

    public EventMember(string name, EventInfo @event)
        : base(name)
    {
        _event = @event;
        // The add accessor decides for the whole event, since both accessors of an event are
        // static or both are instance methods.
        _selfType = @event.GetAddMethod()!.IsStatic ? null : @event.DeclaringType;
    }

    public override bool TakesSelf => _selfType is not null;

    /// <summary>The host event.</summary>
    public EventInfo Event => _event;

    public override void Prepare(LuaBindings bindings)
    {
        try
        {
            _self = _selfType is null ? null : bindings.Marshallers.For(_selfType);
            _handler = bindings.Marshallers.For(_event.EventHandlerType!);
        }
        catch (NotSupportedException e)
        {
            // Rethrown with the member's name, so that a failure while LuaBindings.Freeze prepares
            // all members shows which binding caused it.
            throw new NotSupportedException($"Cannot bind {Name}: {e.Message}", e);
        }
    }

    /// <summary>Pushes the accessor for the receiver at stack index 1.</summary>
    public override int Get(LuaEnvironment environment, nint state)
    {
        environment.PushEventAccessor(state, this);
        return 1;
    }

    public void Add(LuaEnvironment environment, nint state, int selfIndex, int handlerIndex) =>
        (_add ??= Compile(_event.GetAddMethod()!))(environment, state, selfIndex, handlerIndex);

    public void Remove(LuaEnvironment environment, nint state, int selfIndex, int handlerIndex) =>
        (_remove ??= Compile(_event.GetRemoveMethod()!))(environment, state, selfIndex, handlerIndex);

    private Action<LuaEnvironment, nint, int, int> Compile(MethodInfo accessor)
    {
        var env = Expression.Parameter(typeof(LuaEnvironment), "env");
        var state = Expression.Parameter(typeof(nint), "state");
        var selfIndex = Expression.Parameter(typeof(int), "selfIndex");
        var handlerIndex = Expression.Parameter(typeof(int), "handlerIndex");
        // Builds code that reads the handler at run time; nothing is read from the stack while
        // compiling.
        Expression handler = _handler!.Read(env, state, handlerIndex);
        // For an instance event the result amounts to self.add_X(handler), for a static one to
        // add_X(handler), with both values converted from their stack indices.
        Expression call = _self is null
            ? Expression.Call(accessor, handler)
            : Expression.Call(_self.ReadSelf(env, state, selfIndex), accessor, handler);
        return Expression.Lambda<Action<LuaEnvironment, nint, int, int>>(call, env, state, selfIndex, handlerIndex).Compile();
    }
}
