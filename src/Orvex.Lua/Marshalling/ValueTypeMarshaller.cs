/*
 * Converts bound structs to and from Lua tables, field by field. Read and Push emit expression
 * trees that combine calls to the ValueTables stack helpers with the expressions of each field's
 * own marshaller, so a struct inside a struct nests naturally. A table counts as the struct only
 * when it carries the metatable installed for the binding. Field numbers are shared state:
 * position i in the binding's field list selects the marshaller, the member and the key reference
 * in the InstalledType, so the three orders must agree.
 */
using System.Linq.Expressions;
using System.Reflection;
using Orvex.Lua.Binding;
using Orvex.Lua.Native;

namespace Orvex.Lua.Marshalling;

/// <summary>
/// Bound value types (vectors, colours, rays) cross by value as tables of their fields, carrying the type's
/// metatable for methods and arithmetic. Scripts read and write the fields directly.
/// </summary>
internal sealed class ValueTypeMarshaller : LuaMarshaller
{
    private readonly TypeBinding _binding;
    private readonly LuaMarshaller[] _fields;

    public ValueTypeMarshaller(TypeBinding binding, MarshallerSet marshallers)
        : base(binding.Type, binding.LuaPath)
    {
        _binding = binding;
        _fields = binding.Fields.Select(f => marshallers.For(ValueType(f.Member))).ToArray();
    }

    public override Expression Read(Expression environment, Expression state, Expression index)
    {
        // Holds the absolute index of the table. The index passed in may be relative to the top,
        // and would point elsewhere once a field value is pushed.
        ParameterExpression table = Expression.Variable(typeof(int), "table");
        var body = new List<Expression>
        {
            Expression.Assign(table, Expression.Call(Method(nameof(ValueTables.Check)), environment, state, index,
                Expression.Constant(_binding.Index), Expression.Constant(ExpectedName))),
        };
        // Fields are read into locals first, because the struct may have to be built by a single
        // constructor call that needs them all.
        var values = new List<ParameterExpression>();
        for (int i = 0; i < _fields.Length; i++)
        {
            ParameterExpression value = Expression.Variable(_fields[i].Type, _binding.Fields[i].LuaName);
            values.Add(value);
            body.Add(Expression.Call(Method(nameof(ValueTables.PushField)), environment, state, table,
                Expression.Constant(_binding.Index), Expression.Constant(i)));
            // On a bad field the error unwinds the whole call, which discards the stack anyway.
            body.Add(Expression.Assign(value, _fields[i].Read(environment, state, Expression.Constant(-1))));
            body.Add(Expression.Call(Method(nameof(ValueTables.Pop)), state));
        }
        body.Add(Construct(values));
        return Expression.Block(Type, [table, .. values], body);
    }

    public override Expression Push(Expression environment, Expression state, Expression value)
    {
        ParameterExpression local = Expression.Variable(Type, "value");
        var body = new List<Expression>
        {
            Expression.Assign(local, value),
            Expression.Call(Method(nameof(ValueTables.Begin)), environment, state, Expression.Constant(_binding.Index)),
        };
        for (int i = 0; i < _fields.Length; i++)
        {
            // Each field push must leave exactly one value above the table, since SetField looks
            // for the table right beneath it. A nested struct satisfies this with its own finished
            // table.
            body.Add(_fields[i].Push(environment, state, Access(local, _binding.Fields[i].Member)));
            body.Add(Expression.Call(Method(nameof(ValueTables.SetField)), environment, state,
                Expression.Constant(_binding.Index), Expression.Constant(i)));
        }
        return Expression.Block(typeof(void), [local], body);
    }

    public override int Score(LuaEnvironment environment, nint state, int index, int luaType) =>
        luaType == LuaNative.TypeTable && ValueTables.HasMetatable(environment, state, index, _binding.Index)
            ? ExactMatch
            : NoMatch;

    private static Type ValueType(MemberInfo member) =>
        member is FieldInfo field ? field.FieldType : ((PropertyInfo)member).PropertyType;

    private static Expression Access(Expression target, MemberInfo member) =>
        member is FieldInfo field ? Expression.Field(target, field) : Expression.Property(target, (PropertyInfo)member);

    private static MethodInfo Method(string name) => typeof(ValueTables).GetMethod(name)!;

    private Expression Construct(IReadOnlyList<ParameterExpression> values)
    {
        // Assignment needs every member to be a field that is not readonly or a property with a
        // public setter; a single exception sends the whole type to the constructor route.
        bool writable = _binding.Fields.All(f => f.Member is FieldInfo { IsInitOnly: false } ||
                                                  f.Member is PropertyInfo { CanWrite: true } p && p.GetSetMethod() is not null);
        if (writable)
        {
            ParameterExpression result = Expression.Variable(Type, "result");
            // Starts from the zeroed struct, so no constructor runs on this route.
            var assign = new List<Expression> { Expression.Assign(result, Expression.Default(Type)) };
            for (int i = 0; i < values.Count; i++)
            {
                assign.Add(Expression.Assign(Access(result, _binding.Fields[i].Member), values[i]));
            }
            assign.Add(result);
            return Expression.Block(Type, [result], assign);
        }
        // The constructor is matched by parameter types in field order, not by names: fields X and
        // Y of type float need a public (float, float) constructor taking X first. A missing one
        // throws while the member is being compiled, not when a script calls it.
        Type[] types = values.Select(v => v.Type).ToArray();
        ConstructorInfo constructor = Type.GetConstructor(types)
            ?? throw new NotSupportedException(
                $"{Type} has read-only fields and no constructor taking ({string.Join(", ", types.Select(t => t.Name))}).");
        return Expression.New(constructor, values);
    }
}

/// <summary>Stack work of value-type tables that compiled members call.</summary>
internal static class ValueTables
{
    public static int Check(LuaEnvironment environment, nint state, int index, int binding, string expected)
    {
        if (LuaNative.lua_type(state, index) != LuaNative.TypeTable || !HasMetatable(environment, state, index, binding))
        {
            throw LuaConversionException.Expected(state, index, expected);
        }
        // One slot is for the field value that PushField leaves, the other for what its reader
        // puts on top, such as the metatable fetched for a nested struct.
        LuaNative.lua_checkstack(state, 2);
        // Turns a relative index into an absolute one: with 3 values on the stack, -1 becomes 3 -
        // 1 + 1 = 3. Registry and upvalue pseudo-indices are negative too and must not be passed.
        return index < 0 ? LuaNative.lua_gettop(state) + index + 1 : index;
    }

    public static bool HasMetatable(LuaEnvironment environment, nint state, int index, int binding)
    {
        // Nothing is pushed when there is no metatable, so only the path below has a value to pop.
        if (LuaNative.lua_getmetatable(state, index) == 0)
        {
            return false;
        }
        // Compares identity by address. The registry reference taken at installation keeps the
        // metatable alive, so its address cannot be reused by another table.
        bool same = LuaNative.lua_topointer(state, -1) == environment.Installed(binding).MetatablePointer;
        LuaNative.lua_settop(state, -2);
        return same;
    }

    public static void PushField(LuaEnvironment environment, nint state, int table, int binding, int field)
    {
        LuaNative.lua_rawgeti(state, LuaNative.RegistryIndex, environment.Installed(binding).FieldKeyRefs[field]);
        // The key pushed above is replaced by the field's value, for a net gain of one slot. The
        // raw read runs no metamethods, so a field missing from the table arrives as nil.
        LuaNative.lua_rawget(state, table);
    }

    public static void Pop(nint state) => LuaNative.lua_settop(state, -2);

    public static void Begin(LuaEnvironment environment, nint state, int binding)
    {
        Runtime.InstalledType type = environment.Installed(binding);
        LuaNative.lua_checkstack(state, 4);
        LuaNative.lua_createtable(state, 0, type.FieldKeyRefs.Length);
        LuaNative.lua_rawgeti(state, LuaNative.RegistryIndex, type.MetatableRef);
        LuaNative.lua_setmetatable(state, -2);
    }

    /// <summary>Stores the value on top into the table below it under the field's key.</summary>
    public static void SetField(LuaEnvironment environment, nint state, int binding, int field)
    {
        LuaNative.lua_rawgeti(state, LuaNative.RegistryIndex, environment.Installed(binding).FieldKeyRefs[field]);
        // The stack goes from table, value, key to table, key, value, the order rawset expects;
        // rawset then pops both and leaves the table on top.
        LuaNative.lua_rotate(state, -2, 1);
        LuaNative.lua_rawset(state, -3);
    }
}
